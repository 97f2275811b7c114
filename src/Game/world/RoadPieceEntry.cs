namespace Tarnwick.Pathfinding;

/// <summary>One piece of a road in the world file.</summary>
public sealed class RoadPieceEntry
{
    public string Kind { get; set; } = string.Empty;
    public PathSegment.RotationType Rotation { get; set; }
    public CardinalDirection Exit { get; set; }
}
