using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Sandbox;

/// <summary>
/// <c>--sandbox vehicles</c>: every vehicle look on a flat ground, with fixed camera stations to
/// judge and measure them. Station 0 is a road view with the rig and twenty cars ahead (for counting
/// draw calls); then the six trucks side by side at three quarters, each truck from the side and
/// from its cab, each trailer loaded, and the cars with their lights on. N or Space goes to the next
/// station, B back.
/// </summary>
internal sealed class VehicleSandbox : Behaviour
{
    public const string SceneName = "vehicle-sandbox";

    private static readonly Vector3 Road = new(0f, 0f, 0f);
    private static readonly Vector3 Parade = new(-600f, 0f, 0f);
    // South of the parade: its camera looks south, away from the other stations.
    private static readonly Vector3 Lineup = new(-600f, 0f, -300f);

    // Far enough apart that no cab hides another at three quarters.
    private const float LineupSpacing = 7f;

    private readonly List<(Vector3 From, Vector3 To, float Fov)> stations = new();
    private Camera camera = null!;
    private int station;

    public static void Register(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, _ => Build(), sceneName: SceneName);

    private static void Build()
    {
        Sky.CreateWithSun(14.5f);
        RenderWorld.Current.Settings.HorizonGround = WorldPalette.Grass;
        MeshRenderer.Attach(new GameObject("ground"), Mesh.Plane(3000f, 3000f), new Material("ground", WorldPalette.Grass));
        var asphalt = new GameObject("road");
        asphalt.Transform.Position = new Vector3(0f, 0.02f, 300f);
        MeshRenderer.Attach(asphalt, Mesh.Plane(9f, 800f), new Material("asphalt", WorldPalette.Asphalt));
        var sandbox = new GameObject("vehicle sandbox").AddComponent<VehicleSandbox>();
        sandbox.camera = new GameObject("sandbox camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        sandbox.camera.FarClip = 1500f;
        sandbox.LayOut();
        sandbox.Show(0);
    }

    private void LayOut()
    {
        var catalogue = CatalogueFiles.LoadVehicles(ContentFolder.Default.Path);
        // The road view: the player's rig, twenty cars of every kind ahead in both lanes.
        var rigTruck = CatalogueTrucks.All[0];
        var rig = Instantiate(rigTruck.Model, Road, Quaternion.Identity);
        Hitch(rigTruck, Road, catalogue.trailers[0].model!, null);
        for (var i = 0; i < 20; i++)
        {
            var kind = TrafficCarKinds.All[i % TrafficCarKinds.All.Count];
            var lane = i % 2 == 0 ? -1.9f : 1.9f;
            var at = Road + new Vector3(lane, 0f, 18f + i * 9f);
            var car = Car(kind, at, CarPaints.Palette[i % CarPaints.Palette.Length]);
            if (i % 3 == 0) Lights(car, brake: true, indicators: false);
        }
        stations.Add((Road + new Vector3(0f, 8.5f, -27f), Road + new Vector3(0f, 1.5f, 25f), 60f));
        _ = rig;

        // The six trucks side by side, turned a little, to compare them at a glance.
        var trucks = CatalogueTrucks.All;
        var half = (trucks.Count - 1) * LineupSpacing * 0.5f;
        for (var i = 0; i < trucks.Count; i++)
            Instantiate(trucks[i].Model, Lineup + new Vector3(i * LineupSpacing - half, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        stations.Add((Lineup + new Vector3(2f, 8f, 18f + half), Lineup + new Vector3(2f, 1.5f, 0f), 40f));

        // The trucks, each with its side and its cab station.
        for (var i = 0; i < CatalogueTrucks.All.Count; i++)
        {
            var truck = CatalogueTrucks.All[i];
            var at = Parade + new Vector3(i * 12f, 0f, 0f);
            Instantiate(truck.Model, at, Quaternion.Identity);
            stations.Add((at + new Vector3(-11f, 2.6f, 2.5f), at + new Vector3(0f, 1.6f, 0.2f), 45f));
            var eye = at + (truck.Description.CabCameraPoint ?? new Vector3(0f, 2.5f, 1f));
            stations.Add((eye, eye + new Vector3(0f, -1.05f, 10f), 60f));
        }

        // Every catalogue trailer, a flatbed with each load, behind a tractor.
        var row = Parade + new Vector3(0f, 0f, -60f);
        var n = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var trailer in catalogue.trailers)
        {
            if (trailer.model is not { Length: > 0 } model || !seen.Add(model)) continue;
            string?[] loads = trailer.trailerType == TrailerType.FlatbedTrailer
                ? [CargoLoads.Construction[0], CargoLoads.Construction[2], CargoLoads.Farming[0], CargoLoads.Farming[1], CargoLoads.Military[0], CargoLoads.Military[1]]
                : [null];
            foreach (var load in loads)
            {
                var at = row + new Vector3(n * 10f, 0f, 0f);
                var truck = CatalogueTrucks.All[n % CatalogueTrucks.All.Count];
                Instantiate(truck.Model, at, Quaternion.Identity);
                var body = Hitch(truck, at, model, load);
                var mid = body + new Vector3(0f, 1.8f, 0f);
                stations.Add((mid + new Vector3(-13f, 4.5f, -12f), mid + new Vector3(0f, 0f, 1.5f), 50f));
                n++;
            }
        }

        // The cars: one of each kind with the brake and indicator lights on, seen from behind; and from the front.
        var cars = Parade + new Vector3(0f, 0f, -140f);
        for (var i = 0; i < TrafficCarKinds.All.Count; i++)
        {
            var car = Car(TrafficCarKinds.All[i], cars + new Vector3(i * 5f, 0f, 0f), CarPaints.Palette[(i * 3 + 3) % CarPaints.Palette.Length]);
            Lights(car, brake: true, indicators: true);
        }
        stations.Add((cars + new Vector3(-3f, 4f, -16f), cars + new Vector3(7.5f, 1f, 0f), 50f));
        stations.Add((cars + new Vector3(-4f, 3.5f, 17f), cars + new Vector3(7.5f, 1f, 0f), 50f));
    }

    /// <summary>Puts a trailer model behind a tractor with its kingpin on the fifth wheel; returns the trailer's root.</summary>
    private static Vector3 Hitch(CatalogueTruck truck, Vector3 at, string trailerModel, string? load)
    {
        var fifth = truck.Description.FifthWheel?.Z ?? VehicleTemplates.FifthWheelZ;
        var body = at + new Vector3(0f, 0f, fifth - VehicleTemplates.KingpinZ);
        var trailer = Instantiate(trailerModel, body, Quaternion.Identity);
        if (load is not null) Instantiate(load, trailer.Transform);
        return body;
    }

    private static Car Car(TrafficCarKind kind, Vector3 at, Color paint)
    {
        var go = Instantiate(kind.Template, at, Quaternion.Identity);
        var car = go.GetComponent<Car>()!;
        car.Enabled = false;
        car.ApplyColor(paint);
        foreach (var body in go.GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.IsKinematic = true;
        return car;
    }

    private static void Lights(Car car, bool brake, bool indicators)
    {
        foreach (var g in car.brakeGO) g.SetActive(brake);
        foreach (var g in car.indicatorLeftLights) g.SetActive(indicators);
        foreach (var g in car.indicatorRightLights) g.SetActive(indicators);
    }

    private void Show(int index)
    {
        station = (index % stations.Count + stations.Count) % stations.Count;
        var (from, to, fov) = stations[station];
        camera.FieldOfView = fov;
        camera.Transform.Position = from;
        camera.Transform.LookAt(to);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(Key.N) || Input.GetKeyDown(Key.Space)) Show(station + 1);
        if (Input.GetKeyDown(Key.B)) Show(station - 1);
    }
}
