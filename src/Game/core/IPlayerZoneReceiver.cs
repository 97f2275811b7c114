using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Where the cities' mission and delivery zones report the player's truck (the stations report
/// through <see cref="IStationServices"/>). The driving scene's game controller takes the post
/// while it runs; with nobody there a zone reports to no one.
/// </summary>
public interface IPlayerZoneReceiver
{
    /// <summary>The receiver of the current runtime, or null.</summary>
    static IPlayerZoneReceiver? Current => GameRuntime.HasCurrent ? GameRuntime.Current.GetService<IPlayerZoneReceiver>() : null;

    void PlayerEnteredMissionTriggerInCity(string cityName);

    void PlayerDeliveredFreight();
}
