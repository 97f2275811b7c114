/*
 * Checks what happens when solid colliders meet: the reported approach speed, normals and points,
 * stopping at thin walls, sliding, bouncing, layer filtering and who receives the callbacks. Most
 * tests lay out boxes along one axis, attach a ContactLog, run a fixed number of steps and compare
 * the log. Two tests disturb a contact, by switching a body off inside its own callback and by
 * destroying it while it touches, and expect the other side still to hear of the exit. Speeds and
 * step counts are tied to a step of 0.02 s.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

public class CollisionTests : PhysicsFixture
{
    [Theory]
    [InlineData(6f, null)]      // into a static wall
    [InlineData(10f, -5f)]      // two bodies meeting head on
    [InlineData(5f, 2f)]        // one catching up with the other
    [InlineData(25f, null)]     // fast: 0.5 m a step
    public void Contact_relative_velocity_equals_the_approach_speed(float speedA, float? speedB)
    {
        var a = Box("a", Vector3.Zero, Vector3.One);
        Body(a, mass: 2f).Velocity = new Vector3(speedA, 0f, 0f);
        // Set 0.2 m to the side, so the faces meet off centre. Without a second speed b gets no
        // Rigidbody and stands as a static wall.
        var b = Box("b", new Vector3(4f, 0f, 0.2f), Vector3.One);
        if (speedB is { } vb) Body(b, mass: 3f).Velocity = new Vector3(vb, 0f, 0f);
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        Steps(60);

        Assert.Equal(1, logA.Count("hit:b"));
        Assert.Equal(1, logB.Count("hit:a"));
        // Closing speed along x: 10 and -5 give 15, 5 and 2 give 3, and a static b leaves a's own
        // speed.
        var approach = speedA - (speedB ?? 0f);
        var (rel, points) = logA.Hits[0];
        Assert.InRange(rel.X, approach * 0.98f, approach * 1.02f);
        Assert.Equal(0f, rel.Y);
        // Each side sees its own velocity less the other's, so the two reports are exact
        // opposites.
        Assert.Equal(-rel, logB.Hits[0].RelativeVelocity);
        Assert.NotEmpty(points);
        foreach (var p in points)
        {
            Assert.Equal(-1f, p.Normal.X, 4);   // from the other towards the receiver
            Assert.Equal(0f, p.Normal.Y);
            Assert.InRange(p.Point.X, 0f, 8f);
            // a covers z from -0.5 to 0.5 and b from -0.3 to 0.7, so this range spans both boxes.
            Assert.InRange(p.Point.Z, -0.5f, 0.7f);
        }
        Assert.Equal(1f, logB.Hits[0].Points[0].Normal.X, 4);
    }

    [Theory]
    [InlineData(false, 0.5f, 60f, 0f)]      // 1.2 m a step against a 0.1 m wall
    [InlineData(true, 0.2f, 95f, 0f)]       // 1.9 m a step, near the most a body may move in one
    [InlineData(false, 0.5f, 80f, 30f)]     // spinning as it goes
    public void Fast_bodies_stop_at_a_thin_static_wall_instead_of_passing_through(bool sphere, float size, float speed, float spin)
    {
        var shot = sphere ? Sphere("shot", Vector3.Zero, size) : Box("shot", Vector3.Zero, new Vector3(size, 1f, size));
        var rb = Body(shot);
        rb.Velocity = new Vector3(speed, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, spin, 0f);
        Box("wall", new Vector3(10f, 0f, 0f), new Vector3(0.1f, 1f, 6f));
        var log = shot.AddComponent<ContactLog>();
        Steps(30);

        // The wall's near face is at x = 9.95. For the 0.5 m box the limit is 9.75, against 9.7
        // when it rests flush, which leaves 5 cm of slack.
        Assert.True(shot.Transform.Position.X < 10f - size * 0.5f, $"passed into the wall: at {shot.Transform.Position}");
        Assert.Equal(1, log.Count("hit:wall"));
        // The hit reports the full approach speed (and the spin's share): the body is held where it first touches, not slowed.
        Assert.InRange(log.Hits[0].RelativeVelocity.X, speed * 0.98f, speed * 1.1f);
    }

    [Fact]
    public void A_body_pressed_against_a_wall_slides_along_it()
    {
        // The wall's face is at x = 1.0 and the slider's side starts at 0.9, so it moves 0.1 m and
        // is then held at x = 0.5, the upper limit checked below.
        Box("wall", new Vector3(1.1f, 0f, 20f), new Vector3(0.2f, 1f, 60f));
        var slider = Box("slider", new Vector3(0.4f, 0f, 0f), Vector3.One);
        var rb = Body(slider);
        rb.Drag = 0f;
        for (var i = 0; i < 90; i++)
        {
            // Pushed into the wall all the way, as a truck steering into a kerb.
            rb.Velocity = new Vector3(2f, 0f, 8f);
            Steps(1);
        }

        // Unhindered it would cover 90 × 0.16 = 14.4 m, so passing 10 m allows for some drag from
        // the wall but not for catching on it.
        Assert.True(slider.Transform.Position.Z > 10f, $"held at {slider.Transform.Position}");
        Assert.InRange(slider.Transform.Position.X, 0.4f, 0.5f);
    }

    [Fact]
    public void Parting_bodies_report_the_exit_once()
    {
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var rb = Body(ball);
        rb.Velocity = new Vector3(5f, 0f, 0f);
        var wall = Box("wall", new Vector3(3f, 0f, 0f), Vector3.One);
        // Both surfaces are fully elastic, so the ball should come back at nearly its full 5 m/s
        // and part from the wall for good.
        wall.GetComponent<Collider>()!.Bounciness = 1f;
        ball.GetComponent<Collider>()!.Bounciness = 1f;
        var log = ball.AddComponent<ContactLog>();
        Steps(60);
        Assert.Equal(new[] { "hit:wall", "unhit:wall" }, log.Entries);
        Assert.True(rb.Velocity.X < -4.5f);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_with_the_collider_that_was_hit()
    {
        var truck = new GameObject("truck");
        // The body sits on the parent, which has no collider of its own, so its shape comes from
        // the two children.
        var rb = Body(truck, mass: 10f);
        var truckLog = truck.AddComponent<ContactLog>();
        var bumper = Box("bumper", new Vector3(0f, 0f, 2f), new Vector3(2f, 1f, 0.5f), parent: truck.Transform);
        var bumperLog = bumper.AddComponent<ContactLog>();
        // The cab's front is at z = 1.5, behind the bumper's at 2.25, so only the bumper reaches
        // the wall. Its own object and the body's object must each hear of the hit once.
        Box("cab", Vector3.Zero, new Vector3(2f, 1f, 3f), parent: truck.Transform);
        Box("wall", new Vector3(0f, 0f, 6f), new Vector3(10f, 1f, 1f));
        rb.Velocity = new Vector3(0f, 0f, 8f);
        Steps(40);
        Assert.Equal(new[] { "hit:wall" }, bumperLog.Entries);
        Assert.Equal(new[] { "hit:wall" }, truckLog.Entries);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_without_callbacks()
    {
        World.IgnoreLayerCollision(8, 9);
        var car = Box("car", Vector3.Zero, Vector3.One, layer: 8);
        var rb = Body(car);
        rb.Velocity = new Vector3(10f, 0f, 0f);
        var log = car.AddComponent<ContactLog>();
        Box("ghost", new Vector3(3f, 0f, 0f), Vector3.One, layer: 9);
        Steps(50);
        Assert.Empty(log.Entries);
        // Fifty steps at 10 m/s make exactly 10 m, so the car went through the ghost at x = 3
        // without losing any speed.
        Assert.Equal(10f, car.Transform.Position.X, 2);
    }

    [Fact]
    public void Switching_off_during_a_callback_ends_the_contact_cleanly()
    {
        var a = Box("a", Vector3.Zero, Vector3.One);
        Body(a).Velocity = new Vector3(10f, 0f, 0f);
        var b = Box("b", new Vector3(3f, 0f, 0f), Vector3.One);
        var logB = b.AddComponent<ContactLog>();
        // Deactivates the body while the step that reports the contact is still under way. The
        // other box must get its exit even so.
        a.AddComponent<SwitchOffOnHit>();
        Steps(20);
        Assert.False(a.ActiveSelf);
        Assert.Equal(new[] { "hit:a", "unhit:a" }, logB.Entries);
        // Back on while still touching: a new contact, which switches it off again.
        a.SetActive(true);
        Steps(1);
        Assert.Equal(new[] { "hit:a", "unhit:a", "hit:a", "unhit:a" }, logB.Entries);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Destroying_a_body_in_contact_reports_the_exit_and_leaves_the_world_sound()
    {
        var a = Box("a", Vector3.Zero, Vector3.One);
        Body(a).Velocity = new Vector3(10f, 0f, 0f);
        var b = Box("b", new Vector3(3f, 0f, 0f), Vector3.One);
        var logB = b.AddComponent<ContactLog>();
        // The 2 m gap closes in about 10 steps, so the boxes are already touching when a is
        // destroyed.
        Steps(20);
        EngineObject.Destroy(a);
        Steps(5);
        Assert.Equal(new[] { "hit:a", "unhit:a" }, logB.Entries);
        // Only a had a Rigidbody. The static box b does not count as a body.
        Assert.Equal(0, World.BodyCount);
    }

    /// <summary>
    /// Being public and nested is enough for the test above to add it as a component. It reacts to
    /// every hit, so switching the object back on in contact sets it off again.
    /// </summary>
    public class SwitchOffOnHit : Behaviour
    {
        public override void OnCollisionEnter(Collision collision) => GameObject.SetActive(false);
    }
}
