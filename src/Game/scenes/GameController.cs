using System.Collections;
using System.Numerics;
using Tarnwick.Ad;
using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Utils;
using Application = Tarnwick.Platform.Runtime.Application;

namespace Tarnwick.Game;

/// <summary>
/// The heart of the driving scene: starts it (loading screen, truck, start city, menu scene,
/// handlers), hands the world's zones on to the parts that act on them, rations interstitials,
/// moves the truck, points the player at the city's mission zone and switches the driving view
/// off while the main menu is shown.
/// </summary>
public sealed class GameController : Singleton<GameController>, IPlayerZoneReceiver, IStationServices, IPlayerTeleport, IMissionHost
{
    /// <summary>Real-time seconds between two interstitial offers.</summary>
    public const float AdCoolDownSeconds = 60f;

    /// <summary>How far from its target a teleported truck may end up before it is put back again.</summary>
    public const float TeleportTolerance = 20f;

    public Player player = null!;
    public GUITextFadeOut? message;

    /// <summary>The on-screen pointer; while there is none, the message line alone tells the player where to go.</summary>
    public ITargetArrow? arrow;

    public Camera? mainCamera;
    public GameObject? mainCanvas;
    public Sky? timeOfDayController;
    public Light[] mainLights = Array.Empty<Light>();
    public Button? changeCameraButton;
    public CarController carController = null!;
    public PathController pathController = null!;

    /// <summary>Receives the mission and delivery zones; nothing is forwarded while it is empty.</summary>
    public IMissionFlow? missionController;

    public GameTimeController? gameTimeController;

    /// <summary>Receives the station zones; nothing is forwarded while it is empty.</summary>
    public IServiceButtons? servicesGUI;

    public EventDispatcher eventDispatcher = null!;
    public Button? pauseButton;
    public bool allowShowAd = true;

    /// <summary>The countdown screen before an interstitial.</summary>
    public AdBreakScreen? adBreak;

    public PlayerInfoController? playerInfoController;
    public bool init;

    private MainMenu? mainMenu;
    private MissionMenuController? missionMenuController;
    private Action? showInterstitial;
    private readonly WaitForSecondsRealtime wfsAd = new(AdCoolDownSeconds);
    private readonly WaitForFrames teleportHold = new(3);
    private Task? startUp;

    public EventDispatcher EventDispatcher => eventDispatcher;

    /// <summary>The main menu of the loaded scenes, searched for until one is found.</summary>
    public Tarnwick.Menu.MainMenu? MainMenu
    {
        get
        {
            if (mainMenu is null || mainMenu.IsDestroying || mainMenu.IsDestroyed)
                mainMenu = GameRuntime.Current.Scenes.FindObjectOfType<MainMenu>(includeInactive: true);
            return mainMenu;
        }
    }

    /// <summary>The offer list of the loaded scenes, searched for until one is found.</summary>
    public MissionMenuController? MissionMenuController
    {
        get
        {
            if (missionMenuController is null || missionMenuController.IsDestroying || missionMenuController.IsDestroyed)
                missionMenuController = GameRuntime.Current.Scenes.FindObjectOfType<MissionMenuController>(includeInactive: true);
            return missionMenuController;
        }
    }

    /// <summary>The start-up routine (done once <see cref="init"/> is set, or faulted and logged).</summary>
    public Task StartUp => startUp ?? Task.CompletedTask;

    public override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        GameRuntime.Current.SetService<IPlayerZoneReceiver>(this);
        // The stations report here too, and are handed on to the service buttons.
        GameRuntime.Current.SetService<IStationServices>(this);
    }

    public override void Start() => startUp = RunStartUp();

    public override void OnDestroy()
    {
        if (!IsDuplicate)
        {
            if (eventDispatcher is not null)
            {
                eventDispatcher.MainMenuEnabledEvent -= CameraDisable;
                eventDispatcher.StartCityInstantiatedEvent -= ActivateArrowMessage;
            }
            if (ReferenceEquals(GameRuntime.Current.GetService<IPlayerZoneReceiver>(), this)) GameRuntime.Current.SetService<IPlayerZoneReceiver>(null!);
            if (ReferenceEquals(GameRuntime.Current.GetService<IStationServices>(), this)) GameRuntime.Current.SetService<IStationServices>(null!);
        }
        base.OnDestroy();
    }

    private async Task RunStartUp()
    {
        try
        {
            var loader = SceneLoader.Instance ?? throw new InvalidOperationException("There is no scene loader.");
            loader.MakeActiveLoadingScreen(true);
            eventDispatcher.StartCityInstantiatedEvent += ActivateArrowMessage;
            carController.SpawnPlayerCar(player.Transform);
            var cityName = StartCity();
            await pathController.InstantiateCityWithName(cityName);
            if (IsDestroyed) return;
            TeleportPlayerTo(pathController.GetCityByName(cityName)!);
            if (!loader.IsMenuSceneLoaded) _ = loader.LoadMenu();
            pauseButton?.OnClick.Add(PauseHandler);
            eventDispatcher.MainMenuEnabledEvent += CameraDisable;
            eventDispatcher.PlayerSelectedNewTruckEvent += EventDispatcher_PlayerSelectedNewTruckEvent;
            loader.MakeActiveLoadingScreen(false);
            init = true;
            allowShowAd = true;
            StartupTimeline.Process.Mark("first driving frame", since: MainMenu.StartPressedMark);
        }
        catch (Exception e)
        {
            Log.Error($"The driving scene did not start: {e.Message}");
        }
    }

    /// <summary>
    /// The city to start in: the one the command line asked for, else the saved one. A saved city
    /// the world does not have (an edited save, a city since removed) is repaired to the world's
    /// default city.
    /// </summary>
    private string StartCity()
    {
        var general = SaveGameData.Instance?.general ?? throw new InvalidOperationException("There is no saved data.");
        if (GameRuntime.Current.GetService<DrivingStartOptions>()?.City is { } asked) general.CurrentCity = asked;
        var saved = general.CurrentCity;
        if (pathController.GetCityByName(saved) is not null) return saved;
        var fallback = NewGameDefaults.Current.City;
        Log.Warning($"The saved city '{saved}' is not in the world; starting in {fallback} and saving that instead.");
        general.CurrentCity = fallback;
        return fallback;
    }

    private void PauseHandler()
    {
        if (MainMenu is not { } menu) return;
        menu.EventDispatcher ??= eventDispatcher;
        menu.EnableMenu(true);
    }

    // ---- interstitials ----

    /// <summary>Offers an interstitial when one may be shown now (at most one per minute of real time); a refused offer is dropped.</summary>
    public void ShowInterstitialMobileAd()
    {
        if (!allowShowAd) return;
        if (AdController.Instance?.ad?.InterstitialLoaded != true && !Application.IsDevelopmentBuild) return;
        showInterstitial ??= static () => AdController.Instance?.ShowInterstitial();
        adBreak?.Show(showInterstitial);
        allowShowAd = false;
        StartCoroutine(AdCoolDown());
    }

    private IEnumerator AdCoolDown()
    {
        yield return wfsAd;
        allowShowAd = true;
    }

    // ---- handlers ----

    /// <summary>The garage made another truck current: it replaces the old one where that stood.</summary>
    public void EventDispatcher_PlayerSelectedNewTruckEvent()
    {
        var truck = player.PlayerTransform;
        carController.SpawnPlayerCar(player.Transform, truck?.Position ?? Vector3.Zero, truck?.Rotation ?? Quaternion.Identity);
    }

    /// <summary>The driving view (camera, screen, sky, lights) off while the main menu is shown.</summary>
    public void CameraDisable(bool enabled)
    {
        var on = !enabled;
        if (mainCamera is not null) mainCamera.Enabled = on;
        mainCanvas?.SetActive(on);
        if (timeOfDayController is not null) timeOfDayController.Enabled = on;
        foreach (var light in mainLights)
        {
            if (light is not null) light.Enabled = on;
        }
    }

    /// <summary>Points the player at the current city's mission zone, one frame later.</summary>
    public void ActivateArrowMessage()
    {
        var city = pathController.GetCityByName(SaveGameData.Instance?.general.CurrentCity ?? string.Empty);
        StartCoroutine(PointAtMissionZone(city));
    }

    private IEnumerator PointAtMissionZone(City? city)
    {
        yield return null;
        var text = TextLocalizer.Current.GetText("takeMissionMessage");
        // A build begun in the meantime (a tour, say) may have released the city already.
        if (arrow is not null && city is not null && pathController.pathInstantiator.TryGetCityNavAnchor(city) is { } anchor)
            arrow.PointTo(anchor.startHaulFreight.Transform, text, TextLocalizer.Current.GetText("takeMissionTooFarWarning"));
        else message?.WriteRealtime(text);
    }

    // ---- zones ----

    public void PlayerEnterGasStation() => servicesGUI?.ActivateGasStationButton();

    public void PlayerExitGasStation() => servicesGUI?.DeactivateGasStationButton();

    public void PlayerEnterRepairStation() => servicesGUI?.ActivateRepairButton();

    public void PlayerExitRepairStation() => servicesGUI?.DeactivateRepairButton();

    public void PlayerEnteredMissionTriggerInCity(string cityName)
    {
        if (missionController is null || pathController.GetCityByName(cityName) is not { } city) return;
        // Without the menu scene (still loading) or pricing there is no list to offer on; the zone can be entered again.
        if (MissionMenuController is not { } menu || playerInfoController is null) return;
        missionController.PlayerEnteredMissionTriggerInCity(menu, city, pathController, playerInfoController, eventDispatcher);
    }

    public void PlayerDeliveredFreight() => missionController?.PlayerDeliveredFreight();

    // ---- the mission flow's screen ----

    public void MakeActiveLoadingScreen(bool active) => SceneLoader.Instance?.MakeActiveLoadingScreen(active);

    public void WriteMessage(string text) => message?.WriteRealtime(text);

    public void PointArrowTo(Transform target, string text, string tooFarWarning)
    {
        if (arrow is not null) arrow.PointTo(target, text, tooFarWarning);
        else message?.WriteRealtime(text);
    }

    public void ResetArrow() => arrow?.Reset();

    // ---- teleports ----

    /// <summary>Puts the truck on the city's truck base, held still for a frame.</summary>
    public void TeleportPlayerTo(City city)
    {
        if (player.PlayerTransform is not { } truck) return;
        StartCoroutine(TeleportToCity(truck, city));
    }

    private IEnumerator TeleportToCity(Transform truck, City city)
    {
        var truckBase = pathController.GetTruckBaseInCity(city);
        truck.SetPositionAndRotation(truckBase.Position, truckBase.Rotation);
        var body = player.PlayerRigidbody;
        if (body is null) yield break;
        body.IsKinematic = true;
        yield return null;
        if (body.IsDestroying || body.IsDestroyed) yield break;
        body.IsKinematic = false;
        // A truck moved at speed must not arrive at speed.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the truck on a point plus an offset, frozen for three frames, and does it again while
    /// something pushes it more than <see cref="TeleportTolerance"/> units away.
    /// </summary>
    public void TeleportPlayerTo(Transform t, Vector3 offset)
    {
        if (missionController is { IsTrailerAttached: true }) missionController.DisableTrailerFor2Frames();
        if (player.PlayerRigidbody is not { } body) return;
        StartCoroutine(TeleportToPoint(body, t, offset));
    }

    private IEnumerator TeleportToPoint(Rigidbody body, Transform t, Vector3 offset)
    {
        while (true)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
            body.Transform.SetPositionAndRotation(t.Position + offset, t.Rotation);
            yield return teleportHold;
            if (body.IsDestroying || body.IsDestroyed) yield break;
            body.Constraints = RigidbodyConstraints.None;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (Vector3.Distance(body.Transform.Position, t.Position) <= TeleportTolerance) yield break;
        }
    }
}
