/*
 * Takes one truck through idle, hard throttle, a killed engine and a restart, in that order, and
 * compares each later pitch with the idle pitch read first.
 */
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class VehicleEngineSoundTests
{
    [Fact]
    public void Engine_sound_rises_with_rpm_stops_with_the_engine_and_cranks_while_starting()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var sound = truck.GameObject.AddComponent<VehicleEngineSound>();
        rig.Run(5);
        Assert.True(sound.Source!.IsPlaying);
        var idlePitch = sound.Source.Pitch;
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => truck.engineRPM > 1800f, 20f);
        rig.Run(1);
        Assert.True(sound.Source.Pitch > idlePitch + 0.3f);

        truck.KillEngine();
        rig.Run(1);
        Assert.False(sound.Source.IsPlaying);
        truck.StartEngine();
        // The pitch is sampled while the starter still turns; a much longer run could let the
        // engine catch and spoil the last comparison.
        rig.Run(2);
        Assert.True(sound.Source.IsPlaying);
        Assert.True(sound.Source.Pitch < idlePitch, "the starter whines below idle");
    }
}
