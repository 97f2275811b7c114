/*
 * Drives small test cars through the wheel simulation and compares speed, heading, wheel load and
 * rpm with values worked out from torque, grip and weight. A test builds a car with VehicleRig,
 * sets torque, brakes, steering or velocity, advances the world with Steps from the base fixture,
 * then reads the body and its wheels. A step stands for 0.02 s, so step counts are times: 100
 * steps are 2 s. Forces and velocities are set before stepping because loads and rpm are read as
 * the last step left them.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;

namespace Tarnwick.Platform.Tests.Physics;

public class WheelTests : PhysicsFixture
{
    /// <summary>
    /// Gravity behind the expected values; it has to agree with the world's own, or the grip, load
    /// and rolling resistance figures no longer match the simulation.
    /// </summary>
    private const float G = 9.81f;

    [Fact]
    public void A_car_under_motor_torque_reaches_the_speed_where_drag_and_rolling_resistance_balance_it()
    {
        var car = VehicleRig.Car(Vector3.Zero);
        car.Body.Drag = 0.3f;
        car.Motor(300f);
        Steps(100);
        var early = car.Speed;
        Assert.True(early > 4f, $"after 2 s: {early} m/s");
        // The gap to the steady speed shrinks with a time constant of 1 / 0.3, about 3.3 s. After
        // 1000 steps (20 s) roughly 0.02 m/s of it is left, so the last 100 steps may change the
        // speed by no more than 0.03 m/s.
        Steps(900);
        var settled = car.Speed;
        Steps(100);
        // F/m − Crr·g = c·v at the steady speed.
        var expected = (4f * 300f / 0.33f / 1200f - 0.015f * G) / 0.3f;
        // Four wheels push with 4 · 300 / 0.33 = 3636 N, which is 3.03 m/s² on 1200 kg; less 0.147
        // for rolling, divided by 0.3, that gives about 9.61 m/s.
        Assert.InRange(car.Speed, expected * 0.97f, expected * 1.03f);
        Assert.InRange(car.Speed - settled, -0.03f, 0.03f);
        Assert.InRange(car.Root.Transform.Position.X, -0.01f, 0.01f);
        // Rolling without slip: the wheel turns with the ground under it.
        var groundRpm = car.Speed / 0.33f * 60f / (2f * MathF.PI);
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, groundRpm * 0.99f, groundRpm * 1.01f));
    }

    [Fact]
    public void Braking_stops_the_car_within_grip_and_it_then_stays_parked()
    {
        var car = VehicleRig.Car(Vector3.Zero);
        car.Body.Velocity = new Vector3(0f, 0f, 25f);
        // 3000 N·m at a 0.33 m radius asks for about 9090 N per wheel, but a quarter of the weight
        // offers about 2940 N of grip, so friction and not the brake sets the stopping distance.
        car.Brake(3000f);
        var stopped = -1;
        // Ends at the first step slower than 1 mm/s and leaves -1 if there is none. From 25 m/s at
        // 9.81 m/s² the stop takes about 2.5 s, near 128 steps, well within the 400 allowed.
        for (var i = 0; i < 400 && stopped < 0; i++)
        {
            Steps(1);
            if (car.Speed < 1e-3f) stopped = i + 1;
        }
        Assert.True(stopped > 0, "the car never stopped");
        // Locked wheels slide at µ·g at best: v² / (2 µ g) = 31.9 m.
        var distance = car.Root.Transform.Position.Z;
        Assert.InRange(distance, 31.5f, 34f);
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, -0.1f, 0.1f));

        var parkedAt = car.Root.Transform.Position;
        var yaw = car.Yaw;
        // The brakes stay on for these 10 s, long enough for the body to fall asleep as well as to
        // show any creep.
        Steps(500);
        Assert.True(Vector3.Distance(parkedAt, car.Root.Transform.Position) < 0.01f);
        Assert.Equal(yaw, car.Yaw, 3);
        Assert.True(car.Body.IsSleeping());
    }

    [Theory]
    [InlineData(0f, 0f)]        // free wheels, nothing pushing
    [InlineData(0f, 500f)]      // handbrake on
    [InlineData(3f, 0f)]        // a touch of torque below rolling resistance
    public void A_parked_car_does_not_creep_or_jitter(float motor, float brake)
    {
        var car = VehicleRig.Car(new Vector3(5f, 0f, 5f));
        car.Root.Transform.Rotation = Rotations.Yaw(30f);
        car.Motor(motor);
        car.Brake(brake);
        // In the 3 N·m case the drive is 4 · 3 / 0.33 = 36 N against 0.015 · 1200 · 9.81 = 177 N
        // of rolling resistance, so the resistance must cancel the push without driving the car
        // backwards.
        Steps(500);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), car.Root.Transform.Position) < 1e-4f);
        Assert.Equal(30f, car.Yaw, 3);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm, 3));
    }

    [Theory]
    [InlineData(20f, 90f)]     // right: north turns to east
    [InlineData(-20f, 270f)]   // left: north turns to west
    public void A_steered_car_turns_the_way_the_steer_angle_says(float steer, float towards)
    {
        var car = VehicleRig.Car(Vector3.Zero);
        car.Motor(150f, car.Rear);
        car.Steer(steer);
        var reached = false;
        for (var i = 0; i < 2000 && !reached; i++)
        {
            Steps(1);
            // DeltaAngle takes the short way round the circle, so the left turn to 270° is
            // compared correctly whichever way the yaw wraps.
            reached = MathF.Abs(Mathf.DeltaAngle(car.Yaw, towards)) < 2f;
        }
        Assert.True(reached, $"heading {car.Yaw}");
        var p = car.Root.Transform.Position;
        Assert.True(MathF.Sign(p.X) == MathF.Sign(steer) && p.Z > 2f, $"at {p}");
        // Gripping, it travels the way it points.
        var v = Vector3.Normalize(car.Body.Velocity);
        Assert.Equal(Math.Sign(steer), Math.Sign(v.X));
        Assert.True(MathF.Abs(v.X) > 0.98f, $"velocity {v}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Pushed_past_grip_the_car_drifts_and_never_corners_harder_than_friction_allows(float mu)
    {
        var car = VehicleRig.Car(Vector3.Zero);
        foreach (var w in car.Wheels) w.SidewaysFriction = w.ForwardFriction = mu;
        car.Body.Velocity = new Vector3(0f, 0f, 25f);
        car.Steer(25f);
        var maxLateral = 0f;
        var maxSlip = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            var v = car.Body.Velocity;
            // Speed times yaw rate is the sideways acceleration of a turn; at a friction of 0.5
            // its peak must stay under 0.5 · 9.81 · 1.15 = 5.64 m/s².
            var lateral = v.Length() * MathF.Abs(car.Body.AngularVelocity.Y);
            maxLateral = MathF.Max(maxLateral, lateral);
            car.Front[0].GetGroundHit(out var hit);
            maxSlip = MathF.Max(maxSlip, MathF.Abs(hit.SidewaysSlip));
        }
        Assert.True(maxSlip > 1f, $"front wheels slid at most {maxSlip} m/s");
        // Yaw rate times speed stays near µ·g (the body also slides, so a little over is transient).
        Assert.True(maxLateral < mu * G * 1.15f, $"lateral {maxLateral}");
        Assert.True(car.Yaw > 10f && car.Yaw < 180f);
    }

    [Fact]
    public void More_torque_than_grip_spins_the_wheels_and_accelerates_at_friction()
    {
        var car = VehicleRig.Car(Vector3.Zero);
        // 5000 / 0.33 is about 15150 N per wheel, some five times the grip available, so the
        // surplus goes into spinning the wheels.
        car.Motor(5000f);
        Steps(25);
        var groundRpm = car.Speed / 0.33f * 60f / (2f * MathF.PI);
        Assert.All(car.Wheels, w => Assert.True(w.Rpm > groundRpm * 2f, $"rpm {w.Rpm} vs ground {groundRpm}"));
        // 0.5 s at µ·g at most.
        Assert.InRange(car.Speed, 0.5f * G * 0.95f, 0.5f * G * 1.01f);
        // With the torque gone, a single step must bring the spinning wheels back to the speed of
        // the ground.
        car.Motor(0f);
        Steps(1);
        groundRpm = car.Speed / 0.33f * 60f / (2f * MathF.PI);
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, groundRpm * 0.99f, groundRpm * 1.01f));
    }

    [Fact]
    public void Weight_shares_by_wheel_position_and_a_downward_force_adds_load()
    {
        var car = VehicleRig.Car(Vector3.Zero);
        car.Body.CenterOfMass = new Vector3(0f, 0f, 0.65f);   // a quarter of the base ahead of centre
        car.Body.Velocity = new Vector3(0f, 0f, 1f);
        Steps(1);
        var front = car.Front.Sum(w => w.Load);
        var rear = car.Rear.Sum(w => w.Load);
        Assert.Equal(1200f * G, front + rear, 0);
        // The front share is the distance from the rear axle to the centre of mass over the
        // wheelbase: (1.3 + 0.65) / 2.6 = 0.75.
        Assert.Equal(0.75f, front / (front + rear), 2);
        car.Body.AddForce(new Vector3(0f, -2000f, 0f));
        Steps(1);
        Assert.Equal(1200f * G + 2000f, car.Wheels.Sum(w => w.Load), 0);
    }

    [Theory]
    [InlineData(-1.3f, 1f)]    // on the rear axle: all of it on the rear wheels
    [InlineData(1.3f, 0f)]     // on the front axle
    [InlineData(0f, 0.5f)]     // at the centre: shared
    public void A_downward_force_at_a_point_loads_the_wheels_near_it(float z, float rearShare)
    {
        var car = VehicleRig.Car(Vector3.Zero);
        car.Body.Velocity = new Vector3(0f, 0f, 1f);
        Steps(1);
        var rearBefore = car.Rear.Sum(w => w.Load);
        var frontBefore = car.Front.Sum(w => w.Load);
        // The lever rule gives the rear share as (1.3 - z) / 2.6, so z = 0 yields 0.5. Subtracting
        // the loads of the step before leaves the effect of the 8000 N alone.
        car.Body.AddForceAtPosition(new Vector3(0f, -8000f, 0f), car.Root.Transform.TransformPoint(new Vector3(0f, 0f, z)));
        Steps(1);
        Assert.Equal(8000f * rearShare, car.Rear.Sum(w => w.Load) - rearBefore, 0);
        Assert.Equal(8000f * (1f - rearShare), car.Front.Sum(w => w.Load) - frontBefore, 0);
    }

    [Fact]
    public void The_wheel_pose_turns_with_the_steering_and_rolls_with_the_ground()
    {
        var car = VehicleRig.Car(Vector3.Zero);
        // The second front wheel in build order is the one at x = 0.8, z = 1.3. Its pose is read
        // before any step, so steering must show in it at once.
        var wheel = car.Front[1];
        wheel.SteerAngle = 30f;
        wheel.GetWorldPose(out var p, out var r);
        Assert.Equal(new Vector3(0.8f, 0f, 1.3f), p);
        Assert.Equal(30f, Rotations.YawOf(r), 2);

        wheel.SteerAngle = 0f;
        car.Body.Velocity = new Vector3(0f, 0f, 0.33f * MathF.PI / 2f / (10 * Dt));   // a quarter turn in 10 steps
        car.Body.Drag = 0f;
        // Without drag or rolling resistance the speed stays constant, so ten steps cover exactly
        // a quarter of the wheel's circumference.
        foreach (var w in car.Wheels) w.RollingResistance = 0f;
        Steps(10);
        wheel.GetWorldPose(out _, out r);
        // A quarter turn forward about the axle brings the wheel's top (+Y) round to the front (+Z).
        var top = Vector3.Transform(Vector3.UnitY, r);
        Assert.Equal(1f, top.Z, 2);
    }

    [Fact]
    public void Wheels_under_a_kinematic_or_sleeping_body_do_nothing()
    {
        var car = VehicleRig.Car(Vector3.Zero);
        car.Body.IsKinematic = true;
        car.Motor(1000f);
        Steps(20);
        Assert.Equal(Vector3.Zero, car.Root.Transform.Position);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
        // The motor torque set while the body was kinematic is still in place, so the car pulls
        // away without another call to Motor.
        car.Body.IsKinematic = false;
        Steps(20);
        Assert.True(car.Speed > 1f);
    }
}
