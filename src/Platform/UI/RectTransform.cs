using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle. Layout space is y-up: anchor
/// and pivot (0, 0) are the bottom-left corner, (1, 1) the top-right, and a positive y moves up.
/// The anchors mark a point or a box in the parent; <see cref="SizeDelta"/> is added to the anchor
/// box's size and <see cref="AnchoredPosition"/> moves the pivot from its place in that box.
/// Scale and rotation (degrees, counter-clockwise on screen) apply about the pivot and to the
/// children. Units are canvas units (the canvas's reference resolution, 1920×1080), not pixels;
/// only <see cref="ScreenRect"/>, <see cref="LocalToScreen"/> and pointer positions are window pixels (y-down).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 localScale = Vector2.One;
    private float rotation;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    public Vector2 Pivot { get => pivot; set => pivot = value; }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    public Vector2 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise as seen on screen.</summary>
    public float Rotation { get => rotation; set => rotation = value; }

    // ---- computed by the interface system's layout pass ----

    /// <summary>The element's rectangle in layout space (its parent chain's frame, before its own and its ancestors' scale and rotation).</summary>
    public UIRect Rect { get; internal set; }

    /// <summary>Maps layout-space points of this element to window pixels (canvas scale, ancestor and own scale/rotation).</summary>
    public Matrix3x2 LocalToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The element's bounds in window pixels.</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>Window-pixel rectangle that clips this element (a scroll view's viewport), or null.</summary>
    public UIRect? ClipRect { get; internal set; }

    /// <summary>Product of the alphas of the enclosing canvas groups.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when an enclosing canvas group is not interactable.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>False when an enclosing canvas group lets the pointer through.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>The canvas this element was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Frame of the last layout that reached this element (an element not laid out this frame is not on screen).</summary>
    internal long LayoutFrame { get; set; } = -1;

    /// <summary>Size of the rectangle in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    // ---- set-up helpers ----

    /// <summary>A new interface object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rect transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size element anchored (and pivoted) at a point of the parent, e.g. (1, 1) for the top-right corner.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>True when the window-pixel point lies inside the element (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse)) return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>A window-pixel point in this element's layout space.</summary>
    public Vector2 ScreenToLayout(Vector2 screenPoint) =>
        Matrix3x2.Invert(LocalToScreen, out var inverse) ? Vector2.Transform(screenPoint, inverse) : screenPoint;

    /// <summary>The four corners (top-left, top-right, bottom-right, bottom-left) in window pixels.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Top), m);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.Y), m);
    }

    /// <summary>True when the element was laid out in the latest pass, i.e. it is on an active canvas.</summary>
    public bool IsOnScreen => Canvas is not null && LayoutFrame >= 0 && GameObject.ActiveInHierarchy;
}
