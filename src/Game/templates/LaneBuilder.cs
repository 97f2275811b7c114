using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Lays the navigation nodes of one lane under a piece: evenly along the lane, each the output of
/// the one before. A lane that starts at an opening starts with a <see cref="Node.SpecialRole.Transition"/>
/// node (with outputs); one that ends at an opening ends with a transition node without outputs,
/// which stitching later joins to the next piece.
/// </summary>
public static class LaneBuilder
{
    // Node names ("LaneForward_3") are the same for every copy of a piece: made once, not per build.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Lane, int Index), string> NodeNames = new();

    private static string NodeName(string lane, int index) =>
        NodeNames.GetOrAdd((lane, index), static key => key.Lane + "_" + key.Index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static List<Node> Build(Transform parent, string name, LanePath lane, bool startsAtOpening, bool endsAtOpening,
        Node.SpecialRole role = Node.SpecialRole.No)
    {
        var inset = RoadGeometry.TransitionInset;
        return Lay(parent, name, [lane], startsAtOpening ? inset : 0f, endsAtOpening ? inset : 0f, startsAtOpening, endsAtOpening, role);
    }

    /// <summary>
    /// A lane along <paramref name="parts"/> laid end to end, its first and last node <paramref name="inset"/>
    /// in from the ends, so that it can join lanes whose own nodes stand at those ends.
    /// </summary>
    public static List<Node> Build(Transform parent, string name, ReadOnlySpan<LanePath> parts, float inset, Node.SpecialRole role) =>
        Lay(parent, name, parts, inset, inset, false, false, role);

    private static List<Node> Lay(Transform parent, string name, ReadOnlySpan<LanePath> parts, float startInset, float endInset,
        bool startsAtOpening, bool endsAtOpening, Node.SpecialRole role)
    {
        var laneObject = new GameObject(name, parent);
        var length = 0f;
        foreach (var part in parts) length += part.Length;
        var from = startInset;
        var to = length - endInset;
        var span = Math.Max(0f, to - from);
        var intervals = Math.Max(1, (int)MathF.Round(span / RoadGeometry.NodeSpacing));
        var nodes = new List<Node>(intervals + 1);
        for (var i = 0; i <= intervals; i++)
        {
            var s = from + span * i / intervals;
            var go = new GameObject(NodeName(name, i), laneObject.Transform);
            go.Layer = GameLayers.Node;
            go.Transform.LocalPosition = At(parts, s);
            var node = go.AddComponent<Node>();
            var first = i == 0;
            var last = i == intervals;
            node.specialRole = (first && startsAtOpening) || (last && endsAtOpening) ? Node.SpecialRole.Transition : role;
            NodeColliders.Attach(go);
            nodes.Add(node);
        }
        for (var i = 0; i + 1 < nodes.Count; i++) nodes[i].AddOutputNode(nodes[i + 1]);
        // Each node faces along its lane, so whatever is put on a node (a traffic car) faces the way the lane runs.
        for (var i = 0; i < nodes.Count; i++)
        {
            var back = nodes[i + 1 < nodes.Count ? i : i - 1].Transform.LocalPosition;
            var ahead = nodes[i + 1 < nodes.Count ? i + 1 : i].Transform.LocalPosition;
            var along = (ahead - back) with { Y = 0f };
            if (along.LengthSquared() > 1e-6f) nodes[i].Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(along));
        }
        return nodes;
    }

    private static Vector3 At(ReadOnlySpan<LanePath> parts, float s)
    {
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (s <= parts[i].Length) return parts[i].At(s);
            s -= parts[i].Length;
        }
        return parts[^1].At(s);
    }

    /// <summary>The node of a lane nearest to a point in the piece's own frame.</summary>
    public static Node Nearest(List<Node> lane, Vector3 localPoint)
    {
        var best = lane[0];
        var bestDistance = float.MaxValue;
        foreach (var n in lane)
        {
            var d = Vector3.DistanceSquared(n.Transform.LocalPosition + n.Transform.Parent!.LocalPosition, localPoint);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n;
            }
        }
        return best;
    }
}
