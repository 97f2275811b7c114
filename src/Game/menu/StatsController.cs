/*
 * Builds the statistics panel and fills it from the save game and the catalogue. Create lays out
 * the rows, keeps their value labels in the fields and leaves the panel hidden. Activate shows it
 * through SettingsController.EnableMenu, wires the back button once, then fills in the figures and
 * moves the focus. The figures are a snapshot taken at each opening and do not change while the
 * panel stays open unless Fill is called again.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>The statistics panel: deliveries, owned trucks and trailers of all, accidents, money earned and the time in game.</summary>
public sealed class StatsController : Behaviour
{
    public GameObject? statsMenu;
    public Text? deliveredCargoValue;
    public Text? boughtTruckValue;
    public Text? boughtTrailersValue;
    public Text? carAccidentsValue;
    /// <summary>
    /// Shows TotalMoney under the "statTotalMoney" label, not an amount spent as the name suggests.
    /// </summary>
    public Text? moneySpentValue;
    public Text? totalGameTimeValue;
    public Button? backButton;
    public MainMenu? mainMenu;
    /// <summary>
    /// True once the back button has its handler; without it each opening would add one more.
    /// </summary>
    public bool init;

    public void Activate(MainMenu menu)
    {
        mainMenu = menu;
        SettingsController.EnableMenu(statsMenu, true);
        if (!init)
        {
            // The menu of the first call is the one the panel goes back to.
            var first = menu;
            backButton?.OnClick.Add(() =>
            {
                first.EnableMenu(true);
                SettingsController.EnableMenu(statsMenu, false);
            });
            init = true;
        }
        // Outside the init block, so every opening shows current figures.
        Fill();
        if (backButton is not null) UISystem.Current.Focus(backButton);
    }

    /// <summary>
    /// Without a save game the labels keep what they had, which is "0" on a new panel. Without a
    /// catalogue only the truck and trailer rows are skipped.
    /// </summary>
    public void Fill()
    {
        var general = SaveGameData.Instance?.general;
        var catalogue = Data.Instance;
        if (general is null) return;
        Set(deliveredCargoValue, general.DeliveredCargo.ToString(CultureInfo.InvariantCulture));
        if (catalogue is not null)
        {
            Set(boughtTruckValue, PlayTimeText.OwnedTrucks(catalogue));
            Set(boughtTrailersValue, PlayTimeText.OwnedTrailers(catalogue));
        }
        Set(carAccidentsValue, general.CarAccident.ToString(CultureInfo.InvariantCulture));
        Set(moneySpentValue, general.TotalMoney.ToString(CultureInfo.InvariantCulture));
        // Must run before the hours, minutes and seconds are read, or the label would show the
        // time as of an earlier calculation.
        general.RecalculateTotalGameTime();
        Set(totalGameTimeValue, PlayTimeText.Of(general.HoursInGame, general.MinutesInGame, general.SecondsInGame, TextLocalizer.Current));
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.Content = text;
    }

    /// <summary>Builds the statistics panel under <paramref name="parent"/>, hidden until opened.</summary>
    public static StatsController Create(RectTransform parent)
    {
        var theme = UITheme.Current;
        var modal = ModalPanel.Create(parent, "Statistics", new Vector2(1000f, 760f), "menuStatistics");
        var stats = modal.Holder.GameObject.AddComponent<StatsController>();
        var (shade, back, p) = (modal.Shade, modal.Back, modal.Panel);
        var y = 220f;
        // Adds a name and a value at the current y, then lowers the captured y by 76, so the order
        // of the calls is the order on screen: 220, 144, 68, -8, -84, -160.
        Text Row(string key)
        {
            var name = UIFactory.Label(p, string.Empty, theme.BodySize, TextAnchor.MiddleLeft, key);
            name.Color = theme.TextDim;
            name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-180f, y), new Vector2(520f, 60f));
            LocalizedText.Attach(name, key);
            var value = UIFactory.Label(p, "0", theme.BodySize, TextAnchor.MiddleRight, key + " value");
            value.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230f, y), new Vector2(380f, 60f));
            y -= 76f;
            return value;
        }
        stats.deliveredCargoValue = Row("statDeliveredCargo");
        stats.boughtTruckValue = Row("statTrucks");
        stats.boughtTrailersValue = Row("statTrailers");
        stats.carAccidentsValue = Row("statAccidents");
        stats.moneySpentValue = Row("statTotalMoney");
        stats.totalGameTimeValue = Row("statPlayTime");
        stats.totalGameTimeValue.Color = theme.Accent;
        var backButton = UIFactory.Button(p, string.Empty, name: "Back");
        backButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(360f, theme.ButtonHeight));
        LocalizedText.Attach(backButton.Caption!, "back");
        // Esc closes the panel through the same button, so both ways lead back to the menu.
        back.Target = backButton;
        stats.backButton = backButton;
        // Only the shade is hidden; the component on the holder stays active and ready for
        // Activate.
        stats.statsMenu = shade.GameObject;
        shade.GameObject.SetActive(false);
        return stats;
    }
}
