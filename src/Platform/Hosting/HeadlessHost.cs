using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Hosting;

/// <summary>
/// Runs a game runtime without a window, one frame per call, on a chosen time step. Tests,
/// benchmarks and bots use it; everything is deterministic.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<(Exception Error, string Context)> errors = new();
    private readonly SynchronizationContext? previousContext;

    /// <summary>Seed of a headless runtime's random source unless another is given.</summary>
    public const int DefaultSeed = 1;

    public HeadlessHost(float frameDeltaSeconds = 1f / 60f, float fixedDeltaSeconds = 0.02f, int seed = DefaultSeed)
    {
        FrameDelta = frameDeltaSeconds;
        Runtime = new GameRuntime(seed) { Deterministic = true };
        Runtime.Clock.FixedDeltaTime = fixedDeltaSeconds;
        Runtime.UnhandledException += (e, context) => errors.Add((e, context));
        // Awaits made by test code before the first frame also come back to the frame loop.
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SynchronizationContext);
    }

    public GameRuntime Runtime { get; }

    /// <summary>Real time each <see cref="Step()"/> advances by.</summary>
    public float FrameDelta { get; set; }

    /// <summary>When set (the default), an exception thrown inside the game fails the step that saw it.</summary>
    public bool ThrowOnGameException { get; set; } = true;

    public IReadOnlyList<(Exception Error, string Context)> Errors => errors;

    public long FrameCount => Runtime.Clock.FrameCount;

    public SceneRegistry Scenes => Runtime.Scenes.Registry;

    public TemplateRegistry Templates => Runtime.Templates;

    public void Step() => Step(FrameDelta);

    public void Step(float realDeltaSeconds) => Step((double)realDeltaSeconds);

    /// <summary>One frame of exactly <paramref name="realDeltaSeconds"/> (a recorded frame step, which a float would round).</summary>
    public void Step(double realDeltaSeconds)
    {
        var before = errors.Count;
        Runtime.Tick(realDeltaSeconds);
        if (ThrowOnGameException && errors.Count > before)
        {
            var (error, context) = errors[before];
            throw new GameException($"The game threw during frame {Runtime.Clock.FrameCount - 1} ({context}).", error);
        }
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void RunFrames(int frames, float realDeltaSeconds)
    {
        for (var i = 0; i < frames; i++) Step(realDeltaSeconds);
    }

    /// <summary>Steps until the condition holds; returns false if it still fails after <paramref name="maxFrames"/> frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs game-time seconds worth of frames.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Loads a registered scene and steps until it is loaded.</summary>
    public Scene LoadScene(string name, int maxFrames = 10_000)
    {
        var op = Runtime.Scenes.LoadSceneAsync(name);
        if (!RunUntil(() => op.IsDone, maxFrames)) throw new TimeoutException($"Scene '{name}' did not load within {maxFrames} frames.");
        if (op.Error is not null) throw new InvalidOperationException($"Scene '{name}' failed to load.", op.Error);
        return op.Scene!;
    }

    public void RaiseApplicationPause(bool paused) => Runtime.Application.RaisePause(paused);

    public void RaiseApplicationFocus(bool focused) => Runtime.Application.RaiseFocus(focused);

    public void RaiseApplicationQuit() => Runtime.Application.RaiseQuit();

    public void Dispose()
    {
        Runtime.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
