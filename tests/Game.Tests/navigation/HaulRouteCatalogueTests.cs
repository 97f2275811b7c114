/*
 * Simulates hauls without moving a truck: it loads the road pieces, builds the navigation graph
 * and repeats a hierarchical search from a start node that jumps along the last route found. Hauls
 * picks the city pairs, and Drive runs one of them and returns frame counts with a failure text,
 * which the test gathers and judges. The hauls share one world, search rig and navigation
 * controller, so Drive must load its roads and rebuild the graph before it searches.
 */
using System.Globalization;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;
using Xunit.Abstractions;
using HState = Tarnwick.Pathfinding.Navigation.HierarchicalNavigationCoroutine.State;

namespace Tarnwick.Game.Tests.Navigation;

/// <summary>
/// Route keeping over the shipped world: for every one-road haul and the longest four-road hauls,
/// the route is searched from the start city's truck base and then from points ever further along
/// it, as the truck would drive it, up to the delivery zone's node.
/// </summary>
public sealed class HaulRouteCatalogueTests : IDisposable
{
    // How many lane links the probe moves on between two searches (about 45 m of road).
    private const int Advance = 5;

    private readonly WorldRig world = new();
    private readonly SearchRig rig;
    private readonly NavigationController navigation;
    private readonly ITestOutputHelper output;

    public HaulRouteCatalogueTests(ITestOutputHelper output)
    {
        this.output = output;
        // The rig needs the world's host, and the controller below borrows the rig's two
        // coroutines, so this order matters.
        rig = new SearchRig(world.Host);
        navigation = world.Add<NavigationController>("navigation", n =>
        {
            n.pathController = world.Controller;
            n.aStarCoroutine = rig.AStar;
            n.navigationCoroutine = rig.Hierarchical;
        });
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    private IEnumerable<(City from, City to, Pathfinding.Path[] roads)> Hauls()
    {
        var planner = new DijkstraAlgorithm(world.Catalogue.Paths);
        foreach (var road in world.Catalogue.Paths)
        {
            yield return (road.city1, road.city2, [road]);
            yield return (road.city2, road.city1, [road]);
        }
        var longest = new List<(City from, City to, Pathfinding.Path[] roads, float cost)>();
        foreach (var a in world.Catalogue.Cities)
        {
            foreach (var b in world.Catalogue.Cities)
            {
                if (ReferenceEquals(a, b)) continue;
                var (roads, cost) = planner.FindPath(a, b);
                // The pattern drops a null result, meaning no route, along with routes of other
                // lengths. Pairs are tried in both orders, so a haul and its return trip can both
                // be among the three costliest.
                if (roads is { Length: 4 }) longest.Add((a, b, roads, cost));
            }
        }
        foreach (var (from, to, roads, _) in longest.OrderByDescending(h => h.cost).Take(3)) yield return (from, to, roads);
    }

    /// <summary>Frames each search took along the haul, or the reason the route broke off.</summary>
    private (List<int> frames, string? failure) Drive(City from, City to, Pathfinding.Path[] roads)
    {
        // Loading must have run to its end before the graph is built below, or the graph would
        // lack pieces of this haul.
        world.Run(world.Controller.InstantiatePath(roads, to), maxFrames: 6_000);
        navigation.BuildGraph();
        var graph = navigation.graph!;
        var start = navigation.FindClosestNode(world.Controller.GetTruckBaseInCity(from).Position);
        var goal = navigation.FindClosestNode(world.Controller.GetGoalPosition());
        // If both nodes are missing, the message names the truck base.
        if (start is null || goal is null) return ([], $"no node near the {(start is null ? "truck base" : "delivery zone")}");
        var heuristic = new Heuristic(goal);
        var frames = new List<int>();
        // Arrival is decided by node identity, not distance. If both positions snap to one node
        // the loop does not run, and an empty frame list comes back without a failure.
        for (var search = 0; !ReferenceEquals(start, goal); search++)
        {
            if (search > 2_000) return (frames, "the route never reaches the goal");
            var record = rig.InFrame(() => rig.Hierarchical.HierarchicalPathfind(NavigationController.PLAYER_NAV, graph, start, goal, heuristic, navigation));
            frames.Add(rig.FramesUntil(() => record.state == HState.Finished));
            // The owner's record is reused by the next search, so the route is read before the
            // loop starts another one.
            var route = record.results;
            if (route is null || route.Count == 0)
                return (frames, $"no route from {start.Name} ({Describe(start)}) after {search} searches");
            // Jumps to the end of the fifth link, or of the last one on a shorter route: 12 links
            // give index 4, 3 links give index 2. Empty routes have returned above, so the index
            // cannot be -1.
            start = route[Math.Min(Advance, route.Count) - 1].ToNode;
        }
        return (frames, null);
    }

    private static string Describe(Node n) =>
        string.Create(CultureInfo.InvariantCulture, $"{n.Transform.Parent?.GameObject.Name} at {n.Position.X:0}, {n.Position.Z:0}");

    [Fact]
    public void From_every_truck_base_the_route_reaches_the_delivery_zone_and_every_search_is_quick()
    {
        var all = new List<int>();
        var failures = new List<string>();
        foreach (var (from, to, roads) in Hauls())
        {
            var (frames, failure) = Drive(from, to, roads);
            var name = $"{from.name} -> {to.name} ({roads.Length} road{(roads.Length > 1 ? "s" : "")})";
            // Failures are collected instead of asserted here, so one bad haul does not hide the
            // later ones.
            if (failure is not null) failures.Add($"{name}: {failure}");
            // Average and Max throw on an empty list, which Drive returns when a node is missing
            // or start and goal coincide.
            if (frames.Count > 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {frames.Count} searches, first {frames[0]} frames, mean {frames.Average():0.0}, max {frames.Max()}"));
                // The mean catches general slowness, the maximum a single slow search: one search
                // of 30 frames passes as long as the mean stays at 10 or less.
                if (frames.Average() > 10 || frames.Max() > 30)
                    failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: mean {frames.Average():0.0} frames, max {frames.Max()}"));
            }
            all.AddRange(frames);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all: {all.Count} searches, mean {all.Average():0.0} frames, max {all.Max()}"));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
