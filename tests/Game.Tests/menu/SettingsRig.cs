using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.Menus;

/// <summary>
/// A headless runtime with its own data and settings folders, its log caught, the shipped texts,
/// one canvas, and the saved data over a small catalogue when asked for.
/// </summary>
public sealed class SettingsRig : IDisposable
{
    private readonly TempDataFolder folder;

    public SettingsRig()
    {
        Scene = new SceneFixture();
        // The runtime first: the folder then becomes this runtime's, not the process's.
        folder = TempDataFolder.AsGameData();
        Log.AddSink(LogLines);
        Canvas = Canvas.Create("Menus");
        Texts.SetLanguage(TextLocalizer.English);
    }

    public SceneFixture Scene { get; }

    public MemoryLogSink LogLines { get; } = new();

    public Canvas Canvas { get; }

    public TextLocalizer Texts => TextLocalizer.Current;

    public string Folder => folder.Path;

    public FocusWalk Keys => new(Scene.Frame);

    /// <summary>The catalogue (trucks and trailers named by index) and the saved data over it, as a scene makes them.</summary>
    public SaveGameData Save(int trucks = 7, int trailers = 4)
    {
        var root = new GameObject("save");
        var data = root.AddComponent<Data>();
        data.trucks = Enumerable.Range(0, trucks).Select(i => new Truck { truckName = "truck" + i, asset = "truck/" + i, fuelTankCapacity = 400, price = 1000 * i }).ToArray();
        data.trailers = Enumerable.Range(0, trailers).Select(i => new Trailer { trailerType = (TrailerType)(i % 6), asset = "trailer/" + i, price = 500 * i }).ToArray();
        return root.AddComponent<SaveGameData>();
    }

    /// <summary>Lines the log got that contain <paramref name="part"/>.</summary>
    public int Logged(string part) => LogLines.Lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Scene.Dispose();
        folder.Dispose();
    }
}
