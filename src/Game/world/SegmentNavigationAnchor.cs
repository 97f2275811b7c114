using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

/// <summary>
/// What a loaded road piece tells the rest of the game: its navigation nodes, its neighbours in the
/// loaded chain, where barriers go and which service stations it has.
/// </summary>
public class SegmentNavigationAnchor : Behaviour
{
    /// <summary>Stands for the whole piece on the coarse level of the navigation graph.</summary>
    public Node segmentNode = null!;

    /// <summary>The piece's representative lane node: the fine goal of a coarse route, and the piece's position in nearest-piece searches.</summary>
    public Node characteristicPoint = null!;

    /// <summary>
    /// The representative node of the lane that runs toward city1, for hauls that drive the road
    /// against its direction; none where <see cref="characteristicPoint"/> serves both ways (a city's crossing).
    /// </summary>
    public Node? characteristicPointAgainstRoad;

    private Node? characteristicPointAlongRoad;

    /// <summary>Every lane node of the piece.</summary>
    public Node[] pathNodes = Array.Empty<Node>();

    /// <summary>Toward city2 along the loaded road; none at the far end.</summary>
    public SegmentNavigationAnchor? nextSegment;

    /// <summary>Toward city1 along the loaded road.</summary>
    public SegmentNavigationAnchor? previousSegment;

    public Transform? westPivot;
    public Transform? eastPivot;
    public Transform? northPivot;
    public Transform? southPivot;

    public Transform? gasStation;
    public Transform? repairStation;

    /// <summary>
    /// Makes <see cref="characteristicPoint"/> a node on the lane the haul drives: a coarse route's fine
    /// goal on the other lane could only be reached by turning round somewhere behind the truck.
    /// </summary>
    public void FaceHaul(bool againstRoad)
    {
        characteristicPointAlongRoad ??= characteristicPoint;
        characteristicPoint = againstRoad && characteristicPointAgainstRoad is not null ? characteristicPointAgainstRoad : characteristicPointAlongRoad;
    }
}
