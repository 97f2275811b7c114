using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Benchmarks.Missions;

/// <summary>
/// The offers of one mission-zone entry on the shipped world: eight offers from Moscow (two short
/// hauls with their tries, six of any length), each with its route planned and priced. The goal is
/// under 1 ms for the eight.
/// </summary>
[MemoryDiagnoser]
public class OfferGenerationBenchmark
{
    private HeadlessHost host = null!;
    private MissionController missions = null!;
    private City start = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var world = WorldCatalogue.LoadFrom();
        GameScenes.Register(host.Runtime, world);
        var data = new GameObject("catalogue").AddComponent<Data>();
        CatalogueFiles.LoadInto(data, Platform.Assets.ContentFolder.Default.Path);
        // A player who owns every trailer: every kind of cargo is drawn.
        foreach (var t in data.trailers) t.bought = true;
        var paths = WorldSetup.Create(new GameObject("World"), world);
        paths.random = new Random(11);
        missions = new GameObject("missions").AddComponent<MissionController>();
        missions.pathController = paths;
        missions.playerInfoController = new GameObject("pricing").AddComponent<PlayerInfoController>();
        missions.playerInfoController.random = new Random(12);
        missions.numberOfPathsToGenerateForMission = 8;
        start = paths.GetCityByName(world.DefaultCity)!;
        if (missions.GenerateRoutes(start).Count != 8) throw new InvalidOperationException("Moscow should give eight offers.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int EightOffers() => missions.GenerateRoutes(start).Count;
}
