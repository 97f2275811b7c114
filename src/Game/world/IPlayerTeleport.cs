namespace Tarnwick.Pathfinding;

/// <summary>What moves the player's truck into a city once the path controller has built it (the game controller).</summary>
public interface IPlayerTeleport
{
    /// <summary>Puts the truck on the city's truck base.</summary>
    void TeleportPlayerTo(City city);
}
