using System.Collections;
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Runs the hauls: offers in a city's mission zone, the road to the destination and the trailer
/// for a taken offer, the coupling, the delivery with the reward, and the way back to free driving
/// in the destination. It also carries the coupled trailer along when the truck is moved.
/// </summary>
public partial class MissionController : Behaviour, ITrailerAttachListener, IMissionFlow
{
    /// <summary>How often the loading routine looks at the road build, real seconds.</summary>
    public const float LoadingPollSeconds = 0.2f;

    /// <summary>A short-haul offer takes whatever the candidate after this many tries is.</summary>
    public const int SHORT_HAUL_TRIES = 20;

    /// <summary>Distance behind the truck at which a carried trailer is put down, units.</summary>
    public const float TrailerCarryGap = 6f;

    /// <summary>A carried trailer further than this from the truck is put down again.</summary>
    public const float TrailerCarryTolerance = 30f;

    // Draws of a destination for one offer before it is given up (only a network where the city
    // reaches no other one gets there).
    private const int MaxDestinationDraws = 200;

    /// <summary>The driving screen around the flow (loading screen, message line, arrow, teleport).</summary>
    public IMissionHost? host;
    public int numberOfPathsToGenerateForMission = 6;
    public IMissionMenu? missionMenuController;
    public PathController? pathController;
    public EventDispatcher? eventDispatcher;
    public PlayerInfoController? playerInfoController;
    public bool currentlyPlayerChoosingMission;
    public bool currentlyPlayerInMission;
    public GameObject? trailer;
    public Vector3 trailerConnectionPoint;
    public bool trailerAttached;
    public HaulRoute? currentHaulRoute;
    public bool instantiatingPath;

    /// <summary>A road build that has not finished after this many real seconds is given up.</summary>
    public float roadBuildTimeout = 30f;

    // The results are open: the delivery zone is ignored and nothing is booked again.
    private bool freightDelivered;
    private bool anchorRemembered;
    private IMissionMenu? subscribedMenu;
    private readonly WaitForSecondsRealtime loadingPoll = new(LoadingPollSeconds);

    public bool IsTrailerAttached => trailerAttached;

    public bool IsPlayerInMission() => currentlyPlayerInMission;

    /// <summary>The results of a delivery are on screen.</summary>
    public bool IsFreightDelivered => freightDelivered;

    /// <summary>The tractor the mission trailer is coupled to, if it is.</summary>
    public VehicleController? Truck => trailer is { IsDestroyed: false } t ? t.GetComponent<TrailerCoupling>()?.Tractor : null;

    // ---- the mission zone ----

    /// <summary>The truck drove into the mission zone of <paramref name="city"/>: offers, the list, the pause.</summary>
    public void PlayerEnteredMissionTriggerInCity(IMissionMenu menu, City city, PathController paths, PlayerInfoController playerInfo, EventDispatcher dispatcher)
    {
        if (currentlyPlayerChoosingMission || currentlyPlayerInMission) return;
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(city);
        missionMenuController = menu;
        pathController = paths ?? throw new ArgumentNullException(nameof(paths));
        playerInfoController = playerInfo ?? throw new ArgumentNullException(nameof(playerInfo));
        eventDispatcher = dispatcher;

        var offers = GenerateRoutes(city);
        if (offers.Count == 0)
        {
            Log.Warning($"No haul can be offered from {city.name}: no other city can be reached.");
            return;
        }
        currentlyPlayerChoosingMission = true;
        menu.InitializeWithRoutes(offers);
        // Subscribed at every entry: a second StartMission finds the build running, a second MissionNotChosen only resumes again.
        menu.MissionChosen += StartMission;
        menu.MissionNotChosen += MissionNotChosen;
        subscribedMenu = menu;
        eventDispatcher?.PlayerEnteredMissionTrigger();
        host?.ShowInterstitialMobileAd();
    }

    /// <summary>The offers for a city: the base count plus the upgrade's level, the first two short hauls.</summary>
    public List<HaulRoute> GenerateRoutes(City city)
    {
        var count = numberOfPathsToGenerateForMission + UpgradeLevel(UpgradeSaveData.PathsUpgradeName);
        var offers = new List<HaulRoute>(count);
        for (var i = 0; i < count; i++)
        {
            if (GenerateRoute(city, shortHaul: i < 2) is { } offer) offers.Add(offer);
        }
        return offers;
    }

    /// <summary>One offer from <paramref name="city"/>, or null when no destination can be reached from it.</summary>
    public HaulRoute? GenerateRoute(City city, bool shortHaul)
    {
        var paths = pathController ?? throw new InvalidOperationException("No path controller: offers are made at a mission zone.");
        var info = playerInfoController ?? throw new InvalidOperationException("No pricing: offers are made at a mission zone.");
        var route = new HaulRoute { city1 = city };
        var tries = 0;
        var found = false;
        for (var draws = 0; draws < MaxDestinationDraws && !found; draws++)
        {
            var candidate = paths.GetRandomCity();
            if (ReferenceEquals(candidate, city)) continue; // the start city is no destination and no try
            var (roads, distance) = paths.GetPath(city, candidate);
            // A destination the planner finds no road to is never offered.
            if (roads is null || roads.Length == 0) continue;
            route.city2 = candidate;
            route.path = roads;
            route.distance = distance;
            found = !shortHaul || distance / HaulRoute.UnitsPerKilometre < HaulRoute.ShortHaulKilometres || tries > SHORT_HAUL_TRIES;
            tries++;
        }
        if (!found) return null;
        route.trailerType = info.GetTrailerType();
        route.cargo = info.GetCargoType(route.trailerType);
        route.price = info.GetPathPrice(route.distance, route.cargo);
        info.CheckIfMissionIsAvailable();
        route.missionAvailable = true;
        return route;
    }

    /// <summary>The list's back button: free driving again.</summary>
    public void MissionNotChosen()
    {
        currentlyPlayerChoosingMission = false;
        currentlyPlayerInMission = false;
        eventDispatcher?.PlayerExitedMissionMenuWithoutMission();
    }

    // ---- taking an offer ----

    /// <summary>An offer was taken: the road is built, then the trailer waits in the start city.</summary>
    public void StartMission(HaulRoute route)
    {
        if (instantiatingPath) return;
        ArgumentNullException.ThrowIfNull(route);
        instantiatingPath = true;
        host?.MakeActiveLoadingScreen(true);
        if (trailer is not null && !trailer.IsDestroyed) Destroy(trailer);
        trailer = null;
        anchorRemembered = false;
        host?.ResetArrow();
        trailerAttached = false;
        freightDelivered = false;
        if (missionMenuController is not null) missionMenuController.MissionChosen -= StartMission;
        currentHaulRoute = route;
        var paths = pathController ?? throw new InvalidOperationException("No path controller to build the haul's road.");
        var build = paths.InstantiatePath(route);
        currentlyPlayerChoosingMission = false;
        currentlyPlayerInMission = true;
        StartCoroutine(LoadingRoutine(route, build));
    }

    private IEnumerator LoadingRoutine(HaulRoute route, Task build)
    {
        yield return null;
        var started = Time.RealtimeSinceStartup;
        var paths = pathController!;
        while (!paths.PathLoaded || !build.IsCompleted)
        {
            // A build that failed never completes the road; one that hangs is given up in the end.
            if (build.IsFaulted || build.IsCanceled || Time.RealtimeSinceStartup - started > roadBuildTimeout)
            {
                yield return RoadBuildFailed(route, build);
                yield break;
            }
            yield return loadingPoll;
        }
        PlaceTrailer(route);
        host?.PointArrowTo(trailer!.Transform, TextLocalizer.Current.GetText("trailerInitialMessage"), TextLocalizer.Current.GetText("trailerTooFarFrom"));
        instantiatingPath = false;
        eventDispatcher?.PlayerHasChoosenMission();
        host?.MakeActiveLoadingScreen(false);
    }

    // The failed build has already released the start city: build it again, put the truck back
    // on its base and let the player drive into the zone again.
    private IEnumerator RoadBuildFailed(HaulRoute route, Task build)
    {
        var why = build.Exception?.GetBaseException().Message ?? $"not finished after {roadBuildTimeout:0} s";
        Log.Error($"The road from {route.city1.name} to {route.city2.name} could not be built: {why}");
        var paths = pathController!;
        var rebuild = paths.InstantiateCityWithName(route.city1.name);
        while (!rebuild.IsCompleted) yield return loadingPoll;
        if (rebuild.IsFaulted) Log.Error($"{route.city1.name} could not be built again: {rebuild.Exception!.GetBaseException().Message}");
        else host?.TeleportPlayerTo(route.city1);
        currentHaulRoute = null;
        instantiatingPath = false;
        currentlyPlayerInMission = false;
        currentlyPlayerChoosingMission = false;
        host?.MakeActiveLoadingScreen(false);
        host?.WriteMessage(TextLocalizer.Current.GetText("roadBuildFailed"));
        eventDispatcher?.PlayerExitedMissionMenuWithoutMission();
    }

    /// <summary>Puts the offer's trailer, with its load, on the start city's trailer spawn point.</summary>
    public void PlaceTrailer(HaulRoute route)
    {
        var point = pathController!.GetTrailerSpawnPointInCity(route.city1);
        var template = Data.GetTrailerAsset(route.trailerType)
            ?? throw new InvalidOperationException($"The vehicle catalogue has no {route.trailerType} trailer for the haul.");
        trailer = Instantiate(template, point.Position, point.Rotation);
        trailer.GetComponent<TrailerCargoRandomChoice>()?.SetRandomCargo(route.cargo);
        var kingpin = FindKingpin(trailer) ?? throw new InvalidOperationException($"Trailer '{template}' has no kingpin to couple.");
        kingpin.listener = this;
    }

    private static TrailerAttachPoint? FindKingpin(GameObject trailer)
    {
        foreach (var point in trailer.GetComponentsInChildren<TrailerAttachPoint>(includeInactive: true))
        {
            if (point.isTrailer) return point;
        }
        return null;
    }

    // ---- coupling and delivery ----

    public void TrailerAttached()
    {
        if (trailerAttached) return;
        host?.ResetArrow();
        eventDispatcher?.PlayerAttachedTrailer();
        host?.WriteMessage(TextLocalizer.Current.GetText("followRouteMessage"));
        trailerAttached = true;
    }

    /// <summary>The truck drove into the destination's delivery zone: with the trailer coupled, the results open.</summary>
    public void PlayerDeliveredFreight()
    {
        if (!trailerAttached || freightDelivered || currentHaulRoute is null) return;
        freightDelivered = true;
        missionMenuController?.FinishMission(this, currentHaulRoute);
        eventDispatcher?.PlayerDeliveredFreight();
    }

    /// <summary>Books the reward of a delivered haul and saves the progress.</summary>
    public void FinishMission(HaulRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        var save = SaveGameData.Instance ?? throw new InvalidOperationException("No saved data to book the reward in.");
        var general = save.general;
        general.CurrentCity = route.city2.name;
        general.Money = route.price + route.BonusMoney + general.Money - route.damageFine;
        general.TotalMoney = route.price + route.BonusMoney + general.TotalMoney - route.damageFine;
        general.DeliveredCargo += 1;
        save.SaveAllData();
    }

    /// <summary>The results were confirmed: uncouple, rebuild the destination on its own, free driving.</summary>
    public IEnumerator FinishMissionContinue(HaulRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        currentlyPlayerInMission = false;
        eventDispatcher?.PlayerFinishedMission();
        if (trailer is { IsDestroyed: false } t) t.GetComponent<TrailerCoupling>()?.DetachTrailer();
        trailerAttached = false;
        freightDelivered = false;
        host?.MakeActiveLoadingScreen(true);
        var rebuild = pathController!.InstantiateCityWithName(route.city2.name);
        _ = rebuild.ContinueWith(static (task, name) => Log.Error($"{name} could not be built after the delivery: {task.Exception!.GetBaseException().Message}"),
            route.city2.name, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        yield return null;
        host?.MakeActiveLoadingScreen(false);
        eventDispatcher?.PlayerFinishedMissionAfterCityLoaded();
        host?.ShowInterstitialMobileAd();
    }

    // ---- teleports ----

    /// <summary>Carries the coupled trailer along while the truck is moved.</summary>
    public void DisableTrailerFor2Frames()
    {
        if (trailer is null || trailer.IsDestroyed) return;
        var truck = Truck?.Transform;
        if (truck is null) return;
        StartCoroutine(CarryTrailer(trailer, truck));
    }

    private IEnumerator CarryTrailer(GameObject carried, Transform truck)
    {
        var body = carried.GetComponent<Rigidbody>()!;
        do
        {
            carried.SetActive(false);
            carried.Transform.SetParent(truck);
            if (carried.GetComponent<HingeJoint>() is { } joint)
            {
                if (joint.AutoConfigureConnectedAnchor || !anchorRemembered)
                {
                    trailerConnectionPoint = joint.ConnectedAnchor;
                    anchorRemembered = true;
                }
                joint.AutoConfigureConnectedAnchor = false;
                joint.ConnectedAnchor = trailerConnectionPoint;
            }
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            carried.Transform.Rotation = truck.Rotation;
            carried.Transform.Position = truck.Position - TrailerCarryGap * truck.Forward;
            yield return null;
            carried.SetActive(true);
            carried.Transform.SetParent(null);
            body.IsKinematic = false;
            yield return null;
            body.Constraints = RigidbodyConstraints.None;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        while (!carried.IsDestroyed && !truck.IsDestroyed && Vector3.Distance(carried.Transform.Position, truck.Position) > TrailerCarryTolerance);
    }

    /// <summary>Moves the truck, with its trailer, to the destination's truck base (for a debug control).</summary>
    public void TeleportPlayerToFinishCity()
    {
        if (currentHaulRoute is null) return;
        if (trailerAttached) DisableTrailerFor2Frames();
        host?.TeleportPlayerTo(currentHaulRoute.city2);
    }

    public override void OnDestroy()
    {
        if (subscribedMenu is not null) subscribedMenu.MissionNotChosen -= MissionNotChosen;
    }
}
