/*
 * Stands in for the offer list and the driving screen around the mission flow, and records what
 * happens. The fake menu and host write down each request in lists that a test reads afterwards,
 * while Take and Back let the test play the player's answer. EventLog listens to the dispatcher
 * instead and keeps its mission events as short words, so a whole flow can be compared as one
 * ordered list.
 */
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Game.Tests.Missions;

/// <summary>An offer list that records what it is shown and takes offers on request.</summary>
public sealed class FakeMissionMenu : IMissionMenu
{
    /// <summary>
    /// The interface's events are backed by these, which lets Take and Back raise them on request.
    /// </summary>
    private readonly GameEvent<HaulRoute> chosen = new();
    private readonly GameEvent notChosen = new();

    public event Action<HaulRoute> MissionChosen
    {
        add => chosen.Add(value);
        remove => chosen.Remove(value);
    }

    public event Action MissionNotChosen
    {
        add => notChosen.Add(value);
        remove => notChosen.Remove(value);
    }

    /// <summary>
    /// Holds the very lists it was given, so a later change to one shows here too.
    /// </summary>
    public List<IReadOnlyList<HaulRoute>> Shown { get; } = new();

    public List<HaulRoute> Finished { get; } = new();

    public void InitializeWithRoutes(IReadOnlyList<HaulRoute> routes) => Shown.Add(routes);

    /// <summary>
    /// Notes the route, then finishes the mission at once, with no results screen to wait for.
    /// </summary>
    public void FinishMission(MissionController missionController, HaulRoute route)
    {
        Finished.Add(route);
        missionController.FinishMission(route);
    }

    /// <summary>
    /// The route is passed on as given, without checking that it was ever shown.
    /// </summary>
    public void Take(HaulRoute route) => chosen.Raise(route);

    public void Back() => notChosen.Raise();
}

/// <summary>The driving screen around the flow, as a list of what it was asked.</summary>
public sealed class FakeMissionHost : IMissionHost
{
    public List<string> Calls { get; } = new();

    public bool LoadingScreen { get; private set; }

    public List<string> Messages { get; } = new();

    public Transform? ArrowTarget { get; private set; }

    public void MakeActiveLoadingScreen(bool active)
    {
        LoadingScreen = active;
        Calls.Add(active ? "loading on" : "loading off");
    }

    public void ShowInterstitialMobileAd() => Calls.Add("interstitial");

    public void WriteMessage(string text)
    {
        Messages.Add(text);
        Calls.Add("message");
    }

    /// <summary>
    /// Keeps the target only; the message and the warning are not recorded.
    /// </summary>
    public void PointArrowTo(Transform target, string message, string tooFarWarning)
    {
        ArrowTarget = target;
        Calls.Add("arrow");
    }

    public void ResetArrow()
    {
        ArrowTarget = null;
        Calls.Add("arrow reset");
    }

    public void TeleportPlayerTo(City city) => Calls.Add("teleport " + city.name);
}

/// <summary>Writes down the dispatcher's mission events in the order they come.</summary>
public sealed class EventLog
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Only events raised after construction are noted, so create the log before the flow starts.
    /// </summary>
    public EventLog(EventDispatcher d)
    {
        d.PlayerEnteredMissionTriggerEvent += Entered;
        d.PlayerHasChoosenMissionEvent += Chosen;
        d.PlayerExitedMissionMenuWithoutMissionEvent += Exited;
        d.PlayerAttachedTrailerEvent += Attached;
        d.PlayerDeliveredFreightEvent += Delivered;
        d.PlayerFinishedMissionEvent += Finished;
        d.PlayerFinishedMissionAfterCityLoadedEvent += AfterCity;
        d.StartCityInstantiatedEvent += CityBuilt;
    }

    private void Entered() => Events.Add("entered");

    private void Chosen() => Events.Add("chosen");

    private void Exited() => Events.Add("exited");

    private void Attached() => Events.Add("attached");

    private void Delivered() => Events.Add("delivered");

    private void Finished() => Events.Add("finished");

    private void AfterCity() => Events.Add("after city");

    private void CityBuilt() => Events.Add("city built");
}
