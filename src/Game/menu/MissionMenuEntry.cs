/*
 * Shows one haul offer as a row and turns a press on it into the menu's choice. Build lays out the
 * graphics and leaves the texts empty; Initialize then fills them from the route, loads the
 * trailer picture and hooks up the button. Choose lights the row and hands the route to the owning
 * controller, which unlights the other rows. The row holds one picture at a time and gives it back
 * when it is refilled or destroyed.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Utils;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Menu;

/// <summary>One row of the offer list: where to, what it pays, how far and how long, the cargo and the trailer with its picture.</summary>
public sealed class MissionMenuEntry : Behaviour
{
    public const string TemplateAddress = "menu/missionEntry";
    public const float RowHeight = 150f;

    public Text destinationText = null!;
    public Text rewardValueText = null!;
    public Text distanceValueText = null!;
    public Text cargoTypeText = null!;
    public Text trailerTypeText = null!;
    public Text estimatedPathTimeText = null!;
    public RawImage trailerImage = null!;
    public Button buttonChooseEntry = null!;
    public Image highlightImage = null!;
    // A light wash under the row's text, which stays readable on it.
    public Color colorMissionAvailable = UITheme.Current.Accent with { A = 0.25f };
    /// <summary>
    /// Both colours are read from the theme when the component is created, so a later theme change
    /// does not reach existing rows.
    /// </summary>
    public Color colorMissionNotAvailable = UITheme.Current.Danger with { A = 0.25f };
    public MissionMenuController? controller;
    public HaulRoute? route;

    // The picture this row holds, given back when the row goes.
    private string? pictureAddress;

    private static string Text(string key) => TextLocalizer.Current.GetText(key);

    /// <summary>
    /// Can be called again on the same row: the old picture is released, the highlight cleared and
    /// the click handler replaced.
    /// </summary>
    public void Initialize(MissionMenuController owner, HaulRoute offer, string? trailerSprite)
    {
        route = offer;
        controller = owner;
        var destination = Text(offer.city1.localizationKeyName) + "→" + Text(offer.city2.localizationKeyName);
        // Only long hauls get the extra red, localized tag, appended as rich-text markup after the
        // second city.
        if (!offer.IsItShortHaul()) destination += "<color=\"red\"> " + TextLocalizer.Current.GetText("longHaul") + "</color>";
        destinationText.Content = destination;
        // Turns carriage returns from the localized strings into spaces, since this line does not
        // wrap; the time text gets the same treatment.
        destinationText.Content = destinationText.Content.Replace('\r', ' ');
        rewardValueText.Content = offer.price.ToString(CultureInfo.InvariantCulture);
        distanceValueText.Content = offer.GetDistanceString();
        cargoTypeText.Content = Text(offer.cargo.ToString());
        // The type's string value serves as the localization key, with its plain name as the
        // fallback when there is none.
        trailerTypeText.Content = Text(offer.trailerType.GetStringValue() ?? offer.trailerType.ToString());
        // Format "0" rounds to whole minutes, so 12.6 is shown as 13.
        estimatedPathTimeText.Content = (offer.EstimatedPathTime().ToString("0", CultureInfo.InvariantCulture) + " " + TextLocalizer.Current.GetText("minutesShort")).Replace('\r', ' ');
        ShowPicture(trailerSprite);
        highlightImage.Enabled = false;
        // Removed before it is added, so a second Initialize does not make one click choose twice.
        buttonChooseEntry.OnClick.Remove(Choose);
        buttonChooseEntry.OnClick.Add(Choose);
    }

    /// <summary>A tap (or the keyboard focus) on the row: it lights up and becomes the choice.</summary>
    public void Choose()
    {
        if (route is null || controller is null) return;
        Highlight(true);
        // The colour is set before the controller is called, because PlayerChoosed only switches
        // the highlight on and off.
        highlightImage.Color = route.missionAvailable ? colorMissionAvailable : colorMissionNotAvailable;
        controller.PlayerChoosed(this, route);
    }

    public void Highlight(bool v) => highlightImage.Enabled = v;

    /// <summary>
    /// The address is remembered only once a picture has been fetched, so each fetch is matched by
    /// one release. A null or unknown address leaves the row without a picture.
    /// </summary>
    private void ShowPicture(string? address)
    {
        ReleasePicture();
        if (address is null || !AssetLoader.Current.Contains(address)) return;
        AssetLoader.Current.GetPicture(address).ShowOn(trailerImage);
        pictureAddress = address;
    }

    private void ReleasePicture()
    {
        if (pictureAddress is null) return;
        AssetLoader.Current.ReleasePicture(pictureAddress);
        // Clearing the address makes a repeated call harmless, such as OnDestroy on a row that has
        // no picture.
        pictureAddress = null;
        trailerImage.RenderTexture = null;
        trailerImage.Texture = null;
    }

    public override void OnDestroy() => ReleasePicture();

    /// <summary>Builds a row on an empty object: the template of the offer list's rows.</summary>
    public static void Build(GameObject root)
    {
        var theme = UITheme.Current;
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1000f, RowHeight);
        var background = root.AddComponent<Image>();
        background.Color = theme.PanelInset;
        background.CornerRadius = theme.SmallCornerRadius;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        var entry = root.AddComponent<MissionMenuEntry>();
        entry.buttonChooseEntry = button;

        // Created before the picture and texts so that it lies beneath them. It takes no raycasts,
        // so presses reach the button under it.
        var highlight = UIFactory.Inset(rt, "highlight", Color.Clear);
        highlight.RectTransform.Stretch();
        highlight.OutlineWidth = 5f;
        highlight.OutlineColor = theme.Accent;
        highlight.RaycastTarget = false;
        highlight.Enabled = false;
        entry.highlightImage = highlight;

        var picture = RectTransform.Create("trailer picture", rt);
        picture.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(240f, 120f));
        entry.trailerImage = picture.GameObject.AddComponent<RawImage>();

        // Columns fit the 1000-unit row: the destination ends at 276 + 560 = 836, before the
        // reward at 850, which ends at 990. Lines sit 42 apart and are 40 high, leaving 2 units
        // between them.
        entry.destinationText = Line(rt, "destination", 276f, 42f, 560f, theme.BodySize, theme.TextColor);
        entry.rewardValueText = Line(rt, "reward", 850f, 42f, 140f, theme.BodySize, theme.Money, TextAnchor.MiddleRight);
        entry.distanceValueText = Line(rt, "distance", 276f, 0f, 180f, theme.SmallSize, theme.TextDim);
        entry.estimatedPathTimeText = Line(rt, "time", 456f, 0f, 140f, theme.SmallSize, theme.TextDim);
        entry.cargoTypeText = Line(rt, "cargo", 276f, -42f, 330f, theme.SmallSize, theme.TextColor);
        entry.trailerTypeText = Line(rt, "trailer", 620f, -42f, 370f, theme.SmallSize, theme.TextColor);
    }

    private static Text Line(RectTransform row, string name, float left, float y, float width, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = UIFactory.Label(row, string.Empty, size, align, name);
        label.Color = color;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(left, y), new Vector2(width, 40f));
        return label;
    }
}
