namespace Tarnwick.Pathfinding;

/// <summary>An axis-aligned rectangle on the ground (X west–east, Z south–north).</summary>
public readonly record struct Footprint(float MinX, float MaxX, float MinZ, float MaxZ)
{
    /// <summary>True when the interiors overlap by more than <paramref name="tolerance"/>; touching edges do not count.</summary>
    public bool Overlaps(Footprint other, float tolerance = 0.01f) =>
        MinX < other.MaxX - tolerance && other.MinX < MaxX - tolerance &&
        MinZ < other.MaxZ - tolerance && other.MinZ < MaxZ - tolerance;

    public override string ToString() => $"x {MinX}..{MaxX}, z {MinZ}..{MaxZ}";
}
