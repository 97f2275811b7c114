namespace Tarnwick.Game;

/// <summary>The offer list as the mission flow sees it: it shows the offers, says which was taken, and opens the results.</summary>
public interface IMissionMenu
{
    /// <summary>An offer was taken.</summary>
    event Action<MissionController.HaulRoute> MissionChosen;

    /// <summary>The list was left without an offer.</summary>
    event Action MissionNotChosen;

    /// <summary>Shows the list with one row per offer, in order.</summary>
    void InitializeWithRoutes(IReadOnlyList<MissionController.HaulRoute> routes);

    /// <summary>Opens the results of a delivery, then has the controller book the reward.</summary>
    void FinishMission(MissionController missionController, MissionController.HaulRoute route);
}
