/*
 * Holds two forms of the hierarchical route search to the same expectations: a coroutine spread
 * over frames and a plain call that returns the route at once. Both search the coarse level of
 * pieces first and then the lanes towards a piece not far ahead; when start and end share a piece,
 * the lanes alone are searched. Search hides the difference between the forms, and RecordingGraph
 * notes the levels queried, which shows which searches ran. Further tests cover the coroutine's
 * own contract: its timing, its reused record and its shared route list.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Diagnostics;
using static Tarnwick.Game.Tests.Navigation.NavigationFixture;
using State = Tarnwick.Pathfinding.Navigation.HierarchicalNavigationCoroutine.State;

namespace Tarnwick.Game.Tests.Navigation;

public class HierarchicalNavigationCoroutineTests : IDisposable
{
    private readonly NavigationFixture fixture = new();
    private readonly SearchRig rig;

    public HierarchicalNavigationCoroutineTests() => rig = new SearchRig(fixture.Host);

    public void Dispose() => fixture.Dispose();

    public enum Form { TimeSliced, OneCall }

    /// <summary>
    /// Gives the route, or null, in the same way for both forms. For the coroutine it starts the
    /// search inside a frame, steps until the record reads Finished and hands out the record's own
    /// list, which a later search on the same rig can overwrite.
    /// </summary>
    private List<Connection>? Search(Form form, HierarchicalGraph graph, Node start, Node end)
    {
        var heuristic = new Heuristic(end);
        if (form == Form.OneCall) return new HierarchicalNavigation(new AStarNavigation()).HierarchicalPathfind(graph, start, end, heuristic);
        var state = rig.InFrame(() => rig.Hierarchical.HierarchicalPathfind("PlayerNav", graph, start, end, heuristic, null));
        rig.FramesUntil(() => state.state == State.Finished);
        return state.results;
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void On_one_piece_only_the_lanes_are_searched_from_start_to_end(Form form)
    {
        var chain = Chain(3, laneNodes: 5);
        var graph = new RecordingGraph(chain);
        var piece = chain[1];

        var route = Search(form, graph, piece.pathNodes[1], piece.pathNodes[4]);

        // The range 1..4 leaves out its end, so the three links start at nodes 1, 2 and 3, and the
        // last one leads to node 4.
        Assert.Equal(piece.pathNodes[1..4], route!.Select(c => c.FromNode));
        Assert.Same(piece.pathNodes[4], route![^1].ToNode);
        Assert.All(graph.LevelsQueried, level => Assert.Equal(0, level));
    }

    [Theory]
    [InlineData(Form.TimeSliced, 0, 1, 1)]
    [InlineData(Form.TimeSliced, 0, 2, 2)]
    [InlineData(Form.TimeSliced, 0, 4, 2)]
    [InlineData(Form.TimeSliced, 2, 5, 4)]
    [InlineData(Form.OneCall, 0, 1, 1)]
    [InlineData(Form.OneCall, 0, 2, 2)]
    [InlineData(Form.OneCall, 0, 4, 2)]
    [InlineData(Form.OneCall, 2, 5, 4)]
    public void The_lane_route_reaches_the_piece_two_steps_along_the_coarse_route(Form form, int startPiece, int endPiece, int goalPiece)
    {
        var chain = Chain(6);
        var graph = new RecordingGraph(chain);
        var start = chain[startPiece].pathNodes[0];

        var route = Search(form, graph, start, chain[endPiece].pathNodes[^1]);

        Assert.Same(start, route![0].FromNode);
        // The goal is two pieces on, or the end piece if that is nearer: from 2 to 5 it is piece
        // 4, from 0 to 1 it is piece 1. Even in the end piece the route stops at the
        // characteristic point and not at the requested lane node.
        Assert.Same(chain[goalPiece].characteristicPoint, route[^1].ToNode);
        for (var i = 1; i < route.Count; i++) Assert.Same(route[i - 1].ToNode, route[i].FromNode);
        // Distinct keeps the order of first appearance, so this proves that the coarse level is
        // queried before the lanes, and not just that both are used.
        Assert.Equal(new[] { 1, 0 }, graph.LevelsQueried.Distinct());
    }

    [Fact]
    public void The_first_level_is_searched_one_frame_after_the_call()
    {
        var chain = Chain(3);
        var graph = new RecordingGraph(chain);
        var end = chain[2].pathNodes[^1];
        var state = rig.InFrame(() => rig.Hierarchical.HierarchicalPathfind("PlayerNav", graph, chain[0].pathNodes[0], end, new Heuristic(end), null));
        // The call only sets the search up: no level has been queried when it returns, so a caller
        // has to poll the record in later frames.
        Assert.Equal(State.Working, state.state);
        Assert.Empty(graph.LevelsQueried);
        // Both levels are small enough to finish in the first step of their A* search.
        Assert.Equal(1, rig.FramesUntil(() => state.state == State.Finished));
        Assert.NotEmpty(state.results!);
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void Without_a_coarse_route_there_is_no_route_and_no_lane_search(Form form)
    {
        var chain = Chain(2);
        // The island is listed in the graph but not linked to the chain, so the coarse search
        // fails and the search must stop before it spends time on lanes.
        var island = Piece("island", new Vector3(500, 0, 0));
        var graph = new RecordingGraph(new List<SegmentNavigationAnchor> { chain[0], chain[1], island });

        Assert.Null(Search(form, graph, chain[0].pathNodes[0], island.pathNodes[1]));
        Assert.DoesNotContain(0, graph.LevelsQueried);
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void Driving_against_the_lane_of_the_characteristic_points_the_lanes_are_searched_to_the_end(Form form)
    {
        // The characteristic points lie on the forward lanes; from the back lane of piece 4 they cannot be reached.
        var chain = TwoWayChain(5);
        var graph = new RecordingGraph(chain);
        // Nodes 0 to 2 of a piece lie on the forward lane and 3 to 5 on the back lane, so the
        // drive goes from the first back node of piece 4 to the last one of piece 0.
        var start = chain[4].pathNodes[3];
        var end = chain[0].pathNodes[5];

        var route = Search(form, graph, start, end);

        Assert.Same(start, route![0].FromNode);
        Assert.Same(end, route[^1].ToNode);
        Assert.All(route, c => Assert.EndsWith("back", c.ToNode.Transform.Parent!.GameObject.Name));
        // Five pieces with 3 back-lane nodes each make 15 nodes and so 14 links: the whole way to
        // the end, not just two pieces ahead.
        Assert.Equal(14, route.Count);
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void With_the_lanes_leading_nowhere_near_the_end_there_is_no_route(Form form)
    {
        // The fixture's one-way chain: the coarse route runs back, the lanes only forward.
        var chain = Chain(4);
        var graph = new RecordingGraph(chain);
        Assert.Null(Search(form, graph, chain[3].pathNodes[0], chain[0].pathNodes[0]));
        // Unlike the island case, a coarse route exists here, so the lanes are searched, and the
        // null result comes from that second stage.
        Assert.Contains(0, graph.LevelsQueried);
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void Driving_along_the_lane_of_the_characteristic_points_the_route_still_ends_two_pieces_ahead(Form form)
    {
        var chain = TwoWayChain(5);
        var route = Search(form, new HierarchicalGraph(chain), chain[0].pathNodes[0], chain[4].pathNodes[2]);
        // Searching the lanes to the very end is a fallback and must not take over while the
        // characteristic point can be reached: with the end on piece 4, the route still stops at
        // piece 2.
        Assert.Same(chain[2].characteristicPoint, route![^1].ToNode);
    }

    [Fact]
    public void Start_equal_to_end_is_finished_without_a_route_before_any_frame_passes()
    {
        var chain = Chain(2);
        var graph = new RecordingGraph(chain);
        var node = chain[0].pathNodes[1];
        // No frame is stepped after this call, so the record must already be Finished on return.
        // The null route looks the same as no route found, so a caller that cares has to compare
        // the two nodes itself.
        var state = rig.Hierarchical.HierarchicalPathfind("PlayerNav", graph, node, node, new Heuristic(node), null);
        Assert.Equal(State.Finished, state.state);
        Assert.Null(state.results);
        Assert.Empty(graph.LevelsQueried);
        Assert.Null(new HierarchicalNavigation(new AStarNavigation()).HierarchicalPathfind(graph, node, node, new Heuristic(node)));
    }

    [Fact]
    public void The_owners_next_search_reuses_its_record_and_starts_with_an_empty_route()
    {
        var chain = Chain(4);
        var graph = new HierarchicalGraph(chain);
        var end = chain[3].pathNodes[^1];
        var first = rig.InFrame(() => rig.Hierarchical.HierarchicalPathfind("PlayerNav", graph, chain[0].pathNodes[0], end, new Heuristic(end), null));
        rig.FramesUntil(() => first.state == State.Finished);
        Assert.NotEmpty(first.results!);
        var second = rig.Hierarchical.HierarchicalPathfind("PlayerNav", graph, chain[1].pathNodes[0], end, new Heuristic(end), null);
        // The same owner name gives the same record object, so first now shows the second search.
        // Whoever holds a record must read its route before that owner searches again.
        Assert.Same(first, second);
        Assert.Equal(State.Working, second.state);
        Assert.Empty(second.results!);
    }

    [Fact]
    public void Without_an_A_star_component_the_search_ends_with_an_error_instead_of_hanging()
    {
        var chain = Chain(2);
        var lone = new Tarnwick.Platform.Runtime.GameObject("lone").AddComponent<HierarchicalNavigationCoroutine>();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var end = chain[1].pathNodes[0];
            var state = lone.HierarchicalPathfind("PlayerNav", new HierarchicalGraph(chain), chain[0].pathNodes[0], end, new Heuristic(end), null);
            // A caller polling for Finished would otherwise wait forever. The search logs one
            // error and finishes within the call, with null results.
            Assert.Equal(State.Finished, state.state);
            Assert.Null(state.results);
            Assert.Equal(1, log.Count(LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void The_route_is_the_A_star_components_shared_list_and_repeated_searches_allocate_nothing()
    {
        var chain = TwoWayChain(8, laneNodes: 12);
        var graph = new HierarchicalGraph(chain);
        // The fixed seed gives the same pairs on each run. Pairs and heuristics are built up
        // front, so their allocations stay out of the measurement.
        var random = new Random(4);
        var lanes = chain.SelectMany(a => a.pathNodes).ToArray();
        var pairs = Enumerable.Range(0, 100).Select(_ => (lanes[random.Next(lanes.Length)], lanes[random.Next(lanes.Length)])).ToArray();
        var heuristics = pairs.Select(p => new Heuristic(p.Item2)).ToArray();
        var search = rig.Hierarchical;
        var host = fixture.Host;
        void RunAll()
        {
            for (var i = 0; i < pairs.Length; i++)
            {
                var state = search.HierarchicalPathfind("PlayerNav", graph, pairs[i].Item1, pairs[i].Item2, heuristics[i], null);
                while (state.state != State.Finished) host.Step();
                // The record hands out the A* component's own list, not a copy. Pairs without a
                // route, such as two equal nodes, are passed over.
                if (state.results is { Count: > 0 }) Assert.Same(rig.AStar.path, state.results);
            }
        }

        // The first pass is a warm-up that lets reusable buffers grow to what these pairs need.
        // The second pass repeats the same pairs, so any allocation it makes comes from the
        // repeated searching itself.
        RunAll();
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
