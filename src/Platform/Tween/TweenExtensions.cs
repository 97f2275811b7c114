using System.Numerics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tween;

/// <summary>Tweens of interface and scene objects: opacity, colour, scale and anchored position. The object is the tween's target.</summary>
public static class TweenExtensions
{
    public static ValueTweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration, group);

    /// <summary>Animates the graphic's alpha, keeping its red, green and blue.</summary>
    public static ValueTweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration, graphic);

    public static ValueTweener<Color> ColorTo(this Graphic graphic, Color color, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, color, duration, graphic);

    public static ValueTweener<Vector2> ScaleTo(this RectTransform rect, Vector2 scale, float duration) =>
        Tweens.To(() => rect.LocalScale, s => rect.LocalScale = s, scale, duration, rect);

    public static ValueTweener<Vector2> ScaleTo(this RectTransform rect, float scale, float duration) => rect.ScaleTo(new Vector2(scale), duration);

    public static ValueTweener<Vector2> MoveTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, anchoredPosition, duration, rect);

    /// <summary>Scrolls smoothly until <paramref name="child"/> is centred in the view (as far as the edges allow).</summary>
    public static ValueTweener<Vector2> CenterOn(this ScrollRect scroll, RectTransform child, float duration) =>
        Tweens.To(() => scroll.NormalizedPosition, p => scroll.NormalizedPosition = p, scroll.NormalizedPositionFor(child), duration, scroll);

    public static ValueTweener<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, scale, duration, transform);

    public static ValueTweener<Vector3> MoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Tweens.To(() => transform.LocalPosition, p => transform.LocalPosition = p, localPosition, duration, transform);
}
