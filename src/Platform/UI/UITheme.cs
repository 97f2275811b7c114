using System.Numerics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// The look every screen shares: palette, corner radius, spacing and font sizes (canvas units).
/// Widgets made by <see cref="UIFactory"/> take their values from <see cref="Current"/>.
/// </summary>
public sealed class UITheme
{
    private static readonly Color DefaultDisabledFill = Color.FromHex("#2B3542FF");
    private static readonly Color DefaultDisabledText = Color.FromHex("#8391A1FF");

    private static readonly RuntimeLocal<UITheme> Local = new(static start => start ?? new UITheme());

    /// <summary>The theme of the current runtime (a runtime starts with the process's).</summary>
    public static UITheme Current
    {
        get => Local.Value;
        set => Local.Set(value);
    }

    /// <summary>Full-screen backdrop of menus.</summary>
    public Color Backdrop { get; init; } = new(0.04f, 0.06f, 0.09f, 0.78f);

    /// <summary>Panels and cards.</summary>
    public Color Panel { get; init; } = Color.FromHex("#1C2530F2");

    /// <summary>Rows and inset areas inside panels.</summary>
    public Color PanelInset { get; init; } = Color.FromHex("#26313FFF");

    public Color PanelOutline { get; init; } = Color.FromHex("#3A4A5CFF");

    /// <summary>Width of a panel's outline (canvas units).</summary>
    public float PanelOutlineWidth { get; init; } = 2f;

    /// <summary>The drop shadow under panels: colour, offset (y up) and soft edge, in canvas units.</summary>
    public Color PanelShadow { get; init; } = new(0f, 0f, 0f, 0.38f);

    public Vector2 PanelShadowOffset { get; init; } = new(0f, -8f);

    public float PanelShadowSoftness { get; init; } = 10f;

    /// <summary>Flat fill and text of a button that cannot be pressed: plainly off, still readable.</summary>
    public Color DisabledFill { get; init; } = DefaultDisabledFill;

    public Color DisabledText { get; init; } = DefaultDisabledText;

    /// <summary>Main action colour (the road-sign amber).</summary>
    public Color Accent { get; init; } = Color.FromHex("#F2A516FF");

    /// <summary>Text on accent buttons.</summary>
    public Color AccentText { get; init; } = Color.FromHex("#1A1406FF");

    /// <summary>Secondary buttons.</summary>
    public Color Secondary { get; init; } = Color.FromHex("#3C4D61FF");

    public Color TextColor { get; init; } = Color.FromHex("#EEF2F6FF");

    public Color TextDim { get; init; } = Color.FromHex("#9AA8B8FF");

    public Color Danger { get; init; } = Color.FromHex("#E5484DFF");

    public Color Success { get; init; } = Color.FromHex("#3DBE6AFF");

    public Color Money { get; init; } = Color.FromHex("#7FD66BFF");

    /// <summary>Keyboard focus ring.</summary>
    public Color Focus { get; init; } = Color.FromHex("#FFFFFFFF");

    /// <summary>Width of the focus ring and its gap from the widget (canvas units).</summary>
    public float FocusRingWidth { get; init; } = 4f;

    public float FocusRingGap { get; init; } = 6f;

    /// <summary>How far the focus ring reaches beyond its widget: what a clipping parent must leave free round it.</summary>
    public float FocusRingReach => FocusRingGap + FocusRingWidth;

    public float CornerRadius { get; init; } = 14f;

    public float SmallCornerRadius { get; init; } = 8f;

    public float Spacing { get; init; } = 16f;

    public float Padding { get; init; } = 24f;

    public float SmallSize { get; init; } = 24f;

    public float BodySize { get; init; } = 32f;

    public float TitleSize { get; init; } = 48f;

    /// <summary>Figures that matter at a glance: money, prices, totals.</summary>
    public float NumberSize { get; init; } = 44f;

    public float HeadlineSize { get; init; } = 72f;

    public float ButtonHeight { get; init; } = 88f;

    public ColorBlock ButtonColors { get; init; } = ColorBlock.Default with
    {
        DisabledFill = DefaultDisabledFill,
        DisabledText = DefaultDisabledText,
    };
}
