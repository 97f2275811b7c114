using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Places the active children of its element one after another along an axis, with padding and
/// spacing. A child keeps its own size (<see cref="RectTransform.SizeDelta"/>) unless the group
/// controls that dimension: along the axis the free length is shared equally, across it the child
/// fills the group. With <see cref="FitContent"/> the group's own length along the axis follows its
/// children (for scroll view content).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    // Per thread: two runtimes may lay out on two threads at once.
    [ThreadStatic]
    private static List<RectTransform>? scratch;

    private static List<RectTransform> Scratch => scratch ??= new();

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public bool ChildControlsWidth { get; set; }

    public bool ChildControlsHeight { get; set; }

    /// <summary>Where children sit across the axis when they are smaller than the group, and along it when they do not fill it.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Resizes the group along its axis to hold all children (only when its anchors along that axis coincide).</summary>
    public bool FitContent { get; set; }

    protected abstract bool IsVertical { get; }

    /// <summary>Length the children need along the axis, padding included.</summary>
    internal float PreferredLength(RectTransform self)
    {
        CollectChildren(self);
        var total = IsVertical ? Padding.Vertical : Padding.Horizontal;
        for (var i = 0; i < Scratch.Count; i++)
        {
            var size = Scratch[i].SizeDelta;
            total += IsVertical ? size.Y : size.X;
            if (i > 0) total += Spacing;
        }
        Scratch.Clear();
        return total;
    }

    /// <summary>Drives the children's anchors, positions and sizes inside <paramref name="rect"/> (the group's own rectangle).</summary>
    internal void Arrange(RectTransform self, UIRect rect)
    {
        CollectChildren(self);
        var n = Scratch.Count;
        if (n == 0) return;
        var vertical = IsVertical;
        var innerW = MathF.Max(0f, rect.Width - Padding.Horizontal);
        var innerH = MathF.Max(0f, rect.Height - Padding.Vertical);
        var mainInner = vertical ? innerH : innerW;
        var controlsMain = vertical ? ChildControlsHeight : ChildControlsWidth;
        var controlsCross = vertical ? ChildControlsWidth : ChildControlsHeight;
        // Along a controlled axis, fixed children keep their length and the rest share what is left by weight.
        var fixedTotal = 0f;
        var weights = 0f;
        for (var i = 0; i < n; i++)
        {
            var element = Scratch[i].GetComponent<LayoutElement>();
            if (element is { Enabled: true, FixedLength: true }) fixedTotal += MainOf(Scratch[i].SizeDelta, vertical);
            else weights += element is { Enabled: true } e ? e.Flexible : 1f;
        }
        var free = MathF.Max(0f, mainInner - Spacing * (n - 1) - fixedTotal);

        var used = 0f;
        for (var i = 0; i < n; i++) used += controlsMain ? MainLength(Scratch[i], vertical, free, weights) : MainOf(Scratch[i].SizeDelta, vertical);
        used += Spacing * (n - 1);
        var (alignX, alignY) = ChildAlignment.ToFraction();
        var mainAlign = vertical ? alignY : alignX;
        var crossAlign = vertical ? alignX : alignY;
        var cursor = (vertical ? Padding.Top : Padding.Left) + MathF.Max(0f, mainInner - used) * mainAlign;

        for (var i = 0; i < n; i++)
        {
            var child = Scratch[i];
            var s = child.SizeDelta;
            float w, h;
            var main = controlsMain ? MainLength(child, vertical, free, weights) : MainOf(s, vertical);
            if (vertical)
            {
                h = main;
                w = controlsCross ? innerW : s.X;
            }
            else
            {
                w = main;
                h = controlsCross ? innerH : s.Y;
            }
            // Children are placed from the group's bottom-left corner (layout space is y-up); the cursor runs from the top down or from the left.
            var x = vertical ? Padding.Left + (innerW - w) * crossAlign : cursor;
            var y = vertical ? rect.Height - cursor - h : Padding.Bottom + (innerH - h) * (1f - crossAlign);
            var p = child.Pivot;
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.Zero;
            child.SizeDelta = new Vector2(w, h);
            child.AnchoredPosition = new Vector2(x + w * p.X, y + h * p.Y);
            cursor += (vertical ? h : w) + Spacing;
        }
        Scratch.Clear();
    }

    private static float MainOf(Vector2 size, bool vertical) => vertical ? size.Y : size.X;

    private static float MainLength(RectTransform child, bool vertical, float free, float weights)
    {
        var element = child.GetComponent<LayoutElement>();
        if (element is { Enabled: true, FixedLength: true }) return MainOf(child.SizeDelta, vertical);
        var weight = element is { Enabled: true } e ? e.Flexible : 1f;
        return weights > 0f ? free * weight / weights : 0f;
    }

    private static void CollectChildren(RectTransform self)
    {
        Scratch.Clear();
        var t = self.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroying) continue;
            if (go.GetComponent<LayoutIgnore>() is { Enabled: true }) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null) Scratch.Add(rt);
        }
    }
}
