using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The driving scene's traffic settings. Lanes carry a node every 9 m, two lanes to a road, so an
/// open road puts about 26 nodes inside a 60 m probe (short of the 30 at which the count starts
/// again): the limit, not the node count, sets how many cars there are. Eight cars within 160 m of
/// the truck keep a road lively without queues; they appear 35–60 m away, beyond the cab's
/// immediate view, one attempt a second.
/// </summary>
public static class TrafficScene
{
    public const int MaxCars = 8;
    public const float SpawnSeconds = 1f;
    public const float RecycleRadius = 160f;
    public const float ProbeRadius = 60f;
    public const float NearestSpawn = 35f;

    /// <summary>Gives a spawner the scene's settings, every car kind and a probe of its own around <paramref name="player"/>.</summary>
    public static void Configure(CarSpawner spawner, Transform player, EventDispatcher? dispatcher = null)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        spawner.probe ??= CarSpawnProbe.Create();
        spawner.player = player;
        spawner.eventDispatcher = dispatcher;
        spawner.maxObjectCount = MaxCars;
        spawner.spawnTime = SpawnSeconds;
        spawner.spawnDestroyRadius = RecycleRadius;
        spawner.probeRadius = ProbeRadius;
        spawner.dontSpawnIfCloserToPlayerThan = NearestSpawn;
        spawner.botNames = TrafficCarKinds.Names;
        spawner.botColors = (Color[])CarPaints.Palette.Clone();
    }
}
