namespace Tarnwick.Pathfinding;

/// <summary>A side of the grid. The values are stored in the world file and are not in compass order.</summary>
public enum CardinalDirection
{
    North = 0,
    South = 1,
    West = 2,
    East = 3,
}
