using System.Numerics;

namespace Tarnwick.Game;

/// <summary>The centre line of one lane in a piece's own frame: a straight line or a circular arc on the ground.</summary>
public readonly struct LanePath
{
    private readonly Vector3 start;
    private readonly Vector3 end;
    private readonly Vector3 centre;
    private readonly float radius;
    private readonly float startAngle;
    private readonly float sweep;
    private readonly bool isArc;

    private LanePath(Vector3 start, Vector3 end, Vector3 centre, float radius, float startAngle, float sweep, bool isArc)
    {
        this.start = start;
        this.end = end;
        this.centre = centre;
        this.radius = radius;
        this.startAngle = startAngle;
        this.sweep = sweep;
        this.isArc = isArc;
    }

    public static LanePath Line(Vector3 from, Vector3 to) => new(from, to, default, 0, 0, 0, false);

    /// <summary>An arc about <paramref name="centre"/>; angles in degrees measured from +X toward +Z.</summary>
    public static LanePath Arc(Vector3 centre, float radius, float fromDegrees, float toDegrees)
    {
        var a0 = fromDegrees * MathF.PI / 180f;
        var sweep = (toDegrees - fromDegrees) * MathF.PI / 180f;
        return new LanePath(default, default, centre, radius, a0, sweep, true);
    }

    public float Length => isArc ? MathF.Abs(sweep) * radius : Vector3.Distance(start, end);

    /// <summary>The point at distance <paramref name="s"/> along the lane.</summary>
    public Vector3 At(float s)
    {
        var length = Length;
        var t = length <= 0 ? 0 : s / length;
        if (!isArc) return Vector3.Lerp(start, end, t);
        var a = startAngle + sweep * t;
        return centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }
}
