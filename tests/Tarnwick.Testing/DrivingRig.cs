using Tarnwick.Game;
using Tarnwick.Menu;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Testing;

/// <summary>
/// The whole game on the headless host with the real world, keeping its files in a data folder of
/// its own (or the one given, so a second rig can find what the first saved; the folder is this
/// runtime's data folder only, so rigs side by side never share one): open a scene and step until
/// the game has started. Log lines of the run are kept in <see cref="Log"/>.
/// </summary>
public sealed class DrivingRig : SceneFixture
{
    private readonly TempDataFolder? ownFolder;
    private AssetLoader? loader;
    private readonly bool firstRun;

    /// <param name="firstRun">Whether the first-run tutorial comes; other rigs drive a profile that has seen it.</param>
    public DrivingRig(TempDataFolder? folder = null, bool firstRun = false)
    {
        this.firstRun = firstRun;
        if (folder is null) ownFolder = folder = new TempDataFolder();
        Folder = folder;
        DataPaths.Current = new DataPaths(folder.Path, folder.ConfigPath);
        Tarnwick.Platform.Diagnostics.Log.AddSink(Log);
        GameScenes.Register(Runtime, WorldRig.RealCatalogue);
    }

    public TempDataFolder Folder { get; }

    public MemoryLogSink Log { get; } = new();

    public GameController Game => GameController.Instance ?? throw new InvalidOperationException("The driving scene is not open.");

    public SceneLoader Loader => SceneLoader.Instance ?? throw new InvalidOperationException("No scene is open yet.");

    public MainMenu? Menu => EngineObject.FindObjectOfType<MainMenu>(includeInactive: true);

    public SaveGameData Save => SaveGameData.Instance ?? throw new InvalidOperationException("No scene is open yet.");

    /// <summary>Starts loading a scene and steps until it is loaded (the frame its objects start in).</summary>
    public Scene Open(string sceneName)
    {
        var operation = Runtime.Scenes.LoadSceneAsync(sceneName);
        RunUntil(() => operation.IsDone, 200, $"Loading the {sceneName} scene");
        return operation.Scene ?? throw new InvalidOperationException($"The {sceneName} scene failed to load.", operation.Error);
    }

    /// <summary>Opens the driving scene and steps until its start-up is done.</summary>
    public GameController StartDriving()
    {
        Open(DrivingScene.SceneName);
        RunUntilStarted();
        return Game;
    }

    public void RunUntilStarted() => RunUntil(() => GameController.Instance is { init: true }, 2_000, "The driving scene's start-up", () => string.Join(" | ", Log.Lines));

    /// <summary>Steps until the task is done and rethrows its error.</summary>
    public void Run(Task task, int maxFrames = 2_000)
    {
        RunUntil(() => task.IsCompleted, maxFrames, "The task");
        task.GetAwaiter().GetResult();
    }

    /// <summary>A key pressed for one frame and released the next, as a player taps it.</summary>
    public void Tap(Tarnwick.Platform.Input.Key key)
    {
        var input = Tarnwick.Platform.Input.Input.State;
        input.BeginFrame();
        input.SetKey(key, true);
        Frame();
        input.BeginFrame();
        input.SetKey(key, false);
        Frame();
    }

    // Road pieces are parsed on the thread pool: wait for that work each frame instead of hoping it is done.
    public override void Frame()
    {
        loader ??= Runtime.GetService<AssetLoader>();
        loader?.WaitForPreparations();
        if (!firstRun && SaveGameData.Instance?.general is { TutorialFinished: false } general) general.TutorialFinished = true;
        base.Frame();
    }

    public override void Dispose()
    {
        Tarnwick.Platform.Diagnostics.Log.RemoveSink(Log);
        base.Dispose();
        ownFolder?.Dispose();
    }
}
