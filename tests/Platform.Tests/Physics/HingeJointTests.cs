/*
 * Checks the hinge joint as a trailer hitch and as a gate hinge. The rig tests drive, turn,
 * teleport or destroy a tractor with a trailer behind it and watch that the hitch points stay
 * together and the angle stays sane. The gate tests pin a single box to the world and press on it
 * with torque to try the limits and the friction. Headings wrap at a full turn, so turns are
 * summed from small signed differences, and angles are compared through DeltaAngle.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

public class HingeJointTests : PhysicsFixture
{
    /// <summary>
    /// Measures the gap from the two transforms, without asking the joint: the tractor's hitch
    /// point 1.2 m behind its origin against the trailer's anchor, both in world space.
    /// </summary>
    private static float Hitch(VehicleRig tractor, VehicleRig trailer, HingeJoint hitch) =>
        Vector3.Distance(tractor.Root.Transform.TransformPoint(new Vector3(0f, 0f, -1.2f)), trailer.Root.Transform.TransformPoint(hitch.Anchor));

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.023f)]
    [InlineData(0.025f)]
    public void A_trailer_follows_through_a_full_circle_without_the_hitch_separating(float dt)
    {
        // Frame time and physics step get the same length, so that one frame makes one step. They
        // are set before the rig is built.
        Host.Runtime.Clock.FixedDeltaTime = dt;
        Host.FrameDelta = dt;
        var (tractor, trailer, hitch) = VehicleRig.Rig(Vector3.Zero);
        tractor.Steer(12f);
        var worst = 0f;
        var turned = 0f;
        var lastYaw = tractor.Yaw;
        var trailerTurned = 0f;
        var lastTrailerYaw = trailer.Yaw;
        // The cap on steps turns a rig that is stuck into a failed assertion instead of an endless
        // loop.
        for (var i = 0; i < 10_000 && turned < 360f; i++)
        {
            // Round at about 15 km/h.
            tractor.Motor(tractor.Speed * 3.6f < 15f ? 2000f : 0f, tractor.Rear);
            Steps(1);
            worst = MathF.Max(worst, Hitch(tractor, trailer, hitch));
            // DeltaAngle gives the short way round with its sign, so passing from 359° to 1° adds
            // 2 and not -358.
            turned += Mathf.DeltaAngle(lastYaw, tractor.Yaw);
            lastYaw = tractor.Yaw;
            trailerTurned += Mathf.DeltaAngle(lastTrailerYaw, trailer.Yaw);
            lastTrailerYaw = trailer.Yaw;
        }
        Assert.True(turned >= 360f, $"tractor turned {turned}°");
        // The trailer lags behind in the turn, so it is allowed to be up to 60° short when the
        // tractor completes its circle.
        Assert.True(trailerTurned > 300f, $"trailer turned {trailerTurned}°");
        Assert.True(worst < 0.05f, $"hitch came apart by {worst} m");
        Assert.True(hitch.Separation < 0.05f);
    }

    [Fact]
    public void An_8_t_tractor_pulls_a_20_t_trailer_at_100_kmh_through_a_lane_change_and_settles()
    {
        var (tractor, trailer, hitch) = VehicleRig.Rig(Vector3.Zero);
        var v = new Vector3(0f, 0f, 100f / 3.6f);
        // Both bodies start at the same 27.8 m/s, so the hitch is not jerked in the first step.
        tractor.Body.Velocity = v;
        trailer.Body.Velocity = v;
        var worst = 0f;
        for (var i = 0; i < 1000; i++)
        {
            // Hold the speed; a lane change (2 s of steering, 0.5° each way) at 2 s.
            tractor.Motor(tractor.Speed < 100f / 3.6f ? 2500f : 0f, tractor.Rear);
            // At 0.02 s a step, steps 100 to 149 steer one way from 2 s to 3 s, and steps 150 to
            // 199 steer back.
            tractor.Steer(i is >= 100 and < 150 ? 0.5f : i is >= 150 and < 200 ? -0.5f : 0f);
            Steps(1);
            worst = MathF.Max(worst, Hitch(tractor, trailer, hitch));
        }
        Assert.True(worst < 0.05f, $"hitch came apart by {worst} m");
        Assert.InRange(tractor.Speed * 3.6f, 97f, 101f);
        // Stable: 15 s on, the rig runs straight again, the trailer in line behind.
        Assert.True(MathF.Abs(hitch.Angle) < 0.5f, $"hitch angle {hitch.Angle}°");
        Assert.True(MathF.Abs(tractor.Body.AngularVelocity.Y) < 0.005f);
        Assert.True(MathF.Abs(trailer.Body.AngularVelocity.Y) < 0.005f);
    }

    // A body's physics angle keeps the turns it has made, and a heading either side of north reads
    // as nearly 0 or nearly a full turn: the hitch must see only the few degrees between the two.
    [Theory]
    [InlineData(350f, 10f, false, false)]
    [InlineData(180f, 195f, true, false)]
    [InlineData(0f, 0f, false, true)]
    public void A_hitch_with_limits_holds_the_rig_as_it_stands_whatever_turns_the_bodies_made(float tractorYaw, float trailerYaw, bool tractorTurnedRound, bool carried)
    {
        static Vector3 FifthWheel(VehicleRig t) => t.Root.Transform.TransformPoint(new Vector3(0f, 0f, -1.2f));
        // Places the trailer by its anchor, which lies 5.5 m ahead of its origin: from the hitch
        // point, go back 5.5 m along its own heading. With both at yaw 0 and the tractor at the
        // origin, it stands at z = -1.2 - 5.5 = -6.7.
        static void Place(VehicleRig trailer, VehicleRig tractor, float yaw) =>
            trailer.Root.Transform.SetPositionAndRotation(FifthWheel(tractor) - Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw)) * 5.5f, Rotations.Yaw(yaw));

        var tractor = VehicleRig.Tractor(Vector3.Zero);
        tractor.Root.Transform.Rotation = Rotations.Yaw(tractorYaw);
        if (tractorTurnedRound)
        {
            // Round once anticlockwise and a bit, as a truck turns in a yard; the trailer stands as far off its heading as before.
            var turned = 0f;
            var last = tractor.Yaw;
            while (turned > -400f)
            {
                // Set again every step so that the tyres cannot brake the spin. At 3 rad/s a step
                // turns about 3.4°, small enough for DeltaAngle to follow, and the loop ends past
                // 400°, more than one full turn.
                tractor.Body.AngularVelocity = new Vector3(0f, -3f, 0f);
                Steps(1);
                turned += Mathf.DeltaAngle(last, tractor.Yaw);
                last = tractor.Yaw;
            }
            tractor.Body.AngularVelocity = Vector3.Zero;
            Steps(5);
            // Keeps the 15° between 180° and 195°, now measured from where the tractor really
            // stopped. This must come before tractorYaw is overwritten, as it needs the old value.
            trailerYaw = tractor.Yaw + Mathf.DeltaAngle(tractorYaw, trailerYaw);
            tractorYaw = tractor.Yaw;
        }
        var trailer = VehicleRig.Trailer(Vector3.Zero);
        Place(trailer, tractor, trailerYaw);
        Steps(1);
        var hitch = trailer.Root.AddComponent<HingeJoint>();
        hitch.Anchor = new Vector3(0f, 0f, 5.5f);
        // Connected only after the anchor is set and the trailer placed, so the joint starts with
        // its two points together.
        hitch.ConnectedBody = tractor.Body;
        hitch.ZeroAngle = 0f;
        hitch.UseLimits = true;
        hitch.Limits = new JointLimits(-80f, 80f);
        Steps(5);
        if (carried)
        {
            // Carried, as the tow truck carries a rig, to stand just either side of north.
            tractorYaw = 355f;
            trailerYaw = 5f;
            tractor.Root.Transform.Rotation = Rotations.Yaw(tractorYaw);
            Place(trailer, tractor, trailerYaw);
        }
        Steps(50);
        // Standing, the rig may settle by a few degrees; spun by its limits, it turns most of a circle.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(tractorYaw, tractor.Yaw)) < 15f, $"the tractor turned from {tractorYaw}° to {tractor.Yaw:0}°");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(trailerYaw, trailer.Yaw)) < 15f, $"the trailer turned from {trailerYaw}° to {trailer.Yaw:0}°");
        Assert.True(MathF.Abs(hitch.Angle) < 30f, $"hitch angle {hitch.Angle:0}°");
    }

    [Fact]
    public void The_connected_anchor_is_configured_where_the_anchor_is_and_kept_when_set()
    {
        var (tractor, trailer, hitch) = VehicleRig.Rig(new Vector3(10f, 0f, 20f));
        Assert.True(hitch.IsJoined);
        // The rig stands at (10, 0, 20), yet the result is (0, 0, -1.2): the connected anchor is
        // kept in the tractor's own space.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1.2f), hitch.ConnectedAnchor) < 1e-4f);

        // The carry-along of a teleport: remember the anchor, switch auto off, move, rejoin.
        var remembered = hitch.ConnectedAnchor;
        hitch.AutoConfigureConnectedAnchor = false;
        hitch.ConnectedAnchor = remembered;
        // The trailer is off while the two are moved, so the joint never acts across the 500 m
        // between the old place and the new.
        trailer.Root.SetActive(false);
        tractor.Root.Transform.SetPositionAndRotation(new Vector3(500f, 0f, 500f), Rotations.Yaw(90f));
        trailer.Root.Transform.SetPositionAndRotation(tractor.Root.Transform.Position - 6f * tractor.Root.Transform.Forward, Rotations.Yaw(90f));
        trailer.Root.SetActive(true);
        Steps(50);
        // Compared exactly: with auto-configuration off, rejoining must not work the anchor out
        // again from where the bodies now stand.
        Assert.Equal(remembered, hitch.ConnectedAnchor);
        Assert.True(Hitch(tractor, trailer, hitch) < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(500f, 0f, 500f), tractor.Root.Transform.Position) < 1.5f);
    }

    [Fact]
    public void Destroying_the_connected_body_breaks_the_joint_cleanly()
    {
        var (tractor, trailer, hitch) = VehicleRig.Rig(Vector3.Zero);
        var broke = 0;
        hitch.Broken += _ => broke++;
        tractor.Body.Velocity = new Vector3(0f, 0f, 10f);
        trailer.Body.Velocity = new Vector3(0f, 0f, 10f);
        Steps(10);
        // Destroyed while moving and joined. The joint must notice by itself, raise Broken once
        // and let go of the dead body.
        EngineObject.Destroy(tractor.Root);
        Steps(50);
        Assert.Equal(1, broke);
        Assert.True(hitch.IsBroken);
        Assert.False(hitch.IsJoined);
        Assert.Null(hitch.ConnectedBody);
        Assert.True(trailer.Speed < 10f);   // rolls free and slows

        // Joined again to a new tractor, it holds.
        var next = VehicleRig.Tractor(trailer.Root.Transform.TransformPoint(new Vector3(0f, 0f, 6.7f)));
        hitch.AutoConfigureConnectedAnchor = true;
        // Assigning a live body clears the broken state and joins at once, since the assertions
        // follow without a step.
        hitch.ConnectedBody = next.Body;
        Assert.False(hitch.IsBroken);
        Assert.True(hitch.IsJoined);
    }

    [Fact]
    public void A_joint_given_a_destroyed_body_is_broken_and_never_joins()
    {
        var a = VehicleRig.Car(Vector3.Zero);
        var b = VehicleRig.Car(new Vector3(0f, 0f, -6f));
        // Destroyed immediately, so the body is already dead when the joint is given it, unlike
        // the test above, where it dies while joined.
        EngineObject.DestroyImmediate(a.Root);
        var hitch = b.Root.AddComponent<HingeJoint>();
        hitch.ConnectedBody = a.Body;
        Steps(5);
        Assert.True(hitch.IsBroken);
        Assert.False(hitch.IsJoined);
    }

    /// <summary>
    /// Each row gives the two limits, the direction of the push and the end where the hinge must
    /// stop. The uneven pair -80 and 10 would expose swapped or mirrored limits.
    /// </summary>
    [Theory]
    [InlineData(-30f, 30f, 1f, 30f)]
    [InlineData(-30f, 30f, -1f, -30f)]
    [InlineData(-80f, 10f, 1f, 10f)]
    [InlineData(-80f, 10f, -1f, -80f)]
    public void Limits_stop_the_hinge_at_their_ends(float min, float max, float torqueSign, float expected)
    {
        var go = Box("gate", Vector3.Zero, new Vector3(0.2f, 1f, 4f));
        var rb = Body(go, mass: 100f);
        // No connected body is given, so the hinge holds the gate to a fixed point of the world.
        var hinge = go.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, 2f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(min, max);
        for (var i = 0; i < 200; i++)
        {
            // The push goes on for all 200 steps, so the limit has to hold against it and not
            // merely be reached.
            rb.AddTorque(new Vector3(0f, 2000f * torqueSign, 0f));
            Steps(1);
        }
        Assert.InRange(hinge.Angle, expected - 1f, expected + 1f);
        // Reads the angle from the transform as well, so the joint's own figure is not taken on
        // its word. DeltaAngle from 0 turns a yaw of 330° into -30°.
        Assert.InRange(Mathf.DeltaAngle(0f, Rotations.YawOf(go.Transform.Rotation)), expected - 1f, expected + 1f);
        // Pinned to the world at its north end.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), go.Transform.TransformPoint(hinge.Anchor)) < 0.02f);
    }

    [Fact]
    public void Joint_friction_resists_turning_until_the_torque_exceeds_it()
    {
        var go = Box("gate", Vector3.Zero, new Vector3(0.2f, 1f, 4f));
        var rb = Body(go, mass: 100f);
        var hinge = go.AddComponent<HingeJoint>();
        hinge.Friction = 500f;
        for (var i = 0; i < 50; i++)
        {
            // 400 stays under the friction of 500, so the gate must not creep. The 1500 applied
            // later exceeds it by 1000 and has to turn the gate.
            rb.AddTorque(new Vector3(0f, 400f, 0f));
            Steps(1);
        }
        Assert.Equal(0f, hinge.Angle, 1);
        for (var i = 0; i < 50; i++)
        {
            rb.AddTorque(new Vector3(0f, 1500f, 0f));
            Steps(1);
        }
        Assert.True(hinge.Angle > 5f, $"angle {hinge.Angle}");
    }
}
