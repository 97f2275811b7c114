using System.Numerics;
using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Game;

/// <summary>
/// A polyline in the ground plane measured by distance along it, with what a driver needs from it:
/// the nearest point to a vehicle, a point some way ahead, and how sharp the road gets ahead.
/// </summary>
public sealed class DrivePath
{
    private readonly Vector3[] points;
    private readonly float[] distances;

    public DrivePath(IReadOnlyList<Vector3> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        var kept = new List<Vector3>(route.Count);
        foreach (var p in route)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) throw new ArgumentException($"The route has a point off the map: {p}.", nameof(route));
            var flat = p with { Y = 0f };
            // Coincident points (the two ends of a seam) would give a direction of nothing.
            if (kept.Count == 0 || Vector3.DistanceSquared(kept[^1], flat) > 0.01f) kept.Add(flat);
        }
        if (kept.Count < 2) throw new ArgumentException("A route needs two points at least a few centimetres apart.", nameof(route));
        points = kept.ToArray();
        distances = new float[points.Length];
        for (var i = 1; i < points.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public float Length => distances[^1];

    public Vector3 End => points[^1];

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>The point at a distance along the path; beyond either end the end segment goes on straight.</summary>
    public Vector3 PointAt(float s)
    {
        var i = SegmentAt(s);
        var length = distances[i + 1] - distances[i];
        return points[i] + (points[i + 1] - points[i]) * ((s - distances[i]) / length);
    }

    /// <summary>The unit direction of travel at a distance along the path.</summary>
    public Vector3 DirectionAt(float s)
    {
        var i = SegmentAt(s);
        return Vector3.Normalize(points[i + 1] - points[i]);
    }

    /// <summary>
    /// Distance along the path of the point nearest to <paramref name="position"/>, searching from
    /// the segment in <paramref name="segment"/> a few segments on (and one back), so that a road that
    /// comes back near itself does not make the driver jump ahead; a negative segment searches the
    /// whole path. Updates <paramref name="segment"/>.
    /// </summary>
    public float Project(Vector3 position, ref int segment)
    {
        position.Y = 0f;
        var first = segment < 0 ? 0 : Math.Max(0, segment - 1);
        var last = segment < 0 ? points.Length - 2 : Math.Min(points.Length - 2, segment + 6);
        var best = float.MaxValue;
        var bestS = distances[first];
        for (var i = first; i <= last; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var t = Mathf.Clamp01(Vector3.Dot(position - a, ab) / ab.LengthSquared());
            var d = Vector3.DistanceSquared(a + ab * t, position);
            if (d < best)
            {
                best = d;
                bestS = distances[i] + t * (distances[i + 1] - distances[i]);
                segment = i;
            }
        }
        return bestS;
    }

    /// <summary>Sideways distance of <paramref name="position"/> from the path near <paramref name="segment"/>, metres.</summary>
    public float DistanceFrom(Vector3 position, ref int segment) => Vector3.Distance(PointAt(Project(position, ref segment)), position with { Y = 0f });

    /// <summary>
    /// The highest speed (m/s) at <paramref name="s"/> from which the driver can still take every bend
    /// within <paramref name="horizon"/> metres at <paramref name="lateralAcceleration"/>, braking at
    /// <paramref name="deceleration"/> on the way. Bends are measured over 6 m chords, so the spacing of
    /// the nodes does not matter.
    /// </summary>
    public float CurveSpeedAhead(float s, float horizon, float lateralAcceleration, float deceleration, float cap)
    {
        const float chord = 6f;
        const float sample = 3f;
        var limit = cap;
        var end = MathF.Min(s + horizon, Length - chord);
        for (var at = MathF.Max(s, chord); at <= end; at += sample)
        {
            var before = PointAt(at - chord);
            var here = PointAt(at);
            var after = PointAt(at + chord);
            var turn = MathF.Abs(Rotations.SignedAngle(here - before, after - here, Vector3.UnitY)) * Mathf.Deg2Rad;
            if (turn < 1e-3f) continue;
            var radius = chord / turn;
            var bend = MathF.Sqrt(lateralAcceleration * radius);
            var reachable = MathF.Sqrt(bend * bend + 2f * deceleration * MathF.Max(0f, at - s - chord));
            limit = MathF.Min(limit, reachable);
        }
        return limit;
    }

    /// <summary>
    /// Where <paramref name="position"/> lies along the stretch from <paramref name="from"/> to
    /// <paramref name="to"/> metres: its distance along the path and sideways from it (to the right
    /// positive); false when it is level with none of that stretch.
    /// </summary>
    public bool Locate(Vector3 position, float from, float to, out float s, out float aside)
    {
        position.Y = 0f;
        s = 0f;
        aside = 0f;
        var best = float.MaxValue;
        for (var i = SegmentAt(from); i < points.Length - 1 && distances[i] <= to; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var t = Vector3.Dot(position - a, ab) / ab.LengthSquared();
            if (t < 0f || t > 1f) continue;
            var off = position - (a + ab * t);
            var d = off.Length();
            if (d >= best) continue;
            best = d;
            // The right of a way along +Z is +X.
            aside = MathF.Sign(off.X * ab.Z - off.Z * ab.X) * d;
            s = distances[i] + t * (distances[i + 1] - distances[i]);
        }
        return best < float.MaxValue && s >= from && s <= to;
    }

    private int SegmentAt(float s)
    {
        if (s <= 0f) return 0;
        if (s >= distances[^1]) return points.Length - 2;
        var i = Array.BinarySearch(distances, s);
        if (i < 0) i = ~i - 1;
        return Math.Min(i, points.Length - 2);
    }
}
