/*
 * Answers ray and circle queries against the Aether world in the ground plane, where a plane
 * point's Y is the world z. Each public query checks its arguments, calls Sync, stores its filter
 * in fields and hands Aether a delegate held in a field, so no delegate is made per call. The
 * callbacks read that filter and leave their findings in the same fields or in the caller's list.
 * Because that state is shared, one world can run just one query of a kind at a time, and a
 * callback must not start another.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tarnwick.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stands in for an infinite length, since the ray needs a finite end point. Longer finite
    /// lengths are cut to it too, so nothing beyond this distance is hit.
    /// </summary>
    private const float UnboundedRay = 100_000f;

    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate overlapCallback;
    private readonly CircleShape probeCircle = new(1f, 0f);
    private int rayMask;
    private float rayBestFraction;
    private Fixture? rayBestFixture;
    private AVector2 rayBestPoint, rayBestNormal;
    private int overlapMask;
    private bool overlapTriggers;
    private ATransform overlapTransform;
    private List<Collider>? overlapResults;

    private static readonly IComparer<Collider> ById = Comparer<Collider>.Create(static (a, b) => a.Id.CompareTo(b.Id));

    /// <summary>
    /// The nearest solid collider on <paramref name="layerMask"/> along a ray in the ground plane
    /// (triggers are never hit). The direction's y is ignored; a ray with no horizontal direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        PlanarMath.GuardFinite(origin, nameof(origin));
        PlanarMath.GuardFinite(direction, nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length is a number ≥ 0.");
        hit = default;
        var d = PlanarMath.ToPlane(direction);
        var len = d.Length();
        // Leaves before Sync, and keeps the division by len below away from zero.
        if (len < 1e-9f || maxDistance == 0f) return false;
        Sync();
        var length = MathF.Min(maxDistance, UnboundedRay);
        var p1 = PlanarMath.ToPlane(origin);
        // Dividing by len makes the ray's reach independent of the direction's size: a plane
        // direction of (3, 4) with length 50 ends at p1 + (30, 40).
        var p2 = p1 + d * (length / len);
        rayMask = layerMask;
        rayBestFraction = float.MaxValue;
        rayBestFixture = null;
        Aether.RayCast(rayCallback, p1, p2);
        var best = rayBestFixture;
        rayBestFixture = null;
        if (best is null) return false;
        // Aether's fraction runs from 0 at p1 to 1 at p2, so a hit at 0.4 of a 50 long ray is 20
        // away. The hit point takes the origin's height.
        hit = new RaycastHit(
            new Vector3(rayBestPoint.X, origin.Y, rayBestPoint.Y),
            new Vector3(rayBestNormal.X, 0f, rayBestNormal.Y),
            rayBestFraction * length,
            (Collider)best.Tag);
        return true;
    }

    private float RayCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 makes Aether skip this fixture and carry on with the ray unclipped; 0 would
        // end the cast.
        if (fixture.IsSensor || fixture.Tag is not Collider c) return -1f;
        if ((rayMask & (1 << c.Layer)) == 0) return -1f;
        if (fraction < rayBestFraction)
        {
            rayBestFraction = fraction;
            rayBestFixture = fixture;
            rayBestPoint = point;
            rayBestNormal = normal;
        }
        // Clip the ray here: only nearer hits are reported from now on.
        return fraction;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider on <paramref name="layerMask"/> that touches
    /// the circle of <paramref name="radius"/> around <paramref name="position"/> (y ignored), in a
    /// stable order (the order the colliders first came into the world). Returns the number added.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        PlanarMath.GuardFinite(position, nameof(position));
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere's radius is a finite number ≥ 0.");
        Sync();
        var start = results.Count;
        var center = PlanarMath.ToPlane(position);
        // A zero radius still probes as a tiny disc, so a point query can touch something.
        probeCircle.Radius = MathF.Max(radius, 1e-4f);
        overlapTransform = new ATransform(center, 0f);
        overlapMask = layerMask;
        overlapTriggers = includeTriggers;
        overlapResults = results;
        var extent = new AVector2(probeCircle.Radius, probeCircle.Radius);
        // The box only gathers candidates; OverlapCallback runs the exact shape test on each.
        var aabb = new AABB(center - extent, center + extent);
        Aether.QueryAABB(overlapCallback, ref aabb);
        overlapResults = null;
        // Entries the caller already had in the list stay in place: only the tail added here is
        // sorted.
        var added = results.Count - start;
        if (added > 1) SortById(results, start, added);
        return added;
    }

    /// <summary>Insertion sort for the usual handful of hits (the library sort allocates a delegate per call).</summary>
    private static void SortById(List<Collider> list, int start, int count)
    {
        if (count > 64)
        {
            list.Sort(start, count, ById);
            return;
        }
        // The span looks straight into the list's storage, which holds because nothing is added or
        // removed while sorting.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(start, count);
        for (var i = 1; i < span.Length; i++)
        {
            var item = span[i];
            var j = i - 1;
            // Shifts larger ids right until item fits: for 5, 9, 2 the last pass moves 9, then 5,
            // and puts 2 first.
            while (j >= 0 && span[j].Id > item.Id)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>
    /// Returns true on every path, as false would stop Aether's query before the remaining
    /// candidates.
    /// </summary>
    private bool OverlapCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider c) return true;
        if (fixture.IsSensor && !overlapTriggers) return true;
        if ((overlapMask & (1 << c.Layer)) == 0) return true;
        fixture.Body.GetTransform(out ATransform xf);
        if (!ShapeOverlap.Test(probeCircle, ref overlapTransform, fixture.Shape, ref xf)) return true;
        overlapResults!.Add(c);
        return true;
    }
}
