using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Keys a robot player presses on the runtime's input, at the start of a frame where the window's
/// keys are read (so the interface sees them exactly as a keyboard's): a tap holds a key for one
/// frame and lets it go in the next, one tap at a time. Without a window, nothing else starts the
/// input frame, so <see cref="BeginsInputFrame"/> makes this do it.
/// </summary>
public sealed class PlayerKeys : IFrameSystem
{
    private readonly Queue<Key> taps = new();
    private Key? down;

    /// <summary>The keys of the current runtime (created on first use).</summary>
    public static PlayerKeys Current => Of(GameRuntime.Current);

    public static PlayerKeys Of(GameRuntime runtime) => runtime.GetOrCreateService(static _ => new PlayerKeys());

    /// <summary>After the asset loader, before the interface reads the keys.</summary>
    public int Order => 60;

    /// <summary>Set where no window fills the input each frame (headless runs).</summary>
    public bool BeginsInputFrame { get; set; }

    /// <summary>Taps still to come, the one held now included.</summary>
    public int Pending => taps.Count + (down is null ? 0 : 1);

    /// <summary>Keys tapped so far.</summary>
    public int Tapped { get; private set; }

    public void Tap(Key key) => taps.Enqueue(key);

    public void Clear()
    {
        taps.Clear();
        down = null;
    }

    void IFrameSystem.FrameStart()
    {
        var input = Input.State;
        if (BeginsInputFrame) input.BeginFrame();
        if (down is { } held)
        {
            // Let go for one frame, so the next tap is a fresh press even of the same key.
            input.SetKey(held, false);
            down = null;
            return;
        }
        if (!taps.TryDequeue(out var key)) return;
        input.SetKey(key, true);
        down = key;
        Tapped++;
    }
}
