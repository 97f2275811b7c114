using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// What the station zones tell the driving scene: the player's truck came into or left a gas or
/// repair station. The driving screen registers the one that answers on its runtime.
/// </summary>
public interface IStationServices
{
    void PlayerEnterGasStation();
    void PlayerExitGasStation();
    void PlayerEnterRepairStation();
    void PlayerExitRepairStation();

    /// <summary>The runtime's answering side, or null outside a driving scene.</summary>
    static IStationServices? Current => GameRuntime.HasCurrent ? GameRuntime.Current.GetService<IStationServices>() : null;
}
