/*
 * Drives complete vehicles through the physics and holds them to measured targets: acceleration,
 * braking distance, turning circle, gear changes, engine start and stop, standing still, and no
 * allocation while driving. DrivingRig supplies the world and the steps; DriveUntil applies an
 * input until a condition holds or its time runs out, and the tests treat NaN as the sign that it
 * ran out. Further tests cover ignored or non-finite input and the errors for incomplete vehicles.
 * Figures go to the test output, so a drifting value can be seen before it leaves its range.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;
using Xunit.Abstractions;

namespace Tarnwick.Vehicles.Tests;

public class VehicleDrivingTests(ITestOutputHelper output)
{
    /// <summary>
    /// The controller's speed is already in km/h, so nothing is converted here.
    /// </summary>
    private static float Kmh(VehicleController v) => v.speed;

    [Theory]
    // trailer mass (0 = solo), lowest and highest acceptable 0→60 km/h time in seconds
    [InlineData(0f, 4f, 8f)]
    [InlineData(20000f, 15f, 22f)]
    public void Zero_to_sixty(float trailerMass, float min, float max)
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        if (trailerMass > 0f) rig.SpawnCoupledTrailer(truck, trailerMass);
        // Gives the truck, and the trailer if there is one, a few steps to settle before the clock
        // starts.
        rig.Run(10);
        var t = rig.DriveUntil(truck, DrivingRig.Throttle(), () => Kmh(truck) >= 60f);
        output.WriteLine($"0-60 km/h with {(trailerMass > 0 ? $"a {trailerMass / 1000f:0} t trailer" : "no trailer")}: {t:0.0} s");
        // A run that never reaches 60 yields NaN, which compares below every number and so fails
        // this range too.
        Assert.InRange(t, min, max);
    }

    [Theory]
    [InlineData(0f, 70f)]
    [InlineData(20000f, 80f)]
    public void Braking_from_ninety(float trailerMass, float maxDistance)
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        TrailerCoupling? trailer = trailerMass > 0f ? rig.SpawnCoupledTrailer(truck, trailerMass) : null;
        // Without this check, a truck that never reached 90 would start braking from a lower speed
        // and could pass on a short distance.
        Assert.False(float.IsNaN(rig.DriveUntil(truck, DrivingRig.Throttle(), () => Kmh(truck) >= 90f, 200f)));
        var from = truck.Transform.Position;
        var maxHitch = 0f;
        // The condition also serves as a probe: it is evaluated while the truck brakes, so it can
        // record the largest hitch angle before it answers.
        var t = rig.DriveUntil(truck, DrivingRig.Brake(), () =>
        {
            if (trailer?.Joint is { } j) maxHitch = MathF.Max(maxHitch, MathF.Abs(j.Angle));
            return Kmh(truck) < 0.5f;
        });
        var distance = Vector3.Distance(from, truck.Transform.Position);
        output.WriteLine($"90-0 km/h {(trailer is null ? "solo" : "with trailer")}: {distance:0.0} m in {t:0.0} s, hitch angle at most {maxHitch:0.0}°");
        // 90 km/h is 25 m/s, so stopping in 70 m takes about 4.5 m/s² on average. The lower bound
        // catches a stop too abrupt to be real: 20 m would need over 15 m/s².
        Assert.InRange(distance, 20f, maxDistance);
        // Straight braking never folds the rig.
        Assert.True(maxHitch < 2f, $"hitch swung {maxHitch}° while braking straight");
        Assert.True(MathF.Abs(truck.Transform.Position.X) < 0.5f, "braking pulled the truck sideways");
    }

    [Fact]
    public void Turning_circle_at_full_lock()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        rig.Run(5);
        // Walking pace, then full right lock for a bit more than a whole circle.
        rig.DriveUntil(truck, DrivingRig.Throttle(0.3f), () => Kmh(truck) >= 8f);
        // The smallest local X is the leftmost steered wheel, which runs on the outside of a right
        // turn.
        var outerFront = truck.steerWheels.OrderBy(w => truck.Transform.InverseTransformPoint(w.Transform.Position).X).First();
        var points = new List<Vector3>();
        truck.externalInput = new DriverInput(1f, 0f, 0f, false, true);
        var cruise = 8f;
        var turned = 0f;
        var lastYaw = Rotations.YawOf(truck.Transform.Rotation);
        // One and a half turns are driven, but only the last 360° are recorded, so the first
        // half-turn, with the steering still coming round, stays out of the measurement. The time
        // limit ends the loop if the truck gets stuck.
        while (turned < 540f && rig.Seconds < 200f)
        {
            // Hold the pace with a little throttle.
            truck.externalInput = new DriverInput(1f, Kmh(truck) < cruise ? 0.25f : 0f, 0f, false, true);
            rig.Run(1);
            var yaw = Rotations.YawOf(truck.Transform.Rotation);
            // DeltaAngle takes the short way round, so a step from 179° to -179° adds 2° and not
            // -358°.
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            if (turned > 180f) points.Add(outerFront.Transform.Position);
        }
        Assert.True(turned >= 540f, "the truck did not come round");
        // The mean of points spread evenly round a full circle is its centre. That holds only
        // because exactly one turn is recorded at a steady pace; a partial arc would pull the mean
        // to one side.
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        var diameter = 2f * points.Average(p => Vector3.Distance(p with { Y = 0 }, centre with { Y = 0 }));
        output.WriteLine($"turning circle (outer front wheel): {diameter:0.0} m");
        Assert.InRange(diameter, 13f, 16f);
    }

    [Fact]
    public void Rpm_and_gear_rise_with_speed_and_fall_when_braking()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        rig.Run(5);
        var idle = truck.engineRPM;
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => Kmh(truck) >= 20f);
        var gearAt20 = truck.CurrentGear;
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => Kmh(truck) >= 70f);
        var gearAt70 = truck.CurrentGear;
        var rpmAt70 = truck.engineRPM;
        rig.DriveUntil(truck, DrivingRig.Brake(), () => Kmh(truck) <= 15f);
        // Read while still rolling, so it shows a downshift under braking and not just the gear
        // chosen at rest.
        var gearAt15 = truck.CurrentGear;
        rig.DriveUntil(truck, DrivingRig.Brake(), () => Kmh(truck) < 0.5f);
        output.WriteLine($"idle {idle:0} rpm; gear {gearAt20} at 20 km/h, {gearAt70} at 70 ({rpmAt70:0} rpm); braking: gear {gearAt15} at 15 km/h");
        Assert.InRange(idle, 590f, 700f);
        Assert.True(gearAt70 > gearAt20);
        Assert.True(rpmAt70 > idle * 1.5f);
        Assert.True(gearAt15 < gearAt70);
        rig.Run(5);
        Assert.True(truck.engineRPM < rpmAt70);
    }

    [Fact]
    public void Killed_engine_gives_no_traction_and_a_started_one_drives_after_its_delay()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var stopped = 0;
        var started = 0;
        truck.EngineStopped.Add(() => stopped++);
        truck.EngineStarted.Add(() => started++);
        rig.Run(5);
        truck.KillEngine();
        Assert.False(truck.engineRunning);
        // The condition is never true, so this is three full seconds of throttle on a dead engine.
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => false, 3f);
        Assert.True(Kmh(truck) < 0.1f, $"a dead engine moved the truck to {Kmh(truck)} km/h");
        Assert.Equal(0f, truck.engineRPM);

        truck.StartEngine();
        // The second call comes while the engine is already starting and must change nothing:
        // started has to end at 1.
        truck.StartEngine();
        // Stops two steps short of the delay, and the four steps below carry it past. With a delay
        // of 1 s and steps of 0.02 s, that is 48 steps and then 52.
        rig.Run((int)(truck.engineStartUpTime / rig.Step) - 2);
        Assert.False(truck.engineRunning);
        Assert.True(Kmh(truck) < 0.1f);
        rig.Run(4);
        Assert.True(truck.engineRunning);
        rig.Run(100);
        Assert.True(Kmh(truck) > 5f);
        Assert.Equal(1, stopped);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Without_control_every_input_is_ignored()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        // With external input off, the controller reads the keyboard, whose state is set by hand
        // here.
        truck.useExternalInput = false;
        truck.canControl = false;
        var keys = Platform.Input.Input.State;
        keys.SetKey(Platform.Input.Key.W, true);
        keys.SetKey(Platform.Input.Key.D, true);
        keys.SetKey(Platform.Input.Key.Space, true);
        rig.Run(150);
        Assert.True(truck.Transform.Position.Length() < 0.01f);
        Assert.Equal(0f, truck.SteerAngleNow);
        Assert.All(truck.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        // W and D stay down, so the same held keys that did nothing before must now move and steer
        // the truck.
        keys.SetKey(Platform.Input.Key.Space, false);
        truck.canControl = true;
        rig.Run(100);
        Assert.True(Kmh(truck) > 3f);
        Assert.True(truck.SteerAngleNow > 0f);
    }

    [Theory]
    [InlineData(float.NaN, float.NaN, float.NaN)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, float.NaN)]
    public void Nan_inputs_are_treated_as_released(float steer, float throttle, float brake)
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        truck.externalInput = new DriverInput(steer, throttle, brake, false, true);
        rig.Run(100);
        // Infinity must count as released as well; clamping it to full throttle would move the
        // truck.
        Assert.True(truck.Transform.Position.Length() < 0.01f);
        Assert.Equal(0f, truck.SteerAngleNow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parked_truck_stays_put(bool engineOff)
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor(new Vector3(10f, 0f, -20f), 37f);
        if (engineOff) truck.KillEngine();
        var start = truck.Transform.Position;
        var yaw = Rotations.YawOf(truck.Transform.Rotation);
        // 3000 steps of 0.02 s make the 60 s in the message. The truck may creep less than 0.5 mm
        // in that time, so even a tiny steady drift shows up.
        rig.Run(3000);
        var moved = Vector3.Distance(start, truck.Transform.Position);
        output.WriteLine($"parked truck moved {moved * 1000f:0.000} mm in 60 s");
        Assert.True(moved < 0.0005f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, Rotations.YawOf(truck.Transform.Rotation))) < 0.05f);
    }

    [Fact]
    public void Template_without_wheels_or_body_is_refused_with_a_clear_error()
    {
        using var rig = new DrivingRig();
        // The callback runs when the template is instantiated, not when it is registered, so the
        // errors are expected from Instantiate below.
        AssetLoader.Of(rig.Host.Runtime).RegisterTemplate("bad/no-wheels", root =>
        {
            root.AddComponent<Rigidbody>();
            root.AddComponent<BoxCollider>();
            VehicleBuilder.Validate(root);
        });
        AssetLoader.Of(rig.Host.Runtime).RegisterTemplate("bad/no-body", root =>
        {
            // This one has a wheel, so that the missing body is what gets reported.
            new GameObject("wheel", root.Transform).AddComponent<WheelCollider>();
            VehicleBuilder.Validate(root);
        });
        var wheels = Assert.Throws<InvalidOperationException>(() => rig.Host.Templates.Instantiate("bad/no-wheels"));
        Assert.Contains("no wheels", wheels.Message);
        var body = Assert.Throws<InvalidOperationException>(() => rig.Host.Templates.Instantiate("bad/no-body"));
        Assert.Contains("no Rigidbody", body.Message);

        // A controller put on an object without them says so when it wakes.
        rig.Host.ThrowOnGameException = false;
        var bare = new GameObject("bare");
        bare.AddComponent<Rigidbody>();
        bare.AddComponent<VehicleController>();
        rig.Run(1);
        Assert.Contains(rig.Host.Errors, e => e.Error is InvalidOperationException && e.Error.Message.Contains("no wheels"));
    }

    [Theory]
    [InlineData(VehicleTemplates.Tractor)]
    [InlineData(VehicleTemplates.Car)]
    public void Each_vehicle_drives_north_and_turns_right_for_a_right_steer(string template)
    {
        using var rig = new DrivingRig();
        var v = rig.Host.Templates.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>()!;
        v.useExternalInput = true;
        rig.DriveUntil(v, DrivingRig.Throttle(0.6f), () => v.speed >= 25f, 30f);
        Assert.True(v.Transform.Position.Z > 5f && MathF.Abs(v.Transform.Position.X) < 0.2f, $"{template} went to {v.Transform.Position}");
        // East is 90°. The first quarter of a left turn would read -90° or 270°, both outside this
        // window.
        var t = rig.DriveUntil(v, DrivingRig.Throttle(0.3f, 1f), () => Rotations.YawOf(v.Transform.Rotation) is > 85f and < 180f, 30f);
        Assert.False(float.IsNaN(t), $"{template} did not turn to the east");
        Assert.True(v.Transform.Position.X > 3f, "a right turn ends east of the start");
    }

    [Fact]
    public void Steady_driving_allocates_nothing()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        var steps = 0;
        truck.PhysicsStepped.Add(_ => steps++);
        var input = DrivingRig.Throttle(0.7f, 0.2f);
        // Created before the measurement, as a delegate made inside it could count as an
        // allocation.
        Func<bool> never = () => false;
        // Warm up: lists and caches reach their working size.
        rig.DriveUntil(truck, input, never, 20f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.DriveUntil(truck, input, never, 20f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"1000 steps of a coupled rig in a curve allocated {allocated} bytes");
        // Guards against an empty measurement: the rig must still be coupled and must really have
        // stepped.
        Assert.True(trailer.IsAttached && steps > 1000);
        Assert.Equal(0, allocated);
    }

    [Theory]
    // the physics steps the quality levels choose
    [InlineData(0.02f)]
    [InlineData(0.023f)]
    [InlineData(0.025f)]
    public void Targets_hold_at_every_physics_step_the_game_uses(float step)
    {
        using var rig = new DrivingRig(step);
        var truck = rig.SpawnTractor();
        var parkedAt = truck.Transform.Position;
        // The cast drops the fraction: 5 s at 0.023 s per step is 217 steps, slightly under five
        // seconds.
        rig.Run((int)(5f / step));
        Assert.True(Vector3.Distance(parkedAt, truck.Transform.Position) < 0.01f);
        var t = rig.DriveUntil(truck, DrivingRig.Throttle(), () => Kmh(truck) >= 60f);
        Assert.False(float.IsNaN(rig.DriveUntil(truck, DrivingRig.Throttle(), () => Kmh(truck) >= 90f, 200f)));
        var from = truck.Transform.Position;
        rig.DriveUntil(truck, DrivingRig.Brake(), () => Kmh(truck) < 0.5f);
        var distance = Vector3.Distance(from, truck.Transform.Position);
        output.WriteLine($"step {step * 1000f:0} ms: 0-60 in {t:0.0} s, 90-0 in {distance:0.0} m");
        // The same range as the solo run in Zero_to_sixty, so a longer physics step may not buy or
        // cost performance beyond it.
        Assert.InRange(t, 4f, 8f);
        Assert.InRange(distance, 45f, 65f);
    }
}
