/*
 * Checks that VehicleBuilder turns a VehicleDescription into a working vehicle or trailer, and
 * that impossible values are refused before a template exists. Spawn registers a build callback
 * under one fixed template name and instantiates it, so a test that wants a second vehicle
 * instantiates that name again. Each test opens its own DrivingRig, whose host holds the
 * templates. The refusal cases start from a sound van and spoil one value, either in a with
 * expression or through Change, which works on a copy of the tuning.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles.Tests;

public class VehicleBuilderTests
{
    private static VehicleController Spawn(DrivingRig rig, VehicleDescription description)
    {
        AssetLoader.Of(rig.Host.Runtime).RegisterTemplate("fixture/vehicle", root => VehicleBuilder.Build(root, description));
        var v = rig.Host.Templates.Instantiate("fixture/vehicle").GetComponent<VehicleController>()!;
        // The tests steer and brake through externalInput, so the vehicle has to be told to read
        // it.
        v.useExternalInput = true;
        return v;
    }

    /// <summary>
    /// The second row leaves the rear wheels without any role, so they are the ones that must show
    /// no brake torque at all. The third drives both axles and so expects four drive wheels instead
    /// of two.
    /// </summary>
    [Theory]
    // front roles, rear roles, and which axle the engine should drive
    [InlineData(FixtureVehicles.Front, FixtureVehicles.Rear, "rear")]
    [InlineData(FixtureVehicles.Front | WheelRole.Driven, WheelRole.None, "front")]
    [InlineData(WheelRole.Steered | WheelRole.Driven | WheelRole.Braked, WheelRole.Driven | WheelRole.Braked, "both")]
    public void Wheel_roles_decide_which_wheels_steer_drive_and_brake(WheelRole front, WheelRole rear, string driven)
    {
        using var rig = new DrivingRig();
        var van = Spawn(rig, FixtureVehicles.Van(front, rear));
        // The axle is read from the wheel's name, so the fixture's front wheels must start with F
        // and its rear wheels must not.
        bool IsFront(WheelCollider w) => w.Name.StartsWith('F');
        Assert.All(van.steerWheels, w => Assert.True(IsFront(w)));
        Assert.Equal(2, van.steerWheels.Count);
        Assert.Equal(driven == "both" ? 4 : 2, van.driveWheels.Count);
        if (driven != "both") Assert.All(van.driveWheels, w => Assert.Equal(driven == "front", IsFront(w)));

        rig.DriveUntil(van, DrivingRig.Throttle(), () => van.speed >= 30f, 20f);
        Assert.True(van.speed >= 30f, "the van did not get up to speed");
        van.externalInput = DrivingRig.Brake();
        rig.Run(3);
        foreach (var w in van.Wheels)
        {
            var roles = IsFront(w) ? front : rear;
            // Three steps after the brake input, a braked wheel must carry at least 99% of
            // brakeTorque. A wheel that is driven but not braked goes unchecked; one with neither
            // role must read exactly zero.
            if (roles.HasFlag(WheelRole.Braked)) Assert.True(w.BrakeTorque >= van.brakeTorque * 0.99f, $"{w.Name} did not brake");
            else if (!roles.HasFlag(WheelRole.Driven)) Assert.Equal(0f, w.BrakeTorque);
        }
    }

    [Fact]
    public void A_description_builds_its_points_and_each_vehicle_gets_its_own_tuning()
    {
        using var rig = new DrivingRig();
        var description = FixtureVehicles.Van();
        var a = Spawn(rig, description);
        // Made before a is edited, so a gear array shared between the two vehicles, or with the
        // description, would show 9 instead of 4 below.
        var b = rig.Host.Templates.Instantiate("fixture/vehicle").GetComponent<VehicleController>()!;
        Assert.Equal(description.Tuning!.engineTorque, a.engineTorque);
        Assert.Equal(description.Tuning.gearRatios, a.gearRatios);
        a.gearRatios[0] = 9f;
        Assert.Equal(4f, description.Tuning.gearRatios[0]);
        Assert.Equal(4f, b.gearRatios[0]);

        Assert.NotNull(a.cabCameraPoint);
        Assert.Equal(description.CabCameraPoint, a.cabCameraPoint!.LocalPosition);
        var fifth = a.Transform.Find(VehicleBuilder.FifthWheelName)!.GetComponent<TrailerAttachPoint>()!;
        Assert.False(fifth.isTrailer);
        Assert.Same(a, fifth.Vehicle);
        Assert.NotNull(a.GetComponent<VehicleDeformation>());
        Assert.Null(a.GetComponent<VehicleEngineSound>());
        Assert.Equal(description.Mass, a.Rigidbody.Mass);
    }

    [Fact]
    public void A_trailer_has_a_kingpin_and_a_coupling_but_no_controller()
    {
        using var rig = new DrivingRig();
        AssetLoader.Of(rig.Host.Runtime).RegisterTemplate("fixture/trailer", root => VehicleBuilder.Build(root, FixtureVehicles.Trailer));
        var trailer = rig.Host.Templates.Instantiate("fixture/trailer", new Vector3(0f, 0f, -20f), Quaternion.Identity);
        Assert.Null(trailer.GetComponent<VehicleController>());
        var coupling = trailer.GetComponent<TrailerCoupling>()!;
        Assert.True(coupling.Kingpin.isTrailer);
        Assert.Equal(VehicleBuilder.KingpinName, coupling.Kingpin.Name);

        // A controller cannot be built without tuning. The message has to carry the object's name,
        // so that the faulty one can be found.
        var wrong = Assert.Throws<ArgumentException>(() => VehicleBuilder.Build<VehicleController>(new GameObject("towed"), FixtureVehicles.Trailer));
        Assert.Contains("'towed' has no tuning", wrong.Message);
    }

    /// <summary>
    /// Each row pairs a fault with the path that must be reported, index included: the wheel case
    /// spoils the second wheel, hence Wheels[1].Radius.
    /// </summary>
    [Theory]
    [InlineData("zero mass", "Mass")]
    [InlineData("no wheels", "Wheels")]
    [InlineData("a wheel without radius", "Wheels[1].Radius")]
    [InlineData("a negative gear ratio", "Tuning.gearRatios[2]")]
    [InlineData("a negative final drive", "Tuning.finalDriveRatio")]
    [InlineData("a lock above 60°", "Tuning.steerAngle")]
    [InlineData("a high-speed angle above the lock", "Tuning.highspeedsteerAngle")]
    [InlineData("a red line below peak torque", "Tuning.maxEngineRPM")]
    [InlineData("negative rolling resistance", "RollingResistance")]
    public void An_impossible_description_is_refused_when_registered_naming_the_field(string fault, string field)
    {
        var van = FixtureVehicles.Van();
        var tuning = van.Tuning!;
        // A fault not listed here goes on to Change, which throws for a name it does not know.
        // That happens outside Assert.Throws, so a misspelt row fails the test instead of passing
        // as a refusal.
        var bad = fault switch
        {
            "zero mass" => van with { Mass = 0f },
            "no wheels" => van with { Wheels = [] },
            "a wheel without radius" => van with { Wheels = [van.Wheels[0], van.Wheels[1] with { Radius = 0f }, .. van.Wheels.Skip(2)] },
            "negative rolling resistance" => van with { RollingResistance = -0.01f },
            _ => van with { Tuning = Change(tuning, fault) },
        };
        using var rig = new DrivingRig();
        var refused = Assert.Throws<ArgumentException>(() => VehicleBuilder.Register(AssetLoader.Of(rig.Host.Runtime), "fixture/bad", bad));
        Assert.Equal(field, refused.ParamName);
        Assert.Contains(field, refused.Message);
        // A refused description must leave nothing behind under its name.
        Assert.False(rig.Host.Templates.Contains("fixture/bad"));
        // The same description, mended, registers.
        VehicleBuilder.Register(AssetLoader.Of(rig.Host.Runtime), "fixture/good", van);
    }

    private static VehicleTuning Change(VehicleTuning t, string fault)
    {
        // Fields are copied one by one, so a field added to VehicleTuning must be added here too,
        // or the copy keeps its default. The gear array is cloned because the gear case writes
        // into it; a shared array would spoil the caller's van, which is registered afterwards.
        var copy = new VehicleTuning
        {
            engineTorque = t.engineTorque,
            brakeTorque = t.brakeTorque,
            handbrakeTorque = t.handbrakeTorque,
            steerAngle = t.steerAngle,
            highspeedsteerAngle = t.highspeedsteerAngle,
            highspeedsteerAngleAtspeed = t.highspeedsteerAngleAtspeed,
            maxspeed = t.maxspeed,
            minEngineRPM = t.minEngineRPM,
            peakTorqueRPM = t.peakTorqueRPM,
            maxEngineRPM = t.maxEngineRPM,
            gearRatios = (float[])t.gearRatios.Clone(),
            reverseGearRatio = t.reverseGearRatio,
            finalDriveRatio = t.finalDriveRatio,
        };
        // Each case breaks one limit, some only just: a lock of 61° against 60°, or a high-speed
        // angle one degree over the lock.
        switch (fault)
        {
            case "a negative gear ratio": copy.gearRatios[2] = -1.5f; break;
            case "a negative final drive": copy.finalDriveRatio = -3f; break;
            case "a lock above 60°": copy.steerAngle = 61f; break;
            case "a high-speed angle above the lock": copy.highspeedsteerAngle = copy.steerAngle + 1f; break;
            case "a red line below peak torque": copy.maxEngineRPM = copy.peakTorqueRPM - 100f; break;
            default: throw new ArgumentException(fault);
        }
        return copy;
    }
}
