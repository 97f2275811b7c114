using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A sensing sphere that follows the player's truck, gathers the lane nodes inside it and, when
/// asked, looks through them (one per frame) for a spot to put a car on: farther from the truck
/// than the inner bound, inside the sphere, and with no car near. It lives on a layer of its own
/// that only meets the nodes, so no zone ever takes it for the truck.
/// </summary>
public sealed class CarSpawnProbe : Behaviour
{
    /// <summary>No car may be within this distance of a spawn spot.</summary>
    public const float CAR_CLEARANCE = 35f;

    public CarSpawner? controller;

    /// <summary>Node of the collider last reported entering the sphere.</summary>
    public Node? colliderNode;

    /// <summary>Candidate under test.</summary>
    public Node? currentNode;

    /// <summary>Nodes inside the sphere, in order of entry.</summary>
    public readonly List<Node> nodes = new(512);

    public float dontSpawnIfCloserToPlayerThan;
    public float probeRadius;

    /// <summary>The player's truck.</summary>
    public Transform? player;

    /// <summary>Layers of car bodies.</summary>
    public int carLayerMask = GameLayers.TrafficCarMask;
    public int carLayerMaskHash;

    public bool searchingForNode;

    /// <summary>Result of the last search, or none.</summary>
    public Node? suitableNode;

    public SphereCollider? collider;

    private readonly List<Collider> hits = new(16);
    private PhysicsWorld physics = null!;
    private EventDispatcher? dispatcher;
    private Random random = Random.Shared;
    private int index;
    private int tested;
    private long lastSearchFrame = -1;
    private long reenableFrame = -1;

    /// <summary>Builds a probe on an object of its own: a kinematic body carrying the trigger sphere.</summary>
    public static CarSpawnProbe Create(string name = "car spawn probe")
    {
        var go = new GameObject(name) { Layer = GameLayers.TrafficProbe };
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        return go.AddComponent<CarSpawnProbe>();
    }

    public void Init(CarSpawner controller, Transform? player, float dontSpawnIfCloserToPlayerThan, float probeRadius)
    {
        ArgumentNullException.ThrowIfNull(controller);
        this.controller = controller;
        this.player = player;
        this.dontSpawnIfCloserToPlayerThan = dontSpawnIfCloserToPlayerThan;
        this.probeRadius = probeRadius;
        random = controller.Random;
        physics = PhysicsWorld.Of(GameRuntime.Current);
        collider = GetComponent<SphereCollider>() ?? throw new InvalidOperationException($"Car spawn probe '{Name}' has no sphere collider.");
        collider.IsTrigger = true;
        collider.Radius = probeRadius;
        carLayerMaskHash = carLayerMask;
        Follow();
        if (controller.eventDispatcher is { } d && !ReferenceEquals(d, dispatcher))
        {
            Unsubscribe();
            dispatcher = d;
            d.StartCityInstantiatedEvent += StopSearchingNode;
            d.PlayerHasChoosenMissionEvent += StopSearchingNode;
        }
    }

    public override void OnDestroy() => Unsubscribe();

    public override void FixedUpdate() => Follow();

    public override void Update()
    {
        if (reenableFrame >= 0 && Time.FrameCount >= reenableFrame)
        {
            reenableFrame = -1;
            if (collider is not null) collider.Enabled = true;
        }
        if (searchingForNode && lastSearchFrame != Time.FrameCount) SearchStep();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.GetComponent<Node>();
        if (node is null) return;
        colliderNode = node;
        if (node.specialRole != Node.SpecialRole.NoTraffic) nodes.Add(node);
    }

    public override void OnTriggerExit(Collider other)
    {
        var node = other.GetComponent<Node>();
        if (node is not null) nodes.Remove(node);
    }

    public int NodsCount() => nodes.Count;

    /// <summary>Starts a search for a spawn spot (none when no node is inside); the first candidate is tested at once.</summary>
    public void GetSuitableNode()
    {
        suitableNode = null;
        if (nodes.Count == 0 || player is null)
        {
            searchingForNode = false;
            return;
        }
        searchingForNode = true;
        index = random.Next(nodes.Count);
        tested = 0;
        SearchStep();
    }

    /// <summary>Abandons any search, forgets every node and senses afresh: the sphere goes off for a frame, so every node inside enters anew.</summary>
    public void StopSearchingNode()
    {
        searchingForNode = false;
        suitableNode = null;
        StopAllCoroutines();
        nodes.Clear();
        if (collider is null) return;
        collider.Enabled = false;
        reenableFrame = Time.FrameCount + 1;
    }

    /// <summary>
    /// Whether a node is a spawn spot now: strictly between the two bounds from the truck, on a lane that
    /// leads somewhere, and no car within <see cref="CAR_CLEARANCE"/>.
    /// </summary>
    public bool IsSuitable(Node candidate)
    {
        if (player is null) return false;
        var p = player.Position;
        var c = candidate.Position;
        var dx = c.X - p.X;
        var dz = c.Z - p.Z;
        var d = MathF.Sqrt(dx * dx + dz * dz);
        if (!(dontSpawnIfCloserToPlayerThan < d && d < probeRadius)) return false;
        // A car put there would only drive into the barrier (a barred exit, a junction's side road) and stand.
        if (!Car.LeadsOn(candidate)) return false;
        hits.Clear();
        var near = physics.OverlapSphere(c, CAR_CLEARANCE, hits, carLayerMaskHash, includeTriggers: false) > 0;
        hits.Clear();
        return !near;
    }

    private void SearchStep()
    {
        lastSearchFrame = Time.FrameCount;
        if (nodes.Count == 0 || tested > nodes.Count)
        {
            searchingForNode = false;
            return;
        }
        if (index >= nodes.Count) index = 0;
        currentNode = nodes[index];
        index++;
        if (!IsAlive(currentNode))
        {
            // Its piece was released (or is going this frame) before the sphere heard it leave.
            nodes.RemoveAt(--index);
            currentNode = null;
        }
        else if (IsSuitable(currentNode))
        {
            suitableNode = currentNode;
            searchingForNode = false;
            return;
        }
        tested++;
    }

    private void Follow()
    {
        if (player is null || player.IsDestroyed) return;
        var at = player.Position with { Y = 0f };
        if (Transform.Position != at) Transform.Position = at;
    }

    private void Unsubscribe()
    {
        if (dispatcher is null) return;
        if (!dispatcher.IsDestroyed)
        {
            dispatcher.StartCityInstantiatedEvent -= StopSearchingNode;
            dispatcher.PlayerHasChoosenMissionEvent -= StopSearchingNode;
        }
        dispatcher = null;
    }
}
