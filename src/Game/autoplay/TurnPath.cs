using System.Numerics;

namespace Tarnwick.Game;

/// <summary>
/// The shortest drive from one pose to another on the ground that turns no tighter than a radius:
/// an arc, a straight and an arc (left or right at either end), as points a driver can follow.
/// Used where no lane leads the way: out of a yard, round to face the street.
/// </summary>
public static class TurnPath
{
    private const float SampleSpacing = 2f;

    /// <summary>
    /// Points from <paramref name="from"/> heading <paramref name="fromHeading"/> to <paramref name="to"/>
    /// arriving along <paramref name="toHeading"/>, turning on circles of <paramref name="radius"/>; the
    /// shortest of the four arc-straight-arc shapes whose every point <paramref name="clear"/> accepts
    /// (all when null). Null when none is clear.
    /// </summary>
    public static List<Vector3>? Shortest(Vector3 from, Vector3 fromHeading, Vector3 to, Vector3 toHeading, float radius, Func<Vector3, bool>? clear, out float length)
    {
        length = float.MaxValue;
        List<Vector3>? best = null;
        var p1 = Flat(from);
        var p2 = Flat(to);
        var h1 = Heading(fromHeading);
        var h2 = Heading(toHeading);
        foreach (var (left1, left2) in Shapes)
        {
            if (Build(p1, h1, left1, p2, h2, left2, radius) is not { } shape || shape.Length >= length) continue;
            var points = Sample(shape, radius);
            if (clear is not null && !points.TrueForAll(p => clear(p))) continue;
            length = shape.Length;
            best = points;
        }
        return best;
    }

    private static readonly (bool, bool)[] Shapes = [(true, true), (false, false), (true, false), (false, true)];

    private readonly record struct Shape(Vector2 Start, Vector2 Centre1, bool Left1, float Arc1, Vector2 Tangent1, Vector2 Tangent2, Vector2 Centre2, bool Left2, float Arc2, float Straight)
    {
        public float Length => Straight + Arc1 + Arc2;
    }

    private static Shape? Build(Vector2 p1, Vector2 h1, bool left1, Vector2 p2, Vector2 h2, bool left2, float r)
    {
        var c1 = p1 + r * (left1 ? LeftOf(h1) : -LeftOf(h1));
        var c2 = p2 + r * (left2 ? LeftOf(h2) : -LeftOf(h2));
        var d = c2 - c1;
        var distance = d.Length();
        Vector2 u;
        float straight;
        if (left1 == left2)
        {
            if (distance < 1e-4f) return null;
            u = d / distance;
            straight = distance;
        }
        else
        {
            if (distance < 2f * r) return null;
            straight = MathF.Sqrt(distance * distance - 4f * r * r);
            // Crossing between circles turned opposite ways, the line leans off the centre line.
            var lean = MathF.Atan2(2f * r, straight) * (left1 ? 1f : -1f);
            u = Rotate(d / distance, lean);
        }
        // Turning left the centre lies to the left of the way driven, so the car is to its right.
        var t1 = c1 + r * (left1 ? -LeftOf(u) : LeftOf(u));
        var t2 = c2 + r * (left2 ? -LeftOf(u) : LeftOf(u));
        var arc1 = Sweep(p1 - c1, t1 - c1, left1) * r;
        var arc2 = Sweep(t2 - c2, p2 - c2, left2) * r;
        return new Shape(p1, c1, left1, arc1, t1, t2, c2, left2, arc2, straight);
    }

    private static List<Vector3> Sample(Shape s, float r)
    {
        var points = new List<Vector3> { To3(s.Start) };
        Arc(points, s.Centre1, s.Start - s.Centre1, s.Arc1 / r, s.Left1, r);
        var steps = Math.Max(1, (int)MathF.Ceiling(s.Straight / SampleSpacing));
        for (var i = 1; i <= steps; i++) points.Add(To3(Vector2.Lerp(s.Tangent1, s.Tangent2, i / (float)steps)));
        Arc(points, s.Centre2, s.Tangent2 - s.Centre2, s.Arc2 / r, s.Left2, r);
        return points;
    }

    private static void Arc(List<Vector3> points, Vector2 centre, Vector2 radial, float angle, bool left, float r)
    {
        var steps = (int)MathF.Ceiling(angle * r / SampleSpacing);
        for (var i = 1; i <= steps; i++) points.Add(To3(centre + Rotate(radial, (left ? 1f : -1f) * angle * i / steps)));
    }

    /// <summary>Angle (0 to 2π) swept from <paramref name="a"/> to <paramref name="b"/> turning left (counter-clockwise seen from above) or right.</summary>
    private static float Sweep(Vector2 a, Vector2 b, bool left)
    {
        var angle = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        if (!left) angle = -angle;
        if (angle < -1e-4f) angle += 2f * MathF.PI;
        return MathF.Max(0f, angle);
    }

    // The ground seen from above: x East, y North; a left turn is counter-clockwise.
    private static Vector2 LeftOf(Vector2 v) => new(-v.Y, v.X);

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector2 Heading(Vector3 v)
    {
        var h = Flat(v);
        return h.LengthSquared() > 1e-8f ? Vector2.Normalize(h) : Vector2.UnitY;
    }

    private static Vector3 To3(Vector2 p) => new(p.X, 0f, p.Y);
}
