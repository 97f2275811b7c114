using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Builds the widgets every screen uses in the shared theme, so screens written by different
/// hands look like one game. Each method returns the new element; place it with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>, or let a layout group do it.
/// </summary>
public static class UIFactory
{
    private static UITheme Theme => UITheme.Current;

    /// <summary>
    /// A panel in the one panel look of the game: the panel fill (or <paramref name="color"/>), the
    /// theme's corner, outline and drop shadow. Content keeps <see cref="UITheme.Padding"/> from its edge.
    /// </summary>
    public static Image Panel(RectTransform parent, string name = "Panel", Color? color = null)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? Theme.Panel;
        StylePanel(image);
        return image;
    }

    /// <summary>Gives an existing image the panel look (corner, outline, shadow), keeping its colour.</summary>
    public static Image StylePanel(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.CornerRadius = Theme.CornerRadius;
        image.OutlineWidth = Theme.PanelOutlineWidth;
        image.OutlineColor = Theme.PanelOutline;
        image.ShadowColor = Theme.PanelShadow;
        image.ShadowOffset = Theme.PanelShadowOffset;
        image.ShadowSoftness = Theme.PanelShadowSoftness;
        return image;
    }

    /// <summary>
    /// A plain rounded fill without outline or shadow: rows, wells, gauge tracks and fills inside a
    /// panel. Defaults to the inset colour and the small corner.
    /// </summary>
    public static Image Inset(RectTransform parent, string name = "Inset", Color? color = null, float? cornerRadius = null)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? Theme.PanelInset;
        image.CornerRadius = cornerRadius ?? Theme.SmallCornerRadius;
        return image;
    }

    /// <summary>A square-cornered backdrop over the whole of <paramref name="parent"/> that dims what lies behind and catches its clicks.</summary>
    public static Image Shade(RectTransform parent, string name = "Shade", float? alpha = null)
    {
        var shade = Inset(parent, name, alpha is { } a ? Theme.Backdrop with { A = a } : Theme.Backdrop, 0f);
        shade.RectTransform.Stretch();
        return shade;
    }

    /// <summary>
    /// A dialog: a shade over <paramref name="parent"/> with a panel of <paramref name="size"/> in its
    /// middle (moved by <paramref name="offset"/>), and a title along the panel's top when a text is given.
    /// </summary>
    public static Dialog Dialog(RectTransform parent, string name, Vector2 size, string? title = null, Vector2 offset = default)
    {
        var shade = Shade(parent, name + " Shade");
        var panel = Panel(shade.RectTransform, name + " Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), offset, size);
        var heading = title is null ? null : Title(panel.RectTransform, title, size.X - 2f * Theme.Padding);
        return new Dialog(shade, panel, heading);
    }

    /// <summary>A panel's title: title size, centred along the top, one padding below the edge.</summary>
    public static Text Title(RectTransform panel, string content, float width, string name = "Title")
    {
        var title = Label(panel, content, Theme.TitleSize, TextAnchor.MiddleCenter, name);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -Theme.Padding), new Vector2(width, Theme.TitleSize * 1.6f));
        title.Wrap = false;
        return title;
    }

    /// <summary>A label in the theme's text colour and body size (markup allowed).</summary>
    public static Text Label(RectTransform parent, string content, float? size = null, TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Label")
    {
        var rt = RectTransform.Create(name, parent);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size ?? Theme.BodySize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button with a centred caption; <paramref name="primary"/> uses the accent colour.</summary>
    public static Button Button(RectTransform parent, string caption, Action? onClick = null, bool primary = false, string name = "Button")
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(360f, Theme.ButtonHeight);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = primary ? Theme.Accent : Theme.Secondary;
        image.CornerRadius = Theme.CornerRadius;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(rt, caption, Theme.BodySize, TextAnchor.MiddleCenter, "Caption");
        label.Color = primary ? Theme.AccentText : Theme.TextColor;
        label.RectTransform.Stretch(12, 4, 12, 4);
        button.Caption = label;
        if (onClick is not null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Text? CaptionOf(Button button) => button.Caption ?? button.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A horizontal slider with a track, a fill and a round knob.</summary>
    public static Slider Slider(RectTransform parent, float min, float max, float value, string name = "Slider")
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(480f, 56f);
        var slider = rt.GameObject.AddComponent<Slider>();

        var track = RectTransform.Create("Track", rt);
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(0f, 14f);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = Theme.PanelInset;
        trackImage.CornerRadius = 7f;

        var fillRect = RectTransform.Create("Fill", track);
        fillRect.Stretch();
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = Theme.Accent;
        fill.CornerRadius = 7f;
        fill.RaycastTarget = false;

        var handle = RectTransform.Create("Handle", rt);
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(44f, 44f);
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Color = Theme.TextColor;
        knob.CornerRadius = 22f;

        slider.TargetGraphic = knob;
        slider.Fill = fill;
        slider.Handle = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.UpdateLook();
        return slider;
    }

    /// <summary>
    /// A scroll view with a clipping viewport and a content element stacked by a layout group that
    /// fits its children; add rows to <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect ScrollView(RectTransform parent, bool vertical = true, string name = "Scroll View")
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(600f, 400f);
        var background = rt.GameObject.AddComponent<Image>();
        background.Color = Theme.PanelInset;
        background.CornerRadius = Theme.SmallCornerRadius;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();

        var viewport = RectTransform.Create("Viewport", rt);
        viewport.Stretch(8, 8, 8, 8);
        viewport.GameObject.AddComponent<RectMask>();

        var content = RectTransform.Create("Content", viewport);
        LayoutGroup group;
        if (vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0f, 1f);
            content.SizeDelta = Vector2.Zero;
            group = content.GameObject.AddComponent<VerticalLayoutGroup>();
            group.ChildControlsWidth = true;
        }
        else
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 1f);
            content.SizeDelta = Vector2.Zero;
            group = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            group.ChildControlsHeight = true;
        }
        group.Spacing = Theme.Spacing * 0.5f;
        // Room for the focus ring of the first, last and side-filling items inside the clipping viewport.
        group.Padding = Padding.All(Theme.FocusRingReach);
        group.FitContent = true;

        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        return scroll;
    }

    public static VerticalLayoutGroup Column(RectTransform parent, float spacing = -1f, string name = "Column")
    {
        var rt = RectTransform.Create(name, parent);
        var group = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing >= 0 ? spacing : Theme.Spacing;
        return group;
    }

    public static HorizontalLayoutGroup Row(RectTransform parent, float spacing = -1f, string name = "Row")
    {
        var rt = RectTransform.Create(name, parent);
        var group = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing >= 0 ? spacing : Theme.Spacing;
        return group;
    }
}
