using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Plays the game as a keyboard player does: presses the menus' buttons by moving the focus and
/// pressing Enter (Esc where a prompt has a back button), drives the truck with the driving keys
/// through a <see cref="ScriptedDriver"/> (into the mission zone, onto the trailer, round through the
/// yard and along the lanes to the arrow's target), refuels and repairs at the city's stations when
/// low, takes the results and goes on, for a number of hauls. Each haul is kept as a
/// <see cref="HaulRecord"/>; a haul that cannot be finished stops the play with the reason.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>What the player is doing.</summary>
    public enum Stage
    {
        Menu,
        Services,
        ToMissionZone,
        Offers,
        WaitForTrailer,
        Coupling,
        ToDelivery,
        Results,
        AfterDelivery,
        Done,
        Failed,
    }

    private enum Station
    {
        None,
        Gas,
        Repair,
    }

    // Frames between two decisions after a key: the interface answers in the frame after the tap.
    private const int FramesAfterTap = 2;
    private const int MaxTapsPerScreen = 24;

    /// <summary>Hauls to play.</summary>
    public int hauls = 1;

    /// <summary>Game seconds the truck may stand (less than a metre of progress) while driving before the play counts as stuck.</summary>
    public float stuckSeconds = 60f;

    /// <summary>Game seconds one haul may take at most.</summary>
    public float haulSeconds = 1800f;

    /// <summary>Below this share of the tank the player refuels before taking a haul.</summary>
    public float refuelBelow = 0.4f;

    /// <summary>Below this condition the player repairs before taking a haul.</summary>
    public float repairBelow = 60f;

    /// <summary>Game seconds standing in a jam (or stuck twice) before the player calls the tow truck back onto the road.</summary>
    public float rescueSeconds = 25f;

    /// <summary>Tow truck calls a haul may take.</summary>
    public int maxRescues = 4;

    /// <summary>Radius of the turns that join a lane: with the trailer, and without.</summary>
    public float rigTurnRadius = 18f;
    public float soloTurnRadius = 11f;

    private readonly List<HaulRecord> records = new();
    private PlayerKeys keys = null!;
    private Stage stage;
    private Station station;
    private int wait;
    private int taps;
    private int retries;
    private HaulRecord? current;
    private float haulStart;
    private int accidentsBefore;
    private Vector3 lastPosition;
    private Vector3 stillFrom;
    private float stillFor;
    private float arrivedFor;
    private bool cityBuilt;
    private EventDispatcher? events;
    private VehicleController? watched;
    private Transform? rigRoot;
    private Transform? trailerRoot;
    private bool needRescue;
    private bool rescueConfirmed;
    private bool replan;
    private int rescues;
    private int moneyBeforeRescue;
    private DrivePath? progressRoute;
    private float progressBest;
    private float progressClock;

    public Stage CurrentStage => stage;

    public IReadOnlyList<HaulRecord> Records => records;

    /// <summary>Why the play stopped before all hauls were delivered; null otherwise.</summary>
    public string? Failure { get; private set; }

    public bool IsDone => stage is Stage.Done or Stage.Failed;

    /// <summary>Advertisement cards closed so far (once their close button could be pressed).</summary>
    public int AdsClosed { get; private set; }

    /// <summary>Raised when a haul ends, delivered or not.</summary>
    public GameEvent<HaulRecord> HaulFinished { get; } = new();

    /// <summary>The driver at the truck's wheel, once there is a truck.</summary>
    public ScriptedDriver? Driver { get; private set; }

    public override void Awake() => keys = PlayerKeys.Current;

    /// <summary>An auto player for <paramref name="count"/> hauls on an object that outlives scene loads.</summary>
    public static AutoPlayer Create(int count)
    {
        var go = new GameObject("auto player");
        DontDestroyOnLoad(go);
        var player = go.AddComponent<AutoPlayer>();
        player.hauls = count;
        return player;
    }

    public override void OnDestroy()
    {
        if (events is { IsDestroyed: false }) events.StartCityInstantiatedEvent -= CityBuilt;
        if (watched is { IsDestroyed: false }) watched.Collided.Remove(Collided);
    }

    public override void Update()
    {
        if (IsDone) return;
        var game = GameController.Instance;
        Watch(game);
        if (IsDone || keys.Pending > 0) return;
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (ScreenInTheWay(game)) return;
        if (needRescue)
        {
            Rescue(game!);
            return;
        }
        switch (stage)
        {
            case Stage.Menu: StartFromMenu(game); break;
            case Stage.Services: Services(game!); break;
            case Stage.ToMissionZone: ToMissionZone(game!); break;
            case Stage.Offers: TakeOffer(game!); break;
            case Stage.WaitForTrailer: WaitForTrailer(game!); break;
            case Stage.Coupling: Coupling(game!); break;
            case Stage.ToDelivery: ToDelivery(game!); break;
            case Stage.Results: TakeResults(game!); break;
            case Stage.AfterDelivery: AfterDelivery(game!); break;
        }
    }

    // ---- keys ----

    private void Tap(Key key)
    {
        keys.Tap(key);
        wait = FramesAfterTap;
        if (++taps > MaxTapsPerScreen) Fail($"{taps} keys pressed on one screen in the {stage} stage without getting on (focus on {UISystem.Current.Focused?.Name ?? "nothing"})");
    }

    private void Enter(Stage next)
    {
        stage = next;
        taps = 0;
        arrivedFor = 0f;
    }

    private static Selectable? Focused => UISystem.Current.Focused;

    /// <summary>Presses <paramref name="button"/> the keyboard way: Enter when it has the focus, else moves the focus on.</summary>
    private void PressByKeys(Button button, Key move)
    {
        if (ReferenceEquals(Focused, button)) Tap(Key.Enter);
        else Tap(Focused is null ? move : Key.Tab);
    }

    // ---- screens that come up on their own ----

    private bool ScreenInTheWay(GameController? game)
    {
        foreach (var canvas in UISystem.Current.Canvases)
        {
            if (canvas.Name != "advertisement" || !canvas.IsActiveAndEnabled) continue;
            // The card's close button takes the focus once it may be pressed.
            if (Focused is Button close && close.Transform.IsChildOf(canvas.Transform) && close.IsInteractableInHierarchy)
            {
                Tap(Key.Enter);
                AdsClosed++;
            }
            return true;
        }
        if (game?.adBreak is { IsRunning: true }) return true;
        if (SceneLoader.Instance is { IsLoadingScreenShown: true }) return true;
        // The tutorial stands the game still; only then is it looked for.
        if (Time.TimeScale <= 0f && EngineObject.FindObjectOfType<Tutorial>() is { continueButton: { } next } && next.IsInteractableInHierarchy)
        {
            PressByKeys(next, Key.Down);
            return true;
        }
        if (game?.MissionMenuController?.finishMissionMenuController?.RatePanel is { IsDestroyed: false })
        {
            // Esc answers "later": a robot neither rates nor refuses for good.
            Tap(Key.Escape);
            return true;
        }
        if (stage != Stage.Menu && game is { init: true } && game.MainMenu is { mainPanelCanvas.GameObject.ActiveInHierarchy: true, startButton: { } resume })
        {
            PressByKeys(resume, Key.Down);
            return true;
        }
        return false;
    }

    // ---- the menu ----

    private void StartFromMenu(GameController? game)
    {
        if (game is { init: true } && game.MainMenu is not { mainPanelCanvas.GameObject.ActiveInHierarchy: true })
        {
            if (game.player.CarController is not null) BeginHaul(game);
            return;
        }
        var menu = game?.MainMenu ?? EngineObject.FindObjectOfType<MainMenu>(includeInactive: true);
        if (menu is null) return;
        if (menu.mapMenu is { menuObject.ActiveInHierarchy: true } map)
        {
            // The world map focuses nothing: the first arrow press reaches a city, Enter chooses it.
            if (map.cityInfo.Any(c => ReferenceEquals(c.buttonChooseStartCity, Focused))) Tap(Key.Enter);
            else Tap(Key.Right);
            return;
        }
        if (menu.startButton is { } go && go.IsInteractableInHierarchy && menu.mainPanelCanvas is { GameObject.ActiveInHierarchy: true }) PressByKeys(go, Key.Down);
    }

    // ---- a haul ----

    private void BeginHaul(GameController game)
    {
        var general = SaveGameData.Instance!.general;
        current = new HaulRecord { Number = records.Count + 1, From = general.CurrentCity, MoneyBefore = general.Money };
        haulStart = Time.GameTime;
        accidentsBefore = general.CarAccident;
        retries = 0;
        rescues = 0;
        Enter(Stage.Services);
        Services(game);
    }

    private void Services(GameController game)
    {
        var truck = game.player.CarController!;
        var anchor = CityAnchor(game, SaveGameData.Instance!.general.CurrentCity);
        if (anchor is null) return;
        var fuel = truck.fuelTankCapacity > 0f ? truck.fuelTank / truck.fuelTankCapacity : 1f;
        station = fuel < refuelBelow ? Station.Gas : game.player.carDamage < repairBelow ? Station.Repair : Station.None;
        var zone = (station switch
        {
            Station.Gas => anchor.gasStation,
            Station.Repair => anchor.repairStation,
            _ => anchor.startHaulFreight.Transform,
        })?.GameObject.GetComponent<Collider>();
        if (zone is null)
        {
            station = Station.None;
            zone = anchor.startHaulFreight.GameObject.GetComponent<Collider>()!;
        }
        if (!DriveInto(game, zone, CityGraph(anchor), soloTurnRadius)) return;
        Enter(Stage.ToMissionZone);
    }

    private void ToMissionZone(GameController game)
    {
        var driver = Driver!;
        if (station == Station.None && game.MissionMenuController is { IsOpen: true })
        {
            Enter(Stage.Offers);
            return;
        }
        if (driver.Status == DriveStatus.Stuck)
        {
            if (++retries > 1) CallRescue();
            else Enter(Stage.Services);
            return;
        }
        if (driver.Status != DriveStatus.Arrived) return;
        arrivedFor += Time.UnscaledDeltaTime;
        if (station == Station.None)
        {
            if (arrivedFor > 5f) Fail("stopped in the mission zone, but no offers came up");
            return;
        }
        var services = game.servicesGUI as ServicesGUI;
        var button = station == Station.Gas ? services?.fuelButtonGUI : services?.repairButtonGUI;
        if (button is { ActiveInHierarchy: true })
        {
            // The station's key, as the button's label says.
            var money = SaveGameData.Instance!.general.Money;
            Tap(station == Station.Gas ? Key.R : Key.F);
            current!.Spent += money - Math.Max(0, money - (station == Station.Gas ? services!.fuelCost : services!.repairCost));
            if (station == Station.Gas) current.Refuels++;
            else current.Repairs++;
            station = Station.None;
            Enter(Stage.Services);
            wait = 5;
            return;
        }
        if (arrivedFor > 3f)
        {
            // Nothing to buy (full enough) or no button: on to the offers.
            station = Station.None;
            Enter(Stage.Services);
        }
    }

    private void TakeOffer(GameController game)
    {
        var offers = game.MissionMenuController!;
        if (!offers.IsOpen)
        {
            Enter(Stage.ToMissionZone);
            return;
        }
        var row = offers.missionEntryComponentsList.FirstOrDefault(r => ReferenceEquals(r.buttonChooseEntry, Focused));
        if (row is null || offers.choosenRoute is null)
        {
            Tap(Key.Down);
            return;
        }
        var route = offers.choosenRoute;
        current!.To = route.city2.name;
        current.OfferKilometres = route.DistanceInKilometres();
        Tap(Key.Enter);
        Enter(Stage.WaitForTrailer);
    }

    private void WaitForTrailer(GameController game)
    {
        if (game.missionController is not MissionController missions) return;
        if (game.MissionMenuController is { IsOpen: true })
        {
            Enter(Stage.Offers);
            return;
        }
        if (missions.instantiatingPath || missions.trailer is not { IsDestroyed: false } trailer || Time.TimeScale <= 0f) return;
        if (!missions.IsPlayerInMission())
        {
            // The road could not be built: the game put the truck back; take another offer.
            Enter(Stage.Services);
            return;
        }
        trailerRoot = trailer.Transform;
        Driver!.Couple(trailer.GetComponent<TrailerCoupling>()!);
        retries = 0;
        Enter(Stage.Coupling);
    }

    private void Coupling(GameController game)
    {
        var missions = (MissionController)game.missionController!;
        var driver = Driver!;
        if (driver.Status == DriveStatus.Coupled && missions.IsTrailerAttached)
        {
            retries = 0;
            Enter(Stage.ToDelivery);
            wait = 3;
            return;
        }
        if (driver.Status != DriveStatus.Stuck) return;
        if (++retries > 2 || missions.trailer is null) Fail($"could not couple the trailer: {driver.Message}");
        else driver.Couple(missions.trailer.GetComponent<TrailerCoupling>()!);
    }

    private void ToDelivery(GameController game)
    {
        var results = game.MissionMenuController?.finishMissionMenuController;
        if (results is { IsOpen: true })
        {
            var route = ((MissionController)game.missionController!).currentHaulRoute;
            current!.MoneyAfter = SaveGameData.Instance!.general.Money;
            current.Reward = route?.TotalReward() ?? 0;
            Enter(Stage.Results);
            return;
        }
        var driver = Driver!;
        if (driver.Status == DriveStatus.Driving && driver.Route is not null && !replan) return;
        if (driver.Status == DriveStatus.Arrived)
        {
            arrivedFor += Time.UnscaledDeltaTime;
            if (arrivedFor > 5f) Fail("stopped in the delivery zone, but the results did not come up");
            return;
        }
        if (driver.Status == DriveStatus.Stuck && !replan && ++retries > 1)
        {
            CallRescue();
            return;
        }
        replan = false;
        var missions = (MissionController)game.missionController!;
        var destination = missions.currentHaulRoute?.city2;
        var target = (game.arrow as Arrow)?.target
            ?? (destination is null ? null : game.pathController.pathInstantiator.TryGetCityNavAnchor(destination)?.endHaulFreight.Transform);
        var zone = target?.GameObject.GetComponent<Collider>();
        var graph = EngineObject.FindObjectOfType<NavigationController>()?.graph;
        if (zone is null || graph is null)
        {
            Fail("nowhere to deliver: no arrow target or no route graph");
            return;
        }
        DriveInto(game, zone, graph, rigTurnRadius);
    }

    private void TakeResults(GameController game)
    {
        var results = game.MissionMenuController!.finishMissionMenuController!;
        if (!results.IsOpen) return;
        if (!results.continueButton.IsInteractableInHierarchy) return;
        if (ReferenceEquals(Focused, results.continueButton))
        {
            cityBuilt = false;
            Tap(Key.Enter);
            Enter(Stage.AfterDelivery);
            return;
        }
        // Continue sits right of the double-reward button.
        Tap(Focused is null ? Key.Down : taps < 4 ? Key.Right : Key.Tab);
    }

    private void AfterDelivery(GameController game)
    {
        var results = game.MissionMenuController!.finishMissionMenuController!;
        if (results.IsOpen)
        {
            if (!results.finishingProcessStarted) Enter(Stage.Results);
            return;
        }
        if (!cityBuilt || Time.TimeScale <= 0f || game.player.PlayerRigidbody is { IsKinematic: true }) return;
        var record = current!;
        var truck = game.player.CarController!;
        record.Fuel = truck.fuelTankCapacity > 0f ? truck.fuelTank / truck.fuelTankCapacity : 0f;
        record.Condition = game.player.carDamage;
        record.Accidents = SaveGameData.Instance!.general.CarAccident - accidentsBefore;
        record.GameSeconds = Time.GameTime - haulStart;
        record.Delivered = true;
        trailerRoot = null;
        Finish(record);
        if (records.Count >= hauls)
        {
            Enter(Stage.Done);
            return;
        }
        BeginHaul(game);
    }

    private void Finish(HaulRecord record)
    {
        records.Add(record);
        current = null;
        HaulFinished.Raise(record);
    }

    private void Fail(string reason)
    {
        if (IsDone) return;
        Failure = reason;
        if (current is { } record)
        {
            record.Failure = reason;
            record.GameSeconds = Time.GameTime - haulStart;
            record.MoneyAfter = SaveGameData.Instance?.general.Money ?? record.MoneyBefore;
            Finish(record);
        }
        stage = Stage.Failed;
        Driver?.Release();
    }

    // ---- the tow truck ----

    private void CallRescue()
    {
        if (needRescue) return;
        if (++rescues > maxRescues)
        {
            Fail($"stuck again after {maxRescues} tow truck calls: {Driver?.Message}");
            return;
        }
        needRescue = true;
        rescueConfirmed = false;
        // Where rigs get stuck is what the play is watched for.
        var at = GameController.Instance?.player.CarController?.Transform.Position ?? Vector3.Zero;
        var cityName = SaveGameData.Instance!.general.CurrentCity;
        var anchor = GameController.Instance is { } game ? CityAnchor(game, cityName) : null;
        var local = anchor is null ? at : anchor.Transform.InverseTransformPoint(at);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Tow truck called at ({at.X:0}, {at.Z:0}), ({local.X:0}, {local.Z:0}) from {cityName}'s centre, in the {stage} stage: {Driver?.Message}"));
        moneyBeforeRescue = SaveGameData.Instance!.general.Money;
    }

    /// <summary>E calls the tow truck, 2 takes it back onto the road (the traffic is cleared with it); then the way is planned afresh.</summary>
    private void Rescue(GameController game)
    {
        if (game.player.emergencyGUI is not { } emergency)
        {
            Fail($"stuck, and no tow truck to call: {Driver?.Message}");
            return;
        }
        if (emergency.IsAskingToEvacuate)
        {
            Tap(Key.Digit2);
            rescueConfirmed = true;
            return;
        }
        if (!rescueConfirmed)
        {
            Tap(Key.E);
            return;
        }
        needRescue = false;
        current!.Spent += moneyBeforeRescue - SaveGameData.Instance!.general.Money;
        current.Rescues++;
        stillFor = 0f;
        replan = true;
        retries = 0;
        // The truck is held still for a few frames where it was put.
        wait = 8;
        if (stage is Stage.Services or Stage.ToMissionZone) Enter(Stage.Services);
    }

    // ---- driving ----

    private bool DriveInto(GameController game, Collider zone, Pathfinding.Navigation.Graph graph, float radius)
    {
        var truck = game.player.CarController!;
        var goal = zone.Transform.TransformPoint(zone.Center);
        var start = truck.Transform.Position;
        var heading = truck.Transform.Forward;
        // What the rig stands beside now (a trailer just uncoupled) is no obstacle to setting off.
        bool Room(Vector3 p) => Vector3.DistanceSquared(p with { Y = 0f }, start with { Y = 0f }) < 100f || Clear(p);
        // Tighter, and at last through whatever stands in the way, rather than not at all.
        var route = LanePlanner.Plan(graph, start, heading, goal, radius, Room)
            ?? LanePlanner.Plan(graph, start, heading, goal, radius * 0.7f, Room)
            ?? LanePlanner.Plan(graph, start, heading, goal, radius * 0.7f, null);
        if (route is null)
        {
            Fail($"no way from ({start.X:0}, {start.Z:0}) to {zone.Name} at ({goal.X:0}, {goal.Z:0})");
            return false;
        }
        Driver!.FollowInto(route, zone);
        arrivedFor = 0f;
        return true;
    }

    // Room for the rig along a planned turn: nothing solid within a few metres but the rig itself.
    private bool Clear(Vector3 point) => LanePlanner.IsClearOfSolids(point, 3.5f, rigRoot, trailerRoot);

    private static CityNavigationAnchor? CityAnchor(GameController game, string name) =>
        game.pathController.GetCityByName(name) is { } city ? game.pathController.pathInstantiator.TryGetCityNavAnchor(city) : null;

    private static Pathfinding.Navigation.HierarchicalGraph CityGraph(CityNavigationAnchor anchor) => new([anchor]);

    // ---- watching the play ----

    private void Watch(GameController? game)
    {
        if (game is null || !game.init) return;
        if (!ReferenceEquals(events, game.eventDispatcher))
        {
            if (events is { IsDestroyed: false }) events.StartCityInstantiatedEvent -= CityBuilt;
            events = game.eventDispatcher;
            events.StartCityInstantiatedEvent += CityBuilt;
        }
        var truck = game.player.CarController;
        if (truck is null) return;
        if (!ReferenceEquals(truck, watched))
        {
            if (watched is { IsDestroyed: false }) watched.Collided.Remove(Collided);
            watched = truck;
            truck.Collided.Add(Collided);
            rigRoot = game.player.Transform;
            lastPosition = stillFrom = truck.Transform.Position;
            Driver ??= new GameObject("auto player's driver", Transform).AddComponent<ScriptedDriver>();
            Driver.vehicle = truck;
        }
        if (current is null || stage is Stage.Menu) return;
        var at = truck.Transform.Position;
        var step = Vector3.Distance(at with { Y = 0f }, lastPosition with { Y = 0f });
        // A jump is a teleport (a rebuilt city), not driving.
        if (step < 20f) current.DrivenMetres += step;
        lastPosition = at;
        var driving = stage is Stage.Services or Stage.ToMissionZone or Stage.Coupling or Stage.ToDelivery && Driver is { Status: DriveStatus.Driving };
        if (!driving || Vector3.Distance(at, stillFrom) >= 1f)
        {
            stillFrom = at;
            stillFor = 0f;
        }
        else
        {
            stillFor += Time.DeltaTime;
            if (stillFor > rescueSeconds && stage is not Stage.Coupling && !needRescue) CallRescue();
            if (stillFor > stuckSeconds)
            {
                var gap = Driver!.TrafficGap;
                Fail($"stuck for {stuckSeconds:0} s of game time at ({at.X:0}, {at.Z:0}) in the {stage} stage{(float.IsFinite(gap) ? $", a car {gap:0.0} m ahead" : string.Empty)}: {Driver.Message}");
            }
        }
        WatchProgress();
        if (Time.GameTime - haulStart > haulSeconds) Fail($"the haul took more than {haulSeconds:0} s of game time (in the {stage} stage: {Driver!.Message})");
    }

    // Creeping in a jam moves the truck, but hardly nearer: less than 50 m gained in three times the standing time calls the tow truck too.
    private void WatchProgress()
    {
        if (Driver is not { Route: { } route, Status: DriveStatus.Driving } driver || stage is Stage.Coupling)
        {
            progressRoute = null;
            return;
        }
        if (!ReferenceEquals(route, progressRoute) || driver.DistanceToTarget < progressBest - 50f)
        {
            progressRoute = route;
            progressBest = driver.DistanceToTarget;
            progressClock = 0f;
            return;
        }
        progressClock += Time.DeltaTime;
        if (progressClock > 3f * rescueSeconds && !needRescue)
        {
            progressClock = 0f;
            CallRescue();
        }
    }

    private void CityBuilt() => cityBuilt = true;

    private void Collided(Collision collision)
    {
        if (current is null || collision.RelativeVelocity.Length() < 1.5f) return;
        var other = collision.GameObject.Transform;
        if (trailerRoot is not null && other.IsChildOf(trailerRoot)) return;
        if (rigRoot is not null && other.IsChildOf(rigRoot)) return;
        current.Collisions++;
    }
}
