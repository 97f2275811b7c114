/*
 * Checks how the player and its truck react to impacts, upgrades, fuel, repair state, physics
 * quality and mission events. Each test that needs a truck builds its own TruckRig, changes the
 * save or the truck entry, triggers the reaction by a call or an event, and reads the result from
 * the truck, the save and the emergency panel. Levels written straight into the save take effect
 * only after RebuildUpgrades or the upgrade notification.
 */
using Tarnwick.Platform.Runtime;
using Tarnwick.Settings;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.vehicle;

public class PlayerTests
{
    /// <summary>
    /// The lookup is by name, and an unknown name gives a null reference here instead of a silent
    /// skip.
    /// </summary>
    private static void Level(SaveGameData save, string name, int level) => save.upgrades.GetUpgradeByName(name)!.currentUpgradeLevel = level;

    /// <summary>
    /// The limit is exclusive: 4 costs nothing, while 4.01 costs 4.01 × 1.2 = 4.812. An impact of
    /// 25 is cut to 10 and then scaled, giving 12 at level 0 and 10 at level 4, where the factor
    /// has come down to 1.
    /// </summary>
    [Theory]
    [InlineData(4f, 0, 0f)]
    [InlineData(4.01f, 0, 4.812f)]
    [InlineData(25f, 0, 12f)]
    [InlineData(25f, 4, 10f)]
    public void An_impact_above_4_is_clamped_to_10_and_scaled_by_the_collision_upgrade(float impact, int collisionLevel, float loss)
    {
        using var rig = new TruckRig();
        Level(rig.Save, UpgradeSaveData.CollisionMasterName, collisionLevel);
        rig.Player.RebuildUpgrades();
        var accidents = rig.Save.general.CarAccident;
        rig.Truck.TakeImpact(impact);
        Assert.Equal(100f - loss, rig.Player.carDamage, 3);
        Assert.Equal(100f - loss, rig.Save.carData.CarDamage, 3);
        // A harmless touch must not count as an accident in the statistics, so the counter moves
        // only together with a loss.
        Assert.Equal(accidents + (loss > 0f ? 1 : 0), rig.Save.general.CarAccident);
    }

    [Fact]
    public void The_impact_is_the_relative_speed_along_the_contact_normal()
    {
        var up = System.Numerics.Vector3.UnitY;
        // The speed is projected on the normal and its sign dropped: (0, 0, -20) on (0, 0, 1)
        // gives 20. In the scrape below, the 20 along the wall falls away and 2 is left.
        Assert.Equal(20f, TruckController.ImpactOf(new(0f, 0f, -20f), new(0f, 0f, 1f), up), 4);
        // A glancing scrape along a wall barely counts.
        Assert.Equal(2f, TruckController.ImpactOf(new(20f, 0f, -2f), new(0f, 0f, 1f), up), 4);
    }

    /// <summary>
    /// Guards against upgrades that build on their own result. The second rebuild must give the
    /// same four values, which works only if each starts from the base fields.
    /// </summary>
    [Fact]
    public void Upgrades_set_consumption_top_speed_and_drivetrain_from_the_base_values_and_twice_equals_once()
    {
        using var rig = new TruckRig();
        Level(rig.Save, UpgradeSaveData.FuelSavingName, 5);
        Level(rig.Save, UpgradeSaveData.DriveSkillsName, 3);
        rig.Entry.engineCurrentUpgrade = 2;
        rig.Entry.brakeCurrentUpgrade = 1;
        rig.Entry.steeringCurrentUpgrade = 3;
        var baseSpeed = rig.Truck.baseMaxSpeed;
        rig.Player.RebuildUpgrades();
        var once = (rig.Truck.engineTorque, rig.Truck.brakeTorque, rig.Truck.highspeedsteerAngle, rig.Truck.maxspeed);
        rig.Player.RebuildUpgrades();
        Assert.Equal(once, (rig.Truck.engineTorque, rig.Truck.brakeTorque, rig.Truck.highspeedsteerAngle, rig.Truck.maxspeed));
        Assert.Equal(0.10f, rig.Truck.fuelConsumptionRate, 5);
        Assert.Equal(baseSpeed + 15f, rig.Truck.maxspeed, 3);
        // Each level adds 5 percent of the base: engine level 2 gives 1.1, brake level 1 gives
        // 1.05 and steering level 3 gives 1.15. The top speed gains 15 from driving skill level 3.
        Assert.Equal(rig.Truck.baseEngineTorque * 1.1f, rig.Truck.engineTorque, 2);
        Assert.Equal(rig.Truck.baseBrakeTorque * 1.05f, rig.Truck.brakeTorque, 2);
        Assert.Equal(rig.Truck.baseHighspeedsteerAngle * 1.15f, rig.Truck.highspeedsteerAngle, 4);
    }

    /// <summary>
    /// RebuildUpgrades is not called here, so the new torque shows that the player listens to the
    /// static notification. Engine level 4 gives 1 + 4 × 0.05 = 1.2.
    /// </summary>
    [Fact]
    public void A_shop_purchase_reapplies_the_upgrades_through_the_class_wide_notification()
    {
        using var rig = new TruckRig();
        var baseTorque = rig.Truck.engineTorque;
        rig.Entry.engineCurrentUpgrade = 4;
        CarUpgrades.RaiseUpgraded();
        Assert.Equal(baseTorque * 1.2f, rig.Truck.engineTorque, 2);
    }

    /// <summary>
    /// At 0.5 the rescue is offered and the low-fuel warning is off, so the two states exclude each
    /// other; 9 warns while the truck still drives, and 12 does neither.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, true, false)]
    [InlineData(9f, true, false, true)]
    [InlineData(12f, true, false, false)]
    public void A_reported_fuel_level_makes_the_truck_immobile_below_1_and_warns_below_10(float fuel, bool mobile, bool rescueOffered, bool warning)
    {
        using var rig = new TruckRig();
        rig.Player.UpdateFuel(fuel);
        Assert.Equal(fuel, rig.Entry.fuelTank);
        Assert.Equal(mobile, rig.Truck.canControl);
        Assert.Equal(mobile, rig.Truck.engineRunning);
        Assert.Equal(rescueOffered, rig.Emergency.fuelEmergencyButtonGUI!.ActiveSelf);
        Assert.Equal(warning, rig.Emergency.WarningFuel);
    }

    [Fact]
    public void The_condition_warning_sounds_once_and_not_again_on_a_further_fall()
    {
        using var rig = new TruckRig();
        rig.Player.CarRepairState = 15f;
        Assert.True(rig.Emergency.WarningRepair);
        Assert.Equal(rig.Emergency.warningColor, rig.Emergency.repairUI!.Color);
        // The state falls to 5 and rises to 19 with the warning already on, so the count must stay
        // at one.
        rig.Player.CarRepairState = 5f;
        rig.Player.CarRepairState = 19f;
        Assert.Equal(1, rig.WarningSounds);
        rig.Player.CarRepairState = 0.05f;
        Assert.False(rig.Truck.canControl);
        Assert.True(rig.Emergency.repairEmergencyButtonGO!.ActiveSelf);
    }

    [Fact]
    public void Fuel_is_burnt_every_step_but_reported_once_per_0_3_units()
    {
        using var rig = new TruckRig();
        var start = rig.Entry.fuelTank;
        rig.Truck.engineRPM = 2000f;
        // Truck.fuelTank is the live level and Entry.fuelTank the reported one. A change in the
        // entry between two steps is counted as a report.
        var reports = 0;
        var last = rig.Entry.fuelTank;
        for (var i = 0; i < 1100; i++)
        {
            rig.Truck.BurnFuel(0.02f);
            if (rig.Entry.fuelTank != last) reports++;
            last = rig.Entry.fuelTank;
        }
        // 0.0006 a step at 2000 RPM and 0.15: 0.66 units, reported as two batches of just over 0.3.
        Assert.Equal(start - 0.66f, rig.Truck.fuelTank, 2);
        Assert.Equal(2, reports);
        // The entry lags behind the truck: about 0.06 units burnt since the second batch are not
        // yet reported.
        Assert.Equal(start - 0.6006f, rig.Entry.fuelTank, 2);
    }

    [Fact]
    public void An_empty_tank_stops_the_engine_and_never_goes_below_zero()
    {
        using var rig = new TruckRig();
        // Less than the 0.0006 that one such step burns, so a plain subtraction would end below
        // zero.
        rig.Truck.fuelTank = 0.0005f;
        rig.Truck.engineRPM = 2000f;
        rig.Truck.BurnFuel(0.02f);
        Assert.Equal(0f, rig.Truck.fuelTank);
        Assert.False(rig.Truck.engineRunning);
    }

    [Theory]
    [InlineData(0, 0.025f)]
    [InlineData(1, 0.023f)]
    [InlineData(4, 0.02f)]
    public void The_quality_level_sets_the_physics_step(int quality, float step)
    {
        using var rig = new TruckRig();
        // Raised on the class, not on an instance; the rig is there so that something is
        // listening. The step must reach both the vehicle settings and the engine's clock.
        GraphicSettingsController.RaiseOnChangedQuality(quality);
        Assert.Equal(step, VehicleSettings.Current.fixedTimeStep);
        Assert.Equal(step, Time.FixedDeltaTime);
    }

    [Fact]
    public void Between_delivery_and_release_the_truck_is_held_still()
    {
        using var rig = new TruckRig();
        var body = rig.Player.PlayerRigidbody!;
        // The truck is given speed before the delivery and driver input after it, so neither
        // momentum nor controls may move it during the 100 frames.
        body.Velocity = new System.Numerics.Vector3(0f, 0f, 10f);
        rig.Dispatcher.PlayerDeliveredFreight();
        var at = rig.Truck.Transform.Position;
        rig.Truck.useExternalInput = true;
        rig.Truck.externalInput = new DriverInput(0f, 1f, 0f, false, false);
        rig.Frames(100);
        Assert.True(body.IsKinematic);
        Assert.Equal(at, rig.Truck.Transform.Position);
        rig.Dispatcher.PlayerFinishedMissionAfterCityLoaded();
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void A_truck_loaded_wrecked_is_immobile_at_once_with_the_rescue_offered()
    {
        // The damage has to be in the save before the player starts, hence the callback. No frame
        // is run here beyond the one in the rig's constructor.
        using var rig = new TruckRig(beforeStart: save => save.carData.CarDamage = 0.05f);
        Assert.False(rig.Truck.canControl);
        Assert.True(rig.Emergency.repairEmergencyButtonGO!.ActiveSelf);
    }

    [Fact]
    public void Refuel_and_repair_restore_the_truck_and_say_so()
    {
        using var rig = new TruckRig();
        rig.Player.UpdateFuel(0.5f);
        rig.Player.CarRepairState = 0.05f;
        rig.Player.Refuel();
        rig.Player.Repair();
        Assert.Equal(rig.Entry.fuelTankCapacity, rig.Truck.fuelTank);
        Assert.Equal(rig.Entry.fuelTankCapacity, rig.Save.carData.LoadCarFuel(rig.Save.carData.CurrentTruckIndex));
        Assert.Equal(100f, rig.Save.carData.CarDamage);
        Assert.True(rig.Truck.canControl);
        // Control returns at once, but the engine is checked after 80 frames because starting it
        // takes time.
        rig.Frames(80);
        Assert.True(rig.Truck.engineRunning);
        Assert.Equal(2, rig.Message.Written.Count);
    }
}
