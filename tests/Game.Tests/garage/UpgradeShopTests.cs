/*
 * Drives the garage's upgrade shop through a GarageRig and checks money, levels, stored values and
 * the rebuilt rows together. The constructor listens for announced purchases, activates the garage
 * menu and opens the shop, so each test starts with rows to press. Tests set the rig's money,
 * press a row's button or call the row directly, then compare the save with what the row shows.
 * Two of them refill the container by hand after changing money or a level, so that the rows match
 * that state before they are used.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.garage;

public sealed class UpgradeShopTests : IDisposable
{
    private readonly GarageRig rig = new();
    private readonly List<int> announced = new();

    public UpgradeShopTests()
    {
        // Subscribed before the shop opens. Each announcement appends the money left, so the list
        // tells both how many purchases were announced and with what amount.
        Game.UpgradeController.Upgraded += announced.Add;
        rig.Controller.garageMenu!.SetActive(true);
        rig.Shop.Open();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Money_equal_to_the_price_buys_one_level_stores_it_and_announces_the_money_left()
    {
        var bonus = rig.Upgrade(UpgradeSaveData.BonusMoneyName);
        // Exactly the price is the boundary case: the purchase must go through and leave 0.
        rig.Money = bonus.Price;
        rig.Row(UpgradeSaveData.BonusMoneyName).buyButton!.Press();

        Assert.Equal(1, bonus.CurrentUpgradeLevel);
        Assert.Equal(0, rig.Money);
        Assert.Equal(new[] { 0 }, announced);
        // The stored key ends in the upgrade's position in this array, so reordering the array
        // changes which key a level belongs to. The default of -1 makes a missing key fail instead
        // of passing for a level.
        var index = Array.IndexOf(rig.Save.upgrades.elements, bonus);
        Assert.Equal(1, SaveStore.GetInt("CurrentUpgradeLevel" + index, -1));
        // The rebuilt row shows the next level: one pip lit, the next price, and no money for it.
        rig.Frame();
        var row = rig.Row(UpgradeSaveData.BonusMoneyName);
        Assert.Equal(new[] { true, false, false, false, false }, GarageRig.Pips(row));
        Assert.Equal("3901", row.priceText!.Content);
        Assert.False(row.buyButton!.Interactable);
    }

    [Fact]
    public void Short_money_leaves_the_button_dead_and_a_forced_purchase_buys_nothing()
    {
        var fuel = rig.Upgrade(UpgradeSaveData.FuelSavingName);
        rig.Money = fuel.Price - 1;
        rig.Shop.FillContainerWithData();
        var row = rig.Row(UpgradeSaveData.FuelSavingName);
        Assert.False(row.buyButton!.Interactable);

        // Calling the row directly goes round the dead button, so the refusal must come from the
        // purchase itself.
        row.ApplyUpgrade(fuel);
        Assert.Equal((0, fuel.Price - 1), (fuel.CurrentUpgradeLevel, rig.Money));
        Assert.Empty(announced);
    }

    [Fact]
    public void The_last_level_fills_every_pip_and_a_press_at_the_top_changes_nothing()
    {
        var speed = rig.Upgrade(UpgradeSaveData.DriveSkillsName);
        speed.CurrentUpgradeLevel = speed.MaxUpgradeLevel - 1;
        // The price is read after the level is set, so the money matches the price of the last
        // step.
        rig.Money = speed.Price;
        rig.Shop.FillContainerWithData();
        rig.Row(UpgradeSaveData.DriveSkillsName).buyButton!.Press();
        rig.Frame();

        var row = rig.Row(UpgradeSaveData.DriveSkillsName);
        Assert.Equal(speed.MaxUpgradeLevel, speed.CurrentUpgradeLevel);
        Assert.All(GarageRig.Pips(row), Assert.True);
        Assert.Equal(speed.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.priceText!.Content);

        // With this much money, a press that does nothing can only be stopped by the level cap.
        rig.Money = 1_000_000;
        rig.Shop.FillContainerWithData();
        // Drops the announcement of the purchase above, so the final check sees only the press at
        // the top.
        announced.Clear();
        rig.Row(UpgradeSaveData.DriveSkillsName).buyButton!.Press();
        Assert.Equal((speed.MaxUpgradeLevel, 1_000_000), (speed.CurrentUpgradeLevel, rig.Money));
        Assert.Empty(announced);
    }

    [Fact]
    public void Closing_reopening_and_buying_rebuild_the_rows_without_piling_up_pips()
    {
        rig.Money = 100_000;
        rig.Shop.Close();
        rig.Shop.Open();
        rig.Row(UpgradeSaveData.PathsUpgradeName).buyButton!.Press();
        rig.Shop.Close();
        rig.Shop.Open();
        rig.Frame();

        Assert.Equal(rig.Save.upgrades.Select(u => u.name), rig.Rows.Select(r => r.element!.name));
        // Rows already marked for destruction may still be children of the container, so they are
        // left out of the count.
        Assert.Equal(rig.Save.upgrades.Count, rig.Shop.container!.Transform.Children.Count(t => !t.GameObject.IsDestroying));
        // The first CurrentUpgradeLevel pips are lit: level 1 of 5 gives one true and four false.
        // Leftover pips from an earlier build would make the sequence too long.
        foreach (var row in rig.Rows)
            Assert.Equal(Enumerable.Range(0, row.element!.MaxUpgradeLevel).Select(i => i < row.element.CurrentUpgradeLevel), GarageRig.Pips(row));
    }

    [Fact]
    public void A_closed_shop_is_not_rebuilt_by_money_changes()
    {
        rig.Shop.Close();
        rig.Frame();
        // ToList takes a copy, so a rebuild that put new rows into the shop's own list would show
        // up as a difference.
        var before = rig.Shop.upgradesElementList.ToList();
        rig.Money += 500;
        Assert.Equal(before, rig.Shop.upgradesElementList);
    }
}
