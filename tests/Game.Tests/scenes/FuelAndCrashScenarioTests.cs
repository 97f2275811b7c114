using System.Numerics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.scenes;

/// <summary>A drive on the real driving scene: the tank runs dry, the tow brings fuel, then a barrier at speed.</summary>
public class FuelAndCrashScenarioTests
{
    [Fact]
    public void Three_units_run_out_the_tow_refuels_at_a_station_and_a_barrier_takes_the_clamped_impact()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var truck = game.player.CarController!;
        var entry = Player.CurrentTruck!;
        rig.Save.general.Money = 10_000;
        truck.fuelTank = entry.fuelTank = 3f;
        var input = Input.State;

        // Round and round at a steady throttle until the engine starves; the circle may cross the
        // mission zone, whose offer list would stop time.
        foreach (var zone in EngineObject.FindObjectsOfType<MissionTrigger>()) zone.GameObject.SetActive(false);
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        rig.RunUntil(() => !truck.canControl, 30_000, "Running the tank dry");
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        Assert.True(truck.fuelTank < Player.FUEL_EMPTY);
        Assert.False(truck.engineRunning);
        var emergency = rig.Runtime.Scenes.FindObjectOfType<EmergencyGUI>(includeInactive: false)!;
        Assert.True(emergency.fuelEmergencyButtonGUI!.ActiveSelf);

        var station = game.pathController.FindClosestGasStation(truck.Transform.Position)!;
        // The ad break a rescue may bring has its own tests; here the drive goes straight on.
        game.allowShowAd = false;
        rig.Tap(Key.G);
        // The engine turns over for a moment before it runs.
        rig.RunUntil(() => truck.engineRunning, 600, "The engine starting after the refuel");
        Assert.True(truck.canControl && truck.engineRunning, $"control {truck.canControl}, engine {truck.engineRunning}, fuel {truck.fuelTank}, button {emergency.fuelEmergencyButtonGUI.ActiveSelf}");
        Assert.InRange(truck.fuelTank, entry.fuelTankCapacity - 1f, entry.fuelTankCapacity);
        Assert.True(Vector3.Distance(truck.Transform.Position, station.Position) < 30f, $"the truck is at {truck.Transform.Position}, the station at {station.Position}");
        Assert.Equal(10_000 - emergency.fuelCost, rig.Save.general.Money);

        // A barrier 60 m ahead, met well above 36 km/h: the impact is clamped to 10 and the condition falls by 10 × 1.2.
        var ahead = truck.Transform.Forward with { Y = 0f };
        var barrier = new GameObject("barrier");
        barrier.Transform.SetPositionAndRotation(truck.Transform.Position + Vector3.Normalize(ahead) * 60f, truck.Transform.Rotation);
        barrier.AddComponent<BoxCollider>().Size = new Vector3(30f, 3f, 1f);
        rig.Frame();
        var before = game.player.carDamage;
        input.SetKey(Key.W, true);
        rig.RunUntil(() => game.player.carDamage < before, 1_500, "Driving into the barrier");
        input.SetKey(Key.W, false);
        Assert.Equal(before - TruckController.MaxImpact * truck.damageUpgradeMultiplier, game.player.carDamage, 3);
        Assert.Equal(1.2f, truck.damageUpgradeMultiplier, 3);
    }
}
