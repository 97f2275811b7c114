/*
 * Captures the value's current state in Begin, then each Apply blends from it to the fixed End and
 * writes the result, so Begin must run first.
 */
namespace Tarnwick.Platform.Tween;

/// <summary>Tweens one value read and written through a getter and a setter.</summary>
public sealed class ValueTweener<T> : Tweener
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;

    public ValueTweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        End = end;
        // NaN, infinite and negative durations all become 0, e.g. -2 gives 0.
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public T End { get; }

    public T StartValue => start;

    protected override void Begin() => start = getter();

    /// <summary>
    /// t reaches lerp unclamped, so lerp must cope with whatever range it gets.
    /// </summary>
    protected override void Apply(float t) => setter(lerp(start, End, t));
}
