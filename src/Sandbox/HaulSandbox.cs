/*
 * Sets up a small world with the haul screens over it and acts as the mission code's host in place
 * of the full game. Build creates the objects and wires the fields, Start launches Open, and Open
 * loads the city, lines up trailers with trucks and shows the offers. Only then does Update answer
 * the keys, with L and the first opening sharing Offer. The host calls that have no meaning here
 * do nothing, and the ones carrying text go to the fading message.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Sandbox;

/// <summary>
/// The haul screens and trailers on view: the start city with every catalogue trailer (and each
/// flatbed load) behind one of the catalogue's trucks, the offer list of the city open over it. L switches
/// the language and fills the list again, Esc closes it, R opens the results of the first offer.
/// </summary>
internal sealed class HaulSandbox : Behaviour, IMissionHost
{
    public const string SceneName = "haul-sandbox";

    private PathController paths = null!;
    private MissionController missions = null!;
    private PlayerInfoController pricing = null!;
    private EventDispatcher dispatcher = null!;
    private MissionMenuController list = null!;
    private GUITextFadeOut message = null!;
    private City city = null!;
    /// <summary>
    /// Set once the city is loaded and the vehicles stand in line. If either step fails it stays
    /// false and the keys do nothing.
    /// </summary>
    private bool ready;

    /// <summary>
    /// The catalogue is looked up at registration and kept by the scene's delegate for the later
    /// Build.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        var catalogue = WorldCatalogue.Of(runtime);
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, _ => Build(catalogue), sceneName: SceneName);
    }

    /// <summary>
    /// The dispatcher exists before the world because the world is created with it. The sandbox's
    /// fields are filled after AddComponent, and Start depends on them.
    /// </summary>
    private static void Build(WorldCatalogue catalogue)
    {
        Instantiate(SaveGameTemplate.Name);
        var dispatcher = new GameObject("EventDispatcher").AddComponent<EventDispatcher>();
        var paths = WorldSetup.Create(new GameObject("World"), catalogue, dispatcher);
        Sky.CreateWithSun(14.5f);
        RenderWorld.Current.Settings.HorizonGround = WorldPalette.Grass;
        var canvas = Canvas.Create("haul screens", 10);
        var sandbox = new GameObject("haul sandbox").AddComponent<HaulSandbox>();
        sandbox.dispatcher = dispatcher;
        sandbox.paths = paths;
        // A default city missing from the world falls back to the first one, so the world needs at
        // least one city.
        sandbox.city = paths.GetCityByName(catalogue.DefaultCity) ?? paths.cities[0];
        sandbox.message = GUITextFadeOut.Create(canvas.RectTransform, new Vector2(0.5f, 0.8f), new Vector2(1400f, 90f));
        sandbox.pricing = new GameObject("pricing").AddComponent<PlayerInfoController>();
        sandbox.missions = new GameObject("missions").AddComponent<MissionController>();
        // The missions report back through IMissionHost, implemented at the end of this class.
        sandbox.missions.host = sandbox;
        sandbox.list = MissionMenuController.Create(canvas.RectTransform, MapMissionMenuController.MapCities(catalogue));
        sandbox.list.finishMissionMenuController = FinishMissionMenuController.Create(canvas.RectTransform);
    }

    /// <summary>
    /// The task isn't awaited, so Open catches and logs its own exceptions; otherwise a failed load
    /// would pass unnoticed.
    /// </summary>
    public override void Start() => _ = Open();

    private async Task Open()
    {
        try
        {
            // Every trailer is offered: the sandbox owns them all.
            foreach (var t in Data.Instance!.trailers) t.bought = true;
            // The city is awaited before LineUp asks for its truck base and before any offers are
            // made.
            await paths.InstantiateCityWithName(city.name);
            LineUp(Data.Instance.trailers);
            ready = true;
            Offer();
        }
        catch (Exception e)
        {
            Log.Error($"The haul sandbox could not open: {e.Message}");
        }
    }

    private void Offer()
    {
        // Offer also runs while the list is already open, after a language change. Clearing the
        // flag makes each call start as a fresh arrival.
        missions.currentlyPlayerChoosingMission = false;
        missions.PlayerEnteredMissionTriggerInCity(list, city, paths, pricing, dispatcher);
    }

    private void LineUp(Trailer[] trailers)
    {
        // One entry per place in the row. The first flatbed with a given asset takes three places,
        // one for each load, and other trailers take one, so two box trailers and a flatbed fill
        // five.
        var shown = new List<(string Asset, Cargo Cargo)>();
        foreach (var t in trailers)
        {
            if (t.trailerType == TrailerType.FlatbedTrailer && shown.Count(s => s.Asset == t.asset) == 0)
            {
                shown.Add((t.asset!, Cargo.ConstuctionMaterials));
                shown.Add((t.asset!, Cargo.FarmingEquipment));
                shown.Add((t.asset!, Cargo.MilitaryEquipment));
            }
            else shown.Add((t.asset!, Cargo.Food));
        }
        // The row lies 150 south of the city's truck base.
        var centre = paths.GetTruckBaseInCity(city).Position + new Vector3(0f, 0f, -150f);
        for (var i = 0; i < shown.Count; i++)
        {
            // Places are 6 apart and centred on the row's middle: five trailers stand at -12, -6,
            // 0, 6 and 12, and four at -9, -3, 3 and 9.
            var at = centre + new Vector3((i - (shown.Count - 1) / 2f) * 6f, 0f, 0f);
            var trailer = Instantiate(shown[i].Asset, at, Rotations.Yaw(0f));
            trailer.GetComponent<TrailerCargoRandomChoice>()?.SetRandomCargo(shown[i].Cargo);
            // The catalogue's trucks in turn, each with its fifth wheel under the kingpin.
            var truck = CatalogueTrucks.All[i % CatalogueTrucks.All.Count];
            var kingpin = trailer.GetComponent<TrailerCoupling>()!.Kingpin.Transform.Position;
            // A truck whose description has no fifth wheel uses the vehicle template's offset.
            var fifth = truck.Description.FifthWheel?.Z ?? VehicleTemplates.FifthWheelZ;
            // Subtracting the wheel's offset from the kingpin gives the truck's origin: a kingpin
            // at z = 10 and an offset of -2 put the truck at 12. This works on plain z because
            // truck and trailer both have zero yaw. Y is then set to 0, since the kingpin sits
            // above the ground.
            Instantiate(truck.Model, (kingpin - new Vector3(0f, 0f, fifth)) with { Y = 0f }, Rotations.Yaw(0f));
        }
        var cam = new GameObject("sandbox camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FarClip = 2500f;
        cam.FieldOfView = 45f;
        cam.Transform.Position = centre + new Vector3(-28f, 24f, -52f);
        cam.Transform.LookAt(centre + new Vector3(4f, 0f, 0f));
        cam.GameObject.AddComponent<PreviewFlyCamera>();
    }

    public override void Update()
    {
        if (!ready) return;
        if (Input.GetKeyDown(Key.L))
        {
            var localizer = TextLocalizer.Current;
            // A current language other than English switches to English, so the key alternates
            // between two.
            localizer.SetLanguage(localizer.CurrentLanguage == TextLocalizer.English ? TextLocalizer.Russian : TextLocalizer.English);
            Offer();
        }
        // An empty list or a first entry without a route leaves the key without effect.
        if (Input.GetKeyDown(Key.R) && list.missionEntryComponentsList.FirstOrDefault()?.route is { } first)
        {
            list.Enable(false);
            // The list is hidden and the route made current before the results open, as if that
            // haul had just been driven.
            missions.currentHaulRoute = first;
            list.FinishMission(missions, first);
        }
    }

    public void MakeActiveLoadingScreen(bool active) { }

    public void ShowInterstitialMobileAd() { }

    public void WriteMessage(string text) => message.WriteRealtime(text);

    /// <summary>
    /// There is no arrow in this scene, so only its text is shown; the target and the distance
    /// warning are ignored.
    /// </summary>
    public void PointArrowTo(Transform target, string text, string tooFarWarning) => message.WriteRealtime(text);

    public void ResetArrow() { }

    public void TeleportPlayerTo(City to) { }
}
