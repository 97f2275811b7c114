namespace Tarnwick.Pathfinding;

/// <summary>One place in a road: which piece, how it is turned and which way the road leaves it.</summary>
public sealed class PathSegment
{
    public enum RotationType
    {
        No = 0,
        CounterClockwise90 = 1,
        Clockwise90 = 2,
        HalfTurn = 3,
    }

    public Segment segment = null!;
    public CardinalDirection outputDirection;
    public RotationType rotationType;

    public PathSegment() { }

    public PathSegment(Segment segment, CardinalDirection outputDirection, RotationType rotationType)
    {
        this.segment = segment;
        this.outputDirection = outputDirection;
        this.rotationType = rotationType;
    }
}
