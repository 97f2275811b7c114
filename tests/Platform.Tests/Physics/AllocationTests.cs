/*
 * Checks that physics steps allocate no managed memory in four situations: driving through
 * triggers with queries, first contacts, near misses that are swept, and many bodies waking
 * together. Each test reads the thread's allocation counter before and after the measured steps
 * and expects a difference of zero. Tests of steady running first repeat the same work so that
 * buffers can reach their full size, while tests of first-time events skip that on purpose. A
 * further assertion in each shows that the situation really arose, since an idle world would also
 * allocate nothing.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

public class AllocationTests : PhysicsFixture
{
    [Fact]
    public void Steady_driving_through_triggers_with_rays_and_sphere_queries_allocates_nothing_per_step()
    {
        // Sixty trigger spheres, 4 m apart from z = 0 to z = 236, line the cars' path. Layer 9
        // lets the sphere query pick out just these.
        for (var i = 0; i < 60; i++) Sphere("node" + i, new Vector3(0.3f, 0f, i * 4f), 0.75f, trigger: true, layer: 9);
        var cars = new List<VehicleRig>();
        for (var i = 0; i < 3; i++)
        {
            var car = VehicleRig.Car(new Vector3(0f, 0f, 5f + i * 12f));
            car.Root.AddComponent<EnterCounter>();
            cars.Add(car);
        }
        Box("wall", new Vector3(3f, 0f, 100f), new Vector3(1f, 1f, 200f));
        // Room for 64 colliders is more than the 60 nodes, so filling the list never makes it grow
        // during the measurement.
        var found = new List<Collider>(64);
        void Drive()
        {
            // Plain loops: the rig's helpers allocate (LINQ), the physics must not.
            foreach (var car in cars)
            {
                // Simple on-off control: torque only below 12 m/s, and one degree of steering back
                // towards x = 0.1, which keeps the cars in line with the nodes.
                var torque = car.Body.Velocity.Length() < 12f ? 250f : 0f;
                var steer = car.Root.Transform.Position.X > 0.1f ? -1f : 1f;
                for (var w = 0; w < car.Wheels.Length; w++)
                {
                    car.Wheels[w].MotorTorque = torque;
                    if (w < 2) car.Wheels[w].SteerAngle = steer;
                }
                var t = car.Root.Transform;
                // Sent back to the start before the row of nodes ends at z = 236, so there are
                // always triggers ahead.
                if (t.Position.Z > 220f) t.Position = t.Position with { Z = 0f };
                World.Raycast(t.Position, t.Right, out _, 8f);
            }
            found.Clear();
            World.OverlapSphere(cars[0].Root.Transform.Position, 10f, found, 1 << 9);
            Steps(1);
        }
        // Warm-up with exactly the work that is measured later, so one-time growth and first-call
        // costs fall outside the measurement.
        for (var i = 0; i < 600; i++) Drive();
        var crossedBefore = cars[0].Root.GetComponent<EnterCounter>()!.Enters;

        // This counter covers the current thread only and counts bytes ever allocated, so a
        // garbage collection in between does not lower it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Drive();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(cars[0].Root.GetComponent<EnterCounter>()!.Enters > crossedBefore, "the cars crossed no nodes");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bodies_that_meet_for_the_first_time_in_a_world_allocate_nothing_for_their_contacts()
    {
        // Six cars on two lines that cross: each meets the others for the first time in the measured steps.
        var cars = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            // The lines cross near the origin. The leading cars start 20 m away at 10 m/s and get
            // there after about 2 s, or 100 steps of 0.02 s, well within the 300 measured.
            var a = Body(Box("east" + i, new Vector3(-20f - i * 6f, 0f, i * 0.5f), new Vector3(1.8f, 1f, 4f)), mass: 1200f);
            a.Velocity = new Vector3(10f, 0f, 0f);
            var b = Body(Box("north" + i, new Vector3(i * 0.5f, 0f, -20f - i * 6f), new Vector3(1.8f, 1f, 4f)), mass: 1200f);
            b.Velocity = new Vector3(0f, 0f, 10f);
            cars.Add(a);
            cars.Add(b);
        }
        // One step brings the bodies into the world before measuring. There is no longer warm-up,
        // because the first contacts are the very thing under test.
        Steps(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(cars.Any(c => c.Velocity.Length() < 9f), "the cars never met");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bodies_gliding_past_static_colliders_close_enough_to_be_swept_allocate_nothing()
    {
        // A row of posts beside the lane, a hand's width from the bodies' sides.
        for (var i = 0; i < 20; i++) Box("post" + i, new Vector3(0.8f, 0f, i * 3f), new Vector3(0.3f, 1f, 0.3f));
        var bodies = new Rigidbody[3];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Body(Box("car" + i, new Vector3(0f, 0f, i * 8f), new Vector3(1.2f, 1f, 3f)), mass: 900f);
            bodies[i].Drag = 0f;
        }
        void Glide()
        {
            foreach (var rb in bodies)
            {
                // Each body is sent round again past the posts, and its speed is set afresh every
                // step so that nothing slows it.
                if (rb.Transform.Position.Z > 60f) rb.Transform.Position = rb.Transform.Position with { Z = -5f };
                rb.Velocity = new Vector3(0f, 0f, 14f);
            }
            Steps(1);
        }
        for (var i = 0; i < 200; i++) Glide();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Glide();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Staying within 1 cm of the lane's middle shows that the bodies never touched a post, so
        // it was the sweep that was measured and not contact handling.
        Assert.All(bodies, rb => Assert.InRange(rb.Transform.Position.X, -0.01f, 0.01f));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Resting_bodies_that_all_start_moving_at_once_allocate_nothing()
    {
        // Each put down once the ones before are asleep, so they never yet moved together.
        var bodies = new Rigidbody[24];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Body(Box("car" + i, new Vector3(i * 4f, 0f, 0f), new Vector3(1.2f, 1f, 3f)), mass: 900f);
            Steps(60);
        }
        Assert.All(bodies, rb => Assert.False(rb.Aether!.Awake));

        var before = GC.GetAllocatedBytesForCurrentThread();
        // All 24 are set moving before a single step, with no warm-up, so a buffer sized by the
        // number of moving bodies would have to grow inside the measurement.
        for (var i = 0; i < bodies.Length; i++) bodies[i].Velocity = new Vector3(0f, 0f, 5f);
        Steps(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(bodies, rb => Assert.True(rb.Transform.Position.Z > 0.1f));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts with a plain integer because its callback runs inside the measured steps. ContactLog
    /// would build a string for each call and spoil the result.
    /// </summary>
    public class EnterCounter : Behaviour
    {
        public int Enters { get; private set; }

        public override void OnTriggerEnter(Collider other) => Enters++;
    }
}
