using System.Numerics;

namespace Tarnwick.Game;

/// <summary>A road's centre line: a point and the right-hand direction at each distance along it.</summary>
public readonly record struct RoadCentreLine(Vector3 Start, Vector3 End, Vector3 ArcCentre, float Radius, float FromDegrees, float ToDegrees, bool IsArc)
{
    public static RoadCentreLine Line(Vector3 from, Vector3 to) => new(from, to, default, 0, 0, 0, false);

    public static RoadCentreLine Arc(Vector3 centre, float radius, float fromDegrees, float toDegrees) =>
        new(default, default, centre, radius, fromDegrees, toDegrees, true);

    public float Length => IsArc ? MathF.Abs(ToDegrees - FromDegrees) * MathF.PI / 180f * Radius : Vector3.Distance(Start, End);

    public (Vector3 Point, Vector3 Right) At(float s)
    {
        var t = Length <= 0 ? 0 : s / Length;
        Vector3 point, tangent;
        if (IsArc)
        {
            var a = (FromDegrees + (ToDegrees - FromDegrees) * t) * MathF.PI / 180f;
            var sense = MathF.Sign(ToDegrees - FromDegrees);
            point = ArcCentre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
            tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * sense;
        }
        else
        {
            point = Vector3.Lerp(Start, End, t);
            tangent = Vector3.Normalize(End - Start);
        }
        // Right of the heading in this world (X east, Z north): (tz, 0, -tx).
        return (point, new Vector3(tangent.Z, 0, -tangent.X));
    }

    /// <summary>Distance on the ground from <paramref name="p"/> to the centre line.</summary>
    public float DistanceTo(Vector3 p)
    {
        if (IsArc)
        {
            // The pieces' arcs are quarter circles inside their footprint: the distance to the circle serves.
            var d = new Vector2(p.X - ArcCentre.X, p.Z - ArcCentre.Z).Length();
            return MathF.Abs(d - Radius);
        }
        var a = new Vector2(Start.X, Start.Z);
        var ab = new Vector2(End.X, End.Z) - a;
        var t = Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(new Vector2(p.X, p.Z), a + ab * t);
    }
}
