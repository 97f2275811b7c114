/*
 * Checks the garage panel that sells engine, brake and steering levels for the truck in use. A
 * test picks a truck through UseTruck, sets the money, presses an upgrade button, and then
 * compares the truck's level, the remaining money, the price text and the indicator pips. The
 * constructor hooks a counter to the upgrade notification, so tests can tell a completed purchase
 * from a refused one.
 */
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.garage;

public sealed class CarUpgradesTests : IDisposable
{
    private readonly GarageRig rig = new();
    private int announced;

    public CarUpgradesTests()
    {
        Game.CarUpgrades.Upgraded += Announced;
        rig.Controller.garageMenu!.SetActive(true);
    }

    public void Dispose() => rig.Dispose();

    private void Announced() => announced++;

    /// <summary>
    /// Ownership and the current index are set before Open, because the panel picks its truck and
    /// prices from them when it opens.
    /// </summary>
    private void UseTruck(int index)
    {
        rig.Data.trucks[index].bought = true;
        rig.Save.carData.CurrentTruckIndex = index;
        rig.CarUpgrades.Open(rig.Controller);
    }

    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, 3000)]
    [InlineData(2, 4000)]
    public void The_first_engine_level_costs_more_for_each_place_in_the_catalogue_and_money_equal_to_it_buys_it(int truck, int price)
    {
        UseTruck(truck);
        // The first level costs 2000 plus 1000 for each place in the catalogue, so the truck at
        // index 1 shows 3000.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.CarUpgrades.enginePriceText!.Content);
        rig.Money = price;
        rig.CarUpgrades.engineUpgradeButton!.Press();

        Assert.Equal(1, rig.Data.trucks[truck].engineCurrentUpgrade);
        Assert.Equal(0, rig.Money);
        Assert.Equal(1, announced);
        // The level is stored under a key ending in the truck's index. The default of -1 keeps a
        // missing entry from passing as a level.
        Assert.Equal(1, SaveStore.GetInt("CarUpgrE" + truck, -1));
        // Each purchase here raises the next price by 2000: after paying 3000 the text reads 5000.
        Assert.Equal((price + 2000).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.CarUpgrades.enginePriceText.Content);
        Assert.True(rig.CarUpgrades.engineIndicatorGO[0].Transform.Find("Enabled")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Short_money_says_what_the_level_costs_and_buys_nothing()
    {
        UseTruck(1);
        // One less than the 3000 asked for the second truck's first level, the closest amount that
        // must be refused.
        rig.Money = 2999;
        rig.CarUpgrades.brakeUpgradeButton!.Press();

        Assert.Equal(0, rig.Data.trucks[1].brakeCurrentUpgrade);
        Assert.Equal(2999, rig.Money);
        Assert.Equal(0, announced);
        Assert.Equal(TextLocalizer.Current.GetText("needMoreMoneyToBuyUpgrade") + ": 3000", rig.Controller.message!.TMPtext!.Content);
    }

    [Fact]
    public void At_the_top_level_the_button_hides_and_the_pips_beyond_the_trucks_maximum_are_not_shown()
    {
        var first = rig.Data.trucks[0];
        // Starting one level below the maximum lets a single press reach it. It is set before the
        // panel opens so that the panel shows this level.
        first.steeringCurrentUpgrade = first.steeringMaxUpgrade - 1;
        UseTruck(0);
        rig.Money = 1_000_000;
        rig.CarUpgrades.steeringUpgradeButton!.Press();

        Assert.Equal(first.steeringMaxUpgrade, first.steeringCurrentUpgrade);
        Assert.False(rig.CarUpgrades.steeringUpgradeButton.GameObject.ActiveSelf);
        Assert.True(rig.CarUpgrades.engineUpgradeButton!.GameObject.ActiveSelf);
        var pips = rig.CarUpgrades.steeringIndicatorGO;
        // The pip at index i is active only while i is below the truck's maximum, whatever the
        // total number of pips.
        Assert.Equal(Enumerable.Range(0, pips.Length).Select(i => i < first.steeringMaxUpgrade), pips.Select(p => p.ActiveSelf));
        Assert.All(pips.Take(first.steeringMaxUpgrade), p => Assert.True(p.Transform.Find("Enabled")!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_panel_shows_the_truck_in_use_whichever_is_on_display()
    {
        // Truck 2 gets levels and is opened first, so anything left over from it would show up
        // after the panel reopens for truck 0.
        rig.Data.trucks[2].brakeCurrentUpgrade = 2;
        UseTruck(2);
        rig.Save.carData.CurrentTruckIndex = 0;
        rig.CarUpgrades.Open(rig.Controller);
        Assert.Same(rig.Data.trucks[0], rig.CarUpgrades.truck);
        Assert.Equal("2000", rig.CarUpgrades.brakePriceText!.Content);
    }
}
