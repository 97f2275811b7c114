using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Navigation;

/// <summary>Hand-made road pieces on a headless host: a piece root with an anchor, its segment node and a lane of nodes.</summary>
public sealed class NavigationFixture : SceneFixture
{

    public static Node NewNode(string name, Vector3 position, Transform? parent = null, Node.SpecialRole role = Node.SpecialRole.No)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var node = go.AddComponent<Node>();
        node.specialRole = role;
        return node;
    }

    /// <summary>A piece at <paramref name="origin"/> with <paramref name="laneNodes"/> nodes 10 m apart along +Z, each leading to the next.</summary>
    public static SegmentNavigationAnchor Piece(string name, Vector3 origin, int laneNodes = 3)
    {
        var root = new GameObject(name);
        root.Transform.Position = origin;
        var anchor = root.AddComponent<SegmentNavigationAnchor>();
        anchor.segmentNode = NewNode(name + "/segment", origin + new Vector3(0, 1, 0), root.Transform);
        var lane = new GameObject(name + "/lane", root.Transform);
        var nodes = new Node[laneNodes];
        for (var i = 0; i < laneNodes; i++)
            nodes[i] = NewNode($"{name}/n{i}", origin + new Vector3(2, 0, i * 10f), lane.Transform);
        for (var i = 0; i + 1 < laneNodes; i++) nodes[i].AddOutputNode(nodes[i + 1]);
        anchor.pathNodes = nodes;
        anchor.characteristicPoint = nodes[laneNodes / 2];
        return anchor;
    }

    /// <summary>Pieces 100 m apart along +Z, linked as a chain, with the last lane node of each leading to the first of the next.</summary>
    public static List<SegmentNavigationAnchor> Chain(int pieces, int laneNodes = 3)
    {
        var list = new List<SegmentNavigationAnchor>(pieces);
        for (var i = 0; i < pieces; i++)
        {
            var piece = Piece("piece" + i, new Vector3(0, 0, i * 100f), laneNodes);
            if (i > 0)
            {
                var previous = list[i - 1];
                previous.nextSegment = piece;
                piece.previousSegment = previous;
                previous.pathNodes[^1].AddOutputNode(piece.pathNodes[0]);
            }
            list.Add(piece);
        }
        return list;
    }

    /// <summary>
    /// Pieces 100 m apart along +Z with a lane each way: "forward" (+Z, 2 m east of the centre line,
    /// holding the characteristic point) and "back" (−Z, 2 m west), joined piece to piece.
    /// </summary>
    public static List<SegmentNavigationAnchor> TwoWayChain(int pieces, int laneNodes = 3)
    {
        var list = new List<SegmentNavigationAnchor>(pieces);
        for (var i = 0; i < pieces; i++)
        {
            var name = "piece" + i;
            var origin = new Vector3(0, 0, i * 100f);
            var root = new GameObject(name);
            root.Transform.Position = origin;
            var anchor = root.AddComponent<SegmentNavigationAnchor>();
            anchor.segmentNode = NewNode(name + "/segment", origin + new Vector3(0, 1, 0), root.Transform);
            var forwardLane = new GameObject(name + "/forward", root.Transform);
            var backLane = new GameObject(name + "/back", root.Transform);
            var forward = new Node[laneNodes];
            var back = new Node[laneNodes];
            for (var k = 0; k < laneNodes; k++)
            {
                forward[k] = NewNode($"{name}/f{k}", origin + new Vector3(2, 0, k * 10f), forwardLane.Transform);
                back[k] = NewNode($"{name}/b{k}", origin + new Vector3(-2, 0, (laneNodes - 1 - k) * 10f), backLane.Transform);
            }
            for (var k = 0; k + 1 < laneNodes; k++)
            {
                forward[k].AddOutputNode(forward[k + 1]);
                back[k].AddOutputNode(back[k + 1]);
            }
            anchor.pathNodes = forward.Concat(back).ToArray();
            anchor.characteristicPoint = forward[laneNodes / 2];
            if (i > 0)
            {
                var previous = list[i - 1];
                previous.nextSegment = anchor;
                anchor.previousSegment = previous;
                previous.pathNodes[laneNodes - 1].AddOutputNode(forward[0]);
                back[^1].AddOutputNode(previous.pathNodes[laneNodes]);
            }
            list.Add(anchor);
        }
        return list;
    }
}
