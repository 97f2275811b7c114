/*
 * Drives the garage screen through its buttons and keys and checks what the player sees and what
 * the save holds: browsing, buying and selecting trucks and trailers, the upgrades tab, the video
 * reward, and leaving. GarageRig supplies the composed game, and its Open waits until the showroom
 * scene is loaded, so tests that use the displayed model call it first. Button presses act at
 * once, whereas the caption and key tests let frames pass before looking.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Utils;
using static Tarnwick.Game.Tests.garage.GarageRig;

namespace Tarnwick.Game.Tests.garage;

public sealed class GarageControllerTests : IDisposable
{
    private readonly GarageRig rig = new();

    public GarageControllerTests()
    {
        ShowroomBuilder.Build();
    }

    public void Dispose() => rig.Dispose();

    private GarageController C => rig.Controller;

    private string Message => C.message!.TMPtext!.Content;

    [Theory]
    [InlineData(GarageController.Category.Trucks)]
    [InlineData(GarageController.Category.Trailers)]
    public void Browsing_wraps_around_at_both_ends(GarageController.Category tab)
    {
        rig.Open();
        (tab == GarageController.Category.Trucks ? C.trucksCategoryButton : C.trailersCategoryButton)!.Press();
        var length = tab == GarageController.Category.Trucks ? rig.Data.trucks.Length : rig.Data.trailers.Length;
        Assert.Equal(length, C.collectionLength);
        // The index is set by hand so the wrap is tested from a known place, whichever item the
        // tab opened on.
        C.currentIndex = 0;
        C.previous!.Press();
        Assert.Equal(length - 1, C.currentIndex);
        C.next!.Press();
        Assert.Equal(0, C.currentIndex);
        var models = new List<string>();
        // As many steps as there are items make a full circle back to 0. Distinct names then prove
        // that each item has its own model.
        for (var i = 0; i < length; i++)
        {
            // The frame after the press lets the showroom change its model before the name is
            // read.
            C.next.Press();
            rig.Frame();
            models.Add(rig.Shown!.Name);
        }
        Assert.Equal(0, C.currentIndex);
        Assert.Equal(length, models.Distinct().Count());
    }

    [Fact]
    public void Opening_shows_the_truck_in_use_as_selected_and_lights_the_showroom()
    {
        rig.Save.carData.CurrentTruckIndex = 0;
        rig.Open();
        Assert.Equal(GarageController.Category.Trucks, C.currentCategory);
        Assert.True(Visible(C.selected));
        Assert.False(Visible(C.selectCurrent));
        Assert.False(Visible(C.buyCurrent));
        Assert.True(Visible(C.next) && Visible(C.previous));
        Assert.True(Visible(rig.CarUpgrades.carUpgradesParent));
        Assert.Equal(C.activeColorCategory, C.trucksCategoryButton!.GetComponent<Image>()!.Color);
        Assert.Equal(C.defaultColorCategory, C.trailersCategoryButton!.GetComponent<Image>()!.Color);
        Assert.True(rig.Showroom.camera!.Enabled && rig.Showroom.dirLight!.Enabled);
        // The layer must reach the children too. A part left on Default would no longer be kept
        // apart from the world by the Showroom collision rules.
        Assert.All(rig.Shown!.GetComponentsInChildren<Transform>(), t => Assert.Equal(GameLayers.Showroom, t.GameObject.Layer));
    }

    [Fact]
    public void An_unowned_truck_offers_buy_and_an_owned_one_offers_select_until_chosen()
    {
        rig.Open();
        // This moves to index 1, a truck that a fresh save does not own. The upgrades panel must
        // hide as well, since it belongs to the truck in use.
        C.next!.Press();
        Assert.True(Visible(C.buyCurrent));
        Assert.False(Visible(C.selectCurrent) || Visible(C.selected) || Visible(rig.CarUpgrades.carUpgradesParent));
        Assert.Equal(rig.Data.trucks[1].price.ToString(System.Globalization.CultureInfo.InvariantCulture), C.price!.Content);

        rig.Data.trucks[1].bought = true;
        // Ownership was changed directly in the data, so the test steps away and back to have the
        // buttons worked out anew.
        C.previous!.Press();
        C.next.Press();
        Assert.True(Visible(C.selectCurrent));
        Assert.False(Visible(C.buyCurrent) || Visible(C.selected));

        var swaps = 0;
        // Counting the event shows that choosing a truck announces the swap once, besides writing
        // the index to the save.
        rig.Dispatcher.PlayerSelectedNewTruckEvent += () => swaps++;
        C.selectCurrent!.Press();
        Assert.Equal(1, rig.Save.carData.CurrentTruckIndex);
        Assert.Equal(1, swaps);
        Assert.True(Visible(C.selected));
        Assert.False(Visible(C.selectCurrent));
    }

    [Fact]
    public void Money_equal_to_a_trucks_price_buys_it_without_a_word_and_select_waits_for_the_next_showing()
    {
        rig.Open();
        C.next!.Press();
        var truck = rig.Data.trucks[1];
        // Exact money is the boundary case: the purchase must succeed and leave 0.
        rig.Money = truck.price;
        C.buyCurrent!.Press();
        Assert.True(truck.bought);
        Assert.Equal(0, rig.Money);
        // Right after buying, neither button shows. Select appears only once the truck is shown
        // again, which the two presses below bring about.
        Assert.False(Visible(C.buyCurrent) || Visible(C.selectCurrent));
        Assert.False(Visible(C.message!.objectToFade));
        C.next.Press();
        C.previous!.Press();
        Assert.True(Visible(C.selectCurrent));
    }

    [Fact]
    public void Short_money_buys_nothing_and_says_so()
    {
        rig.Open();
        C.trailersCategoryButton!.Press();
        C.next!.Press();
        // One below the price is the highest amount that must be refused, and it has to remain
        // untouched.
        rig.Money = rig.Data.trailers[1].price - 1;
        C.buyCurrent!.Press();
        Assert.False(rig.Data.trailers[1].bought);
        Assert.Equal(rig.Data.trailers[1].price - 1, rig.Money);
        Assert.Equal(TextLocalizer.Current.GetText("needMoreMoney"), Message);
    }

    [Fact]
    public void A_trailer_bought_with_exact_money_is_owned_and_announced()
    {
        rig.Open();
        C.trailersCategoryButton!.Press();
        Assert.Equal(0, C.currentIndex);
        Assert.False(Visible(C.buyCurrent)); // the first trailer is every player's own
        // Owned trailers offer no Select and show no upgrades panel, unlike owned trucks.
        Assert.False(Visible(C.selectCurrent) || Visible(C.selected) || Visible(rig.CarUpgrades.carUpgradesParent));
        C.next!.Press();
        var trailer = rig.Data.trailers[1];
        rig.Money = trailer.price;
        C.buyCurrent!.Press();
        Assert.True(trailer.bought);
        Assert.Equal(0, rig.Money);
        Assert.False(Visible(C.buyCurrent));
        Assert.Equal(TextLocalizer.Current.GetText("nowYouCanTakeHaulsWithThisTrailer"), Message);
        // The caption is the localized text for the string value attached to the trailer type, not
        // the enum name.
        Assert.Equal(TextLocalizer.Current.GetText(trailer.trailerType.GetStringValue()!), C.modelName!.Content);
    }

    [Theory]
    [InlineData(TrailerType.LowLoader, Cargo.MilitaryEquipment)]
    [InlineData(TrailerType.LongRefrigerated, Cargo.Pharmaceuticals)]
    public void A_trailer_bought_here_is_offered_for_hauls_with_its_own_cargo(TrailerType type, Cargo cargo)
    {
        // The index serves twice: as the scripted draw for the haul's trailer and as the place to
        // browse to in the garage. The type therefore has to exist in the catalogue.
        var index = Array.FindIndex(rig.Data.trailers, t => t.trailerType == type);
        // With all but the first trailer unowned, the wanted type cannot be offered yet, which the
        // NotEqual check below confirms.
        foreach (var t in rig.Data.trailers.Skip(1)) t.bought = false;
        var pricing = new GameObject("pricing").AddComponent<PlayerInfoController>();
        pricing.random = new Missions.ScriptedRandom(index);
        Assert.NotEqual(type, pricing.GetTrailerType());

        rig.Open();
        C.trailersCategoryButton!.Press();
        while (C.currentIndex != index) C.next!.Press();
        rig.Money = rig.Data.trailers[index].price;
        C.buyCurrent!.Press();

        // The same draw is scripted again, so the purchase is the only thing that can change the
        // outcome.
        pricing.random = new Missions.ScriptedRandom(index);
        Assert.Equal(type, pricing.GetTrailerType());
        Assert.Equal(cargo, pricing.GetCargoType(type));
    }

    [Fact]
    public void The_upgrades_tab_hides_browsing_and_keeps_the_last_model_and_price()
    {
        rig.Open();
        C.next!.Press();
        // Model and price are kept from before the switch, because this tab has no item of its own
        // to display and must leave both standing.
        var model = rig.Shown;
        var price = C.price!.Content;
        C.upgradesCategoryButton!.Press();
        Assert.True(Visible(C.upgradeController!.upgradeGameobject));
        Assert.False(Visible(C.next) || Visible(C.previous) || Visible(C.buyCurrent) || Visible(C.selectCurrent) || Visible(C.selected));
        Assert.False(Visible(rig.CarUpgrades.carUpgradesParent));
        Assert.Same(model, rig.Shown);
        Assert.Equal(price, C.price.Content);
        Assert.Equal(C.activeColorCategory, C.upgradesCategoryButton.GetComponent<Image>()!.Color);
        // Leaving the tab must close the shop again.
        C.trailersCategoryButton!.Press();
        Assert.False(Visible(C.upgradeController.upgradeGameobject));
    }

    /// <summary>
    /// The reward is 1500 plus 20 percent of it per level, yet level 1 expects 1801. In single
    /// precision 1500 × 1.2f comes out slightly above 1800, which fits rounding up, while levels 2
    /// and 3 land on 2100 and 2400. Changing to double or decimal arithmetic could shift these
    /// values.
    /// </summary>
    [Theory]
    [InlineData(0, 1500)]
    [InlineData(1, 1801)]
    [InlineData(2, 2100)]
    [InlineData(3, 2400)]
    public void The_video_bonus_follows_the_bonus_level_in_single_precision(int level, int reward)
    {
        Assert.Equal(reward, GarageController.RewardFor(level));
    }

    [Fact]
    public void The_reward_button_pays_the_bonus_and_follows_a_bonus_level_bought_in_the_shop()
    {
        rig.Open();
        var caption = C.rewardVideoButton!.GetComponentInChildren<Text>()!;
        // The caption is read after a frame, here and after the purchase below, so it need not
        // change within the press itself.
        rig.Frame();
        Assert.Contains("1500", caption.Content);

        var bonus = rig.Upgrade(UpgradeSaveData.BonusMoneyName);
        // Exact money leaves 0 after the purchase, so the balance checked at the end is the reward
        // alone.
        rig.Money = bonus.Price;
        C.upgradesCategoryButton!.Press();
        rig.Row(UpgradeSaveData.BonusMoneyName).buyButton!.Press();
        rig.Frame();
        Assert.Contains("1801", caption.Content);

        // Taken after the purchase, so that only the reward can move it. The reward counts toward
        // the total as well as the spendable money.
        var total = rig.General.TotalMoney;
        C.rewardVideoButton.RewardAction!();
        Assert.Equal((1801, total + 1801), (rig.Money, rig.General.TotalMoney));
    }

    [Fact]
    public void Back_returns_to_the_menu_darkens_the_showroom_and_the_money_label_stops_following()
    {
        rig.Open();
        rig.Money = 1234;
        Assert.Equal("1234", C.money!.Content);
        C.backButton!.Press();
        Assert.False(C.IsOpen);
        Assert.False(rig.Showroom.camera!.Enabled || rig.Showroom.dirLight!.Enabled);
        // After Back the label must keep 1234. A subscription left in place would turn it into 99.
        rig.Money = 99;
        Assert.Equal("1234", C.money.Content);
    }

    [Fact]
    public void A_second_opening_finds_the_showroom_and_runs_each_button_once()
    {
        rig.Open();
        C.backButton!.Press();
        rig.Frame();
        rig.Open();
        // The showroom is recognised by its Garage root component. Two such scenes would mean that
        // the second opening loaded another copy.
        Assert.Equal(1, rig.Fx.Runtime.Scenes.Scenes.Count(s => s.RootObjects.Any(o => o.GetComponent<Garage>() is not null)));
        C.next!.Press();
        // If opening again had added the click handlers a second time, one press would move the
        // index to 2.
        Assert.Equal(1, C.currentIndex);
        Assert.True(Visible(C.selected) is false);
    }

    [Fact]
    public void Q_and_E_switch_tabs_the_browse_buttons_take_focus_Enter_presses_and_Esc_leaves()
    {
        rig.Open();
        // Next holds the focus on opening, which is why Enter moves to index 1 without any arrow
        // key.
        Assert.Same(C.next, UISystem.Current.Focused);
        rig.Tap(Key.Enter);
        Assert.Equal(1, C.currentIndex);
        rig.Tap(Key.E);
        Assert.Equal(GarageController.Category.Trailers, C.currentCategory);
        // PageDown goes the same way as E, and PageUp below the same way as Q.
        rig.Tap(Key.PageDown);
        Assert.Equal(GarageController.Category.Upgrades, C.currentCategory);
        rig.Tap(Key.Q);
        Assert.Equal(GarageController.Category.Trailers, C.currentCategory);
        // The browse buttons were hidden on the upgrades tab, so focus has to return to Next when
        // they come back.
        Assert.Same(C.next, UISystem.Current.Focused);
        rig.Tap(Key.PageUp);
        Assert.Equal(GarageController.Category.Trucks, C.currentCategory);
        rig.Tap(Key.Escape);
        Assert.False(C.IsOpen);
    }

    [Theory]
    [InlineData(GarageController.Category.Trucks)]
    [InlineData(GarageController.Category.Trailers)]
    [InlineData(GarageController.Category.Upgrades)]
    public void Every_button_of_a_tab_is_reached_by_the_arrows(GarageController.Category tab)
    {
        rig.Money = 1_000_000;
        rig.Open();
        // The limit of three taps makes an unreachable tab fail at the assertion below instead of
        // looping forever.
        for (var i = 0; i < 3 && C.currentCategory != tab; i++) rig.Tap(Key.E);
        Assert.Equal(tab, C.currentCategory);
        // The walk gets a callback that runs a frame, so focus changes can take effect between its
        // moves. An empty result means no button was left out.
        Assert.Empty(new FocusWalk(() => rig.Fx.Frame()).Unreached());
    }
}
