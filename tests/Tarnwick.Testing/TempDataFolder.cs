using Tarnwick.Platform.Storage;

namespace Tarnwick.Testing;

/// <summary>
/// A fresh folder under the system temp folder, removed with everything in it at the end. Made
/// with <see cref="AsGameData"/>, it is also where the game keeps its files until then: the data
/// paths point at it (settings in its "config" folder), and the save store and the settings are
/// closed so that they open there; all of that is put back on dispose.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly DataPaths? previousPaths;
    // The runtime whose paths were pointed here (null: the process's own, outside any runtime).
    private readonly Tarnwick.Platform.Runtime.GameRuntime? owner;

    public TempDataFolder() : this(asGameData: false) { }

    private TempDataFolder(bool asGameData)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!asGameData) return;
        owner = Tarnwick.Platform.Runtime.GameRuntime.CurrentOrNull;
        previousPaths = DataPaths.Current;
        DataPaths.Current = new DataPaths(Path, ConfigPath);
        SaveStore.Reset();
        Preferences.Reset();
    }

    /// <summary>A fresh folder that the data paths, the save store and the settings use until disposed.</summary>
    public static TempDataFolder AsGameData() => new(asGameData: true);

    public string Path { get; }

    /// <summary>Where the settings go when this is the game's data folder.</summary>
    public string ConfigPath => System.IO.Path.Combine(Path, "config");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files directly in the folder, in ordinal order.</summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A runtime's own paths went with it when it was disposed; putting them back now would
        // write the process's, which the runtimes of tests running beside this one start from.
        var ownerGone = owner is not null && !ReferenceEquals(Tarnwick.Platform.Runtime.GameRuntime.CurrentOrNull, owner);
        if (previousPaths is not null && !ownerGone)
        {
            SaveStore.Reset();
            Preferences.Reset();
            DataPaths.Current = previousPaths;
        }
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
