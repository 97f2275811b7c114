/*
 * Checks how rigidbodies turn forces, torques, velocity writes, drag and constraints into motion,
 * and how that motion reaches the transforms. Most tests set up a body through the fixture, push
 * it or write its velocity, run a number of fixed steps and compare with a value worked out by
 * hand; 50 steps of 20 ms make one second. Motion is in the X/Z plane with rotation about Y,
 * positive being clockwise seen from above. Writes go both ways: physics moves the transform, and
 * moving the transform moves the body.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using PhysicsApi = Tarnwick.Platform.Physics.Physics;

namespace Tarnwick.Platform.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// Selects the call made in the push test. Relative goes through AddRelativeForce and the
    /// others through AddForce with a force mode.
    /// </summary>
    public enum Push { Force, Acceleration, Impulse, VelocityChange, Relative }

    /// <summary>
    /// The push is repeated before each of 50 steps, one second in all. For example, 40 N on 8 kg
    /// gives 40 / 8 · 1 = 5 m/s, and 50 velocity changes of 0.1 also give 5 m/s whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(Push.Force, 8f, 40f, 5f)]            // v = F/m · t
    [InlineData(Push.Force, 20000f, 60000f, 3f)]
    [InlineData(Push.Acceleration, 8f, 2f, 2f)]      // v = a · t, whatever the mass
    [InlineData(Push.Impulse, 4f, 2f, 25f)]          // 50 impulses of 2 N·s on 4 kg
    [InlineData(Push.VelocityChange, 4f, 0.1f, 5f)]
    [InlineData(Push.Relative, 8f, 40f, 5f)]         // forward in the body's axes, turned to face east
    public void A_push_for_one_second_gives_the_velocity_newton_predicts(Push push, float mass, float amount, float expectedSpeed)
    {
        // A yaw of 90° points the body's forward axis along world +X, so the relative push ends up
        // on the same axis as the others and one set of assertions fits them all.
        var go = Box("crate", Vector3.Zero, new Vector3(1f, 1f, 2f), yaw: push == Push.Relative ? 90f : 0f);
        var rb = Body(go, mass);
        for (var i = 0; i < 50; i++)
        {
            switch (push)
            {
                case Push.Force: rb.AddForce(new Vector3(amount, 0f, 0f)); break;
                case Push.Acceleration: rb.AddForce(new Vector3(amount, 0f, 0f), ForceMode.Acceleration); break;
                case Push.Impulse: rb.AddForce(new Vector3(amount, 0f, 0f), ForceMode.Impulse); break;
                case Push.VelocityChange: rb.AddForce(new Vector3(amount, 0f, 0f), ForceMode.VelocityChange); break;
                default: rb.AddRelativeForce(new Vector3(0f, 0f, amount)); break;
            }
            Steps(1);
        }
        Assert.InRange(rb.Velocity.X, expectedSpeed * 0.99f, expectedSpeed * 1.01f);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        // Exactly zero, without a tolerance, since nothing may leak into the vertical axis.
        Assert.Equal(0f, rb.Velocity.Y);
        // Travelled distance under constant push: v·t/2 (semi-implicit Euler lands within a step of it).
        if (push is Push.Force or Push.Relative) Assert.InRange(go.Transform.Position.X, expectedSpeed * 0.5f * 0.98f, expectedSpeed * 0.5f * 1.04f);
    }

    /// <summary>
    /// Force 8 on mass 4 accelerates at 2 m/s². With a later step of 0.025, 20 more steps add 0.5 s
    /// to the first 0.5 s, so the speed should be near 2 m/s.
    /// </summary>
    [Theory]
    [InlineData(0.023f)]
    [InlineData(0.025f)]
    public void The_fixed_step_can_change_while_running_and_forces_still_integrate_over_game_time(float laterStep)
    {
        var rb = Body(Box("crate", Vector3.Zero, Vector3.One), mass: 4f);
        var pusher = rb.GameObject.AddComponent<SteadyPush>();
        pusher.Force = new Vector3(8f, 0f, 0f);
        Steps(25);   // 0.5 s at 20 ms
        Host.Runtime.Clock.FixedDeltaTime = laterStep;
        // Steps are counted instead of assumed to be 20, because a changed step length need not
        // give exactly one step per frame while leftover time is carried over.
        var stepsBefore = Host.Runtime.Clock.FixedStepCount;
        Host.FrameDelta = laterStep;
        Steps(20);
        var seconds = 0.5f + (Host.Runtime.Clock.FixedStepCount - stepsBefore) * laterStep;
        Assert.InRange(rb.Velocity.X, 2f * seconds * 0.99f, 2f * seconds * 1.01f);
    }

    /// <summary>
    /// Pushes from FixedUpdate, so the force is given again for each fixed step however many steps
    /// a frame runs. It needs a Rigidbody on the same object.
    /// </summary>
    public class SteadyPush : Behaviour
    {
        public Vector3 Force { get; set; }

        public override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void A_torque_turns_the_body_clockwise_at_the_rate_its_box_inertia_allows()
    {
        var go = Box("plank", Vector3.Zero, new Vector3(2f, 1f, 4f));
        var rb = Body(go, mass: 12f);
        // I = m (w² + l²) / 12 = 20 kg·m²; 10 N·m for 1 s gives 0.5 rad/s.
        Assert.Equal(20f, rb.Inertia, 2);
        for (var i = 0; i < 50; i++)
        {
            rb.AddTorque(new Vector3(0f, 10f, 0f));
            Steps(1);
        }
        Assert.InRange(rb.AngularVelocity.Y, 0.495f, 0.505f);
        // Under a steady 0.5 rad/s² the angle after one second is about half of 0.5, or 0.25 rad,
        // which is 14.3°.
        Assert.InRange(Rotations.YawOf(go.Transform.Rotation), 12f, 16f);
    }

    [Fact]
    public void A_push_north_on_the_east_side_turns_the_body_to_the_left()
    {
        var go = Box("crate", Vector3.Zero, new Vector3(2f, 1f, 2f));
        var rb = Body(go, mass: 10f);
        // The push acts 1 m east of the centre and points north, so its torque about Y is -1 · 100
        // = -100, and negative means anticlockwise.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 100f), new Vector3(1f, 0f, 0f));
        Steps(1);
        Assert.True(rb.AngularVelocity.Y < 0f);
        Assert.True(rb.Velocity.Z > 0f);
        // At the centre of mass the spin adds nothing, so the point velocity equals the body's own
        // velocity.
        Assert.Equal(rb.Velocity.Z, rb.GetPointVelocity(rb.WorldCenterOfMass).Z, 4);
    }

    [Fact]
    public void A_velocity_write_takes_effect_at_once_and_moves_the_transform()
    {
        var go = Box("crate", Vector3.Zero, Vector3.One);
        var rb = Body(go);
        rb.Velocity = new Vector3(3f, 7f, -4f);
        rb.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        // Read back before any step: the write shows at once and its vertical part, 7, has been
        // dropped.
        Assert.Equal(new Vector3(3f, 0f, -4f), rb.Velocity);
        Steps(50);
        Assert.Equal(3f, go.Transform.Position.X, 3);
        Assert.Equal(-4f, go.Transform.Position.Z, 3);
        // π/2 rad/s held for one second is a quarter turn clockwise.
        Assert.Equal(90f, Rotations.YawOf(go.Transform.Rotation), 1);
    }

    [Fact]
    public void Drag_scales_the_velocity_each_step_by_one_minus_dt_drag()
    {
        var rb = Body(Box("crate", Vector3.Zero, Vector3.One));
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        Steps(25);
        // The factor per step is 1 - 0.02 · 2 = 0.96, which leaves 10 · 0.96^25 = 3.604 m/s.
        // Exponential decay would leave 3.679, so the assertion tells the two apart.
        Assert.Equal(10f * MathF.Pow(1f - Dt * 2f, 25), rb.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_contacts_and_follows_its_transform()
    {
        var pusher = Box("pusher", Vector3.Zero, Vector3.One);
        var kin = Body(pusher, mass: 1f, kinematic: true);
        var crate = Box("crate", new Vector3(3f, 0f, 0f), Vector3.One);
        var crateBody = Body(crate, mass: 500f);
        // A heavy crate thrown at the kinematic body does not move it.
        crateBody.Velocity = new Vector3(-10f, 0f, 0f);
        // Unhindered, the crate would travel 5 m in these 25 steps and end at x = -2. Contact
        // should stop it with its centre about 1 m from the pusher's; 0.99 allows a slight
        // overlap.
        Steps(25);
        Assert.Equal(Vector3.Zero, pusher.Transform.Position);
        Assert.Equal(Vector3.Zero, kin.Velocity);
        Assert.True(crate.Transform.Position.X > 0.99f);

        // Moved by its transform, it pushes the crate along.
        crateBody.Velocity = Vector3.Zero;
        // The pusher advances 0.1 m per step, with a step after each move so the contact can be
        // resolved before the next one. It ends at x = 5, and a crate touching it has its centre
        // at 6; 0.05 of overlap is allowed.
        for (var i = 1; i <= 50; i++)
        {
            pusher.Transform.Position = new Vector3(0.1f * i, 0f, 0f);
            Steps(1);
        }
        Assert.Equal(5f, pusher.Transform.Position.X, 4);
        Assert.True(crate.Transform.Position.X >= 5.95f, $"crate at {crate.Transform.Position.X}");
    }

    /// <summary>
    /// The flags are compared both ways: a frozen axis must not move, and a free one must, so a
    /// constraint that holds too much fails as well. The second row shows that position plus Y
    /// rotation is enough to hold everything in the plane.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationY, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false, false)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, false, true)]
    [InlineData(RigidbodyConstraints.None, false, false, false)]
    public void Constraints_hold_what_they_freeze_against_a_hit_and_forces(RigidbodyConstraints constraints, bool holdsX, bool holdsZ, bool holdsYaw)
    {
        var go = Box("held", Vector3.Zero, new Vector3(2f, 1f, 2f));
        var rb = Body(go, mass: 10f);
        rb.Constraints = constraints;
        // The ball starts off centre and drifts in z, reaching the box's left side about 0.4 from
        // the middle. That one hit pushes along X and Z and also gives a turn.
        var ball = Sphere("ball", new Vector3(-3f, 0f, -0.7f), 0.5f);
        Body(ball, mass: 50f).Velocity = new Vector3(10f, 0f, 2f);
        for (var i = 0; i < 40; i++)
        {
            // Applied 1 m east of the centre, this adds a steady push on both axes and a torque.
            rb.AddForceAtPosition(new Vector3(30f, 0f, 30f), new Vector3(1f, 0f, 0f));
            Steps(1);
        }
        var p = go.Transform.Position;
        var yaw = Mathf.DeltaAngle(0f, Rotations.YawOf(go.Transform.Rotation));
        // Compared with exactly zero, so even a tiny drift on a frozen axis fails.
        Assert.Equal(holdsX, p.X == 0f);
        Assert.Equal(holdsZ, p.Z == 0f);
        Assert.Equal(holdsYaw, yaw == 0f);
    }

    [Fact]
    public void Kinematic_can_be_switched_at_any_time()
    {
        var go = Box("truck", Vector3.Zero, Vector3.One);
        var rb = Body(go, mass: 100f);
        rb.Velocity = new Vector3(5f, 0f, 0f);
        Steps(10);
        rb.IsKinematic = true;
        var stoppedAt = go.Transform.Position;
        // A force given while the body is kinematic must neither move it now nor be saved up for
        // later.
        rb.AddForce(new Vector3(1000f, 0f, 0f));
        Steps(10);
        Assert.Equal(stoppedAt, go.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        // Back to dynamic, the body must stay at rest: neither the 5 m/s it had before the switch
        // nor the force above may reappear.
        Steps(10);
        Assert.Equal(stoppedAt, go.Transform.Position);
        rb.AddForce(new Vector3(1000f, 0f, 0f), ForceMode.Impulse);
        Steps(1);
        // An impulse of 1000 N·s on 100 kg gives 10 m/s.
        Assert.Equal(10f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var go = Box("truck", Vector3.Zero, Vector3.One);
        var rb = Body(go);
        rb.Velocity = new Vector3(0f, 0f, 5f);
        Steps(5);
        // The yaw changes along with the place, yet the velocity keeps its world direction. One
        // step at 5 m/s then adds 0.1 to z, giving 100.1, and the height of 0.7 survives physics
        // writing the pose.
        go.Transform.SetPositionAndRotation(new Vector3(100f, 0.7f, 100f), Rotations.Yaw(90f));
        Steps(1);
        Assert.Equal(100f, go.Transform.Position.X, 3);
        Assert.Equal(100.1f, go.Transform.Position.Z, 3);
        Assert.Equal(0.7f, go.Transform.Position.Y);
        Assert.Equal(90f, Rotations.YawOf(go.Transform.Rotation), 2);
        // The collider must have moved along with the transform: its west face, at x = 99.5, is
        // 4.5 m from the ray's start.
        Assert.True(PhysicsApi.Raycast(new Vector3(95f, 0f, 100.1f), Vector3.UnitX, 10f));
    }

    [Fact]
    public void A_dynamic_body_below_another_moves_on_its_own_and_a_kinematic_one_is_carried()
    {
        var truck = Box("truck", Vector3.Zero, Vector3.One);
        var loose = Box("loose", new Vector3(0f, 0f, -10f), Vector3.One, parent: truck.Transform);
        // The child's body first: its pose is written before its parent's moves it again.
        var looseBody = Body(loose);
        var truckBody = Body(truck);
        var carried = Box("carried", new Vector3(0f, 0f, 10f), Vector3.One, parent: truck.Transform);
        Body(carried, kinematic: true);
        truckBody.Velocity = new Vector3(5f, 0f, 0f);
        looseBody.Velocity = new Vector3(0f, 0f, -2f);
        Steps(50);
        // The truck covers 5 m. The loose child ends at x = 0, not 5, because its own body decides
        // its world pose, while the kinematic child keeps its offset of 10 and shares the truck's
        // 5 m.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), truck.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -12f), loose.Transform.Position) < 1e-3f, $"loose at {loose.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 10f), carried.Transform.Position) < 1e-3f, $"carried at {carried.Transform.Position}");
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 0f, -12f), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("loose", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void Compound_colliders_on_children_make_one_body_with_its_centre_between_them()
    {
        var truck = new GameObject("truck");
        // The body exists before it has any collider, so its mass centre has to be worked out
        // again once the cab and bed are attached.
        var rb = Body(truck, mass: 10f);
        Box("cab", new Vector3(0f, 0f, 2f), Vector3.One, parent: truck.Transform);
        Box("bed", new Vector3(0f, 0f, -2f), new Vector3(1f, 1f, 3f), parent: truck.Transform);
        Steps(1);
        // Areas 1 and 3 at z = +2 and -2: centroid at z = -1.
        Assert.Equal(-1f, rb.CenterOfMass.Z, 3);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Steps(50);
        // The transform follows the object's origin, not the mass centre that lies 1 m behind it.
        Assert.Equal(1f, truck.Transform.Position.X, 3);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), truck.Transform.Find("cab")!.Position) < 1e-4f);
        // The bed spans z = -3.5 to -0.5 and the cab 1.5 to 2.5, so this ray can meet only the
        // bed. The hit names the child's collider but the parent's body.
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 0f, -3f), Vector3.UnitX, out var hit));
        Assert.Equal("bed", hit.Collider.GameObject.Name);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void A_set_centre_of_mass_moves_where_forces_turn_the_body()
    {
        var go = Box("car", Vector3.Zero, new Vector3(2f, 1f, 4f));
        var rb = Body(go, mass: 10f);
        rb.CenterOfMass = new Vector3(0f, 0f, 1f);
        // The force passes straight through the centre that was just set, so there is no lever arm
        // and no spin.
        rb.AddForceAtPosition(new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 1f));
        Steps(1);
        Assert.Equal(0f, rb.AngularVelocity.Y, 5);
        rb.ResetCenterOfMass();
        // The body has moved slightly, so the point is mapped from its own axes. With the centre
        // back in the middle the arm is 1 m: a torque of 10 on an inertia of 10 · (4 + 16) / 12 =
        // 16.7 gives 0.012 rad/s in one step.
        rb.AddForceAtPosition(new Vector3(10f, 0f, 0f), go.Transform.TransformPoint(new Vector3(0f, 0f, 1f)));
        Steps(1);
        // Pushed east at its north end, it turns clockwise.
        Assert.True(rb.AngularVelocity.Y > 0.01f);
    }

    [Fact]
    public void A_resting_body_sleeps_and_a_push_wakes_it()
    {
        var rb = Body(Box("crate", Vector3.Zero, Vector3.One));
        Steps(60);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
        // Checked before the next step, so the push itself has to wake the body.
        Assert.False(rb.IsSleeping());
        Steps(1);
        Assert.True(rb.Velocity.X > 0f);
    }

    [Fact]
    public void The_interpolated_pose_lies_between_the_last_two_steps()
    {
        // Frames of 10 ms against steps of 20 ms: a step runs on every second frame, and the
        // frames between have half a step of time left over.
        Host.FrameDelta = 0.01f;
        var go = Box("car", Vector3.Zero, Vector3.One);
        var rb = Body(go);
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        Steps(4);
        // 40 ms of game time: two steps done (x = 0.4), no time left over: drawn at the step before.
        Assert.Equal(0.4f, go.Transform.Position.X, 3);
        Assert.Equal(0.2f, rb.InterpolatedPosition.X, 3);
        Steps(1);
        // 50 ms: still two steps; half way to the third; drawn half way between 0.2 and 0.4.
        Assert.Equal(0.4f, go.Transform.Position.X, 3);
        Assert.Equal(0.3f, rb.InterpolatedPosition.X, 3);
        Assert.Equal(0.03f * Mathf.Rad2Deg, Rotations.YawOf(rb.InterpolatedRotation), 1);
        var child = new GameObject("wheel", go.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The wheel has no body of its own and is drawn from its parent's interpolated pose. With
        // the car at 0.3 and turned by 0.03 rad, x is 0.3 + cos(0.03) = 1.2996; the stepped pose
        // would give about 1.4.
        var m = PhysicsApi.GetRenderMatrix(child.Transform);
        Assert.Equal(rb.InterpolatedPosition.X + MathF.Cos(0.03f), m.Translation.X, 3);
    }
}
