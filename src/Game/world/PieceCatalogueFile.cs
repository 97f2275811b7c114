namespace Tarnwick.Pathfinding;

/// <summary>The road-piece catalogue file ("pieces.json").</summary>
public sealed class PieceCatalogueFile
{
    public List<PieceDefinition> Pieces { get; set; } = new();
}
