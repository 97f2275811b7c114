/*
 * Builds one canvas with a dimmed backdrop, a title, a pulsing badge and two panels that hold the
 * same widgets in two languages. Build picks the text table and font of each language and hands
 * them to BuildPanel, which stacks labels and rows in a vertical column and returns its main
 * button so that Build can focus one. RowOf makes the horizontal rows, and Stripes paints the
 * sample picture in code. The theme, localizer and UI system are read from their current
 * instances, so these have to be set up before Build is called.
 */
using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;
using UIImage = Tarnwick.Platform.UI.Image;
using UIText = Tarnwick.Platform.UI.Text;

namespace Tarnwick.Sandbox;

/// <summary>
/// The interface test screen (<c>--sandbox ui</c>): every widget kind twice, side by side, with the
/// English texts on the left and the Russian ones on the right, in the shared theme.
/// </summary>
public static class WidgetGallery
{
    public const string CanvasName = "Widget gallery";

    /// <summary>
    /// Each key is both the name of a list row and the text looked up for it. The order matters
    /// too: the garage button scrolls to a row by its index.
    /// </summary>
    private static readonly string[] CargoKeys =
    {
        "Food", "Coal", "Grain", "Metal", "FrozenFood", "IceCream", "Pharmaceuticals", "Petrol", "Disel", "Oil",
        "Chemicals", "ConstuctionMaterials", "FarmingEquipment", "MilitaryEquipment", "Logs",
    };

    /// <summary>Builds the screen on a new canvas above the others; <paramref name="map"/> (optional) is shown in a raw image.</summary>
    public static Canvas Build(RenderTexture? map = null)
    {
        var theme = UITheme.Current;
        var localizer = TextLocalizer.Current;
        var canvas = Canvas.Create(CanvasName, sortOrder: 100);
        var root = canvas.RectTransform;

        var backdrop = RectTransform.Create("Backdrop", root).Stretch();
        var shade = backdrop.GameObject.AddComponent<UIImage>();
        shade.Color = theme.Backdrop with { A = 0.55f };
        // The backdrop covers the whole canvas, so it is taken out of pointer hits and only dims
        // what lies behind.
        shade.RaycastTarget = false;

        var title = UIFactory.Label(root, "Tarnwick Haul — interface", theme.TitleSize, TextAnchor.MiddleCenter, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1200, 70));

        // A turned, pulsing badge: rotation, scale and a looping real-time tween.
        var badge = UIFactory.Panel(root, "Badge", theme.Danger);
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520, -40), new Vector2(150, 52));
        badge.RectTransform.Rotation = 12f;
        var badgeText = UIFactory.Label(badge.RectTransform, "UI", theme.BodySize, TextAnchor.MiddleCenter);
        badgeText.RectTransform.Stretch();
        // One pulse takes 1.2 seconds: 0.6 up to 1.12 and, through the yoyo, 0.6 back. The loop
        // count of -1 keeps it going without end.
        badge.RectTransform.ScaleTo(1.12f, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetRealtime();

        Button? first = null;
        // The sign places the panel: -1 for the first language on the left, then 1 for the second
        // on the right.
        var side = -1;
        foreach (var language in new[] { TextLocalizer.English, TextLocalizer.Russian })
        {
            var table = localizer.GetTable(language);
            // A missing table or key gives back the key itself, so a gap in a translation shows on
            // the screen instead of failing.
            string T(string key) => table is not null && table.TryGet(key, out var t) ? t : key;
            var font = localizer.GetFont(language);
            var button = BuildPanel(root, side, T, font, map);
            // Keeps the button of the first pass only, so the focus lands in the left panel.
            first ??= button;
            side = 1;
        }
        if (first is not null) UISystem.Current.Focus(first);
        return canvas;
    }

    /// <summary>
    /// Fills one panel. The text function and the font must belong to the same language, as the
    /// panel applies both to its labels and captions; a null map is allowed and gives a checker
    /// texture instead.
    /// </summary>
    private static Button BuildPanel(RectTransform root, int side, Func<string, string> text, UIFont font, RenderTexture? map)
    {
        var theme = UITheme.Current;
        var panel = UIFactory.Panel(root, side < 0 ? "English panel" : "Russian panel");
        panel.OutlineWidth = 2f;
        panel.OutlineColor = theme.PanelOutline;
        var rt = panel.RectTransform;
        // With the pivot in the middle, the centres lie at x = -470 and 470. At 900 wide the
        // panels span -920 to -20 and 20 to 920, which leaves a gap of 40.
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 470f, -40f), new Vector2(900, 900));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var column = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(theme.Padding);
        column.Spacing = theme.Spacing;
        column.ChildControlsWidth = true;

        // Makes a label in this panel's font. Its text parameter hides the outer lookup function,
        // so callers pass a string that is already translated. The width of 0 is left for the
        // parent layout to set; callers that need a fixed width set SizeDelta again.
        UIText Label(RectTransform parent, string text, float size, float height, TextAnchor alignment = TextAnchor.MiddleLeft)
        {
            var label = UIFactory.Label(parent, text, size, alignment);
            label.Font = font;
            label.RectTransform.SizeDelta = new Vector2(0, height);
            return label;
        }

        Label(rt, text("languageN"), theme.TitleSize, 60);
        // Colour markup as the offer list writes it.
        Label(rt, $"{text("city_moscow")}→{text("city_kazan")}<color=\"red\"> {text("longHaul")}</color>  ·  <color=#7FD66B>12 500</color>", theme.BodySize, 44);
        var wrapped = Label(rt, text("tutStep1GeneralText") + "\n" + text("takeMissionMessage"), theme.SmallSize + 2, 128, TextAnchor.UpperLeft);
        wrapped.Color = theme.TextDim;

        var buttons = RowOf(rt, 88);
        var primary = UIFactory.Button(buttons, text("startText"), primary: true);
        var garage = UIFactory.Button(buttons, text("menuGarage"));
        var disabled = UIFactory.Button(buttons, text("buy"));
        disabled.Interactable = false;
        // The factory makes the captions itself and is given no font, so the panel's font is put
        // on afterwards; a button without a caption is skipped.
        foreach (var b in new[] { primary, garage, disabled })
        {
            if (UIFactory.CaptionOf(b) is { } caption) caption.Font = font;
        }

        var sliderRow = RowOf(rt, 56);
        // A fixed label, the slider taking the rest, a fixed value label.
        var sliderLabel = Label(sliderRow, text("settingsSound"), theme.BodySize, 56);
        sliderLabel.RectTransform.SizeDelta = new Vector2(240, 56);
        sliderLabel.GameObject.AddComponent<LayoutElement>().FixedLength = true;
        var slider = UIFactory.Slider(sliderRow, 0f, 1f, 0.7f);
        var percent = Label(sliderRow, "70 %", theme.BodySize, 56, TextAnchor.MiddleRight);
        percent.RectTransform.SizeDelta = new Vector2(120, 56);
        percent.GameObject.AddComponent<LayoutElement>().FixedLength = true;
        // Runs when the value changes, so the label's first text, "70 %", is written by hand and
        // must match the slider's start of 0.7. A value of 0.456 shows as "46 %".
        slider.OnValueChanged.Add(v => percent.Content = $"{MathF.Round(v * 100):0} %");

        // RowOf lets the row set its children's widths; that is switched off here so that the
        // widths of 380, 170 and 270 given below hold. They add up to 820 before spacing and share
        // the 900 of the panel with its padding.
        var bottom = RowOf(rt, 300);
        ((HorizontalLayoutGroup)bottom.GetComponent<HorizontalLayoutGroup>()!).ChildControlsWidth = false;
        var list = UIFactory.ScrollView(bottom);
        list.RectTransform.SizeDelta = new Vector2(380, 300);
        foreach (var key in CargoKeys)
        {
            var row = UIFactory.Panel(list.Content!, key, theme.Secondary);
            row.CornerRadius = theme.SmallCornerRadius;
            row.RectTransform.SizeDelta = new Vector2(0, 52);
            var name = Label(row.RectTransform, text(key), theme.SmallSize + 2, 52);
            name.RectTransform.Stretch(16, 0, 16, 0);
        }

        var pictures = UIFactory.Column(bottom, theme.Spacing, "Pictures");
        pictures.RectTransform.SizeDelta = new Vector2(170, 300);
        pictures.ChildControlsWidth = true;
        var rounded = UIFactory.Panel(pictures.RectTransform, "Rounded", theme.Accent);
        rounded.RectTransform.SizeDelta = new Vector2(0, 90);
        rounded.OutlineWidth = 3f;
        rounded.OutlineColor = theme.TextColor;
        var fuel = UIFactory.Panel(pictures.RectTransform, "Fuel bar", theme.Success);
        fuel.RectTransform.SizeDelta = new Vector2(0, 30);
        fuel.FillAmount = 0.62f;
        var picture = RectTransform.Create("Picture", pictures.RectTransform).GameObject.AddComponent<UIImage>();
        picture.RectTransform.SizeDelta = new Vector2(0, 150);
        picture.Sprite = Stripes();
        // Fits the 2:1 picture without stretching it: a slot of 170 by 150 shows it at 170 by 85.
        picture.PreserveAspect = true;

        var mapView = RectTransform.Create("Map", bottom).GameObject.AddComponent<RawImage>();
        mapView.RectTransform.SizeDelta = new Vector2(270, 270);
        mapView.RenderTexture = map;
        if (map is null) mapView.Texture = Texture.Checker(64, 8, theme.PanelInset, theme.Secondary);

        // The message line: a group faded in and out by a real-time sequence when the main button is pressed.
        var message = UIFactory.Label(rt, text("truckRefueled"), theme.BodySize, TextAnchor.MiddleCenter, "Message");
        message.Font = font;
        message.Color = theme.Money;
        message.RectTransform.SizeDelta = new Vector2(0, 48);
        var messageGroup = message.GameObject.AddComponent<CanvasGroup>();
        // The resting alpha equals the value the sequence below fades back to, so the message
        // looks the same before a press and after it.
        messageGroup.Alpha = 0.35f;
        primary.OnClick.Add(() =>
        {
            // Stops the sequence of an earlier press, found through the target set below. Without
            // this, two quick presses would leave two sequences changing the same alpha. A full
            // run lasts 0.15 + 1.5 + 0.6 = 2.25 seconds.
            Tweens.Kill(messageGroup);
            var seq = Tweens.Sequence()
                .Append(messageGroup.FadeTo(1f, 0.15f))
                .AppendInterval(1.5f)
                .Append(messageGroup.FadeTo(0.35f, 0.6f));
            seq.SetRealtime();
            seq.SetTarget(messageGroup);
        });
        // Child 7 is the eighth row, "Petrol", since rows are added in the order of CargoKeys. The
        // list needs at least eight rows for this.
        garage.OnClick.Add(() => list.CenterOn(list.Content!.Transform.GetChild(7).GameObject.GetComponent<RectTransform>()!));
        _ = group;
        return primary;
    }

    /// <summary>
    /// Makes a row of fixed height whose children are sized by the row; its own width stays 0 for
    /// the parent column to set.
    /// </summary>
    private static RectTransform RowOf(RectTransform parent, float height)
    {
        var row = UIFactory.Row(parent, UITheme.Current.Spacing);
        row.ChildControlsWidth = true;
        row.ChildControlsHeight = true;
        row.RectTransform.SizeDelta = new Vector2(0, height);
        return row.RectTransform;
    }

    /// <summary>A 2:1 picture of road stripes, to show a picture kept in proportion.</summary>
    private static Texture Stripes()
    {
        const int w = 64, h = 32;
        var asphalt = Color.FromHex("#3A3F45");
        var paint = Color.FromHex("#F2D24B");
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The dashes fill rows 15 to 17 and are 8 pixels long with gaps of 8: x from 0 to
                // 7 is painted, 8 to 15 is not. The white edges are rows 0, 1, 30 and 31, so the
                // two never overlap.
                var stripe = Math.Abs(y - h / 2) < 2 && (x / 8) % 2 == 0;
                var edge = y < 2 || y >= h - 2;
                // Pixels are stored row by row: x = 3, y = 16 goes to index 16 * 64 + 3 = 1027.
                px[y * w + x] = stripe ? paint : edge ? Color.White : asphalt;
            }
        }
        return Texture.FromPixels("stripes", w, h, px);
    }
}
