/*
 * Checks how `TransitionStitching` joins the lanes of neighbouring pieces where their transition
 * nodes lie close together. Each test builds small pieces with `Piece` and `Add`, runs `Stitch`
 * over some or all of them, and then reads the nodes' `outputNodes`. A node with no outputs plays
 * a lane end and one with outputs a lane start, so the links made before stitching decide which
 * joins are expected.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;
using static Tarnwick.Game.Tests.Navigation.NavigationFixture;
using Role = Tarnwick.Pathfinding.Navigation.Node.SpecialRole;

namespace Tarnwick.Game.Tests.Navigation;

public class TransitionStitchingTests : IDisposable
{
    private readonly NavigationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A piece with one lane; its nodes carry trigger spheres on the node layer.</summary>
    private static (SegmentNavigationAnchor anchor, Transform lane) Piece(string name)
    {
        // Unlike the fixture's `Piece`, this one starts without nodes; `Add` supplies them one by
        // one.
        var root = new GameObject(name);
        var anchor = root.AddComponent<SegmentNavigationAnchor>();
        var lane = new GameObject(name + "/lane", root.Transform).Transform;
        return (anchor, lane);
    }

    private static Node Add(SegmentNavigationAnchor anchor, Transform parent, string name, Vector3 at, Role role = Role.Transition)
    {
        var node = NewNode(name, at, parent, role);
        // The stitching is given a layer mask and finds neighbours through their trigger spheres,
        // so a node needs its collider before `Stitch` is called.
        NodeColliders.Attach(node.GameObject);
        anchor.pathNodes = anchor.pathNodes.Append(node).ToArray();
        return node;
    }

    private static void Stitch(params SegmentNavigationAnchor[] anchors) =>
        TransitionStitching.StitchTransitions(anchors, GameLayers.NodeMask);

    /// <summary>
    /// In the first case a has no outputs and b leads to b-after, so a is a lane end facing a lane
    /// start 3 m away, and a&gt;b is added. At 7 m the same pair stays apart.
    /// </summary>
    [Theory]
    // A lane end leads on to the neighbour's lane start.
    [InlineData(false, true, 3f, "a>b")]
    // A lane start is led to from the neighbour's lane end.
    [InlineData(true, false, 3f, "b>a")]
    // Two lane starts at one seam stay apart; two lane ends each lead on to the other.
    [InlineData(true, true, 3f, "")]
    [InlineData(false, false, 3f, "a>b b>a")]
    // A node whose trigger sphere does not reach into the stitching radius is not found.
    [InlineData(false, true, 7f, "")]
    public void A_transition_is_joined_to_the_nearest_transition_of_the_neighbouring_piece(bool aHasOutputs, bool bHasOutputs, float gap, string expected)
    {
        var (pa, la) = Piece("A");
        var (pb, lb) = Piece("B");
        var a = Add(pa, la, "a", Vector3.Zero);
        var b = Add(pb, lb, "b", new Vector3(0, 0, gap));
        // These two have the role `No` and lie 10 m beyond the seam. They serve just to give a or
        // b an output.
        var aNext = Add(pa, la, "a-before", new Vector3(0, 0, -10), Role.No);
        var bNext = Add(pb, lb, "b-after", new Vector3(0, 0, gap + 10), Role.No);
        if (aHasOutputs) a.AddOutputNode(aNext);
        if (bHasOutputs) b.AddOutputNode(bNext);

        Stitch(pa, pb);

        var joins = new List<string>();
        if (a.outputNodes.Contains(b)) joins.Add("a>b");
        if (b.outputNodes.Contains(a)) joins.Add("b>a");
        Assert.Equal(expected, string.Join(" ", joins));
        // Leaves the new join out of the count, so this shows that the links made beforehand are
        // still there and nothing else was added.
        Assert.Equal(aHasOutputs ? 1 : 0, a.outputNodes.Count(o => o != b));
        Assert.Equal(bHasOutputs ? 1 : 0, b.outputNodes.Count(o => o != a));
    }

    /// <summary>
    /// Both other nodes are transitions 1 m from the end, well within reach, so belonging to the
    /// same piece is what rules them out, whichever lane they are on.
    /// </summary>
    [Fact]
    public void Nodes_of_the_own_piece_are_never_candidates()
    {
        var (pa, la) = Piece("A");
        var otherLane = new GameObject("A/lane2", pa.Transform).Transform;
        var end = Add(pa, la, "end", Vector3.Zero);
        Add(pa, la, "same-lane", new Vector3(0, 0, 1));
        Add(pa, otherLane, "other-lane", new Vector3(1, 0, 0));

        Stitch(pa);

        Assert.Empty(end.outputNodes);
    }

    [Fact]
    public void The_nearest_candidate_wins_and_stitching_twice_adds_nothing()
    {
        var (pa, la) = Piece("A");
        var (pb, lb) = Piece("B");
        var (pc, lc) = Piece("C");
        var end = Add(pa, la, "end", Vector3.Zero);
        var far = Add(pb, lb, "far", new Vector3(0, 0, 4));
        var near = Add(pc, lc, "near", new Vector3(2, 0, 0));
        // An output makes each candidate a lane start that the end may lead on to. Distance then
        // decides: near at 2 m wins over far at 4 m.
        far.AddOutputNode(end);
        near.AddOutputNode(end);

        Stitch(pa, pb, pc);
        // The second run finds the same neighbours again. The exact comparison below would fail on
        // a duplicate link or on a second one to far.
        Stitch(pa, pb, pc);

        Assert.Equal(new[] { near }, end.outputNodes);
    }

    /// <summary>
    /// The neighbour is a transition just 1 m away, so the role `No` of a is what keeps it
    /// unlinked.
    /// </summary>
    [Fact]
    public void Ordinary_nodes_do_not_look_for_neighbours()
    {
        var (pa, la) = Piece("A");
        var (pb, lb) = Piece("B");
        var a = Add(pa, la, "a", Vector3.Zero, Role.No);
        Add(pb, lb, "b", new Vector3(0, 0, 1));
        Stitch(pa);
        Assert.Empty(a.outputNodes);
    }
}
