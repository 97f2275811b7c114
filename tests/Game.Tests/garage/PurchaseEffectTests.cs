/*
 * Checks that garage purchases change the player's truck straight away. The truck comes from
 * TruckRig and the garage panel is built beside it, with no direct link made by the test, so the
 * effect has to travel through the purchase notifications. Each test notes a base value, buys
 * through the real buttons, and compares the truck's figures.
 */
using Tarnwick.Game.Tests.vehicle;
using Tarnwick.Menu;

namespace Tarnwick.Game.Tests.garage;

/// <summary>What the player's truck does with a purchase in the garage, heard through the shops' notifications.</summary>
public sealed class PurchaseEffectTests : IDisposable
{
    private readonly TruckRig rig = new();
    private readonly GarageController garage;

    public PurchaseEffectTests()
    {
        garage = GaragePanel.Build();
        garage.garageMenu!.SetActive(true);
        // One frame lets the newly activated panel start before anything is bought.
        rig.Frames(1);
    }

    public void Dispose() => rig.Dispose();

    private void BuyInShop(string name)
    {
        var shop = garage.upgradeController!;
        // The price is looked up on every call, so buying the same upgrade twice pays whatever the
        // second level costs.
        rig.Money = SaveGameData.Instance!.upgrades.GetUpgradeByName(name)!.Price;
        shop.Open();
        var row = shop.upgradesElementList.Select(r => r.GetComponent<UpgradeElement>()!).Single(r => r.element!.name == name);
        Assert.True(row.buyButton!.Press());
    }

    [Fact]
    public void Top_speed_fuel_and_damage_factors_follow_the_general_levels_bought()
    {
        var baseSpeed = rig.Truck.baseMaxSpeed;
        BuyInShop(UpgradeSaveData.DriveSkillsName);
        BuyInShop(UpgradeSaveData.DriveSkillsName);
        BuyInShop(UpgradeSaveData.FuelSavingName);
        BuyInShop(UpgradeSaveData.CollisionMasterName);

        // Two driving levels add 10 to the top speed. The fuel and damage figures below come from
        // one level each.
        Assert.Equal(baseSpeed + 10f, rig.Truck.maxspeed, 3);
        Assert.Equal(0.14f, rig.Truck.fuelConsumptionRate, 4);
        Assert.Equal(1.15f, rig.Truck.damageUpgradeMultiplier, 4);
    }

    [Fact]
    public void An_engine_level_bought_for_the_truck_in_use_adds_its_torque_at_once()
    {
        var torque = rig.Truck.baseEngineTorque;
        var panel = garage.carUpgrades!;
        panel.Open(garage);
        rig.Money = Menu.CarUpgrades.GetPrice(0);
        panel.engineUpgradeButton!.Press();
        // One engine level adds 5 percent of the base torque.
        Assert.Equal(torque * 1.05f, rig.Truck.engineTorque, 2);
    }
}
