/*
 * Checks that the physics world keeps its bodies, static colliders and trigger pairs in line with
 * the game objects as these are instantiated, unloaded, synced or given and stripped of a
 * rigidbody. Templates and scenes are registered on the fixture's Host, objects are created from
 * them, and the World counters are read after a few steps or an explicit sync. The truck template
 * has to be registered before a scene or test instantiates it by name.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using PhysicsApi = Tarnwick.Platform.Physics.Physics;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>
/// Inside this namespace the plain name Physics means the namespace itself, which is why the static
/// class is reached through the PhysicsApi alias.
/// </summary>
public class WorldLifetimeTests : PhysicsFixture
{
    /// <summary>
    /// Builds a truck whose colliders sit on child objects while the rigidbody is on the root. The
    /// cab is the one solid shape, and the probe is a 20 m trigger sphere that overlaps whatever is
    /// near.
    /// </summary>
    private void RegisterTruck() => Host.Templates.Register("truck", root =>
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 8000f;
        var cab = new GameObject("cab", root.Transform);
        cab.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        cab.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 2f);
        var probe = new GameObject("probe", root.Transform);
        var sphere = probe.AddComponent<SphereCollider>();
        sphere.Radius = 20f;
        sphere.IsTrigger = true;
        foreach (var (x, z) in new[] { (-1f, 2f), (1f, 2f), (-1f, -2f), (1f, -2f) })
        {
            var w = new GameObject("wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            w.AddComponent<WheelCollider>();
        }
    });

    [Fact]
    public void A_vehicle_from_a_template_is_one_body_placed_where_it_was_instantiated()
    {
        RegisterTruck();
        var truck = EngineObject.Instantiate("truck", new Vector3(100f, 0.2f, 50f), Rotations.Yaw(90f));
        var rb = truck.GetComponent<Rigidbody>()!;
        Assert.Same(rb, truck.Transform.Find("cab")!.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(rb, truck.Transform.Find("probe")!.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.All(truck.GetComponentsInChildren<WheelCollider>(), w => Assert.Same(rb, w.AttachedRigidbody));
        // Facing east, the cab sits 2 m east of the centre.
        Assert.True(PhysicsApi.Raycast(new Vector3(110f, 0f, 50f), -Vector3.UnitX, out var hit));
        Assert.Equal("cab", hit.Collider.GameObject.Name);
        Assert.Equal(103f, hit.Point.X, 3);
        Steps(10);
        Assert.True(Vector3.Distance(new Vector3(100f, 0.2f, 50f), truck.Transform.Position) < 1e-3f);
        // The only solid collider is the cab, so the centre of mass sits over the front axle.
        var wheels = truck.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(8000f * 9.81f, wheels.Sum(w => w.Load), 0);
        Assert.Equal(8000f * 9.81f, wheels.Where(w => w.Transform.LocalPosition.Z > 0f).Sum(w => w.Load), 0);
    }

    [Fact]
    public void Unloading_a_scene_takes_everything_out_of_the_world_and_a_reload_brings_it_back()
    {
        RegisterTruck();
        Host.Scenes.Register("road", scene =>
        {
            // Nodes stand 5 m apart, so the probe's 20 m plus their 0.5 m reach those at z = 0, 5,
            // 10, 15 and 20, the five pairs expected below. With the barrier they make 31 static
            // colliders.
            for (var i = 0; i < 30; i++) Sphere("node" + i, new Vector3(0f, 0f, i * 5f), 0.5f, trigger: true);
            Box("barrier", new Vector3(10f, 0f, 0f), new Vector3(1f, 1f, 40f));
            EngineObject.Instantiate("truck", Vector3.Zero, Quaternion.Identity);
        });
        // The second round loads the same registration into the same world, so anything left over
        // from the first would upset the counts.
        for (var round = 0; round < 2; round++)
        {
            Host.LoadScene("road");
            Steps(5);
            Assert.Equal(1, World.BodyCount);
            Assert.Equal(31, World.StaticColliderCount);
            Assert.True(World.TriggerPairCount >= 5);
            Host.Runtime.Scenes.UnloadScene("road");
            Steps(2);
            Assert.Equal(0, World.BodyCount);
            Assert.Equal(0, World.StaticColliderCount);
            Assert.Equal(0, World.TriggerPairCount);
            Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 500f));
        }
    }

    [Fact]
    public void SyncTransforms_builds_pending_colliders_at_once()
    {
        for (var i = 0; i < 10; i++) Sphere("node" + i, new Vector3(i, 0f, 0f), 0.4f, trigger: true);
        // New colliders wait in a pending list; no step runs here, so the sync alone must empty
        // it.
        Assert.Equal(10, World.PendingColliderCount);
        PhysicsApi.SyncTransforms();
        Assert.Equal(0, World.PendingColliderCount);
        Assert.Equal(10, World.StaticColliderCount);
    }

    [Fact]
    public void A_body_added_under_static_colliders_takes_them_over_and_gives_them_back_when_removed()
    {
        var crate = Box("crate", Vector3.Zero, Vector3.One);
        var lid = Box("lid", new Vector3(0f, 0f, 1f), Vector3.One, parent: crate.Transform);
        Steps(1);
        Assert.Equal(2, World.StaticColliderCount);
        // The body goes on the crate, yet the lid must follow because it is a child of the crate.
        // Both then leave the static set, and return to it once the body is destroyed.
        var rb = Body(crate);
        Steps(1);
        Assert.Equal(0, World.StaticColliderCount);
        Assert.Same(rb, lid.GetComponent<Collider>()!.AttachedRigidbody);
        EngineObject.Destroy(rb);
        Steps(1);
        Assert.Equal(2, World.StaticColliderCount);
        Assert.Null(lid.GetComponent<Collider>()!.AttachedRigidbody);
    }
}
