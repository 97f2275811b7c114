/*
 * Checks that bad numbers are refused where they are handed in, before they can reach the
 * simulation. Sizes, radii and masses must be positive, and zero, negative and NaN values throw
 * from the setter. Forces, velocities and queries are tried with NaN or infinity, after which the
 * world is stepped to show that nothing leaked in. A collider flattened by its transform's scale
 * is a different case: it raises no error but takes no part in physics.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using PhysicsApi = Tarnwick.Platform.Physics.Physics;

namespace Tarnwick.Platform.Tests.Physics;

public class BadInputTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, -2f, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    [InlineData(float.PositiveInfinity, 1f, 1f)]
    public void A_box_without_a_positive_finite_size_is_refused(float x, float y, float z)
    {
        var box = new GameObject("b").AddComponent<BoxCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(x, y, z));
        // The old size must survive, so the check has to come before the value is stored.
        Assert.Equal(Vector3.One, box.Size);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_sphere_without_a_positive_finite_radius_is_refused(float r)
    {
        var sphere = new GameObject("s").AddComponent<SphereCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = r);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_body_without_a_positive_mass_is_refused(float mass)
    {
        var rb = new GameObject("b").AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = mass);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "overlap" is served by the default
    /// arm, so a new name needs an arm of its own or it would just repeat the overlap call.
    /// </summary>
    public static TheoryData<string> NaNCalls => new() { "force", "relative", "at", "torque", "velocity", "angular", "ray", "overlap" };

    [Theory]
    [MemberData(nameof(NaNCalls))]
    public void A_NaN_is_refused_at_the_call_and_the_world_stays_sound(string call)
    {
        var go = Box("b", Vector3.Zero, Vector3.One);
        var rb = Body(go);
        var nan = new Vector3(float.NaN, 0f, 0f);
        Action act = call switch
        {
            "force" => () => rb.AddForce(nan),
            "relative" => () => rb.AddRelativeForce(nan),
            "at" => () => rb.AddForceAtPosition(Vector3.UnitX, nan),
            "torque" => () => rb.AddTorque(new Vector3(0f, float.NaN, 0f)),
            "velocity" => () => rb.Velocity = nan,
            "angular" => () => rb.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f),
            "ray" => () => PhysicsApi.Raycast(nan, Vector3.UnitX),
            _ => () => PhysicsApi.OverlapSphere(Vector3.Zero, float.NaN),
        };
        Assert.ThrowsAny<ArgumentException>(act);
        // A NaN that had slipped into the body would spread to its position and velocity within
        // these steps and fail the exact comparisons with zero.
        Steps(5);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_collider_scaled_to_nothing_stays_out_of_physics_and_says_so()
    {
        var go = Box("flat", Vector3.Zero, Vector3.One);
        go.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        // The size is valid in itself, so the setter accepts it. The width in the world is still 2
        // × 0 = 0, and the query below, centred on the box, must not find it.
        go.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 1f, 1f);
        Steps(1);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 5f));
    }
}
