using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// The two-level graph of the built roads: level 0 holds every lane node, level 1 one node per
/// road piece or city, joined along the chain of anchors.
/// </summary>
public class HierarchicalGraph : Graph
{
    private const int LevelCount = 2;

    public readonly List<SegmentNavigationAnchor> segments;

    /// <summary>Level 1: each piece's segment node with the edges to its neighbours (next first, then previous).</summary>
    public readonly Dictionary<Node, List<Connection>> parentNodes;

    /// <summary>Every lane node and every segment node with the anchor of its piece.</summary>
    public readonly Dictionary<Node, SegmentNavigationAnchor> nodesAndsegmentAnchors;

    /// <summary>The level <see cref="GetConnections"/> answers for: 0 (lanes) or 1 (pieces).</summary>
    public int level;

    // Built once a haul over every node of the world: compiled optimised at once, since the tiered
    // JIT would otherwise recompile its loops on the spot in a later haul (a long frame mid-drive).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public HierarchicalGraph(List<SegmentNavigationAnchor> segments) : base(CountNodes(segments))
    {
        this.segments = segments;
        parentNodes = new Dictionary<Node, List<Connection>>(segments.Count, NodeComparer.Instance);
        nodesAndsegmentAnchors = new Dictionary<Node, SegmentNavigationAnchor>(CountNodes(segments) + segments.Count, NodeComparer.Instance);
        foreach (var anchor in segments)
        {
            // A city that ends one road and starts the next is listed twice; it is built once.
            if (nodesAndsegmentAnchors.ContainsKey(anchor.segmentNode)) continue;
            foreach (var node in anchor.pathNodes)
            {
                AddNode(node);
                nodesAndsegmentAnchors[node] = anchor;
            }
            var coarse = new List<Connection>(2);
            if (anchor.nextSegment is not null) coarse.Add(new Connection(anchor.segmentNode, anchor.nextSegment.segmentNode));
            if (anchor.previousSegment is not null) coarse.Add(new Connection(anchor.segmentNode, anchor.previousSegment.segmentNode));
            parentNodes[anchor.segmentNode] = coarse;
            nodesAndsegmentAnchors.TryAdd(anchor.segmentNode, anchor);
        }
    }

    public int GetLevels() => LevelCount;

    /// <summary>Only 0 and 1 are levels; anything else is ignored.</summary>
    public void SetLevel(int newLevel)
    {
        if (IsLevel(newLevel)) level = newLevel;
    }

    public static bool IsLevel(int value) => value is >= 0 and < LevelCount;

    public override bool TryGetConnections(Node fromNode, out List<Connection> connections) =>
        level == 1
            ? parentNodes.TryGetValue(fromNode, out connections!)
            : nodeWithConnections.TryGetValue(fromNode, out connections!);

    public override List<Connection> GetConnections(Node fromNode)
    {
        if (TryGetConnections(fromNode, out var connections)) return connections;
        throw new KeyNotFoundException($"Node '{fromNode.Name}' is not on level {level} of the navigation graph.");
    }

    /// <summary>
    /// Translates a node between levels: a lane node to its piece's segment node (0 → 1), a segment
    /// node to its piece's characteristic point (1 → 0); any other pair gives the node itself.
    /// </summary>
    public Node GetNodeAtLevel(int inputLevel, Node node, int outputLevel)
    {
        if (inputLevel == 0 && outputLevel == 1)
        {
            var anchor = AnchorOf(node);
            return anchor is null ? node : anchor.segmentNode;
        }
        if (inputLevel == 1 && outputLevel == 0)
        {
            return nodesAndsegmentAnchors.TryGetValue(node, out var anchor) ? anchor.characteristicPoint : node;
        }
        return node;
    }

    /// <summary>
    /// Goes down from <paramref name="level"/> to the highest level on which the start and the goal
    /// stand on different nodes, lifting <paramref name="goal"/> (given on <paramref name="goalLevel"/>)
    /// to it; on the lane level the goal is <paramref name="end"/> itself. Returns the start's node on
    /// that level; <paramref name="level"/> ends below 0 when they meet on every level.
    /// </summary>
    public Node DescendToSplit(Node start, Node end, ref Node goal, ref int goalLevel, ref int level)
    {
        var s = start;
        while (level >= 0)
        {
            s = GetNodeAtLevel(0, start, level);
            var t = GetNodeAtLevel(goalLevel, goal, level);
            goal = t;
            goalLevel = level;
            if (!ReferenceEquals(s, t)) break;
            level--;
            if (level == 0)
            {
                goal = end;
                goalLevel = 0;
            }
        }
        return s;
    }

    private SegmentNavigationAnchor? AnchorOf(Node node)
    {
        if (nodesAndsegmentAnchors.TryGetValue(node, out var anchor)) return anchor;
        var go = node.GameObject;
        var sceneName = go.IsDestroyed ? string.Empty : go.Scene.Name;
        var parentName = node.Transform.Parent?.GameObject.Name ?? string.Empty;
        Log.Error($"Can't find parent for node, check Segment Navigation Anchor {go.Name} in {sceneName} parent is {parentName}");
        // Repair from the node's own object or its ancestors, so the next lookup is direct.
        anchor = go.GetComponentInParent<SegmentNavigationAnchor>(includeInactive: true);
        if (anchor is not null) nodesAndsegmentAnchors[node] = anchor;
        return anchor;
    }

    private static int CountNodes(List<SegmentNavigationAnchor> segments)
    {
        ArgumentNullException.ThrowIfNull(segments);
        var count = 0;
        foreach (var anchor in segments) count += anchor.pathNodes.Length;
        return count;
    }
}
