/*
 * Checks what raycasts and sphere overlaps find: which collider, at what distance and in what
 * order. Lane and Field lay out the shared scenes; the other tests build their own. Several tests
 * change a transform, a layer or an active flag and query again without a step in between, so the
 * query itself has to reflect the change. The simulation is flat: rays and distances are measured
 * in the X/Z plane.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using PhysicsApi = Tarnwick.Platform.Physics.Physics;

namespace Tarnwick.Platform.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Layer numbers, not masks. A query wants the shifted bit, so layer 8 is asked for as 1
    /// &lt;&lt; 8 = 256.
    /// </summary>
    private const int A = 8, B = 9, C = 10;

    /// <summary>
    /// The unit boxes show their near faces at x = 1.5 (the trigger), 4.5, 9.5 and 14.5. The
    /// trigger stands in front of "near" on the same layer, so a ray that stopped at triggers would
    /// give the wrong name.
    /// </summary>
    private void Lane()
    {
        Box("trigger", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true, layer: A);
        Box("near", new Vector3(5f, 0f, 0f), Vector3.One, layer: A);
        Box("middle", new Vector3(10f, 0f, 0f), Vector3.One, layer: B);
        var far = Box("far", new Vector3(15f, 0f, 0f), Vector3.One, layer: A);
        Body(far, mass: 100f);
    }

    /// <summary>
    /// The two short rays bracket a face: 4.4 ends 0.1 before the face at 4.5 and finds nothing,
    /// while 9.6 goes 0.1 past the face at 9.5 and hits. A null name means no hit is expected.
    /// </summary>
    [Theory]
    [InlineData(1 << A, 100f, "near", 4.5f)]
    [InlineData(1 << B, 100f, "middle", 9.5f)]
    [InlineData((1 << A) | (1 << B), 100f, "near", 4.5f)]
    [InlineData(1 << C, 100f, null, 0f)]
    [InlineData(1 << A, 4.4f, null, 0f)]
    [InlineData(1 << B, 9.6f, "middle", 9.5f)]
    [InlineData(PhysicsApi.AllLayers, 3f, null, 0f)]   // the trigger at 1.5 m is never hit
    public void Raycast_returns_the_nearest_solid_hit_on_the_mask(int mask, float maxDistance, string? expected, float distance)
    {
        Lane();
        var origin = new Vector3(0f, 1.2f, 0f);
        // The direction climbs and is not of unit length, yet the hit must lie at the ray's
        // starting height and at the flat distance. Measured along the slope, 4.5 would come out
        // as about 4.7.
        var hitSomething = PhysicsApi.Raycast(origin, new Vector3(1f, 0.3f, 0f), out var hit, maxDistance, mask);

        Assert.Equal(expected is not null, hitSomething);
        // The overload without hit details must agree, here with an already flat direction.
        Assert.Equal(hitSomething, PhysicsApi.Raycast(origin, Vector3.UnitX, maxDistance, mask));
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 1.2f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Raycast_sees_a_body_where_physics_moved_it_and_reports_the_body()
    {
        var go = Box("crate", new Vector3(5f, 0f, 0f), Vector3.One);
        var rb = Body(go);
        rb.Velocity = new Vector3(0f, 0f, 10f);
        // At 10 m/s for 50 steps of 20 ms the crate ends near z = 10. The ray through its old
        // place must miss, and the one at its new z must hit.
        Steps(50);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, go.Transform.Position.Z), Vector3.UnitX, out var hit, 20f));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void Raycast_across_a_turned_box_hits_its_face_with_the_face_normal()
    {
        Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 1f, 1f), yaw: 45f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        var s = MathF.Sqrt(0.5f);
        // A wall turned 45° clockwise faces south-east on the side a ray from the south meets.
        Assert.Equal(-s, hit.Normal.X, 3);
        Assert.Equal(-s, hit.Normal.Z, 3);
        // The ray runs through the wall's centre at 45° to its face. Half the thickness, 0.5,
        // becomes 0.5 / 0.707 = 0.707 along the ray, so the hit comes at about 9.293.
        Assert.Equal(10f - 0.5f / s, hit.Distance, 2);
    }

    private void Field()
    {
        // Made in reverse order of distance, so creation order and nearness differ.
        Sphere("n3", new Vector3(0f, 0f, 4.4f), 0.5f, trigger: true, layer: A);   // reaches 3.9: just outside 3.8
        Sphere("n2", new Vector3(0f, 0f, 4.2f), 0.5f, trigger: true, layer: A);   // reaches 3.7: inside
        Box("wall", new Vector3(3f, 0f, 0f), Vector3.One, layer: B);
        Sphere("n1", new Vector3(1f, 0f, 0f), 0.25f, trigger: true, layer: A);
        // The nearest corner lies at (2.7, 2.7), which is 3.818 from the origin against a radius
        // of 3.8.
        Box("corner", new Vector3(3.2f, 0f, 3.2f), Vector3.One, layer: B);         // its box bounds touch the circle, its corner does not
        var car = Box("car", new Vector3(-2f, 0f, 0f), Vector3.One, layer: C);
        Body(car, kinematic: true);
    }

    /// <summary>
    /// The expected order is creation order: n2, whose edge is 3.7 away, comes before n1, whose
    /// edge is only 0.75 away. Neither n3 nor "corner" may appear in any row.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, true, "n2 wall n1 car")]
    [InlineData(PhysicsApi.AllLayers, false, "wall car")]
    [InlineData(1 << A, true, "n2 n1")]
    [InlineData(1 << A, false, "")]
    [InlineData((1 << B) | (1 << C), true, "wall car")]
    public void OverlapSphere_finds_touching_colliders_on_the_mask_in_a_stable_order(int mask, bool triggers, string expected)
    {
        Field();
        var found = PhysicsApi.OverlapSphere(Vector3.Zero, 3.8f, mask, triggers);
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.GameObject.Name)));

        var list = new List<Collider>();
        // Stepping must not reorder the results, and the overload that fills a list must match the
        // one that returns them.
        Steps(3);
        World.OverlapSphere(Vector3.Zero, 3.8f, list, mask, triggers);
        Assert.Equal(found, list);
    }

    [Fact]
    public void A_disabled_collider_drops_out_of_queries_and_comes_back_when_enabled()
    {
        var node = Sphere("node", Vector3.Zero, 0.5f, trigger: true);
        // No trigger argument is given and the node is a trigger, so this also pins down that
        // overlaps include triggers by default.
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f));
        node.SetActive(false);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 1f));
        node.SetActive(true);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_found_where_it_now_is()
    {
        var node = Sphere("node", Vector3.Zero, 0.5f, trigger: true);
        Steps(1);
        // No step follows the move, so the query has to pick up the new position by itself.
        node.Transform.Position = new Vector3(50f, 0f, 50f);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 1f));
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(50f, 0f, 50f), 1f));

        // Under a parent that code moves, it follows too.
        var holder = new GameObject("holder");
        node.Transform.SetParent(holder.Transform);
        // The node stood at (50, 0, 50) and its parent moves by -50 in x, which puts it at (0, 0,
        // 50) without its own local position being touched.
        holder.Transform.Position = new Vector3(-50f, 0f, 0f);
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 50f), 1f));
    }
    [Fact]
    public void Circles_built_one_after_another_each_keep_their_own_size_and_place()
    {
        // Every circle's fixture is made from one shared shape: each must keep what it was given.
        Sphere("small", new Vector3(0f, 0f, 0f), 0.5f, layer: A);
        Sphere("large", new Vector3(20f, 0f, 0f), 3f, layer: A);
        Sphere("body", new Vector3(40f, 0f, 0f), 1f, layer: A).AddComponent<Rigidbody>();
        Steps(1);
        // The probe has radius 0.1. At 0.55 it reaches back to 0.45, inside the small circle's
        // 0.5; at 1.2 it reaches only 1.1 and must miss, which it would not if the small circle
        // had taken on radius 3.
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0.55f, 0f, 0f), 0.1f, 1 << A));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(1.2f, 0f, 0f), 0.1f, 1 << A));
        Assert.Equal("large", Assert.Single(PhysicsApi.OverlapSphere(new Vector3(22.5f, 0f, 0f), 0.1f, 1 << A)).GameObject.Name);
        Assert.Equal("body", Assert.Single(PhysicsApi.OverlapSphere(new Vector3(40.8f, 0f, 0f), 0.1f, 1 << A)).GameObject.Name);
        // The large circle's near edge is at 20 - 3 = 17, so a ray from x = 10 travels 7.
        Assert.True(PhysicsApi.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitX, out var hit, 100f, 1 << A));
        Assert.Equal(7f, hit.Distance, 3);
    }

    [Fact]
    public void A_static_collider_put_on_another_layer_is_found_on_that_layer_only()
    {
        var post = Box("post", Vector3.Zero, Vector3.One, layer: A);
        Steps(1);
        // The collider already exists on layer A when the layer changes, and the queries follow
        // with no step in between.
        post.Layer = B;
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << A));
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << B));
        // Switched off and on again it stays on its new layer.
        post.SetActive(false);
        post.SetActive(true);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << B));
    }
}
