/*
 * Registers two builders with the asset loader, which the shop later instantiates by key: BuildRow
 * for an upgrade's row and BuildPip for one level mark. BuildRow lays out the parts at fixed
 * distances from the row's edges and hands them to an UpgradeElement, which fills them in
 * SetupUpgrade. The pip strip is left empty, because UpgradeElement adds as many pips as the
 * upgrade has levels and lights them through the child that BuildPip names.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>The upgrade shop's row and the level pip shared by the shop and the per-truck panel, as interface templates.</summary>
public sealed class UpgradeTemplates : IGameRegistration
{
    public const string Row = "ui/upgradeRow";
    public const string Pip = "ui/upgradePip";
    public const float RowHeight = 150f;
    /// <summary>
    /// The height also sets the height of the pip strip in BuildRow; the width is only a starting
    /// size, since ShowPips turns on the layout group's control of widths.
    /// </summary>
    public static readonly Vector2 PipSize = new(46f, 16f);

    public int Order => 200;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        // The two keys are also the defaults of UpgradeController.upgradePrefab and
        // UpgradeElement.indicatorPrefab, so lookups and registrations share one constant.
        loader.RegisterTemplate(Row, BuildRow);
        loader.RegisterTemplate(Pip, BuildPip);
    }

    /// <summary>A pip: a dim bar with a bright child named "Enabled" for a bought level.</summary>
    public static void BuildPip(GameObject root)
    {
        var theme = UITheme.Current;
        // Reuses the RectTransform when the object already carries one.
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.SizeDelta = PipSize;
        var back = root.AddComponent<Image>();
        back.Color = theme.PanelOutline;
        back.CornerRadius = 4f;
        back.RaycastTarget = false;
        // SetPip looks for this exact name among the pip's direct children, so the bright bar must
        // not be renamed or nested deeper.
        var lit = RectTransform.Create(UpgradeElement.EnabledChild, rt);
        lit.Stretch();
        var fill = lit.GameObject.AddComponent<Image>();
        fill.Color = theme.Accent;
        fill.CornerRadius = 4f;
        fill.RaycastTarget = false;
        // Starts hidden, so a new pip reads as not bought until SetPip says otherwise.
        lit.GameObject.SetActive(false);
    }

    /// <summary>A row: icon on the left, title and description, the pips under them, price and buy button on the right.</summary>
    public static void BuildRow(GameObject root)
    {
        var theme = UITheme.Current;
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(0f, RowHeight);
        var layout = root.AddComponent<LayoutElement>();
        layout.FixedLength = true;
        var background = root.AddComponent<Image>();
        background.Color = theme.PanelInset;
        background.CornerRadius = theme.SmallCornerRadius;

        var icon = RectTransform.Create("icon", rt);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.Pivot = new Vector2(0f, 0.5f);
        // The icon covers 16 to 134 from the left edge, which leaves a gap of 18 before the text
        // at TextLeft.
        icon.AnchoredPosition = new Vector2(16f, 0f);
        icon.SizeDelta = new Vector2(118f, 118f);
        var avatar = icon.GameObject.AddComponent<Image>();
        avatar.RaycastTarget = false;

        // Measured from the top of the 150 high row, the title takes 14 to 58 and the description
        // 60 to 100; the pips below take 116 to 132.
        var title = Label(rt, "title", theme.BodySize, theme.TextColor, top: 14f, height: 44f);
        var description = Label(rt, "description", theme.SmallSize, theme.TextDim, top: 60f, height: 40f);

        var pipsRect = RectTransform.Create("pips", rt);
        pipsRect.AnchorMin = pipsRect.AnchorMax = Vector2.Zero;
        pipsRect.Pivot = Vector2.Zero;
        pipsRect.AnchoredPosition = new Vector2(TextLeft, 18f);
        pipsRect.SizeDelta = new Vector2(360f, PipSize.Y);
        var pips = pipsRect.GameObject.AddComponent<HorizontalLayoutGroup>();
        pips.Spacing = 8f;
        pips.ChildControlsHeight = true;

        var price = UIFactory.Label(rt, "0", theme.BodySize, TextAnchor.MiddleRight, "price");
        price.Color = theme.Money;
        price.RectTransform.AnchorMin = price.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        price.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // Measured from the right edge, the button covers 16 to 216 and the price 232 to 432, so
        // changing either width means moving its neighbour and TextRight.
        price.RectTransform.AnchoredPosition = new Vector2(-232f, 0f);
        price.RectTransform.SizeDelta = new Vector2(200f, 50f);

        var buy = UIFactory.Button(rt, string.Empty, primary: true, name: "buy button");
        buy.RectTransform.AnchorMin = buy.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        buy.RectTransform.Pivot = new Vector2(1f, 0.5f);
        buy.RectTransform.AnchoredPosition = new Vector2(-16f, 0f);
        buy.RectTransform.SizeDelta = new Vector2(200f, 84f);
        // The caption follows its own text key, which is why SetupUpgrade never writes it.
        LocalizedText.Attach(buy.Caption!, "buy");

        // SetupUpgrade skips references that are null, so a part not assigned here would stay
        // blank without an error.
        var element = root.AddComponent<UpgradeElement>();
        element.avatar = avatar;
        element.nameText = title;
        element.descriptionText = description;
        element.indicatorContainer = pips;
        element.priceText = price;
        element.buyButton = buy;
    }

    // Left of the label: the icon; right of it: the price and the button.
    private const float TextLeft = 152f;
    /// <summary>
    /// Inset from the right edge: 28 more than the 432 at which the price begins.
    /// </summary>
    private const float TextRight = 460f;

    /// <summary>A label stretched across the row between the icon and the price.</summary>
    private static Text Label(RectTransform parent, string name, float size, Platform.Rendering.Color color, float top, float height)
    {
        var label = UIFactory.Label(parent, string.Empty, size, TextAnchor.MiddleLeft, name);
        label.Color = color;
        label.Wrap = false;
        var r = label.RectTransform;
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0f, 1f);
        // The anchor is the row's top edge and y grows upwards, so a distance down is negative.
        r.AnchoredPosition = new Vector2(TextLeft, -top);
        // The anchors span the whole width, so a negative size is an inset: 152 + 460 = 612, and a
        // row 1000 wide gets a label 388 wide, from 152 to 540.
        r.SizeDelta = new Vector2(-(TextLeft + TextRight), height);
        return label;
    }
}
