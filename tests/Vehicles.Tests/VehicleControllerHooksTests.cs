/*
 * Checks that a game can subclass VehicleController and have its hooks called.
 * VehicleBuilder.Build creates a MeteredController, which records what reaches its overrides, and
 * a single run covers plain steps, a wall contact and an engine restart, in that order.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class VehicleControllerHooksTests
{
    /// <summary>What a game adds on top: fuel burnt per step, hits counted, engine events seen.</summary>
    private sealed class MeteredController : VehicleController
    {
        public float Burnt;
        public int Steps;
        public int Hits;
        public readonly List<string> Engine = new();

        protected override void OnPhysicsStep(float dt)
        {
            Steps++;
            // At 1000 rpm this adds 0.01 per second; multiplying by dt makes it a rate, whatever
            // the step length.
            Burnt += engineRPM / 10000f * 0.1f * dt;
        }

        protected override void OnVehicleCollision(Collision collision)
        {
            Hits++;
            base.OnVehicleCollision(collision);
        }

        protected override void OnEngineStarting() => Engine.Add("starting");
        protected override void OnEngineStarted() => Engine.Add("started");
        protected override void OnEngineStopped() => Engine.Add("stopped");
    }

    [Fact]
    public void A_game_controller_built_from_a_description_gets_every_step_contact_and_engine_change()
    {
        using var rig = new DrivingRig();
        AssetLoader.Of(rig.Host.Runtime).RegisterTemplate("game/truck", root => VehicleBuilder.Build<MeteredController>(root, FixtureVehicles.Van()));
        var truck = (MeteredController)rig.Host.Templates.Instantiate("game/truck").GetComponent<VehicleController>()!;
        truck.useExternalInput = true;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 1f, 30f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);

        rig.Run(50);
        // One call per step, neither skipped nor doubled.
        Assert.Equal(50, truck.Steps);
        Assert.True(truck.Burnt > 0f);
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => truck.Hits > 0, 20f);
        // The drive stops at the first contact, so a higher count would mean the same knock was
        // reported more than once.
        Assert.Equal(1, truck.Hits);
        truck.KillEngine();
        truck.StartEngine();
        rig.Run(100);
        // The list opens with the kill, so spawning with a running engine must not raise start
        // events.
        Assert.Equal(["stopped", "starting", "started"], truck.Engine);
    }
}
