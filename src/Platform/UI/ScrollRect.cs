using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the
/// wheel, vertically and/or horizontally, never past the content's edges (content smaller than the
/// viewport stays at the top-left). <see cref="CenterOn"/> brings a child to the middle of the view;
/// a child that takes the keyboard focus is scrolled into view with its focus ring.
/// Content is best anchored at the viewport's top (anchors y = 1, pivot (0, 1)).
/// </summary>
public sealed class ScrollRect : Selectable
{
    private Selectable? followedFocus;

    public ScrollRect() => Focusable = false;

    public override void Awake()
    {
        base.Awake();
        TargetGraphic = null; // the view does not light up under the pointer
    }

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public GameEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport is { IsDestroyed: false } v ? v : RectTransform;

    /// <summary>0–1 per axis: x 0 shows the content's left end, 1 its right end; y 1 shows its top, 0 its bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var c = Content.Rect;
            var v = View.Rect;
            var rangeX = c.Width - v.Width;
            var rangeY = c.Height - v.Height;
            return new Vector2(rangeX > 0 ? Math.Clamp((v.X - c.X) / rangeX, 0f, 1f) : 0f, rangeY > 0 ? Math.Clamp((v.Y - c.Y) / rangeY, 0f, 1f) : 1f);
        }
        set
        {
            if (Content is null) return;
            LayoutNow();
            var c = Content.Rect;
            var v = View.Rect;
            var targetX = v.X - Math.Clamp(value.X, 0f, 1f) * MathF.Max(0f, c.Width - v.Width);
            var targetY = c.Height > v.Height ? v.Y - Math.Clamp(value.Y, 0f, 1f) * (c.Height - v.Height) : c.Y;
            MoveContent(new Vector2(Horizontal ? targetX - c.X : 0f, Vertical ? targetY - c.Y : 0f));
        }
    }

    /// <summary>Moves the content by a distance in canvas units (positive y moves it up, showing what lies below), within the allowed range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        MoveContent(new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f));
    }

    /// <summary>Scrolls so the centre of <paramref name="child"/> (any element inside the content) is at the centre of the view, as far as the edges allow.</summary>
    public void CenterOn(RectTransform child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (Content is null) return;
        LayoutNow();
        var target = child.Rect.Center;
        var centre = View.Rect.Center;
        MoveContent(new Vector2(Horizontal ? centre.X - target.X : 0f, Vertical ? centre.Y - target.Y : 0f));
    }

    /// <summary>The normalised position at which <paramref name="child"/> would be centred (as far as the edges allow); for animated centring.</summary>
    public Vector2 NormalizedPositionFor(RectTransform child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (Content is null) return NormalizedPosition;
        LayoutNow();
        var c = Content.Rect;
        var v = View.Rect;
        var shift = v.Center - child.Rect.Center;
        var x = Horizontal && c.Width > v.Width ? Math.Clamp((v.X - (c.X + shift.X)) / (c.Width - v.Width), 0f, 1f) : NormalizedPosition.X;
        var y = Vertical && c.Height > v.Height ? Math.Clamp((v.Y - (c.Y + shift.Y)) / (c.Height - v.Height), 0f, 1f) : NormalizedPosition.Y;
        return new Vector2(x, y);
    }

    /// <summary>
    /// Scrolls the least distance that shows <paramref name="child"/> whole with <paramref name="margin"/>
    /// round it, as far as the edges allow; a child larger than the view shows its top (or left) end.
    /// </summary>
    public void ScrollIntoView(RectTransform child, float margin = 0f)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (Content is null) return;
        LayoutNow();
        var r = child.Rect;
        var v = View.Rect;
        float dx = 0f, dy = 0f;
        if (r.X - margin < v.X) dx = v.X - (r.X - margin);
        else if (r.Right + margin > v.Right) dx = MathF.Max(v.Right - (r.Right + margin), v.X - (r.X - margin));
        // Layout space is y-up: moving the content up (positive) shows what lies below.
        if (r.Top + margin > v.Top) dy = v.Top - (r.Top + margin);
        else if (r.Y - margin < v.Y) dy = MathF.Min(v.Y - (r.Y - margin), v.Top - (r.Top + margin));
        MoveContent(new Vector2(Horizontal ? dx : 0f, Vertical ? dy : 0f));
    }

    public override void LateUpdate()
    {
        if (Content is null || !GameRuntime.HasCurrent) return;
        // Only when the focus arrives, so the wheel and dragging stay free while it rests.
        var focused = UISystem.Current.Focused;
        if (ReferenceEquals(focused, followedFocus)) return;
        followedFocus = focused;
        if (focused is not null && !ReferenceEquals(focused, this) && focused.Transform.IsChildOf(Content.Transform))
            ScrollIntoView(focused.RectTransform, UITheme.Current.FocusRingReach);
    }

    private static void LayoutNow()
    {
        if (GameRuntime.HasCurrent) UISystem.Current.Layout();
    }

    /// <summary>Applies a move clamped to the edges and updates the rectangles below the content at once.</summary>
    private void MoveContent(Vector2 delta)
    {
        var content = Content!;
        var c = content.Rect;
        var v = View.Rect;
        var x = ClampLow(c.X + delta.X, c.Width, v.X, v.Width);
        var y = ClampHigh(c.Y + delta.Y, c.Height, v.Y, v.Height);
        var move = new Vector2(x - c.X, y - c.Y);
        if (move == Vector2.Zero) return;
        content.AnchoredPosition += move;
        LayoutNow();
        OnValueChanged.Raise(NormalizedPosition);
    }

    /// <summary>Keeps content within the view along x; short content sits at the low (left) end.</summary>
    private static float ClampLow(float pos, float size, float viewPos, float viewSize)
    {
        if (size <= viewSize) return viewPos;
        return Math.Clamp(pos, viewPos + viewSize - size, viewPos);
    }

    /// <summary>Along y short content sits at the high end (the top, layout space being y-up).</summary>
    private static float ClampHigh(float pos, float size, float viewPos, float viewSize)
    {
        if (size <= viewSize) return viewPos + viewSize - size;
        return Math.Clamp(pos, viewPos + viewSize - size, viewPos);
    }

    public override void OnDrag(PointerEvent e)
    {
        var scale = RectTransform.Canvas?.ScaleFactor ?? 1f;
        // Window pixels are y-down, layout space y-up.
        if (scale > 0) ScrollBy(new Vector2(e.Delta.X, -e.Delta.Y) / scale);
    }

    public override bool OnScroll(float wheel)
    {
        if (Content is null || wheel == 0) return false;
        // Turning the wheel away from the user shows what lies above (or to the left).
        var d = wheel * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, -d) : new Vector2(d, 0));
        return true;
    }

    public override void OnDestroy() => OnValueChanged.Clear();
}
