/*
 * Assembles the object tree of the garage screen and hands back its controller, with the panel
 * still hidden. Build creates the canvas and a menu root under it, then each helper adds one
 * region and stores the widgets it makes in fields of GarageController, CarUpgrades or
 * UpgradeController. Those three components sit on the canvas object rather than inside the menu,
 * so switching panels off leaves the objects that carry them active. Texts with a fixed key get
 * theirs through LocalizedText, while name, price and money are plain labels the controller
 * writes. Button handlers of the bars are added later by GarageController, after the showroom has
 * loaded.
 */
using System.Numerics;
using Tarnwick.Ad;
using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// Builds the garage's panel on its own canvas above the menu: a top bar with the way back, the
/// three tabs and the money; the name, price and actions of the model on display at the bottom
/// with the browse arrows; the per-truck upgrades at the right; the upgrade shop in the middle.
/// The middle stays clear, so the showroom shows through.
/// </summary>
public static class GaragePanel
{
    /// <summary>Above the main menu's canvas, below the loading screen's.</summary>
    public const int SortOrder = 150;

    /// <summary>
    /// The reward button's offset of -150 in Build is tied to this: it leaves 30 units below the
    /// bar, so a taller bar means moving that button too.
    /// </summary>
    public const float BarHeight = 120f;

    /// <summary>
    /// Needs the vehicle catalogue in place beforehand, because the number of level pips is worked
    /// out from it here and not again. The caller shows the result through
    /// GarageController.Activate.
    /// </summary>
    public static GarageController Build()
    {
        var theme = UITheme.Current;
        var canvas = Canvas.Create("garage", SortOrder);
        var menu = RectTransform.Create("garage menu", canvas.RectTransform);
        menu.Stretch();
        // EnableMenu returns without doing anything when this group is missing, so the garage
        // could be neither shown nor hidden without it.
        menu.GameObject.AddComponent<CanvasGroup>();
        var back = menu.GameObject.AddComponent<BackHandler>();

        var controller = canvas.GameObject.AddComponent<GarageController>();
        controller.garageMenu = menu.GameObject;
        TopBar(menu, controller, theme);
        BottomBar(menu, controller, theme);
        controller.carUpgrades = CarUpgradesPanel(menu, canvas.GameObject, theme);
        // GarageController sets this same link again once the showroom is loaded; setting it here
        // covers the time before that.
        controller.carUpgrades.controller = controller;
        controller.upgradeController = Shop(menu, canvas.GameObject, theme);
        controller.message = GUITextFadeOut.Create(menu, new Vector2(0.5f, 0.78f), new Vector2(1100f, 80f));
        // Level 0 gives 1500 without touching the saved data, which CurrentReward would require.
        // SetRewardButton replaces the amount on each opening.
        controller.rewardVideoButton = RewardVideoButton.Create(menu, controller.PayReward, GarageController.RewardFor(0), "reward button");
        controller.rewardVideoButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, -150f), new Vector2(400f, 100f));
        // Must follow TopBar, which creates the back button; earlier, the target would be null.
        back.Target = controller.backButton;
        menu.GameObject.SetActive(false);
        return controller;
    }

    private static void TopBar(RectTransform menu, GarageController c, UITheme theme)
    {
        var bar = UIFactory.Panel(menu, "top bar").RectTransform;
        // The anchors sit on both top corners, so a size delta of 0 in x means the full width of
        // the menu, and the top pivot makes the bar hang down from the edge.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = new Vector2(0f, BarHeight);

        c.backButton = UIFactory.Button(bar, string.Empty, name: "back button");
        c.backButton.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(240f, 84f));
        LocalizedText.Attach(c.backButton.Caption!, "back");

        // Tabs are 280 wide and 300 apart, which leaves 20 between neighbours: the first ends at
        // -160, the second starts at -140.
        c.trucksCategoryButton = Tab(bar, "trucks", -300f);
        c.trailersCategoryButton = Tab(bar, "trailers", 0f);
        c.upgradesCategoryButton = Tab(bar, "upgrades", 300f);

        var moneyName = UIFactory.Label(bar, string.Empty, theme.BodySize, TextAnchor.MiddleRight, "money label");
        moneyName.Color = theme.TextDim;
        // The label ends 330 from the right edge and the amount starts at 40 + 270 = 310, so
        // right-aligned and left-aligned text meet across a gap of 20.
        moneyName.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-330f, 0f), new Vector2(180f, 60f));
        LocalizedText.Attach(moneyName, "moneyLabel");
        c.money = UIFactory.Label(bar, "0", theme.NumberSize, TextAnchor.MiddleLeft, "money");
        c.money.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(270f, 70f));
        c.money.Color = theme.Money;
    }

    /// <summary>
    /// The key serves twice: as the caption's localization key and, with " tab" added, as the
    /// object's name.
    /// </summary>
    private static Button Tab(RectTransform bar, string key, float x)
    {
        var tab = UIFactory.Button(bar, string.Empty, name: key + " tab");
        tab.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(280f, 84f));
        LocalizedText.Attach(tab.Caption!, key);
        return tab;
    }

    private static void BottomBar(RectTransform menu, GarageController c, UITheme theme)
    {
        var bar = UIFactory.Panel(menu, "model bar").RectTransform;
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1040f, 220f));

        // No LocalizedText here: the controller writes a truck's own name or an already translated
        // trailer kind, which a localized caption could overwrite.
        c.modelName = UIFactory.Label(bar, string.Empty, theme.TitleSize, TextAnchor.MiddleCenter, "model name");
        c.modelName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(900f, 70f));

        var priceName = UIFactory.Label(bar, string.Empty, theme.BodySize, TextAnchor.MiddleRight, "price label");
        priceName.Color = theme.TextDim;
        priceName.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-270f, 40f), new Vector2(160f, 60f));
        LocalizedText.Attach(priceName, "price");
        c.price = UIFactory.Label(bar, "0", theme.NumberSize, TextAnchor.MiddleLeft, "price");
        c.price.Color = theme.Money;
        c.price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-70f, 36f), new Vector2(220f, 70f));

        // Buy, select and the "selected" marker share one place: at most one of them shows.
        var action = new Vector2(250f, 30f);
        var actionSize = new Vector2(300f, 84f);
        // ShowTruck picks among the three: the marker for the truck in use, select for another
        // owned truck outside a mission, buy for one not yet owned. A trailer gets the buy button
        // or nothing.
        c.buyCurrent = UIFactory.Button(bar, string.Empty, primary: true, name: "buy button");
        c.buyCurrent.RectTransform.Place(new Vector2(0.5f, 0f), action, actionSize);
        LocalizedText.Attach(c.buyCurrent.Caption!, "buy");
        c.selectCurrent = UIFactory.Button(bar, string.Empty, primary: true, name: "select button");
        c.selectCurrent.RectTransform.Place(new Vector2(0.5f, 0f), action, actionSize);
        LocalizedText.Attach(c.selectCurrent.Caption!, "select");
        var marker = UIFactory.Inset(bar, "selected");
        marker.RectTransform.Place(new Vector2(0.5f, 0f), action, actionSize);
        marker.OutlineWidth = 3f;
        marker.OutlineColor = theme.Success;
        var markerText = UIFactory.Label(marker.RectTransform, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "Caption");
        markerText.Color = theme.Success;
        markerText.RectTransform.Stretch();
        LocalizedText.Attach(markerText, "selected");
        c.selected = marker.GameObject;

        // The arrows stand outside the bar: 130 wide and shifted by 150, each leaves 20 between
        // itself and the bar's edge.
        c.previous = Arrow(bar, "previous button", "‹", new Vector2(0f, 0.5f), new Vector2(-150f, 0f));
        c.next = Arrow(bar, "next button", "›", new Vector2(1f, 0.5f), new Vector2(150f, 0f));
    }

    private static Button Arrow(RectTransform bar, string name, string glyph, Vector2 anchor, Vector2 position)
    {
        var arrow = UIFactory.Button(bar, glyph, name: name);
        arrow.RectTransform.Place(anchor, position, new Vector2(130f, 180f));
        arrow.Caption!.FontSize = 110f;
        return arrow;
    }

    private static CarUpgrades CarUpgradesPanel(RectTransform menu, GameObject owner, UITheme theme)
    {
        var panel = UIFactory.Panel(menu, "truck upgrades").RectTransform;
        panel.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 60f), new Vector2(540f, 560f));
        var title = UIFactory.Label(panel, string.Empty, theme.BodySize, TextAnchor.MiddleLeft, "title");
        title.Color = theme.TextDim;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(500f, 50f));
        LocalizedText.Attach(title, "upgrades");

        var upgrades = owner.AddComponent<CarUpgrades>();
        upgrades.carUpgradesParent = panel.GameObject;
        // All three rows get the same number of pips. Rows are 140 high and start 150 apart, so
        // the last one, from -390, ends at -530 inside the panel's 560.
        var pips = MaxPerTruckLevel();
        (upgrades.enginePriceText, upgrades.engineUpgradeButton, upgrades.engineIndicatorGO) = KindRow(panel, "engineUpgradeName", -90f, pips, theme);
        (upgrades.brakePriceText, upgrades.brakeUpgradeButton, upgrades.brakeIndicatorGO) = KindRow(panel, "brakeUpgradeName", -240f, pips, theme);
        (upgrades.steeringPriceText, upgrades.steeringUpgradeButton, upgrades.steeringIndicatorGO) = KindRow(panel, "steeringUpgradeName", -390f, pips, theme);
        panel.GameObject.SetActive(false);
        return upgrades;
    }

    // Enough pips for the truck with the most levels of any kind.
    private static int MaxPerTruckLevel()
    {
        // Trucks with maximums 3, 2, 4 and 5, 1, 1 give 5.
        var most = 0;
        foreach (var t in Data.Instance?.trucks ?? [])
            most = Math.Max(most, Math.Max(t.engineMaxUpgrade, Math.Max(t.brakeMaxUpgrade, t.steeringMaxUpgrade)));
        // With no catalogue, no trucks or no upgrade levels the result is 1, so a row still has a
        // pip.
        return Math.Max(most, 1);
    }

    /// <summary>
    /// The order of the returned tuple matters to the caller, which assigns it straight to the
    /// price, button and indicator fields of one kind.
    /// </summary>
    private static (Text Price, Button Button, GameObject[] Pips) KindRow(RectTransform panel, string key, float top, int pipCount, UITheme theme)
    {
        var row = RectTransform.Create(key, panel);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(500f, 140f));
        // The name has the whole line up to the button (Рулевое управление is long); the price sits by the pips.
        var name = UIFactory.Label(row, string.Empty, theme.SmallSize + 4f, TextAnchor.MiddleLeft, "name");
        // The name may take one line from 10 to 310, exactly where the button begins (500 - 10 -
        // 180).
        name.Wrap = false;
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, -14f), new Vector2(300f, 48f));
        LocalizedText.Attach(name, key);

        var pipRow = RectTransform.Create("pips", row);
        // The strip ends at 200, where the price starts. Five pips with four gaps of 6 have 166
        // units to share, about 33 each.
        pipRow.Place(Vector2.Zero, new Vector2(10f, 30f), new Vector2(190f, UpgradeTemplates.PipSize.Y));
        var layout = pipRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildControlsWidth = true;
        layout.ChildControlsHeight = true;
        var pips = new GameObject[pipCount];
        for (var i = 0; i < pipCount; i++) pips[i] = EngineObject.Instantiate(UpgradeTemplates.Pip, pipRow.Transform);

        var price = UIFactory.Label(row, "0", theme.BodySize, TextAnchor.MiddleRight, "price");
        price.Color = theme.Money;
        price.Wrap = false;
        // Centres the price on the pips: 30 is their bottom edge and 24 half the price's height.
        // For pips 20 high, y is 16, and both centres lie at 40.
        price.RectTransform.Place(Vector2.Zero, new Vector2(200f, 30f + UpgradeTemplates.PipSize.Y * 0.5f - 24f), new Vector2(100f, 48f));
        var button = UIFactory.Button(row, string.Empty, primary: true, name: "upgrade button");
        button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(180f, 84f));
        LocalizedText.Attach(button.Caption!, "upgrade");
        return (price, button, pips);
    }

    private static UpgradeController Shop(RectTransform menu, GameObject owner, UITheme theme)
    {
        // Opaque because opening the shop hides the bottom bar's buttons but not its panel, name
        // and price, which would show through. Both left edges lie 520 left of centre: 90 - 1220 /
        // 2 for the shop, -1040 / 2 for the bar.
        var panel = UIFactory.Panel(menu, "upgrade shop", theme.Panel with { A = 1f }).RectTransform;
        // Its left edge meets the reward button's right one and still covers the bottom bar's.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, -80f), new Vector2(1220f, 860f));
        var rows = RectTransform.Create("rows", panel);
        rows.Stretch(theme.Padding, theme.Padding, theme.Padding, theme.Padding);
        var column = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        column.ChildControlsWidth = true;

        // The shop receives an empty column as its container; no upgrade rows are made here.
        // MakeActiveCategory opens it for the upgrades tab and closes it for the others.
        var shop = owner.AddComponent<UpgradeController>();
        shop.upgradeRect = panel;
        shop.container = rows;
        shop.upgradeGameobject = panel.GameObject;
        panel.GameObject.SetActive(false);
        return shop;
    }
}
