using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tarnwick.Platform.Physics;

/// <summary>A box; in the plane, a rectangle of <see cref="Size"/>.X by <see cref="Size"/>.Z (the height only matters for drawing).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local space; every edge must be positive.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !(value.Z > 0f) || !PlanarMath.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size must be finite and positive on every axis.");
            size = value;
            ShapeChanged();
        }
    }

    internal override Shape? CreateShape(AVector2 offset, float angle, Vector3 scale)
    {
        var hx = MathF.Abs(size.X * scale.X) * 0.5f;
        var hz = MathF.Abs(size.Z * scale.Z) * 0.5f;
        if (hx < 1e-3f || hz < 1e-3f) return null;
        var c = ScaledCenter(offset, angle, scale);
        var vertices = new Vertices(4)
        {
            c + PlanarMath.Rotate(new AVector2(-hx, -hz), angle),
            c + PlanarMath.Rotate(new AVector2(hx, -hz), angle),
            c + PlanarMath.Rotate(new AVector2(hx, hz), angle),
            c + PlanarMath.Rotate(new AVector2(-hx, hz), angle),
        };
        return new PolygonShape(vertices, 1f);
    }
}
