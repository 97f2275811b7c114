using System.Numerics;
using Tarnwick.Ad;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Settings;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The driving scene: the event hub, the world builder over the catalogue, the sky, the chase
/// camera, the driving screen (on-screen controls, message line, pause button), the player with
/// the truck spawner, pause control, the tester's tour key and the game controller that starts it.
/// </summary>
public sealed class DrivingScene : IGameRegistration
{
    public const string SceneName = "driving";
    public const string Address = "scene/" + SceneName;

    public int Order => 1000;

    /// <summary>How far the driving camera draws the detail layer at Medium (other levels scale it with the far clip).</summary>
    public const float DetailDistance = 160f;

    public void Register(GameRuntime runtime)
    {
        var world = WorldCatalogue.Of(runtime);
        AssetLoader.Of(runtime).RegisterScene(Address, _ => Build(world), sceneName: SceneName);
    }

    public static GameController Build(WorldCatalogue catalogue)
    {
        SceneBasics.Ensure();
        var dispatcher = new GameObject("EventDispatcher").AddComponent<EventDispatcher>();
        var pathController = WorldSetup.Create(new GameObject("World"), catalogue, dispatcher);

        var sky = Sky.CreateWithSun(14.5f);
        // The world's ground tiles end a few hundred metres out; the horizon ground carries the grass on to the fog.
        RenderWorld.Current.Settings.HorizonGround = WorldPalette.Grass;

        var cameraObject = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 2500f;
        // Draw distance by quality level: 350 m at the lowest, 700 m at Medium, 1 610 m at Ultra; cars go
        // sooner, and the small things of the roadside (lamp posts, rails) sooner still.
        var distances = cameraObject.AddComponent<CameraDependingOnQualitySettings>();
        distances.cameraFarDistance = 700f;
        distances.distances = new float[GameLayers.Detail + 1];
        distances.distances[GameLayers.TrafficCar] = 350f;
        distances.distances[GameLayers.Detail] = DetailDistance;
        var chase = cameraObject.AddComponent<VehicleCamera>();
        // The engine, the horn and the world are heard where the truck is seen from.
        cameraObject.AddComponent<AudioListener>();

        var canvas = Canvas.Create("driving screen");
        // While driving the arrows steer; each of the screen's buttons has its own key.
        canvas.Navigable = false;
        OnScreenControlsPanel.Build<SteeringArrowInput>(canvas.RectTransform);
        var message = GUITextFadeOut.Create(canvas.RectTransform, new Vector2(0.5f, 0.8f), new Vector2(1400f, 90f));
        var pause = UIFactory.Button(canvas.RectTransform, TextLocalizer.Current.GetText("pause"), name: "pause button");
        pause.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(220f, 88f));
        pause.Focusable = false;
        LocalizedText.Attach(pause.Caption!, "pause");

        var playerObject = new GameObject("Player");
        var player = playerObject.AddComponent<Player>();
        player.eventDispatcher = dispatcher;
        player.message = message;
        var carController = new GameObject("car controller").AddComponent<CarController>();
        carController.chaseCamera = chase;
        carController.eventDispatcher = dispatcher;

        var time = new GameObject("game time").AddComponent<GameTimeController>();

        var game = new GameObject("GameController").AddComponent<GameController>();
        game.player = player;
        game.message = message;
        game.mainCamera = camera;
        game.mainCanvas = canvas.GameObject;
        game.timeOfDayController = sky;
        game.mainLights = sky.Sun is { } sun ? [sun] : [];
        game.carController = carController;
        game.pathController = pathController;
        game.gameTimeController = time;
        game.eventDispatcher = dispatcher;
        game.pauseButton = pause;
        pathController.playerTeleport = game;
        DrivingGuidance.Build(game, canvas.RectTransform);
        new GameObject("route trial key").AddComponent<RouteTrialKey>().game = game;
        new GameObject("fuel drain key").AddComponent<FuelDrainKey>().game = game;
        new GameObject("time of day key").AddComponent<TimeOfDayKey>().sky = sky;
        AddMissions(game);
        AddAds(game);

        DrivingScreen.Build(canvas.RectTransform, game);

        // The first-run steering question, on a canvas of its own so keys and the pad reach it.
        var questionCanvas = Canvas.Create("steering question", sortOrder: 50);
        var question = questionCanvas.GameObject.AddComponent<ChooseSteeringInstantiator>();
        question.parentForMenu = questionCanvas.RectTransform;

        TutorialSetup(canvas, game, time, pause);

        var tour = new GameObject("tour key").AddComponent<TourShortcut>();
        tour.game = game;
        return game;
    }

    /// <summary>The first-run tutorial over the driving screen and the two one-time tips.</summary>
    private static void TutorialSetup(Canvas screen, GameController game, GameTimeController time, Button pause)
    {
        var overlay = Canvas.Create("tutorial", sortOrder: 40);
        var tutorial = overlay.GameObject.AddComponent<TutorialInstantiator>();
        tutorial.parent = overlay.RectTransform;
        tutorial.time = time;
        tutorial.init = () => game.init;
        tutorial.buttonPause = pause;
        tutorial.evacuationButton = screen.GetComponentInChildren<EmergencyGUI>(includeInactive: true)?.callEvacuationButtonGO?.GetComponent<Button>();
        tutorial.minimapButton = screen.Transform.Find("minimap")?.GameObject.GetComponentInChildren<Button>(includeInactive: true);
        tutorial.mobileControlstoDisableBeforeStep2 = [.. screen.GetComponentsInChildren<OnScreenControlsPanel>(includeInactive: true).Select(p => p.GameObject)];
        var coupling = overlay.GameObject.AddComponent<TutorialTipAttachTrailer>();
        coupling.eventDispatcher = game.eventDispatcher;
        coupling.parentForTip = screen.Transform;
        var minimap = overlay.GameObject.AddComponent<TutorialTipMinimap>();
        minimap.eventDispatcher = game.eventDispatcher;
        minimap.parentForTip = screen.Transform;
    }

    /// <summary>The haul flow with its pricing; the offer list and the results come from the menu scene.</summary>
    private static void AddMissions(GameController game)
    {
        var missions = new GameObject("MissionController").AddComponent<MissionController>();
        missions.host = game;
        missions.pathController = game.pathController;
        missions.eventDispatcher = game.eventDispatcher;
        game.missionController = missions;
        game.playerInfoController = new GameObject("PlayerInfoController").AddComponent<PlayerInfoController>();
    }

    /// <summary>The ad network with its controller, and the break screen shown before an interstitial.</summary>
    private static void AddAds(GameController game)
    {
        EngineObject.Instantiate(AdsRegistration.NetworkAddress);
        game.adBreak = EngineObject.Instantiate(AdBreakScreen.TemplateAddress).GetComponent<AdBreakScreen>();
    }
}
