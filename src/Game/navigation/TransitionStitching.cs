using System.Numerics;
using Tarnwick.Platform.Physics;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>Joins the lanes of neighbouring pieces at their transition nodes before the graph is built.</summary>
public static class TransitionStitching
{
    /// <summary>How far a transition looks for the transition of the neighbouring piece.</summary>
    public const float STITCH_RADIUS = 5f;

    // Main thread only; reused so that a rebuild does not allocate a list per transition.
    // Per thread: two runtimes may stitch on two threads at once.
    [ThreadStatic]
    private static List<Collider>? hits;

    private static List<Collider> Hits => hits ??= new(16);

    /// <summary>
    /// For each transition node of each anchor, in order: the nearest node of another piece within
    /// <see cref="STITCH_RADIUS"/> on the node layers is joined to it. A lane end (no outputs) leads
    /// on to that node; otherwise, if that node is a lane end, it leads on to this lane start.
    /// Stitching twice adds nothing.
    /// </summary>
    // Called once a build but loops over every node: left to the tiered JIT, its loop is recompiled
    // on the spot in a later build (a 10-15 ms frame); compiled optimised once, in the first build.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void StitchTransitions(IReadOnlyList<SegmentNavigationAnchor> segments, int nodeLayerMask)
    {
        ArgumentNullException.ThrowIfNull(segments);
        for (var s = 0; s < segments.Count; s++)
        {
            var nodes = segments[s].pathNodes;
            for (var i = 0; i < nodes.Length; i++)
            {
                var n = nodes[i];
                if (n.specialRole != Node.SpecialRole.Transition) continue;
                var m = NearestOtherPiece(n, nodeLayerMask);
                if (m is null) continue;
                if (n.outputNodes.Length == 0) n.AddOutputNode(m);
                else if (m.outputNodes.Length == 0) m.AddOutputNode(n);
            }
        }
    }

    private static Node? NearestOtherPiece(Node n, int nodeLayerMask)
    {
        var position = n.Position;
        Hits.Clear();
        Physics.OverlapSphereNonAlloc(position, STITCH_RADIUS, Hits, nodeLayerMask, includeTriggers: true);
        Node? chosen = null;
        var best = float.MaxValue;
        for (var i = 0; i < Hits.Count; i++)
        {
            var m = Hits[i].GetComponent<Node>();
            if (m is null || AreTheseNodesFromTheSameParent(m, n)) continue;
            var d = Vector3.Distance(m.Position, position);
            if (d < best)
            {
                best = d;
                chosen = m;
            }
        }
        Hits.Clear();
        return chosen;
    }

    /// <summary>
    /// True when both nodes have a parent and it is the same object, or both have a grandparent and
    /// it is the same object: such nodes belong to one piece and are never stitched together.
    /// </summary>
    public static bool AreTheseNodesFromTheSameParent(Node node1, Node node2)
    {
        var parent1 = node1.Transform.Parent;
        var parent2 = node2.Transform.Parent;
        if (parent1 is null || parent2 is null) return false;
        if (ReferenceEquals(parent1, parent2)) return true;
        var grand1 = parent1.Parent;
        var grand2 = parent2.Parent;
        return grand1 is not null && grand2 is not null && ReferenceEquals(grand1, grand2);
    }
}
