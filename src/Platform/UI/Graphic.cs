using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>Something drawn in an element's rectangle: a colour, a tint set by the widget that owns it, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;

    /// <summary>The graphic's own colour (alpha included); tweens animate this.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied into <see cref="Color"/> by a button or slider to show hover, pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// A colour the owning widget shows in place of <see cref="Color"/> × <see cref="Tint"/> (a disabled
    /// button's flat grey, which a multiplied tint cannot make from amber); null for none.
    /// </summary>
    public Color? StateColor { get; set; }

    /// <summary>When true the graphic catches the pointer (and hides what lies below it from clicks).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour to draw with: own colour × tint, alpha × the enclosing groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = StateColor is { } state ? state with { A = state.A * Color.A } : Color * Tint;
            return c with { A = c.A * RectTransform.GroupAlpha };
        }
    }

    public override void Awake() => _ = RectTransform;
}
