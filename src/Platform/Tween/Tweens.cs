/*
 * Builds tweens and hands them to the current TweenSystem, which steps them each frame. What comes
 * back is already registered, so further set-up belongs right after the call. The target passed
 * along is what Kill and IsTweening match on.
 */
using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.Tween;

/// <summary>Starting tweens: any value through a getter and setter, sequences, delayed calls, and kill by target.</summary>
public static class Tweens
{
    /// <summary>
    /// The blend is not clamped, so an overshooting ease passes the end: 10 to 20 at progress 1.088
    /// sets 20.88.
    /// </summary>
    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Start(new ValueTweener<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t), target);

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Start(new ValueTweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t), target);

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Start(new ValueTweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t), target);

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Start(new ValueTweener<Color>(getter, setter, end, duration, LerpUnclamped), target);

    /// <summary>An empty sequence, already running; fill it in the same frame.</summary>
    public static Sequence Sequence() => TweenSystem.Current.Add(new Sequence());

    /// <summary>Calls <paramref name="action"/> after a delay (game time unless <paramref name="realtime"/>).</summary>
    public static Tweener Delay(float seconds, Action action, bool realtime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        // The interval must come first, as the callback is placed at the current end of the
        // timeline: 2 seconds puts it at time 2. Zero or negative seconds leave a length of 0, and
        // it fires on the first step.
        var s = Sequence().AppendInterval(seconds).AppendCallback(action);
        s.SetRealtime(realtime);
        return s;
    }

    /// <summary>
    /// A delayed call has no target unless its caller sets one, so stop it through the returned
    /// tween.
    /// </summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Current.Kill(target, complete);

    public static bool IsTweening(object target) => TweenSystem.Current.IsTweening(target);

    private static T Start<T>(T tween, object? target) where T : Tweener
    {
        tween.SetTarget(target);
        return TweenSystem.Current.Add(tween);
    }

    /// <summary>
    /// Alpha is blended like the other channels and may also leave the range between its two ends.
    /// </summary>
    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
