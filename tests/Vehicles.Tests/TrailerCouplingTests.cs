/*
 * Follows a trailer through coupling, towing, uncoupling and the loss of its tractor, in a flat
 * world stepped by DrivingRig. A test spawns the truck before the trailer, because the trailer is
 * placed from the truck's fifth wheel. DriveUntil evaluates its condition before each step, and
 * several tests use that to record the hitch or to steer as well as to decide when to stop. A
 * condition that stays false simply drives for the given time, and the NaN it returns is ignored.
 * Speeds on the truck are in km/h, velocities on the rigid bodies in m/s.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Vehicles;
using Xunit.Abstractions;

namespace Tarnwick.Vehicles.Tests;

public class TrailerCouplingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Counts its calls, so a test can tell one notice from a repeated one or from none.
    /// </summary>
    private sealed class Listener : ITrailerAttachListener
    {
        public int Calls;
        public void TrailerAttached() => Calls++;
    }

    [Fact]
    public void Backing_onto_the_kingpin_couples_and_tells_the_listener_once()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnTrailerBehind(truck, 6f);
        var listener = new Listener();
        trailer.Kingpin.listener = listener;
        var events = 0;
        trailer.Kingpin.Attached.Add(_ => events++);
        // With a gap of 6 m nothing may couple, which shows that the coupling below comes from
        // backing up.
        rig.Run(10);
        Assert.False(trailer.IsAttached);

        // Slowly back up: select reverse with the brake, then keep it slow.
        var t = rig.DriveUntil(truck, DrivingRig.Brake(0.35f), () => trailer.IsAttached, 60f);
        Assert.False(float.IsNaN(t), "the trailer never coupled");
        output.WriteLine($"coupled after {t:0.0} s of backing");
        Assert.Same(trailer, truck.AttachedTrailer);
        Assert.Same(truck, trailer.Tractor);
        // Drives on for five seconds before counting, so a notice repeated while coupled would
        // show, and so the trailer has time to be pulled along.
        rig.DriveUntil(truck, DrivingRig.Throttle(0.5f), () => false, 5f);
        Assert.Equal(1, listener.Calls);
        Assert.Equal(1, events);
        Assert.True(trailer.Rigidbody.Velocity.Length() > 1f, "the coupled trailer did not come along");
    }

    /// <summary>
    /// The rows lie on both sides of each limit: 0.5 m couples and 1.6 m does not, 25° couples and
    /// 40° does not. The last row is in perfect position and fails on speed alone.
    /// </summary>
    [Theory]
    // lateral offset of the kingpin (m), trailer yaw (deg), closing speed, couples?
    [InlineData(0.5f, 0f, false, true)]
    [InlineData(1.6f, 0f, false, false)]
    [InlineData(0f, 40f, false, false)]
    [InlineData(0f, 25f, false, true)]
    [InlineData(0f, 0f, true, false)]
    public void Couples_only_within_reach_in_line_and_slowly(float offset, float yaw, bool fast, bool couples)
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnTrailerBehind(truck, 0f);
        // Move and turn the trailer about its kingpin before anything steps.
        var pin = trailer.Kingpin.Transform.Position;
        // The trailer turns about its own origin, which swings the kingpin away. The next line
        // reads the pin's new position, moves the trailer back by the difference and then adds the
        // offset, so the rotation has to come first.
        trailer.Transform.Rotation = Rotations.Yaw(yaw);
        trailer.Transform.Position += pin - trailer.Kingpin.Transform.Position + new Vector3(offset, 0f, 0f);
        // Backwards at 4 m/s, or 14.4 km/h, towards the trailer.
        if (fast) truck.Rigidbody.Velocity = new Vector3(0f, 0f, -4f);
        rig.Run(1);
        Assert.Equal(couples, trailer.IsAttached);
    }

    [Fact]
    public void Detached_trailer_is_free_and_stays_on_its_legs()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        // Read before the trailer is spawned, because coupling moves the truck's centre of mass;
        // after detaching, exactly this value must be back.
        var soloCentre = truck.Rigidbody.CenterOfMass;
        var trailer = rig.SpawnCoupledTrailer(truck);
        // The fifth wheel's load sits over the driven axles while coupled.
        Assert.True(truck.Rigidbody.CenterOfMass.Z < soloCentre.Z - 0.5f);
        // Set after the coupling, so the count of 0 at the end means that the trailer did not
        // couple again as the truck pulled away.
        var listener = new Listener();
        trailer.Kingpin.listener = listener;
        rig.DriveUntil(truck, DrivingRig.Throttle(0.4f), () => truck.speed > 10f);
        rig.DriveUntil(truck, DrivingRig.Brake(), () => truck.speed < 0.3f);
        // A short pause after braking, so the rig is standing when it is uncoupled and the drift
        // measured later is not left-over motion.
        rig.Run(25);
        trailer.DetachTrailer();
        Assert.False(trailer.IsAttached);
        Assert.Null(truck.AttachedTrailer);
        Assert.Equal(soloCentre, truck.Rigidbody.CenterOfMass);
        Assert.Null(trailer.Joint);
        var parkedAt = trailer.Transform.Position;
        rig.DriveUntil(truck, DrivingRig.Throttle(0.6f), () => false, 8f);
        Assert.True(Vector3.Distance(truck.Transform.Position, trailer.Transform.Position) > 30f, "the truck did not leave the trailer");
        var drift = Vector3.Distance(parkedAt, trailer.Transform.Position);
        output.WriteLine($"uncoupled trailer moved {drift * 1000f:0.0} mm while the truck drove off");
        Assert.True(drift < 0.01f);
        Assert.Equal(0, listener.Calls);
    }

    [Fact]
    public void Trailer_follows_a_right_angle_turn_at_thirty_without_the_hitch_parting()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => truck.speed >= 30f);
        var maxSeparation = 0f;
        var maxHitch = 0f;
        // A steady right turn until the truck faces east, holding 30 km/h.
        var t = rig.DriveUntil(truck, default, () =>
        {
            // The condition doubles as the driver: it sets the input before each step, replacing
            // the default one passed in. Throttle is given below 30 km/h and cut above it.
            var keep = truck.speed < 30f ? 0.6f : 0f;
            truck.externalInput = new DriverInput(0.6f, keep, 0f, false, true);
            // The joint exists while the trailer is coupled, so a rig that parted would fail here
            // by throwing.
            maxSeparation = MathF.Max(maxSeparation, trailer.Joint!.Separation);
            maxHitch = MathF.Max(maxHitch, MathF.Abs(trailer.Joint.Angle));
            var yaw = Rotations.YawOf(truck.Transform.Rotation);
            // The upper bound keeps a heading past south from counting as having come round to the
            // east.
            return yaw is > 90f and < 180f;
        }, 60f);
        Assert.False(float.IsNaN(t), "the truck did not come round to the east");
        // Straighten out and let the trailer line up behind.
        rig.DriveUntil(truck, DrivingRig.Throttle(0.3f), () =>
        {
            maxSeparation = MathF.Max(maxSeparation, trailer.Joint!.Separation);
            return false;
        }, 10f);
        var trailerYaw = Rotations.YawOf(trailer.Transform.Rotation);
        output.WriteLine($"90° turn at 30 km/h: hitch at most {maxHitch:0.0}°, separation at most {maxSeparation * 100f:0.0} cm, trailer heading {trailerYaw:0.0}°");
        Assert.True(maxSeparation < 0.05f);
        Assert.True(maxHitch < 80f);
        // A wide band around east, since the truck may turn a little past 90° before it
        // straightens out.
        Assert.InRange(trailerYaw, 60f, 120f);
        Assert.True(trailer.IsAttached);
    }

    [Fact]
    public void Loaded_rig_at_ninety_settles_after_a_flick_without_oscillating()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        Assert.False(float.IsNaN(rig.DriveUntil(truck, DrivingRig.Throttle(), () => truck.speed >= 90f, 200f)));
        // A short steering flick, then hands off: the hitch swing must die away, not grow or flip about.
        rig.DriveUntil(truck, new DriverInput(0.3f, 1f, 0f, false, true), () => false, 0.3f);
        var angles = new List<float>();
        rig.DriveUntil(truck, DrivingRig.Throttle(), () =>
        {
            // One sample is taken per step, about 400 over the 8 s.
            angles.Add(trailer.Joint!.Angle);
            return false;
        }, 8f);
        // At 50 samples a second, the first 100 cover 2 s and those after 300 run from 6 s to the
        // end. A shorter run with no samples left after 300 would make Max throw.
        var early = angles.Take(100).Max(MathF.Abs);
        var late = angles.Skip(300).Max(MathF.Abs);
        // Pairs each sample with the next and counts changes of sign. A change from 0.02° to
        // -0.01° counts; one from 0.00003° to -0.00002° is under the threshold and is taken as
        // noise around zero.
        var flips = angles.Zip(angles.Skip(1)).Count(p => MathF.Sign(p.First) != MathF.Sign(p.Second) && MathF.Abs(p.First - p.Second) > 1e-4f);
        output.WriteLine($"at 90 km/h with 20 t after a flick: hitch peak {early:0.00}° in the first 2 s, {late:0.00}° after 6 s, {flips} sign changes");
        Assert.True(early < 10f);
        Assert.True(late < early, "the hitch swing grew");
        Assert.True(flips <= 2, "the trailer oscillates");
    }

    [Fact]
    public void Teleported_rig_arrives_at_rest_with_its_trailer_still_coupled_behind()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        rig.DriveUntil(truck, DrivingRig.Throttle(0.8f, 0.5f), () => false, 6f);
        // Taken while turning under power, so the teleport has a bent hitch to preserve and not
        // merely a straight rig.
        var hitch = trailer.Joint!.Angle;
        var target = new Vector3(500f, 0f, -800f);
        truck.TeleportTo(target, Rotations.Yaw(90f));
        rig.Run(3);
        Assert.True(Vector3.Distance(truck.Transform.Position, target) < 0.05f);
        Assert.True(truck.Rigidbody.Velocity.Length() < 0.05f && trailer.Rigidbody.Velocity.Length() < 0.05f);
        Assert.True(trailer.IsAttached);
        Assert.True(trailer.Joint!.Separation < 0.05f, $"the hitch parted by {trailer.Joint.Separation} m");
        // Precision 0 compares the two angles rounded to whole degrees.
        Assert.Equal(hitch, trailer.Joint.Angle, 0);
        Assert.True(Vector3.Distance(trailer.Transform.Position, target) < 15f);
    }

    [Fact]
    public void Trailer_of_a_destroyed_tractor_lets_go_and_stands()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        rig.DriveUntil(truck, DrivingRig.Throttle(0.5f), () => truck.speed > 15f);
        Tarnwick.Platform.Runtime.EngineObject.Destroy(truck.GameObject);
        // Two steps give the trailer time to find its tractor gone.
        rig.Run(2);
        Assert.False(trailer.IsAttached);
        rig.Run(250);
        // The trailer was moving at over 15 km/h when it lost the truck, so it has to bring itself
        // to rest within these steps.
        Assert.True(trailer.Rigidbody.Velocity.Length() < 0.05f, "the trailer rolled on");
    }

    [Fact]
    public void Hard_braking_in_a_curve_does_not_fold_the_rig()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        Assert.False(float.IsNaN(rig.DriveUntil(truck, DrivingRig.Throttle(), () => truck.speed >= 60f, 100f)));
        // Settle into a steady curve, then stand on the brakes with the wheel held.
        rig.DriveUntil(truck, new DriverInput(0.25f, truck.speed < 60f ? 0.8f : 0.3f, 0f, false, true), () => false, 5f);
        // The angle in the steady curve is the baseline: the last check allows 5° on top of it,
        // not a fixed total.
        var before = MathF.Abs(trailer.Joint!.Angle);
        var worst = before;
        // The wheel held where it was (the lock a share of the input allows widens as the speed falls).
        var wheel = truck.SteerAngleNow;
        rig.DriveUntil(truck, default, () =>
        {
            // Steer is a share of the largest angle, so the held angle is divided by the current
            // limit. Holding 3° takes 0.5 when the limit is 6° and 0.1 once it has widened to 30°;
            // a constant share would turn the wheel further in as the truck slows.
            truck.externalInput = new DriverInput(wheel / truck.MaxSteerAngleNow, 0f, 1f, false, true);
            worst = MathF.Max(worst, MathF.Abs(trailer.Joint!.Angle));
            return truck.speed < 0.5f;
        }, 30f);
        output.WriteLine($"braking from 60 km/h in a curve: hitch {before:0.0}° before, at most {worst:0.0}°");
        // A gentle steady curve keeps the trailer close in line (a light tractor would fold here).
        Assert.True(before < 15f, $"the rig folded to {before}° in a gentle curve");
        Assert.True(worst < before + 5f, "the trailer swung out while braking");
        Assert.True(trailer.IsAttached);
    }
}
