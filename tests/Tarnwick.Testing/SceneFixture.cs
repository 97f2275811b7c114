using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Testing;

/// <summary>
/// A game runtime on the headless host where every frame is exactly one fixed step, so frames and
/// physics steps count the same and a test reads in seconds of game time.
/// </summary>
public class SceneFixture : IDisposable
{
    public const float DefaultStep = 0.02f;

    public SceneFixture(float step = DefaultStep)
    {
        Step = step;
        Host = new HeadlessHost(step, step);
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    /// <summary>Game seconds per frame (and per fixed step).</summary>
    public float Step { get; }

    /// <summary>Game seconds stepped through this fixture.</summary>
    public float Seconds { get; private set; }

    /// <summary>A new root object in the active scene, set up by <paramref name="build"/>.</summary>
    public GameObject Object(string name, Action<GameObject>? build = null)
    {
        var go = new GameObject(name);
        build?.Invoke(go);
        return go;
    }

    /// <summary>A new root object carrying one component of <typeparamref name="T"/>, configured by <paramref name="setup"/>.</summary>
    public T Add<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var component = new GameObject(name).AddComponent<T>();
        setup?.Invoke(component);
        return component;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public virtual void Frame()
    {
        Host.Step();
        Seconds += Step;
    }

    public void RunSeconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>
    /// Steps until <paramref name="condition"/> holds and returns the frames it took; fails naming
    /// <paramref name="what"/> (and <paramref name="state"/>, when given) after <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what, Func<string>? state = null)
    {
        for (var frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames >= maxFrames)
            {
                var detail = state is null ? string.Empty : $" ({state()})";
                throw new TimeoutException($"{what} did not happen within {maxFrames} frames ({maxFrames * Step:0.##} s){detail}.");
            }
            Frame();
        }
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
