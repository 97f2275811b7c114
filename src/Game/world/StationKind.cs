namespace Tarnwick.Pathfinding;

/// <summary>A service station beside a road piece.</summary>
public enum StationKind
{
    None,
    Gas,
    Repair,
}
