using System.Collections;
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Keeps a bounded number of traffic cars alive near the player's truck. Every tick it decides
/// whether another car is wanted, asks the probe for a free spot, takes a car of a random kind out
/// of the object pool, paints it and gives it its first node; on the same period it returns one
/// far-away car to the pool, and one that has stalled or left the world once no camera sees it.
/// </summary>
public sealed class CarSpawner : Behaviour, ITrafficRecycling
{
    /// <summary>The probe allows (nodes inside it) modulo this many cars.</summary>
    public const int NODES_PER_CAR_CYCLE = 30;

    /// <summary>How high above its node a car is put down.</summary>
    public const float SPAWN_HEIGHT = 0.2f;

    public CarSpawnProbe? probe;

    /// <summary>Car limit at the highest quality levels.</summary>
    public int maxObjectCount = 8;

    /// <summary>Seconds between two spawn ticks, and between two recycle ticks.</summary>
    public float spawnTime = 1f;

    /// <summary>A car farther than this from the truck goes back to the pool.</summary>
    public float spawnDestroyRadius = 160f;

    /// <summary>The probe's radius, and the outer bound of a spawn spot's distance from the truck.</summary>
    public float probeRadius = 60f;

    /// <summary>The inner bound of a spawn spot's distance from the truck.</summary>
    public float dontSpawnIfCloserToPlayerThan = 35f;

    /// <summary>Pool names of the car kinds.</summary>
    public string[] botNames = [];

    /// <summary>Body colours, drawn uniformly.</summary>
    public Color[] botColors = (Color[])CarPaints.Palette.Clone();

    /// <summary>Raised after each car is placed.</summary>
    public readonly GameEvent<Car> Spawned = new();

    public int currentMaxObjectCount;
    public ObjectPool? pool;

    /// <summary>Live traffic cars, in spawn order.</summary>
    public readonly List<Car> spawnedObjects = new(32);

    public float spawnDestroyRadiusSquare;

    /// <summary>The player's truck; the game sets it from its player when the scene starts.</summary>
    public Transform? player;

    /// <summary>The driving scene's events: a new start city or a chosen haul recycles every car.</summary>
    public EventDispatcher? eventDispatcher;

    /// <summary>Seed of the spawner's choices; 0 picks one at random.</summary>
    public int randomSeed;

    // The attempt waiting for the probe's search. Every attempt waits for the same search, whose one
    // result only the first takes, so a later tick that restarts the search adds no second one.
    private string? waiting;
    private WaitForSeconds tick = null!;
    private EventDispatcher? subscribed;
    private int appliedQuality = -1;

    /// <summary>The spawner of the running driving scene, if there is one.</summary>
    public static CarSpawner? Instance => GameRuntime.HasCurrent ? GameRuntime.Current.GetSingleton(typeof(CarSpawner)) as CarSpawner : null;

    public Random Random { get; private set; } = Random.Shared;

    /// <summary>Cars released to the pool so far, and cars taken from it: a frame where neither moved is a steady one.</summary>
    public int Releases { get; private set; }

    public int Acquisitions { get; private set; }

    /// <summary>Spawn attempts waiting for the probe's search: at most one.</summary>
    public int WaitingAttempts => waiting is null ? 0 : 1;

    public override void Awake()
    {
        GameRuntime.Current.SetSingleton(typeof(CarSpawner), this);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) GameRuntime.Current.SetSingleton(typeof(CarSpawner), null);
        Unsubscribe();
    }

    public override void Start()
    {
        pool ??= ObjectPool.Of(GameRuntime.Current);
        Random = randomSeed == 0 ? new Random() : new Random(randomSeed);
        if (probe is null) throw new InvalidOperationException($"Car spawner '{Name}' has no probe.");
        if (botNames.Length == 0) throw new InvalidOperationException($"Car spawner '{Name}' has no car kinds.");
        foreach (var kind in botNames)
        {
            if (!pool.HasKind(kind))
            {
                var known = string.Join(", ", pool.Kinds.Select(k => k.Name));
                throw new InvalidOperationException($"Car spawner '{Name}': the pool has no car kind '{kind}' (it holds: {(known.Length == 0 ? "none" : known)}).");
            }
            // Enough of every kind for the whole limit, made now rather than in the middle of a drive.
            pool.Reserve(kind, maxObjectCount);
        }
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        probe.Init(this, player, dontSpawnIfCloserToPlayerThan, probeRadius);
        tick = new WaitForSeconds(spawnTime);
        StartCoroutine(SpawnLoop());
        StartCoroutine(RecycleLoop());
        if (eventDispatcher is not null)
        {
            subscribed = eventDispatcher;
            eventDispatcher.PlayerHasChoosenMissionEvent += ReturnAllCarsInPull;
            eventDispatcher.StartCityInstantiatedEvent += ReturnAllCarsInPull;
        }
        FollowQuality();
    }

    public override void Update()
    {
        if (waiting is null || probe!.searchingForNode) return;
        var kind = waiting;
        waiting = null;
        FinishAttempt(kind);
    }

    /// <summary>Sets the car limit for a quality level: three fewer at level 0, one fewer at level 1.</summary>
    public void ChangeMaxCarCount(int quality)
    {
        var limit = quality switch
        {
            0 => maxObjectCount - 3,
            1 => maxObjectCount - 1,
            _ => maxObjectCount,
        };
        currentMaxObjectCount = Math.Clamp(limit, 0, Math.Max(0, maxObjectCount));
    }

    /// <summary>Cars wanted now: the probe's node count modulo 30, within the limit.</summary>
    public int EnoughCarsSoFar() => Math.Clamp(probe!.NodsCount() % NODES_PER_CAR_CYCLE, 0, currentMaxObjectCount);

    public Color GetRandomColor() => botColors.Length == 0 ? CarPaints.Palette[0] : botColors[Random.Next(botColors.Length)];

    /// <summary>Returns one car to the pool.</summary>
    public void ReturnInPull(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        spawnedObjects.Remove(car);
        Release(car);
    }

    /// <summary>Returns every live car to the pool, in spawn order (after a rescue, a new city or a chosen haul).</summary>
    public void ReturnAllCarsInPull()
    {
        for (var i = 0; i < spawnedObjects.Count; i++) Release(spawnedObjects[i]);
        spawnedObjects.Clear();
    }

    /// <summary>One spawn tick: follows the quality level, and starts an attempt when fewer cars live than are wanted.</summary>
    public void SpawnTick()
    {
        FollowQuality();
        if (spawnedObjects.Count < EnoughCarsSoFar()) StartAttempt(botNames[Random.Next(botNames.Length)]);
    }

    /// <summary>
    /// One recycle tick: the first car beyond <see cref="spawnDestroyRadius"/> goes back; so does the
    /// first that stalled or left the world, once no camera can see it.
    /// </summary>
    public void RecycleTick()
    {
        if (player is null) return;
        var p = player.Position;
        for (var i = 0; i < spawnedObjects.Count; i++)
        {
            var car = spawnedObjects[i];
            var offset = car.Transform.Position - p;
            if (offset.X * offset.X + offset.Z * offset.Z > spawnDestroyRadiusSquare || !float.IsFinite(offset.X))
            {
                ReturnInPull(car);
                break;
            }
        }
        var camera = Camera.Main;
        var view = camera is null ? default : Frustum.FromMatrix(camera.WorldToClip);
        for (var i = 0; i < spawnedObjects.Count; i++)
        {
            var car = spawnedObjects[i];
            if (!(car.Stalled || car.IsOffTheWorld) || (!car.IsWreck && camera is not null && Sees(camera, view, car))) continue;
            ReturnInPull(car);
            break;
        }
    }

    private static bool Sees(Camera camera, in Frustum view, Car car)
    {
        var at = car.Transform.Position;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) return false;
        if (Vector3.Distance(at, camera.Transform.Position) > camera.FarClip) return false;
        return view.Intersects(new Bounds(at + new Vector3(0f, 1.5f, 0f), new Vector3(6f, 2f, 6f)));
    }

    private void StartAttempt(string kind)
    {
        probe!.GetSuitableNode();
        if (probe.searchingForNode) waiting ??= kind;
        else FinishAttempt(kind);
    }

    private void FinishAttempt(string kind)
    {
        var node = probe!.suitableNode;
        if (node is null) return;
        if (!IsAlive(node))
        {
            // A world build released the spot's road after the search found it; the probe drops the node on its next search.
            probe.suitableNode = null;
            return;
        }
        SpawnAt(kind, node, GetRandomColor());
        probe.suitableNode = null;
    }

    /// <summary>Takes a car of <paramref name="kind"/> out of the pool onto <paramref name="node"/>, heading for it, painted <paramref name="color"/>.</summary>
    public Car SpawnAt(string kind, Node node, Color color)
    {
        ArgumentNullException.ThrowIfNull(node);
        pool ??= ObjectPool.Of(GameRuntime.Current);
        var go = pool.Acquire(kind, node.Position + new Vector3(0f, SPAWN_HEIGHT, 0f), node.Transform.Rotation);
        Acquisitions++;
        var car = go.GetComponent<Car>();
        if (car is null)
        {
            pool.Release(go);
            Releases++;
            throw new InvalidOperationException($"Pool kind '{kind}' hands out '{go.Name}', which is no traffic car.");
        }
        spawnedObjects.Add(car);
        car.spawner = this;
        car.node = node;
        car.ApplyColor(color);
        Spawned.Raise(car);
        return car;
    }

    private void Release(Car car)
    {
        pool!.Release(car.GameObject);
        Releases++;
    }

    private void FollowQuality()
    {
        var level = QualitySettings.Level;
        if (level == appliedQuality) return;
        appliedQuality = level;
        ChangeMaxCarCount(level);
    }

    private IEnumerator SpawnLoop()
    {
        while (true)
        {
            yield return tick;
            SpawnTick();
        }
    }

    private IEnumerator RecycleLoop()
    {
        while (true)
        {
            yield return tick;
            RecycleTick();
        }
    }

    private void Unsubscribe()
    {
        if (subscribed is null) return;
        if (!subscribed.IsDestroyed)
        {
            subscribed.PlayerHasChoosenMissionEvent -= ReturnAllCarsInPull;
            subscribed.StartCityInstantiatedEvent -= ReturnAllCarsInPull;
        }
        subscribed = null;
    }
}
