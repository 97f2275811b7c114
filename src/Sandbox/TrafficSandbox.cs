using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Sandbox;

/// <summary>
/// <c>--sandbox traffic</c>: the driving scene with the first road of the catalogue built and the
/// traffic on. Once the road is built the truck is put on it and driven out at a walk behind the traffic;
/// after a while the nearest car ahead is stopped as if hit, so its hazard lights flash and the
/// cars queuing behind it show their brake lights. Any driving key takes the truck over.
/// </summary>
internal sealed class TrafficSandbox : Behaviour
{
    public const float StopCarAfter = 20f;

    private GameController? game;
    private Task? roadBuild;
    private CarSpawner? spawner;
    private ScriptedDriver? driver;
    private float clock;
    private bool stopped;

    public static void Open(GameRuntime runtime)
    {
        runtime.Scenes.LoadScene(DrivingScene.SceneName);
        var go = new GameObject("traffic sandbox");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TrafficSandbox>();
    }

    public override void Update()
    {
        game ??= GameController.Instance;
        if (game is null || !game.init) return;
        roadBuild ??= game.pathController.InstantiatePathAndTeleportPlayer(0);
        if (!roadBuild.IsCompleted || game.player.CarController is null) return;
        if (spawner is null) Begin(game);
        clock += Time.DeltaTime;
        if (driver is not null && driver.vehicle is not null)
        {
            if (Platform.Input.Input.State.AnyKey) driver.Release();
            else driver.cruiseKmh = stopped ? 0f : Math.Clamp((GapAhead(driver.vehicle.Transform) - 16f) * 2f, 0f, 30f);
        }
        if (!stopped && clock > StopCarAfter) stopped = StopNearestAhead();
    }

    private void Begin(GameController g)
    {
        var anchors = g.pathController.pathInstantiator.SegmentAnchors;
        var graph = new HierarchicalGraph(anchors);
        VehicleController truck = g.player.CarController!;
        var first = anchors.First(a => a is not CityNavigationAnchor);
        var last = anchors.Last(a => a is not CityNavigationAnchor);
        var outward = Vector3.Normalize((last.characteristicPoint.Position - first.characteristicPoint.Position) with { Y = 0f });
        var from = LaneRoute.NearestNode(graph, first.characteristicPoint.Position, outward);
        var to = LaneRoute.NearestNode(graph, last.characteristicPoint.Position, outward);
        var route = from is null || to is null ? null : LaneRoute.Between(graph, from, to);
        if (route is { Count: > 2 })
        {
            truck.Rigidbody.Velocity = Vector3.Zero;
            truck.Transform.SetPositionAndRotation(route[0], Rotations.LookRotation((route[1] - route[0]) with { Y = 0f }));
            driver = new GameObject("traffic sandbox driver").AddComponent<ScriptedDriver>();
            driver.vehicle = truck;
            driver.Follow(route);
        }
        spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
        TrafficScene.Configure(spawner, truck.Transform, FindObjectOfType<EventDispatcher>());
    }

    private float GapAhead(Transform truck)
    {
        var gap = 1000f;
        foreach (var car in spawner!.spawnedObjects)
        {
            var d = (car.Transform.Position - truck.Position) with { Y = 0f };
            var forward = truck.Forward with { Y = 0f };
            var ahead = Vector3.Dot(d, forward);
            if (ahead > 0f && ahead < gap && (d - forward * ahead).Length() < 2.8f) gap = ahead;
        }
        return gap;
    }

    private bool StopNearestAhead()
    {
        var truck = game!.player.CarController!.Transform;
        Car? nearest = null;
        var best = float.MaxValue;
        foreach (var car in spawner!.spawnedObjects)
        {
            var d = car.Transform.Position - truck.Position;
            // Far enough ahead that the truck is not in the way of the view.

            var distance = d.Length();
            if (Vector3.Dot(d, truck.Forward) > 45f && distance < best && !car.stop)
            {
                best = distance;
                nearest = car;
            }
        }
        if (nearest is null) return false;
        nearest.StopCar();
        // Look at it from the verge, with the queue that forms behind it in view.
        var chase = FindObjectOfType<VehicleCamera>();
        if (chase is not null)
        {
            chase.Enabled = false;
            var t = nearest.Transform;
            chase.Transform.Position = t.Position + t.Right * 7f + Vector3.UnitY * 4.5f - t.Forward * 26f;
            chase.Transform.LookAt(t.Position + t.Forward * 4f);
        }
        return true;
    }
}
