using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

/// <summary>
/// The anchor of a city scene: a city is also a link of the road chain, with all four pivots, both
/// stations and a characteristic point, plus the places the game puts the truck, the trailer and
/// the mission and delivery zones.
/// </summary>
public class CityNavigationAnchor : SegmentNavigationAnchor
{
    /// <summary>The city's centre; the first road piece is laid against it.</summary>
    public Transform center = null!;

    /// <summary>Where the player's truck is put when moved into the city.</summary>
    public Transform truckBase = null!;

    /// <summary>Where the trailer of an offer taken here is placed.</summary>
    public Transform trailerSpawnPoint = null!;

    /// <summary>The zone that shows haul offers.</summary>
    public Tarnwick.Game.MissionTrigger startHaulFreight = null!;

    /// <summary>The delivery zone; its position is the route's goal.</summary>
    public Tarnwick.Game.MissionTriggerFinish endHaulFreight = null!;
}
