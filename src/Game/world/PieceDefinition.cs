using System.Text.Json.Serialization;

namespace Tarnwick.Pathfinding;

/// <summary>One entry of the road-piece catalogue file: the piece's footprint, shape and asset address.</summary>
public sealed class PieceDefinition
{
    public string Kind { get; set; } = string.Empty;
    public string Asset { get; set; } = string.Empty;
    public Segment.Type Type { get; set; }
    public PieceShape Shape { get; set; }
    public StationKind Station { get; set; }
    /// <summary>North–South extent when not turned.</summary>
    public float Width { get; set; }
    /// <summary>West–East extent when not turned.</summary>
    public float Length { get; set; }
    public float RoadLength { get; set; }

    /// <summary>The piece's own sides with a road opening.</summary>
    [JsonIgnore]
    public CardinalDirection[] Openings => Shape switch
    {
        PieceShape.Straight => [CardinalDirection.West, CardinalDirection.East],
        PieceShape.CurveLeft => [CardinalDirection.West, CardinalDirection.North],
        PieceShape.CurveRight => [CardinalDirection.West, CardinalDirection.South],
        PieceShape.Junction => [CardinalDirection.West, CardinalDirection.East, CardinalDirection.North],
        _ => [],
    };
}
