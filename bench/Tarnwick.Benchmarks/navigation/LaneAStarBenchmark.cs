/*
 * Compares four ways of searching the same lane graph, over start and goal pairs chosen for one
 * route-length group at a time. Setup builds the haul on one host, puts the time-sliced search on
 * a second, picks the pairs, and stops with an exception if the searches disagree on any pair's
 * cost. The timed methods then walk the shared starts, goals and heuristics arrays, where one
 * index means one pair. Each returns a total of links, which gives the benchmark a result that
 * depends on the searches.
 */
using BenchmarkDotNet.Attributes;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using State = Tarnwick.Pathfinding.Navigation.AStarNavigationCoroutine.State;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>
/// Route searches on the lane graph of the longest built haul: our time-sliced A* (frames of a
/// bare runtime stepped until it finishes, so that the search's own work is timed and not the
/// rest of the driving scene's frames) and one-call A* against QuikGraph's A*, run to the end and aborted at the
/// goal, all with the straight-line heuristic. Seeded start/goal pairs in four groups (short,
/// medium and long routes, and goals behind the start on its own lane, which no lane reaches
/// without turning round); every form must agree on every route's cost before anything is timed.
/// </summary>
[MemoryDiagnoser]
public class LaneAStarBenchmark
{
    /// <summary>
    /// The numeric value goes into the random seed, so reordering these names changes which pairs a
    /// group gets.
    /// </summary>
    public enum RouteLength { Short, Medium, Long, Unreachable }

    /// <summary>
    /// Also the operations per invocation, so reported times are per search and not per batch. Each
    /// timed method must therefore run exactly this many searches.
    /// </summary>
    private const int Pairs = 16;
    private const string Owner = "bench";

    private HeadlessHost worldHost = null!;
    private HeadlessHost host = null!;
    private HaulLaneGraph haul = null!;
    private AStarNavigationCoroutine aStar = null!;
    private readonly AStarNavigation oneCall = new();
    private QuikGraphLaneSearch quikFull = null!;
    private QuikGraphLaneSearch quikAborted = null!;
    private Node[] starts = null!;
    private Node[] goals = null!;
    private Heuristic[] heuristics = null!;

    [Params(RouteLength.Short, RouteLength.Medium, RouteLength.Long, RouteLength.Unreachable)]
    public RouteLength Group { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        worldHost = new HeadlessHost(frameDeltaSeconds: 1f / 60f);
        haul = HaulLaneGraph.Build(worldHost, ContentFolder.Default.Path);
        // The search runs on a runtime of its own; the built world stays as it is, unstepped.
        host = new HeadlessHost(frameDeltaSeconds: 1f / 60f);
        aStar = new GameObject("navigation").AddComponent<AStarNavigationCoroutine>();
        quikFull = new QuikGraphLaneSearch(haul.Graph, abortAtGoal: false);
        quikAborted = new QuikGraphLaneSearch(haul.Graph, abortAtGoal: true);
        host.Step();
        // Picking already searches through the time-sliced component, so its host and the graph
        // must exist by now. The agreement check needs the filled arrays in turn.
        PickPairs();
        for (var i = 0; i < Pairs; i++) CheckAgreement(i);
        Console.WriteLine($"// lane graph: {haul.Roads.Length} roads, {haul.HaulLength:0} m, {haul.PieceCount} pieces, {haul.Nodes.Length} nodes; group {Group}: " +
                          $"routes of {goals.Select((g, i) => RouteCost(i)).Min():0}–{goals.Select((g, i) => RouteCost(i)).Max():0} m");
        // One untimed pass over the chosen pairs before measurement starts.
        OursTimeSliced();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        worldHost.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int OursTimeSliced()
    {
        var links = 0;
        var graph = haul.Graph;
        for (var i = 0; i < Pairs; i++)
        {
            // Searches run one at a time: the next starts only when stepping the host has moved
            // this one out of Working. A search without a route has null results and adds no
            // links.
            var state = aStar.PathfindCoroutine(Owner, graph, starts[i], goals[i], heuristics[i]);
            while (state.state == State.Working) host.Step();
            links += state.results?.Count ?? 0;
        }
        return links;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int OursOneCall()
    {
        var links = 0;
        for (var i = 0; i < Pairs; i++) links += oneCall.Pathfind(haul.Graph, starts[i], goals[i], heuristics[i])?.Count ?? 0;
        return links;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int QuikGraphAbortedAtGoal()
    {
        var links = 0;
        for (var i = 0; i < Pairs; i++)
        {
            quikAborted.Search(starts[i], goals[i], out var n);
            links += n;
        }
        return links;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int QuikGraphFull()
    {
        var links = 0;
        for (var i = 0; i < Pairs; i++)
        {
            quikFull.Search(starts[i], goals[i], out var n);
            links += n;
        }
        return links;
    }

    private float RouteCost(int i)
    {
        // No route becomes infinity, so that it can be compared with the other searches' costs; in
        // the Unreachable group every pair gives this.
        var route = oneCall.Pathfind(haul.Graph, starts[i], goals[i], heuristics[i]);
        return route is null ? float.PositiveInfinity : route.Sum(c => c.Cost);
    }

    private void PickPairs()
    {
        // A fixed seed per group makes runs over the same graph draw the same pairs.
        var random = new Random(20261223 + (int)Group);
        var nodes = haul.Nodes;
        // A route's cost must be at least min and below max, so a cost of exactly 500 is Medium,
        // not Short. The last number limits the straight-line distance and drops far pairs before
        // a search is spent on them. Unreachable uses neither cost bound.
        var (min, max, near) = Group switch
        {
            RouteLength.Short => (20f, 500f, 400f),
            RouteLength.Medium => (500f, 3000f, 2500f),
            RouteLength.Long => (3000f, float.PositiveInfinity, float.PositiveInfinity),
            _ => (0f, 0f, float.PositiveInfinity),
        };
        starts = new Node[Pairs];
        goals = new Node[Pairs];
        heuristics = new Heuristic[Pairs];
        var found = 0;
        for (var attempt = 0; found < Pairs; attempt++)
        {
            // Attempts count rejected draws too, so a haul with too few fitting pairs ends in an
            // exception instead of an endless loop.
            if (attempt > 200_000) throw new InvalidOperationException($"Not enough {Group} pairs on the haul.");
            var s = nodes[random.Next(nodes.Length)];
            var g = nodes[random.Next(nodes.Length)];
            if (ReferenceEquals(s, g) || System.Numerics.Vector3.Distance(s.Position, g.Position) > near) continue;
            var cost = OurRouteCost(s, g, new Heuristic(g));
            // Unreachable keeps a pair only when the search finds no route. The other groups drop
            // such pairs, Long included: its max is infinity, and an infinite cost is not below
            // it.
            if (Group == RouteLength.Unreachable ? !double.IsPositiveInfinity(cost) : cost < min || cost >= max) continue;
            starts[found] = s;
            goals[found] = g;
            // A heuristic is made for one goal, so it must stay at the same index as that goal.
            heuristics[found] = new Heuristic(g);
            found++;
        }
    }

    private double OurRouteCost(Node start, Node goal, Heuristic heuristic)
    {
        var state = aStar.PathfindCoroutine(Owner, haul.Graph, start, goal, heuristic);
        while (state.state == State.Working) host.Step();
        return state.results is null ? double.PositiveInfinity : state.results.Sum(c => (double)c.Cost);
    }

    private void CheckAgreement(int i)
    {
        // The time-sliced cost is the reference for the other three; a single mismatch stops the
        // setup before timing.
        var ours = OurRouteCost(starts[i], goals[i], heuristics[i]);
        var one = RouteCost(i);
        var full = quikFull.Search(starts[i], goals[i], out _);
        var aborted = quikAborted.Search(starts[i], goals[i], out _);
        if (!Same(ours, one) || !Same(ours, full) || !Same(ours, aborted))
            throw new InvalidOperationException($"Route costs differ for pair {i} ({starts[i].Name} → {goals[i].Name}): ours {ours}, one-call {one}, QuikGraph {full}, aborted {aborted}.");
    }

    /// <summary>
    /// The tolerance is a thousandth of the first cost, but at least 0.001: costs near 2000 may
    /// differ by 2. Infinity is handled apart because infinity minus infinity is NaN, which would
    /// make two agreeing "no route" answers compare as different.
    /// </summary>
    private static bool Same(double a, double b) =>
        double.IsPositiveInfinity(a) ? double.IsPositiveInfinity(b) : Math.Abs(a - b) <= 1e-3 * Math.Max(1.0, a);
}
