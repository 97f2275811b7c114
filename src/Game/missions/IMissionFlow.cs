using Tarnwick.Pathfinding;

namespace Tarnwick.Game;

/// <summary>What the game controller hands on to the mission flow: the cities' zones, and the coupled trailer across a teleport.</summary>
public interface IMissionFlow
{
    /// <summary>True while the mission trailer is coupled to the truck.</summary>
    bool IsTrailerAttached { get; }

    void PlayerEnteredMissionTriggerInCity(IMissionMenu menu, City city, PathController paths, PlayerInfoController playerInfo, EventDispatcher dispatcher);

    void PlayerDeliveredFreight();

    /// <summary>Carries the coupled trailer along behind the truck while it is moved.</summary>
    void DisableTrailerFor2Frames();
}
