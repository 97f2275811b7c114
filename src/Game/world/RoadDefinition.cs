namespace Tarnwick.Pathfinding;

/// <summary>One road of the world file, authored from <see cref="City1"/>.</summary>
public sealed class RoadDefinition
{
    public string Name { get; set; } = string.Empty;
    public string City1 { get; set; } = string.Empty;
    public CardinalDirection Start { get; set; }
    public string City2 { get; set; } = string.Empty;
    public List<RoadPieceEntry> Pieces { get; set; } = new();
}
