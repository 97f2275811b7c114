/*
 * Builds the opening world and rig in one asynchronous pass that Start sets off. BuildAsync picks
 * a city and a road, waits for the path controller to build them, then SpawnRig places the tractor
 * and trailer and gives the tractor to the camera. The trailer's kingpin later reports back
 * through TrailerAttached, which changes the message.
 */
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>Builds the start city with one road, then puts the rig in place and hands it to the camera.</summary>
public sealed class FreeDriveStart : Behaviour, ITrailerAttachListener
{
    /// <summary>
    /// FreeDriveScene.Build fills these fields after adding the component; controller and
    /// chaseCamera have no null check here, while message may stay null.
    /// </summary>
    public PathController controller = null!;
    public VehicleCamera chaseCamera = null!;
    public GUITextFadeOut? message;
    public string startCity = string.Empty;

    /// <summary>The player's tractor once it stands on the truck base.</summary>
    public VehicleController? Truck { get; private set; }

    public TrailerCoupling? Trailer { get; private set; }

    /// <summary>True once the world is built and the rig placed (or the build failed and was logged).</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// The task is dropped, so BuildAsync has to catch its own exceptions.
    /// </summary>
    public override void Start() => _ = BuildAsync();

    private async Task BuildAsync()
    {
        try
        {
            // An unknown city name falls back to the first city in the list.
            var city = controller.GetCityByName(startCity) ?? controller.cities[0];
            var road = FreeDriveScene.FirstRoadFrom(controller.paths, city);
            if (road is null)
            {
                await controller.InstantiateCity(city);
            }
            else
            {
                // The road may name the city at either end: starting in B on a road with city1 A
                // and city2 B, the destination is A.
                var destination = ReferenceEquals(road.city1, city) ? road.city2 : road.city1;
                await controller.InstantiatePath([road], destination);
            }
            // This object can be destroyed during the await; stopping here keeps a rig from being
            // spawned for it.
            if (IsDestroyed) return;
            SpawnRig(city);
        }
        catch (Exception e)
        {
            Log.Error($"Free drive could not build {startCity}: {e.Message}");
        }
        finally
        {
            // Runs after success, failure and the early return alike, so Ready can be true while
            // Truck is null.
            Ready = true;
        }
    }

    private void SpawnRig(City city)
    {
        var templates = GameRuntime.Current.Templates;
        var truckBase = controller.GetTruckBaseInCity(city);
        var trailerPoint = controller.GetTrailerSpawnPointInCity(city);

        var paint = new Material("player paint", new Color(0.8f, 0.14f, 0.12f));
        var trailerPaint = new Material("trailer paint", new Color(0.92f, 0.92f, 0.9f));
        var chrome = new Material("chrome", new Color(0.6f, 0.62f, 0.65f));
        var tyre = new Material("tyre", new Color(0.08f, 0.08f, 0.09f));
        var glass = new Material("glass", new Color(0.45f, 0.65f, 0.8f, 0.3f)) { Transparent = true };

        var tractor = templates.Instantiate(VehicleTemplates.Tractor, truckBase.Position, truckBase.Rotation);
        VehicleArt.DressTractor(tractor, paint, chrome, tyre, glass);
        // Tagged after dressing, so children the tractor has by then are included; later ones are
        // not.
        TagTree(tractor.Transform, GameLayers.PlayerTag);
        Truck = tractor.GetComponent<VehicleController>();

        var trailer = templates.Instantiate(VehicleTemplates.SemiTrailer, trailerPoint.Position, trailerPoint.Rotation);
        VehicleArt.DressSemiTrailer(trailer, trailerPaint, chrome, tyre);
        Trailer = trailer.GetComponent<TrailerCoupling>();
        if (Trailer is not null) Trailer.Kingpin.listener = this;

        chaseCamera.SetTarget(tractor);
        message?.WriteRealtime(TextLocalizer.Current.GetText("trailerInitialMessage"));
    }

    public void TrailerAttached() => message?.WriteRealtime(TextLocalizer.Current.GetText("followRouteMessage"));

    private static void TagTree(Transform t, string tag)
    {
        t.GameObject.Tag = tag;
        for (var i = 0; i < t.ChildCount; i++) TagTree(t.GetChild(i), tag);
    }
}
