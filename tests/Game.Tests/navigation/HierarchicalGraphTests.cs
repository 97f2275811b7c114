/*
 * Tests the two-level graph behind the route search, with lane nodes on level 0 and one segment
 * node per road piece on level 1, plus two helpers: the distance heuristic and the check for nodes
 * of one piece. Graph tests build linked pieces with Chain, construct the graph from them and
 * query it. SetLevel chooses the level that GetConnections reads, and a new graph answers for
 * level 0, so a coarse query needs SetLevel(1) first. GetNodeAtLevel takes its levels as arguments
 * instead.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using static Tarnwick.Game.Tests.Navigation.NavigationFixture;

namespace Tarnwick.Game.Tests.Navigation;

public class HierarchicalGraphTests : IDisposable
{
    private readonly NavigationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Add_output_node_ignores_a_node_already_listed()
    {
        var a = NewNode("a", Vector3.Zero);
        var b = NewNode("b", Vector3.UnitX);
        var c = NewNode("c", Vector3.UnitZ);
        a.AddOutputNode(b);
        a.AddOutputNode(c);
        // The repeated b neither adds an entry nor moves the old one. The first insertion fixes
        // the order, which the graph's edges later follow.
        a.AddOutputNode(b);
        Assert.Equal(new[] { b, c }, a.outputNodes);
    }

    [Fact]
    public void Level_zero_holds_every_lane_node_with_edges_in_output_order_and_distance_costs()
    {
        var chain = Chain(2, laneNodes: 2);
        var fork = NewNode("fork", new Vector3(5, 0, 0), chain[0].pathNodes[0].Transform.Parent);
        var first = chain[0].pathNodes[0];
        first.AddOutputNode(fork);
        // The fork is listed in pathNodes as well as linked as an output, so that it counts as a
        // lane node of the piece with its own entry. That gives 3 + 2 = 5 nodes.
        chain[0].pathNodes = new[] { first, chain[0].pathNodes[1], fork };

        var graph = new HierarchicalGraph(chain);

        Assert.Equal(5, graph.nodeWithConnections.Count);
        var edges = graph.GetConnections(first);
        // Output order wins over cost: the edge of 10 stays ahead of the edge of 3.
        Assert.Equal(new[] { chain[0].pathNodes[1], fork }, edges.Select(e => e.ToNode));
        Assert.All(edges, e => Assert.Same(first, e.FromNode));
        Assert.Equal(10f, edges[0].Cost, 4);
        Assert.Equal(3f, edges[1].Cost, 4);
        // A dead end still has an entry, with an empty list, so asking for it does not throw.
        Assert.Empty(graph.GetConnections(fork));
    }

    [Fact]
    public void Level_one_lists_the_next_piece_first_then_the_previous_one()
    {
        var chain = Chain(3);
        var graph = new HierarchicalGraph(chain);
        graph.SetLevel(1);

        var middle = graph.GetConnections(chain[1].segmentNode);
        // Coarse edges run both ways although the chain's lanes lead only forward, so a coarse
        // route can exist where the lanes offer none.
        Assert.Equal(new[] { chain[2].segmentNode, chain[0].segmentNode }, middle.Select(c => c.ToNode));
        Assert.Equal(100f, middle[0].Cost, 4);
        Assert.Equal(new[] { chain[1].segmentNode }, graph.GetConnections(chain[0].segmentNode).Select(c => c.ToNode));
        Assert.Equal(new[] { chain[1].segmentNode }, graph.GetConnections(chain[2].segmentNode).Select(c => c.ToNode));
    }

    [Fact]
    public void A_city_listed_twice_is_entered_once_in_each_level()
    {
        // city A - road piece - city B, then city B again - road piece - city C: what a two-road haul lists.
        var chain = Chain(5);
        var segments = new List<SegmentNavigationAnchor> { chain[0], chain[1], chain[2], chain[2], chain[3], chain[4] };

        var graph = new HierarchicalGraph(segments);

        // Six list entries name five pieces of 3 lane nodes, so 15 nodes are expected and not 18.
        Assert.Equal(5 * 3, graph.nodeWithConnections.Count);
        Assert.Equal(5, graph.parentNodes.Count);
        graph.SetLevel(1);
        // The repeated city keeps its two neighbours, pieces 1 and 3. An edge to itself, made from
        // the two adjacent entries, would raise the count to 3.
        Assert.Equal(2, graph.GetConnections(chain[2].segmentNode).Count);
    }

    [Fact]
    public void A_node_listed_by_two_pieces_is_a_build_error()
    {
        var chain = Chain(2);
        // Piece 1 now also claims a node of piece 0. A node in two pieces would have two possible
        // parents on level 1, so the constructor throws and names the node.
        chain[1].pathNodes = chain[1].pathNodes.Append(chain[0].pathNodes[0]).ToArray();
        var error = Assert.Throws<InvalidOperationException>(() => new HierarchicalGraph(chain));
        Assert.Contains("piece0/n0", error.Message);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(0, -1, 0)]
    [InlineData(1, int.MaxValue, 1)]
    public void Only_levels_zero_and_one_are_accepted(int before, int requested, int expected)
    {
        var graph = new HierarchicalGraph(Chain(1));
        graph.SetLevel(before);
        // A request outside 0 and 1 does not throw and leaves the level as it was: asking for 2
        // from level 1 leaves 1, asking for -1 from level 0 leaves 0.
        graph.SetLevel(requested);
        Assert.Equal(expected, graph.level);
        Assert.Equal(2, graph.GetLevels());
    }

    [Fact]
    public void Asking_for_a_node_that_is_not_on_the_current_level_is_an_error()
    {
        var chain = Chain(2);
        var graph = new HierarchicalGraph(chain);
        var stranger = NewNode("stranger", Vector3.Zero);
        Assert.Throws<KeyNotFoundException>(() => graph.GetConnections(stranger));
        graph.SetLevel(1);
        // This lane node is valid on level 0 but throws here, because lookups see the current
        // level alone. TryGetConnections answers false in the same case.
        Assert.Throws<KeyNotFoundException>(() => graph.GetConnections(chain[0].pathNodes[0]));
        Assert.False(graph.TryGetConnections(chain[0].pathNodes[0], out _));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory data names a role, and the local
    /// function Of turns it into a node once the chain exists.
    /// </summary>
    public enum Pick { Lane, Segment, Characteristic }

    [Theory]
    [InlineData(0, Pick.Lane, 1, Pick.Segment)]
    [InlineData(1, Pick.Segment, 0, Pick.Characteristic)]
    [InlineData(0, Pick.Lane, 0, Pick.Lane)]
    [InlineData(1, Pick.Segment, 1, Pick.Segment)]
    public void Nodes_translate_between_levels_through_their_piece(int inputLevel, Pick input, int outputLevel, Pick expected)
    {
        var chain = Chain(2);
        var graph = new HierarchicalGraph(chain);
        var piece = chain[1];
        Node Of(Pick p) => p switch
        {
            Pick.Lane => piece.pathNodes[0],
            Pick.Segment => piece.segmentNode,
            _ => piece.characteristicPoint,
        };
        // Going down does not undo going up: a lane node rises to its segment node, but the
        // segment node comes down to the characteristic point, whichever lane node one began with.
        // With equal levels the input comes back unchanged.
        Assert.Same(Of(expected), graph.GetNodeAtLevel(inputLevel, Of(input), outputLevel));
    }

    [Fact]
    public void An_unmapped_node_is_reported_once_and_repaired_from_its_ancestors()
    {
        var chain = Chain(2);
        var graph = new HierarchicalGraph(chain);
        var lane = chain[1].pathNodes[0].Transform.Parent!;
        // The node hangs under piece 1's lane but is created after the graph and is not in
        // pathNodes, so the graph has no mapping for it.
        var extra = NewNode("extra", new Vector3(0, 0, 150), lane);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Same(chain[1].segmentNode, graph.GetNodeAtLevel(0, extra, 1));
            // The second call gives the same answer without a second error, so the parent found
            // through the ancestors must have been kept.
            Assert.Same(chain[1].segmentNode, graph.GetNodeAtLevel(0, extra, 1));
            var scene = extra.GameObject.Scene.Name;
            Assert.Equal(
                new[] { $"Can't find parent for node, check Segment Navigation Anchor extra in {scene} parent is piece1/lane" },
                sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        }
        finally
        {
            // The log is static and shared, so a sink left behind would go on collecting entries
            // from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Heuristic_is_the_straight_line_distance_in_three_dimensions()
    {
        // 3² + 12² + 4² = 169, so the distance is 13; a heuristic that ignored height would give
        // 5.
        var goal = NewNode("goal", new Vector3(3, 12, 4));
        var from = NewNode("from", Vector3.Zero);
        var heuristic = new Heuristic(goal);
        Assert.Equal(13f, heuristic.Estimate(from), 4);
        Assert.Equal(heuristic.Estimate(from), heuristic.Estimate(from, goal));
        Assert.Equal(0f, heuristic.Estimate(goal));
    }

    public enum Family { SameParent, SameGrandparent, Cousins, OneAtRoot, BothAtRoot, ParentAndChild }

    [Theory]
    [InlineData(Family.SameParent, true)]
    [InlineData(Family.SameGrandparent, true)]
    [InlineData(Family.Cousins, false)]
    [InlineData(Family.OneAtRoot, false)]
    [InlineData(Family.BothAtRoot, false)]
    [InlineData(Family.ParentAndChild, false)]
    public void Nodes_of_one_piece_are_recognised_by_parent_or_grandparent(Family family, bool expected)
    {
        var pieceA = new GameObject("pieceA").Transform;
        var pieceB = new GameObject("pieceB").Transform;
        var laneA1 = new GameObject("laneA1", pieceA).Transform;
        var laneA2 = new GameObject("laneA2", pieceA).Transform;
        var laneB = new GameObject("laneB", pieceB).Transform;
        var n = NewNode("n", Vector3.Zero, laneA1);
        var (a, b) = family switch
        {
            Family.SameParent => (n, NewNode("m", Vector3.One, laneA1)),
            Family.SameGrandparent => (n, NewNode("m", Vector3.One, laneA2)),
            Family.Cousins => (n, NewNode("m", Vector3.One, laneB)),
            Family.OneAtRoot => (n, NewNode("m", Vector3.One)),
            Family.BothAtRoot => (NewNode("k", Vector3.Zero), NewNode("m", Vector3.One)),
            // A node directly on piece A (parent A, no grandparent) next to one on a lane of A.
            _ => (n, NewNode("m", Vector3.One, pieceA)),
        };
        // The answer must not depend on argument order. Lanes A1 and A2 differ but share pieceA,
        // which gives true. Two root nodes have only missing parents in common, and null against
        // null must not count as a match.
        Assert.Equal(expected, TransitionStitching.AreTheseNodesFromTheSameParent(a, b));
        Assert.Equal(expected, TransitionStitching.AreTheseNodesFromTheSameParent(b, a));
    }
}
