using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// Whether two of our shapes (circles and boxes) touch, through Aether's manifold routines.
/// Aether's own overlap test builds distance proxies on the heap at every call; these do not.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        var manifold = new Manifold();
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                ACollision.CollideCircles(ref manifold, ca, ref xa, cb, ref xb);
                break;
            case (PolygonShape pa, CircleShape cb):
                ACollision.CollidePolygonAndCircle(ref manifold, pa, ref xa, cb, ref xb);
                break;
            case (CircleShape ca, PolygonShape pb):
                ACollision.CollidePolygonAndCircle(ref manifold, pb, ref xb, ca, ref xa);
                break;
            case (PolygonShape pa, PolygonShape pb):
                ACollision.CollidePolygons(ref manifold, pa, ref xa, pb, ref xb);
                break;
            default:
                return ACollision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        }
        return manifold.PointCount > 0;
    }
}
