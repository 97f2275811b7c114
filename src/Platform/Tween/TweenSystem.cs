using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tween;

/// <summary>
/// Steps every running tween once per frame, after Update and the routines: game-time tweens by the
/// frame's game delta, real-time tweens by the real delta. A tween made during a frame starts moving
/// in the next one (it does not jump by the delta of the frame that made it); one made between
/// frames (start-up code, tests) moves from the next frame on.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Tweener> running = new();

    public TweenSystem(GameRuntime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The tween system of the current runtime (created and added to its frame systems on first use).</summary>
    public static TweenSystem Current => GameRuntime.Current.GetOrCreateService(static rt => new TweenSystem(rt));

    internal static TweenSystem? Existing => GameRuntime.HasCurrent ? GameRuntime.Current.GetService<TweenSystem>() : null;

    public int Order => 200;

    /// <summary>Tweens running (sequence children not counted).</summary>
    public int Count => running.Count;

    /// <summary>Starts stepping a tween (the helpers in <see cref="Tweens"/> do this for you).</summary>
    public T Add<T>(T tween) where T : Tweener
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.InSequence || running.Contains(tween)) return tween;
        tween.CreatedFrame = runtime.InFrame ? runtime.Clock.FrameCount : -1;
        running.Add(tween);
        return tween;
    }

    internal void Detach(Tweener tween) => running.Remove(tween);

    void IFrameSystem.Update(float dt, float unscaledDt)
    {
        var frame = runtime.Clock.FrameCount;
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            if (t.CreatedFrame == frame && t.IsActive) continue;
            bool alive;
            try
            {
                alive = t.Advance(t.Realtime ? unscaledDt : dt);
            }
            catch (Exception e)
            {
                runtime.ReportException(e, "tween");
                t.Kill();
                alive = false;
            }
            if (!alive) t.Kill();
        }
        running.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Stops every tween on <paramref name="target"/> (for a game object: on any of its components); with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive || !Targets(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>A tween targets an object, or a component of the game object given.</summary>
    private static bool Targets(Tweener t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && t.Target is Component c && ReferenceEquals(c.GameObjectOrNull, go));

    public void KillAll()
    {
        foreach (var t in running.ToArray()) t.Kill();
        running.Clear();
    }

    public bool IsTweening(object target)
    {
        foreach (var t in running)
        {
            if (t.IsActive && Targets(t, target)) return true;
        }
        return false;
    }
}
