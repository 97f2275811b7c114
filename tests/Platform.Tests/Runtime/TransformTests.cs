/*
 * Checks how scene transforms turn, combine with a parent, change parent, aim at a point, convert
 * to Euler angles and refuse bad input or destroyed objects. xUnit builds a new instance of the
 * class for each case, so every case gets its own HeadlessHost and Dispose ends it afterwards. The
 * tests set a pose on fresh GameObjects, read the derived world values back and compare vectors
 * through Near. Destruction takes effect when a frame ends, so that test steps the host itself.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by the length of the difference, because rotated vectors carry float rounding. A
    /// NaN result fails too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // yaw, forward, right
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, -1f, -1f, 0f)]
    [InlineData(-90f, -1f, 0f, 0f, 1f)]
    public void Positive_yaw_turns_clockwise_from_north_toward_east(float yaw, float fx, float fz, float rx, float rz)
    {
        var t = new GameObject("t").Transform;
        t.Rotation = Rotations.Yaw(yaw);
        Near(new Vector3(fx, 0, fz), t.Forward);
        Near(new Vector3(rx, 0, rz), t.Right);
        Near(Vector3.UnitY, t.Up);
        // Repeat wraps the input into one turn, so the -90 row expects 270 from YawOf, to three
        // decimals.
        Assert.Equal(Mathf.Repeat(yaw, 360f), Rotations.YawOf(t.Rotation), 3);
    }

    [Fact]
    public void Child_world_pose_composes_with_the_parent()
    {
        var parent = new GameObject("truck").Transform;
        parent.Position = new Vector3(10, 0, 5);
        parent.Rotation = Rotations.Yaw(90f);
        var child = new GameObject("hitch", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, -3); // 3 m behind
        // Yaw 90 turns local +Z into world +X, so the offset (0, 1, -3) becomes (-3, 1, 0); adding
        // the parent's (10, 0, 5) gives (7, 1, 5).
        Near(new Vector3(7, 1, 5), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 1, -3), parent.InverseTransformPoint(child.Position));

        parent.Position = Vector3.Zero; // moving the parent moves the cached child
        // The parent keeps its yaw of 90, so at the origin only the turned offset is left.
        Near(new Vector3(-3, 1, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_or_the_local_pose(bool worldPositionStays)
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotations.Yaw(180f);
        var t = new GameObject("c").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.SetParent(parent, worldPositionStays);
        // With false, (1, 2, 3) is kept as the local position: yaw 180 turns it into (-1, 2, -3),
        // and the parent's (5, 0, 0) makes it (4, 2, -3).
        if (worldPositionStays) Near(new Vector3(1, 2, 3), t.Position);
        else Near(new Vector3(4, 2, -3), t.Position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        // The target differs only in Z, by -10, so forward must be (0, 0, -1), which is yaw 180.
        t.LookAt(new Vector3(1, 0, -9));
        Near(new Vector3(0, 0, -1), t.Forward);
        Assert.Equal(180f, Rotations.YawOf(t.Rotation), 3);
    }

    [Theory]
    [InlineData(10f, 45f, 0f)]
    [InlineData(0f, 270f, 30f)]
    [InlineData(-20f, 123f, -5f)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        var q = Rotations.Euler(pitch, yaw, roll);
        // Compares the rebuilt rotation and not the three angles, because different angles can
        // describe the same rotation.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Parenting_to_a_descendant_and_non_finite_values_are_refused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b", a).Transform;
        // b is already a child of a, so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.Position = new Vector3(float.NaN, 0, 0));
    }

    /// <summary>
    /// Each row pairs a label for the failure message with one use of a transform. The action also
    /// runs once on the living child, so it must be valid there.
    /// </summary>
    public static TheoryData<string, Action<Transform>> DestroyedUses => new()
    {
        { "read position", t => _ = t.Position },
        { "read rotation", t => _ = t.Rotation },
        { "read local position", t => _ = t.LocalPosition },
        { "read local rotation", t => _ = t.LocalRotation },
        { "read local scale", t => _ = t.LocalScale },
        { "read forward", t => _ = t.Forward },
        { "read matrix", t => _ = t.LocalToWorldMatrix },
        { "point to world", t => _ = t.TransformPoint(Vector3.One) },
        { "write position", t => t.Position = Vector3.One },
        { "write rotation", t => t.Rotation = Rotations.Yaw(10f) },
        { "write local position", t => t.LocalPosition = Vector3.One },
        { "write local scale", t => t.LocalScale = Vector3.One },
        { "write pose", t => t.SetPositionAndRotation(Vector3.One, Quaternion.Identity) },
        { "write local pose", t => t.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity) },
        { "translate", t => t.Translate(Vector3.UnitX) },
        { "rotate", t => t.Rotate(new Vector3(0, 5, 0)) },
    };

    [Theory]
    [MemberData(nameof(DestroyedUses))]
    public void A_destroyed_object_transform_refuses_reads_and_writes(string use, Action<Transform> act)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).Transform;
        // Only the parent is destroyed, so the child's refusal also shows that destruction reaches
        // down the hierarchy.
        EngineObject.Destroy(parent);
        act(child);  // still usable until the frame ends
        host.Step();
        // Catching any exception lets the message name the use and what was thrown, or that
        // nothing was.
        var error = Record.Exception(() => act(child));
        Assert.True(error is ObjectDestroyedException, $"{use}: {error?.GetType().Name ?? "no exception"}");
    }
}
