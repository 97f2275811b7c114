using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Sandbox;

/// <summary>
/// <c>--sandbox traffic</c>: the driving scene with the first road of the catalogue built and a
/// scripted queue on it, the same at every run. Once the road is built the truck is parked at the
/// start of its lane and the scene's own traffic stops; far ahead in that lane a car stands as if
/// the truck had hit it, hazard lights flashing, and three cars set off behind it, come up to it and
/// brake to a halt in a queue. The camera watches from the verge behind the queue, and the scene
/// holds still at the moment all three brake lights are lit with the hazard lights on. A driving
/// key lets time run again, gives the chase camera back, and the truck is the player's to drive.
/// </summary>
internal sealed class TrafficSandbox : Behaviour
{
    /// <summary>Lane nodes (9 m apart) from the truck to the stopped car.</summary>
    public const int LeadNode = 16;

    /// <summary>Lane nodes between the cars setting off behind it: close enough that they are still slow when their rays find the car ahead, so they stop short of it.</summary>
    public const int Spacing = 1;

    /// <summary>
    /// The stopped car, then the queue from its nearest follower back: kind, palette colour and the
    /// game seconds it waits before setting off. A car lights its brakes only while it slows down, so
    /// the nearer cars wait until the farther ones are as close to their stops: all three brake together.
    /// </summary>
    private static readonly (string Kind, int Colour, float Wait)[] Queue = [("van", 0, 0f), ("sedan", 3, 1.7f), ("hatchback", 5, 0.85f), ("sedan", 1, 0f)];

    private static readonly Key[] DrivingKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space];

    private GameController? game;
    private Task? roadBuild;
    private VehicleCamera? chase;
    private bool begun;
    private float clock;
    private bool held;
    private bool handedOver;
    private readonly List<(Car Car, Node Node, float Wait)> waiting = new();
    private Vector3 viewFrom, viewAt;

    /// <summary>The stopped car and the cars queuing behind it, nearest first.</summary>
    public List<Car> Cars { get; } = new();

    public static void Open(GameRuntime runtime)
    {
        runtime.Scenes.LoadScene(DrivingScene.SceneName);
        var go = new GameObject("traffic sandbox");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TrafficSandbox>();
    }

    public override void Update()
    {
        if (!begun && FindObjectOfType<TutorialInstantiator>() is { } tutorial)
        {
            // The first-run tutorial would hold the game still over the queue; the profile keeps it for a real start.
            tutorial.StopAllCoroutines();
            Destroy(tutorial);
        }
        game ??= GameController.Instance;
        if (game is null || !game.init) return;
        roadBuild ??= game.pathController.InstantiatePathAndTeleportPlayer(0);
        if (!roadBuild.IsCompleted || game.player.CarController is null) return;
        if (!begun)
        {
            begun = true;
            Begin(game);
            return;
        }
        clock += Time.DeltaTime;
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (clock < waiting[i].Wait) continue;
            waiting[i].Car.node = waiting[i].Node;
            waiting.RemoveAt(i);
        }
        if (!held && !handedOver && IsThePicture())
        {
            // Held still here, so the moment can be looked at (and taken) at leisure.
            held = true;
            Time.TimeScale = 0f;
        }
        if (!handedOver && DrivingKeyHeld())
        {
            handedOver = true;
            if (held) Time.TimeScale = 1f;
            if (chase is not null) chase.Enabled = true;
        }
    }

    /// <summary>Every car behind the stopped one has its brake lights lit, and the stopped one's hazard lights are on.</summary>
    private bool IsThePicture()
    {
        if (Cars.Count == 0 || !Cars[0].indicatorLeftLights[0].ActiveSelf) return false;
        for (var i = 1; i < Cars.Count; i++)
        {
            if (!Cars[i].brakeGO[0].ActiveSelf) return false;
        }
        return true;
    }

    private static bool DrivingKeyHeld()
    {
        var input = Input.State;
        foreach (var key in DrivingKeys)
        {
            if (input.GetKey(key)) return true;
        }
        return false;
    }

    private void Begin(GameController g)
    {
        var anchors = g.pathController.pathInstantiator.SegmentAnchors;
        var graph = new HierarchicalGraph(anchors);
        var first = anchors.First(a => a is not CityNavigationAnchor);
        var last = anchors.Last(a => a is not CityNavigationAnchor);
        var outward = Vector3.Normalize((last.characteristicPoint.Position - first.characteristicPoint.Position) with { Y = 0f });
        var lane = new List<Node>();
        for (var node = LaneRoute.NearestNode(graph, first.characteristicPoint.Position, outward); node is not null && lane.Count <= LeadNode + 1; node = Car.GetNextNode(node))
        {
            lane.Add(node);
        }
        if (lane.Count <= LeadNode + 1) throw new InvalidOperationException($"The first road's lane has {lane.Count} nodes; the queue needs {LeadNode + 2}.");

        VehicleController truck = g.player.CarController!;
        truck.Rigidbody.Velocity = Vector3.Zero;
        truck.Rigidbody.AngularVelocity = Vector3.Zero;
        truck.Transform.SetPositionAndRotation(lane[0].Position, Rotations.LookRotation((lane[1].Position - lane[0].Position) with { Y = 0f }));

        var spawner = CarSpawner.Instance;
        if (spawner is null)
        {
            spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
            TrafficScene.Configure(spawner, truck.Transform, FindObjectOfType<EventDispatcher>());
        }
        // The queue alone on the road: no spawning, no recycling.
        spawner.StopAllCoroutines();
        spawner.Enabled = false;
        spawner.ReturnAllCarsInPull();
        for (var i = 0; i < Queue.Length; i++)
        {
            var (kind, colour, wait) = Queue[i];
            var node = lane[LeadNode - i * Spacing];
            var car = spawner.SpawnAt(kind, node, CarPaints.Palette[colour]);
            Cars.Add(car);
            if (wait <= 0f) continue;
            // No node: it stands until its turn.
            car.node = null;
            waiting.Add((car, node, wait));
        }
        Cars[0].StopCar();

        // From the verge on the right, behind and above the queue, looking along it at the stopped car.
        chase = FindObjectOfType<VehicleCamera>();
        if (chase is null) return;
        chase.Enabled = false;
        var lead = lane[LeadNode].Position;
        var along = Vector3.Normalize((lane[LeadNode + 1].Position - lane[LeadNode - 1].Position) with { Y = 0f });
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        viewFrom = lead - along * 30f + right * 8f + Vector3.UnitY * 6.5f;
        viewAt = lead - along * 9f;
    }

    public override void LateUpdate()
    {
        // Held every frame: the chase camera snaps back behind the truck whenever it is given a target.
        if (chase is null || handedOver) return;
        chase.Transform.Position = viewFrom;
        chase.Transform.LookAt(viewAt);
    }
}
