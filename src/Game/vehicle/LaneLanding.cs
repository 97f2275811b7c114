using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Where a moved truck lands near a place of the world (a station, a road piece's characteristic
/// point): on the nearest lane, facing the lane's direction of travel. The places themselves often
/// face across the road, so their own rotation would put the truck sideways.
/// </summary>
public static class LaneLanding
{
    /// <summary>A place farther than this from every lane keeps its own position (only the heading follows the lane).</summary>
    public const float SnapDistance = 6f;

    public static (Vector3 Position, Quaternion Rotation) Pose(Transform target, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(target);
        var at = target.Position;
        var anchor = target.GameObject.GetComponentInParent<SegmentNavigationAnchor>();
        if (anchor is null || !NearestLane(anchor.pathNodes, at, out var point, out var direction))
            return (at + offset, target.Rotation);
        var position = Vector3.DistanceSquared(Flat(point), Flat(at)) <= SnapDistance * SnapDistance ? new Vector3(point.X, at.Y, point.Z) : at;
        return (position + offset, Rotations.Yaw(MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI));
    }

    /// <summary>The point of the nearest lane stretch (a node to one of its next nodes) and that stretch's direction.</summary>
    public static bool NearestLane(IReadOnlyList<Node> nodes, Vector3 at, out Vector3 point, out Vector3 direction)
    {
        point = default;
        direction = default;
        var best = float.MaxValue;
        foreach (var node in nodes)
        {
            if (node is null || node.IsDestroyed) continue;
            foreach (var next in node.outputNodes)
            {
                if (next is null || next.IsDestroyed) continue;
                var a = Flat(node.Position);
                var b = Flat(next.Position);
                var ab = b - a;
                var length = ab.LengthSquared();
                if (length < 1e-4f) continue;
                var t = Math.Clamp(Vector3.Dot(Flat(at) - a, ab) / length, 0f, 1f);
                var p = a + ab * t;
                var d = Vector3.DistanceSquared(p, Flat(at));
                if (d >= best) continue;
                best = d;
                point = p;
                direction = Vector3.Normalize(ab);
            }
        }
        return best < float.MaxValue;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
