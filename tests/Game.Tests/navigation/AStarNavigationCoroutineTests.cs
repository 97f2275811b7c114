/*
 * Checks the time-sliced A* search, which spreads its work over frames, and beside it the one-call
 * form where both should give a route or fail alike. Search hides the difference: it starts the
 * sliced form inside a frame and steps until the state is Finished, or calls the other form
 * directly. Small hand-built graphs make the expansion order and the number of steps predictable.
 * A null route means none was found, while an empty one means the start is already the goal. Log
 * lines are collected in a memory sink to tell an ordinary failure from a reported error.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Diagnostics;
using static Tarnwick.Game.Tests.Navigation.NavigationFixture;
using State = Tarnwick.Pathfinding.Navigation.AStarNavigationCoroutine.State;

namespace Tarnwick.Game.Tests.Navigation;

// One case counts the bytes its thread allocates over many frames.
[Collection(AllocationCollection.Name)]
public class AStarNavigationCoroutineTests : IDisposable
{
    private readonly NavigationFixture fixture = new();
    private readonly SearchRig rig;
    private readonly MemoryLogSink log = new();

    public AStarNavigationCoroutineTests()
    {
        rig = new SearchRig(fixture.Host);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so the sink has to be taken off again or it
        // would go on collecting lines from later tests.
        Log.RemoveSink(log);
        fixture.Dispose();
    }

    public enum Form { TimeSliced, OneCall }

    /// <summary>
    /// Returns the route, or null when there is none, for either form. The heuristic is built for
    /// the goal, so a new goal needs a new one.
    /// </summary>
    private List<Connection>? Search(Form form, Graph graph, Node start, Node goal)
    {
        var heuristic = new Heuristic(goal);
        if (form == Form.OneCall) return new AStarNavigation().Pathfind(graph, start, goal, heuristic);
        var state = rig.InFrame(() => rig.AStar.PathfindCoroutine("test", graph, start, goal, heuristic));
        rig.FramesUntil(() => state.state == State.Finished);
        return state.results;
    }

    /// <summary>
    /// Callers link their nodes before passing them in. A node left out stays outside the graph
    /// even when a lane leads to it, which some tests rely on.
    /// </summary>
    private static Graph GraphOf(params Node[] nodes)
    {
        var graph = new Graph();
        foreach (var n in nodes) graph.AddNode(n);
        return graph;
    }

    /// <summary>Nodes 1 m apart along +Z, each leading to the next.</summary>
    private static Node[] Line(int count)
    {
        var nodes = new Node[count];
        for (var i = 0; i < count; i++) nodes[i] = NewNode("n" + i, new Vector3(0, 0, i));
        // The links go forward only, so an earlier node cannot be reached from a later one. With a
        // single way ahead, the number of expansions equals the number of links to the goal.
        for (var i = 0; i + 1 < count; i++) nodes[i].AddOutputNode(nodes[i + 1]);
        return nodes;
    }

    /// <summary>
    /// Keeps no route ("none") apart from an empty route, which gives an empty string.
    /// </summary>
    private static string Route(List<Connection>? route) =>
        route is null ? "none" : string.Join(" ", route.Select(c => c.FromNode.Name + ">" + c.ToNode.Name));

    [Fact]
    public void Start_equal_to_goal_finishes_in_the_first_step_with_an_empty_route()
    {
        var line = Line(3);
        var graph = GraphOf(line);
        var state = rig.InFrame(() => rig.AStar.PathfindCoroutine("test", graph, line[1], line[1], new Heuristic(line[1])));
        // No frame is stepped after the call, so the search must have finished within the call
        // itself.
        Assert.Equal(State.Finished, state.state);
        Assert.NotNull(state.results);
        Assert.Empty(state.results);
        Assert.Equal(new List<Connection>(), new AStarNavigation().Pathfind(graph, line[1], line[1], new Heuristic(line[1])));
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void A_goal_no_connection_reaches_gives_no_route(Form form)
    {
        var line = Line(4);
        var graph = GraphOf(line);
        // Node 2 leads on to 3 and never back to 0, so the open records run out. That is an
        // ordinary result, hence no error line.
        Assert.Null(Search(form, graph, line[2], line[0]));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The first step runs in the call itself, so the frames needed afterwards are the expansions
    /// divided by 31, rounded down. With 30, the goal is still picked up in the first step; with
    /// 31, that step is used up and the goal waits for the next frame; with 62, two full steps pass
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(61, 1)]
    [InlineData(62, 2)]
    [InlineData(70, 2)]
    public void Each_step_expands_at_most_31_nodes(int expansionsBeforeGoal, int framesAfterTheCall)
    {
        var line = Line(expansionsBeforeGoal + 1);
        var graph = GraphOf(line);
        var goal = line[^1];
        var state = rig.InFrame(() => rig.AStar.PathfindCoroutine("test", graph, line[0], goal, new Heuristic(goal)));
        Assert.Equal(framesAfterTheCall, rig.FramesUntil(() => state.state == State.Finished));
        Assert.Equal(expansionsBeforeGoal, state.results!.Count);
        // The goal ends the search when it is picked and is not expanded, so the closed records
        // match the nodes before it.
        Assert.Equal(expansionsBeforeGoal, rig.AStar.closedDict.Count);
    }

    /// <summary>
    /// Ties go to the earliest record: 3, 1, 1 gives index 1. A smaller value further on still
    /// wins: 4, 0.5, 0.5, 0.25 gives index 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f }, 0)]
    [InlineData(new[] { 2f, 2f }, 0)]
    [InlineData(new[] { 3f, 1f, 1f }, 1)]
    [InlineData(new[] { 4f, 0.5f, 0.5f, 0.25f }, 3)]
    public void The_lowest_estimate_is_the_first_of_the_smallest(float[] estimates, int expected)
    {
        var records = estimates.Select(e => new AStarNavigationCoroutine.NodeRecord { estimatedTotalCost = e }).ToList();
        var chosen = rig.AStar.LowestEstimatiedCost(records);
        // Compares by reference, since records with the same estimate could not be told apart by
        // value.
        Assert.Same(records[expected], chosen);
        Assert.Same(chosen, rig.AStar.lowerstNodeRec);
    }

    [Theory]
    [InlineData(Form.TimeSliced, "S>A A>G")]
    [InlineData(Form.OneCall, "S>B B>G")]
    public void Equal_estimates_expand_the_earlier_open_record_in_the_time_sliced_form_and_the_later_in_the_one_call_form(Form form, string expected)
    {
        // Two mirror-image detours of exactly equal cost.
        var s = NewNode("S", Vector3.Zero);
        var a = NewNode("A", new Vector3(-5, 0, 10));
        var b = NewNode("B", new Vector3(5, 0, 10));
        var g = NewNode("G", new Vector3(0, 0, 20));
        // A is linked before B, so its record is opened first. Both detours are equally long,
        // which leaves the order of the open records to decide.
        s.AddOutputNode(a);
        s.AddOutputNode(b);
        a.AddOutputNode(g);
        b.AddOutputNode(g);
        Assert.Equal(expected, Route(Search(form, GraphOf(s, a, b, g), s, g)));
    }

    [Theory]
    [InlineData(Form.TimeSliced)]
    [InlineData(Form.OneCall)]
    public void A_node_reached_more_cheaply_after_it_was_closed_is_reopened(Form form)
    {
        // Hand-set costs make the straight-line estimate misleading: C is closed via A first, then B reaches it cheaper.
        var g = NewNode("G", Vector3.Zero);
        var c = NewNode("C", new Vector3(0, 0, 1));
        var a = NewNode("A", new Vector3(0, 0, 2));
        var s = NewNode("S", new Vector3(0, 0, 3));
        var b = NewNode("B", new Vector3(0, 0, 10));
        s.AddOutputNode(a);
        s.AddOutputNode(b);
        a.AddOutputNode(c);
        b.AddOutputNode(c);
        c.AddOutputNode(g);
        var graph = GraphOf(s, a, b, c, g);
        // Replaces the cost of one lane after the graph is built. Single makes the test fail at
        // once if the lane is missing or doubled.
        void Cost(Node from, Node to, float cost) => graph.GetConnections(from).Single(e => e.ToNode == to).Cost = cost;
        Cost(s, a, 1);
        Cost(s, b, 1);
        Cost(a, c, 5);
        Cost(b, c, 1);
        Cost(c, g, 10);

        // The estimates are the distances to G: A 2, B 10, C 1. A goes first at 1 + 2 = 3, then C
        // at 6 + 1 = 7, and C is closed with cost 6. G is now open at 16, but B comes up at 1 + 10
        // = 11 and reaches C for 2. Unless C is opened again, the result would be the route over A
        // at 16 instead of 12.
        var route = Search(form, graph, s, g);

        Assert.Equal("S>B B>C C>G", Route(route));
        Assert.Equal(12f, route!.Sum(e => e.Cost));
    }

    public enum Stranger { Start, Goal }

    [Theory]
    [InlineData(Form.TimeSliced, Stranger.Start)]
    [InlineData(Form.TimeSliced, Stranger.Goal)]
    [InlineData(Form.OneCall, Stranger.Start)]
    [InlineData(Form.OneCall, Stranger.Goal)]
    public void A_start_or_goal_outside_the_graph_gives_no_route_and_one_error_line(Form form, Stranger which)
    {
        var line = Line(3);
        var graph = GraphOf(line);
        var stranger = NewNode("stranger", new Vector3(9, 0, 9));
        // The other end stays a valid node, so the error can come from the stranger alone.
        var (start, goal) = which == Stranger.Start ? (stranger, line[2]) : (line[0], stranger);
        Assert.Null(Search(form, graph, start, goal));
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Single(errors);
        Assert.Contains("stranger", errors[0].Message);
    }

    [Fact]
    public void A_lane_leading_out_of_the_graph_is_a_dead_end_reported_once()
    {
        var line = Line(3);
        var outside = NewNode("outside", new Vector3(0, 0, 3));
        var beyond = NewNode("beyond", new Vector3(0, 0, 4));
        line[2].AddOutputNode(outside);
        outside.AddOutputNode(beyond);
        // The lanes lead from the line through "outside" to "beyond", but "outside" is not added.
        // The goal is known to the graph, yet its one approach is not, so the search has to stop
        // there.
        var graph = GraphOf(line[0], line[1], line[2], beyond);
        Assert.Null(Search(Form.TimeSliced, graph, line[0], beyond));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("outside"));
    }

    [Fact]
    public void A_search_started_before_the_previous_one_finished_ends_the_previous_one_without_a_route()
    {
        var line = Line(100);
        var graph = GraphOf(line);
        var first = rig.InFrame(() => rig.AStar.PathfindCoroutine("first", graph, line[0], line[99], new Heuristic(line[99])));
        // The goal is 99 links away and a step expands at most 31 nodes, so the first search is
        // certainly unfinished when the second begins.
        Assert.Equal(State.Working, first.state);
        var second = rig.InFrame(() => rig.AStar.PathfindCoroutine("second", graph, line[50], line[60], new Heuristic(line[60])));
        Assert.Equal(State.Finished, first.state);
        // Whoever waits for the first search sees it finished with null, as if no route existed,
        // and does not wait for ever.
        Assert.Null(first.results);
        Assert.Equal(State.Finished, second.state);
        // Ten links fit into one step, so the second search finishes in its own call. Its length
        // and first node show that no records of the first search got mixed in.
        Assert.Equal(10, second.results!.Count);
        Assert.Same(line[50], second.results[0].FromNode);
    }

    [Fact]
    public void Repeated_searches_on_a_graph_already_searched_allocate_nothing()
    {
        // A 12 x 12 grid of two-way lanes, 10 m apart: routes of up to 22 links, some needing two or three steps.
        const int size = 12;
        var grid = new Node[size * size];
        for (var x = 0; x < size; x++)
            for (var z = 0; z < size; z++)
                grid[x * size + z] = NewNode($"g{x}_{z}", new Vector3(x * 10, 0, z * 10));
        for (var x = 0; x < size; x++)
            for (var z = 0; z < size; z++)
            {
                var n = grid[x * size + z];
                // Each lane is laid in both directions, so any grid node can be reached from any
                // other.
                if (x + 1 < size) { n.AddOutputNode(grid[(x + 1) * size + z]); grid[(x + 1) * size + z].AddOutputNode(n); }
                if (z + 1 < size) { n.AddOutputNode(grid[x * size + z + 1]); grid[x * size + z + 1].AddOutputNode(n); }
            }
        var island = NewNode("island", new Vector3(500, 0, 500));
        var graph = GraphOf(grid.Append(island).ToArray());
        var random = new Random(9);
        // Each tenth pair aims at the island, which has no lanes. Such a search expands all 144
        // grid nodes, and four steps cover just 124, so it runs into a fifth.
        var pairs = Enumerable.Range(0, 100)
            .Select(i => (grid[random.Next(grid.Length)], i % 10 == 9 ? island : grid[random.Next(grid.Length)]))
            .ToArray();
        // The heuristics are made beforehand, so that their allocation is not counted as the
        // search's.
        var heuristics = pairs.Select(p => new Heuristic(p.Item2)).ToArray();
        var aStar = rig.AStar;
        var host = fixture.Host;

        // Warm up: every record pooled, every list at its working size, the owner's record made.
        for (var i = 0; i < pairs.Length; i++)
        {
            // Calls the search and steps the host directly, because the lambdas used with the
            // rig's helpers would allocate inside the measured loop as well.
            var state = aStar.PathfindCoroutine("bench", graph, pairs[i].Item1, pairs[i].Item2, heuristics[i]);
            while (state.state != State.Finished) host.Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0;
        // Replays the same pairs in the same order, so no list has to grow beyond the size it
        // reached in the warm-up.
        for (var i = 0; i < pairs.Length; i++)
        {
            var state = aStar.PathfindCoroutine("bench", graph, pairs[i].Item1, pairs[i].Item2, heuristics[i]);
            while (state.state != State.Finished) { host.Step(); frames++; }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without a search that spans frames, the zero below would say nothing about the work of
        // resuming one.
        Assert.True(frames > 0, "some searches should span frames");
        Assert.Equal(0, allocated);
    }
}
