using System.Numerics;
using Tarnwick.Platform.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// The mapping between the game's world and the physics plane: world (x, z) is physics (x, y)
/// and the physics angle is minus the yaw (physics turns counter-clockwise, yaw clockwise).
/// </summary>
internal static class PlanarMath
{
    public static AVector2 ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToWorld(AVector2 v, float y = 0f) => new(v.X, y, v.Y);

    /// <summary>Physics angle (radians, counter-clockwise) of a world rotation; only its heading counts.</summary>
    public static float AngleOf(Quaternion rotation) => -Rotations.YawOf(rotation) * Mathf.Deg2Rad;

    public static Quaternion RotationOf(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);

    /// <summary>Rotates a plane vector counter-clockwise by an angle.</summary>
    public static AVector2 Rotate(AVector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new AVector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static void GuardFinite(Vector3 v, string what)
    {
        if (!IsFinite(v)) throw new ArgumentException($"{what} must be finite, got {v}.", what);
    }

    public static void GuardFinite(float f, string what)
    {
        if (!float.IsFinite(f)) throw new ArgumentException($"{what} must be finite, got {f}.", what);
    }

    /// <summary>The value of a setter that takes a finite number ≥ 0; anything else is refused, naming <paramref name="what"/>.</summary>
    public static float NonNegative(float value, string what) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} is a finite number ≥ 0.");
}
