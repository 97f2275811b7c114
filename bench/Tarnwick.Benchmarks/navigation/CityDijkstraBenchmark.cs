using BenchmarkDotNet.Attributes;
using QuikGraph;
using QuikGraph.Algorithms.Observers;
using QuikGraph.Algorithms.ShortestPath;
using Tarnwick.Pathfinding;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>
/// The city route planner over the shipped road catalogue against QuikGraph's Dijkstra, for every
/// ordered pair of distinct cities. The game makes a new planner per query, so that form is timed
/// too. QuikGraph gets one graph and one algorithm object for all queries, run to the end or
/// aborted when the goal is examined. Route costs are checked equal before timing.
/// </summary>
[MemoryDiagnoser]
public class CityDijkstraBenchmark
{
    // Ordered pairs of the 13 shipped cities; the setup refuses a catalogue of another size.
    private const int Pairs = 13 * 12;

    private WorldCatalogue catalogue = null!;
    private DijkstraAlgorithm planner = null!;
    private (City from, City to)[] pairs = null!;
    private DijkstraShortestPathAlgorithm<City, RoadEdge> quik = null!;
    private VertexPredecessorRecorderObserver<City, RoadEdge> predecessors = null!;
    private bool abortAtGoal;
    private City goal = null!;

    [GlobalSetup]
    public void Setup()
    {
        catalogue = WorldCatalogue.LoadFrom();
        planner = new DijkstraAlgorithm(catalogue.Paths);
        pairs = catalogue.Cities.SelectMany(a => catalogue.Cities.Where(b => !ReferenceEquals(a, b)).Select(b => (a, b))).ToArray();
        if (pairs.Length != Pairs) throw new InvalidOperationException($"The catalogue has {pairs.Length} city pairs; set Pairs to match.");
        var roads = new AdjacencyGraph<City, RoadEdge>(allowParallelEdges: true);
        roads.AddVertexRange(catalogue.Cities);
        // Forward directions first, then the reversed ones, as the planner lists them.
        foreach (var p in catalogue.Paths) roads.AddEdge(new RoadEdge(p, reversed: false));
        foreach (var p in catalogue.Paths) roads.AddEdge(new RoadEdge(p, reversed: true));
        quik = new DijkstraShortestPathAlgorithm<City, RoadEdge>(roads, e => e.Cost);
        quik.ExamineVertex += v =>
        {
            if (abortAtGoal && ReferenceEquals(v, goal)) quik.Abort();
        };
        predecessors = new VertexPredecessorRecorderObserver<City, RoadEdge>();
        predecessors.Attach(quik);
        foreach (var (a, b) in pairs)
        {
            var (_, ours) = planner.FindPath(a, b);
            foreach (var abort in new[] { false, true })
            {
                abortAtGoal = abort;
                var theirs = QuikCost(a, b);
                if (Math.Abs(ours - theirs) > 1e-3 * Math.Max(1.0, ours))
                    throw new InvalidOperationException($"Route costs differ for {a.name} → {b.name}: ours {ours}, QuikGraph {theirs} (aborted: {abort}).");
            }
        }
        Console.WriteLine($"// {catalogue.Cities.Length} cities, {catalogue.Paths.Length} roads, {pairs.Length} ordered pairs");
    }

    private double QuikCost(City from, City to)
    {
        goal = to;
        predecessors.VerticesPredecessors.Clear();
        quik.Compute(from);
        if (!predecessors.TryGetPath(to, out var path)) return double.PositiveInfinity;
        var cost = 0.0;
        foreach (var e in path) cost += e.Cost;
        return cost;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public float OursReusedPlanner()
    {
        var total = 0f;
        foreach (var (a, b) in pairs) total += planner.FindPath(a, b).cost;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public float OursNewPlannerPerQuery()
    {
        var total = 0f;
        foreach (var (a, b) in pairs) total += new DijkstraAlgorithm(catalogue.Paths).FindPath(a, b).cost;
        return total;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public double QuikGraphAbortedAtGoal()
    {
        abortAtGoal = true;
        var total = 0.0;
        foreach (var (a, b) in pairs) total += QuikCost(a, b);
        return total;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public double QuikGraphFull()
    {
        abortAtGoal = false;
        var total = 0.0;
        foreach (var (a, b) in pairs) total += QuikCost(a, b);
        return total;
    }
}
