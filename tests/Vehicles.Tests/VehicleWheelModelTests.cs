/*
 * Hangs a wheel model under the truck's first steering wheel, drives with steering held, and
 * checks that steering and rolling show on the model while the wheel object keeps the truck's
 * rotation.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class VehicleWheelModelTests
{
    [Fact]
    public void Model_steers_with_its_wheel_and_rolls_forward_without_turning_the_wheel()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var wheel = truck.steerWheels[0];
        var model = new GameObject("model", wheel.Transform).AddComponent<VehicleWheelModel>();
        model.wheel = wheel;
        rig.DriveUntil(truck, DrivingRig.Throttle(0.5f, 1f), () => truck.speed > 5f, 20f);
        rig.Run(1);
        // Steered right: the model's forward points right of the truck's.
        var steer = Rotations.SignedAngle(truck.Transform.Forward, model.Transform.Forward with { Y = 0f }, Vector3.UnitY);
        // The angle is signed, so a model steered the wrong way fails just as one that stays
        // straight does.
        Assert.InRange(steer, 1f, 45f);
        Assert.True(model.SpinDegrees != 0f);
        // The wheel's own object never turns with its model.
        Assert.Equal(0f, Rotations.Angle(wheel.Transform.Rotation, truck.Transform.Rotation), 3);
    }
}
