using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Keeps the cab driver's hands on the steering wheel: each arm (shoulder, elbow, hand) reaches a
/// grip point on the wheel's rim, which turns with the wheel, by a two-bone solve with the elbow
/// bent out and down. A grip out of reach gets a straight arm pointing at it.
/// </summary>
public sealed class PlayerDriverIK : Behaviour
{
    public Transform? steeringWheel;

    /// <summary>Grip points in the wheel's own space (the rim at ten to two, say).</summary>
    public Vector3 leftGrip = new(-0.2f, 0.08f, 0f);
    public Vector3 rightGrip = new(0.2f, 0.08f, 0f);

    public Transform? leftShoulder;
    public Transform? leftElbow;
    public Transform? leftHand;
    public Transform? rightShoulder;
    public Transform? rightElbow;
    public Transform? rightHand;

    public float upperArm = 0.3f;
    public float forearm = 0.3f;

    /// <summary>Where elbows bend towards, in the driver's own space: outwards and down.</summary>
    public Vector3 elbowHint = new(0.6f, -1f, 0f);

    public override void LateUpdate()
    {
        if (steeringWheel is null) return;
        Reach(leftShoulder, leftElbow, leftHand, steeringWheel.TransformPoint(leftGrip), Transform.TransformDirection(elbowHint with { X = -elbowHint.X }));
        Reach(rightShoulder, rightElbow, rightHand, steeringWheel.TransformPoint(rightGrip), Transform.TransformDirection(elbowHint));
    }

    private void Reach(Transform? shoulder, Transform? elbow, Transform? hand, Vector3 target, Vector3 hint)
    {
        if (shoulder is null || elbow is null || hand is null) return;
        var (e, h) = Solve(shoulder.Position, target, upperArm, forearm, hint);
        elbow.Position = e;
        hand.Position = h;
        if (e != shoulder.Position) shoulder.Rotation = Rotations.LookRotation(e - shoulder.Position, hint);
        if (h != e) elbow.Rotation = Rotations.LookRotation(h - e, hint);
    }

    /// <summary>
    /// The elbow and hand of an arm from <paramref name="shoulder"/> reaching for <paramref name="target"/>:
    /// the hand on the target when it is within reach (elbow on the side of <paramref name="hint"/>),
    /// else the arm straight towards it.
    /// </summary>
    public static (Vector3 Elbow, Vector3 Hand) Solve(Vector3 shoulder, Vector3 target, float upper, float lower, Vector3 hint)
    {
        var toTarget = target - shoulder;
        var distance = toTarget.Length();
        if (distance < 1e-6f) return (shoulder + SafeNormal(hint) * upper, shoulder + SafeNormal(hint) * (upper - lower));
        var axis = toTarget / distance;
        var reach = upper + lower;
        var near = MathF.Abs(upper - lower);
        var d = Math.Clamp(distance, near + 1e-4f, reach);
        // Law of cosines: how far along the axis the elbow lies, and how far off it.
        var along = (upper * upper - lower * lower + d * d) / (2f * d);
        var off = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        var side = hint - Vector3.Dot(hint, axis) * axis;
        side = side.LengthSquared() < 1e-8f ? Perpendicular(axis) : Vector3.Normalize(side);
        var elbowAt = shoulder + axis * along + side * off;
        var hand = distance > reach ? shoulder + axis * reach : elbowAt + Vector3.Normalize(shoulder + axis * d - elbowAt) * lower;
        return (elbowAt, hand);
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);

    private static Vector3 Perpendicular(Vector3 axis) =>
        Vector3.Normalize(MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(axis, Vector3.UnitY) : Vector3.Cross(axis, Vector3.UnitX));
}
