/*
 * Compares the searches that run in one call with those spread over frames, on a road built from
 * the catalogue's longest path. The constructor builds the road, its two-level graph and the
 * search rig once per test. For each ordered pair of different pieces, `PairOn` picks a start and
 * end that the lanes join, using `Reach` to flood the graph. Both hierarchical variants and then
 * both plain A* variants must give the same route, compared as text.
 */
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using HState = Tarnwick.Pathfinding.Navigation.HierarchicalNavigationCoroutine.State;
using State = Tarnwick.Pathfinding.Navigation.AStarNavigationCoroutine.State;

namespace Tarnwick.Game.Tests.Navigation;

/// <summary>The searches on the lanes of a really built road: the longest road of the shipped world, stitched.</summary>
public class RealRoadSearchTests : IDisposable
{
    private readonly WorldRig world = new();
    private readonly SearchRig rig;
    private readonly HierarchicalGraph graph;
    private readonly List<SegmentNavigationAnchor> chain;

    public RealRoadSearchTests()
    {
        var longest = world.Catalogue.Paths.OrderByDescending(p => p.GetDistance()).First();
        world.BuildRoad(longest);
        var anchors = world.Instantiator.SegmentAnchors;
        graph = new HierarchicalGraph(anchors);
        // The graph takes the anchor list as it is; the pairs are formed from distinct anchors, so
        // a repeated one is not tested twice.
        chain = anchors.Distinct().ToList();
        rig = new SearchRig(world.Host);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Writes a route as "a&gt;b b&gt;c", so two routes compare by node names and order instead of
    /// by object. A null route becomes "none".
    /// </summary>
    private static string Describe(List<Connection>? route) =>
        route is null ? "none" : string.Join(" ", route.Select(c => $"{c.FromNode.Name}>{c.ToNode.Name}"));

    /// <summary>Every lane node reachable from <paramref name="start"/>.</summary>
    private HashSet<Node> Reach(Node start)
    {
        var seen = new HashSet<Node>(NodeComparer.Instance) { start };
        var queue = new Queue<Node>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            foreach (var c in graph.nodeWithConnections[queue.Dequeue()])
            {
                // `Add` returns false for a node already seen, so each node is queued once and a
                // lane that loops back cannot keep the search running.
                if (seen.Add(c.ToNode)) queue.Enqueue(c.ToNode);
            }
        }
        return seen;
    }

    /// <summary>
    /// A start on <paramref name="from"/> and an end on <paramref name="to"/> that the lanes join: the
    /// characteristic points where they are joined (driving the road's way), else the first lane
    /// nodes of each piece that are (driving against it, on the other lane).
    /// </summary>
    private (Node start, Node end) PairOn(SegmentNavigationAnchor from, SegmentNavigationAnchor to, Dictionary<Node, HashSet<Node>> reach)
    {
        // Floods from a node the first time it is asked for and stores the set. The dictionary is
        // shared by all pairs, which saves repeating the flood for the same start.
        HashSet<Node> ReachOf(Node n) => reach.TryGetValue(n, out var r) ? r : reach[n] = Reach(n);
        if (ReachOf(from.characteristicPoint).Contains(to.characteristicPoint)) return (from.characteristicPoint, to.characteristicPoint);
        foreach (var s in from.pathNodes)
        {
            var r = ReachOf(s);
            foreach (var e in to.pathNodes)
            {
                if (r.Contains(e)) return (s, e);
            }
        }
        // Stops the test with the names of both pieces, instead of letting an unjoined pair pass
        // as two equal "none" routes.
        throw new InvalidOperationException($"No lane of {from.Name} leads to {to.Name}.");
    }

    [Fact]
    public void One_call_and_time_sliced_searches_find_the_same_routes_between_every_pair_of_pieces()
    {
        // Guards against a road too short to prove much: 11 pieces already give 11 × 10 = 110
        // ordered pairs.
        Assert.True(chain.Count > 10, $"the road has {chain.Count} pieces");
        var hierarchical = new HierarchicalNavigation(new AStarNavigation());
        var oneCallAStar = new AStarNavigation();
        var reach = new Dictionary<Node, HashSet<Node>>(NodeComparer.Instance);
        foreach (var from in chain)
        {
            foreach (var to in chain)
            {
                if (ReferenceEquals(from, to)) continue;
                var (start, end) = PairOn(from, to, reach);
                var heuristic = new Heuristic(end);
                var what = $"{chain.IndexOf(from)} {from.Name} -> {chain.IndexOf(to)} {to.Name}";

                var expected = Describe(hierarchical.HierarchicalPathfind(graph, start, end, heuristic));
                // This call only starts the search. The rig has to run frames until the record
                // reports `Finished`, and only then are its results read.
                var h = rig.Hierarchical.HierarchicalPathfind("PlayerNav", graph, start, end, heuristic, null);
                rig.FramesUntil(() => h.state == HState.Finished);
                Assert.True(expected == Describe(h.results), what);
                // Two failed searches would also compare equal, so a route is required separately.
                Assert.True(expected != "none", what);
                // Checked by reference, since the text holds only names and could not tell apart
                // two nodes that share one.
                Assert.Same(start, h.results![0].FromNode);

                // The whole lane route, on level 0.
                graph.SetLevel(0);
                var whole = Describe(oneCallAStar.Pathfind(graph, start, end, heuristic));
                var a = rig.AStar.PathfindCoroutine("PlayerNav", graph, start, end, heuristic);
                rig.FramesUntil(() => a.state == State.Finished);
                Assert.True(whole == Describe(a.results), what);
                Assert.True(whole != "none", what);
            }
        }
    }
}
