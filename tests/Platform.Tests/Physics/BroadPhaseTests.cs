/*
 * Checks how the physics world pairs static colliders with bodies, and what it lets go of
 * afterwards. The first test brings a wall over a resting crate in four ways and expects one
 * contact and a push outwards. The second sends a moving body into another and that one into a
 * wall, past a row of kerbs that must stay untouched. The third destroys a wall and uses weak
 * references to see whether the world still holds it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>
/// New pairs are searched from moving bodies only: a static collider must still meet a body that
/// stands still where it appears, and a freed static must not be held by the physics world.
/// </summary>
public class BroadPhaseTests : PhysicsFixture
{
    /// <summary>
    /// Each case differs in whether the crate is awake or asleep, and in whether the wall is new,
    /// one of many new ones, or an old one moved.
    /// </summary>
    public enum Arrival
    {
        BuiltBesideAStoppedBody,
        BuiltBesideASleepingBody,
        BuiltAmongManyInOneStep,
        MovedOntoASleepingBody,
    }

    [Theory]
    [InlineData(Arrival.BuiltBesideAStoppedBody)]
    [InlineData(Arrival.BuiltBesideASleepingBody)]
    [InlineData(Arrival.BuiltAmongManyInOneStep)]
    [InlineData(Arrival.MovedOntoASleepingBody)]
    public void A_static_collider_arriving_over_a_body_standing_still_pushes_it_out(Arrival arrival)
    {
        var crate = Box("crate", Vector3.Zero, Vector3.One);
        Body(crate);
        var log = crate.AddComponent<ContactLog>();
        // Crate and wall each reach 0.5 m from their centres, so centres 0.9 m apart overlap by
        // 0.1 m. Pushed out, the crate ends near x = -0.1, hence the limit of -0.099 below.
        var overlap = new Vector3(0.9f, 0f, 0f);
        var wall = arrival == Arrival.MovedOntoASleepingBody ? Box("wall", new Vector3(10f, 0f, 0f), new Vector3(1f, 1f, 4f)) : null;
        // Two steps leave the crate stopped but too recently to be asleep, while 200 steps, or 4
        // s, give it time to fall asleep.
        Steps(arrival == Arrival.BuiltBesideAStoppedBody ? 2 : 200);
        Assert.Equal(Vector3.Zero, crate.Transform.Position);

        if (wall is not null) wall.Transform.Position = overlap;
        else
        {
            if (arrival == Arrival.BuiltAmongManyInOneStep)
            {
                // These 39 boxes start at x = 23, out of reach, and go in before the same step as
                // the wall, which must not get lost among them.
                for (var i = 1; i < 40; i++) Box("far" + i, new Vector3(20f + 3f * i, 0f, 0f), Vector3.One);
            }
            Box("wall", overlap, new Vector3(1f, 1f, 4f));
        }
        Steps(30);

        Assert.Equal(1, log.Count("hit:wall"));
        Assert.True(crate.Transform.Position.X < -0.099f, $"left inside the wall at {crate.Transform.Position}");
    }

    [Fact]
    public void Bodies_meet_statics_and_each_other_as_they_move()
    {
        var a = Box("a", Vector3.Zero, Vector3.One);
        Body(a).Velocity = new Vector3(8f, 0f, 0f);
        var b = Box("b", new Vector3(6f, 0f, 0f), Vector3.One);
        Body(b);
        // The kerbs' near faces lie at z = 2.5 and the bodies reach only to z = 0.5, so any kerb
        // in the logs would be a false contact.
        for (var i = 0; i < 50; i++) Box("kerb" + i, new Vector3(i, 0f, 3f), new Vector3(1.2f, 1f, 1f));
        Box("wall", new Vector3(14f, 0f, 0f), new Vector3(1f, 1f, 4f));
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        Steps(120);

        Assert.Equal(1, logA.Count("hit:b"));
        Assert.Equal(1, logB.Count("hit:wall"));
        Assert.DoesNotContain(logA.Entries.Concat(logB.Entries), e => e.Contains("kerb"));
    }

    [Fact]
    public void A_destroyed_static_collider_and_its_fixture_are_not_held_by_the_physics_world()
    {
        // A moving body keeps the pair search at work during the test. At 1 m/s from z = -5 it
        // comes nowhere near the wall.
        var crate = Box("crate", new Vector3(0f, 0f, -5f), Vector3.One);
        Body(crate).Velocity = new Vector3(0f, 0f, 1f);
        var (wall, fixture) = BuildAndDestroyWall();
        Steps(2);

        // An object with a finalizer survives the first collection, so a second one after the
        // finalizers have run is needed to free it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(wall.IsAlive);
        // A freed broad-phase node kept the fixture and its shape until the node was reused.
        Assert.False(fixture.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the strong references to the wall and its fixture end with this
    /// method's frame. Inlined, they might live on in the test and keep both objects alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Wall, WeakReference Fixture) BuildAndDestroyWall()
    {
        var wall = Box("wall", new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 1f));
        Steps(2);
        // Taken while the wall still exists, and after steps that put it into the world. The step
        // after Destroy then lets the removal go through before the method returns.
        var fixture = new WeakReference(wall.GetComponent<Collider>()!.Fixture);
        Assert.True(fixture.IsAlive);
        EngineObject.Destroy(wall);
        Steps(1);
        return (new WeakReference(wall), fixture);
    }
}
