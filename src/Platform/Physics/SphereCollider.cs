using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarnwick.Platform.Physics;

/// <summary>A sphere; in the plane, a circle of <see cref="Radius"/> (scaled by the larger of the X and Z scales).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    // A fixture takes a copy of the shape it is given, so one shape per thread serves every circle
    // (two runtimes may build their worlds on two threads).
    [ThreadStatic]
    private static CircleShape? scratch;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius must be finite and positive.");
            radius = value;
            ShapeChanged();
        }
    }

    internal override Shape? CreateShape(AVector2 offset, float angle, Vector3 scale)
    {
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        if (r < 1e-3f) return null;
        var shape = scratch ??= new CircleShape(r, 1f);
        shape.Radius = r;
        shape.Density = 1f;
        shape.Position = ScaledCenter(offset, angle, scale);
        return shape;
    }
}
