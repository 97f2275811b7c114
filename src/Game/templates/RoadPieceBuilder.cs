using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Builds the geometry of a road piece under its root, in the piece's own frame (origin at the
/// footprint's centre, the road entering on its own West side): lanes with nodes, the coarse
/// segment node, the characteristic point, a barrier pivot on every opening, the station zone and the
/// colliders of what stands beside the road.
/// Drawing is added separately.
/// </summary>
public static class RoadPieceBuilder
{
    public static SegmentNavigationAnchor Build(GameObject root, PieceDefinition piece)
    {
        var anchor = root.AddComponent<SegmentNavigationAnchor>();
        var halfX = piece.Length / 2f;
        var halfZ = piece.Width / 2f;
        var lanes = new GameObject("Lanes", root.Transform).Transform;
        var off = RoadGeometry.LaneOffset;
        var all = new List<Node>();
        List<Node> forward;
        List<Node> back;

        switch (piece.Shape)
        {
            case PieceShape.CurveLeft:
                {
                    // Centre line: a quarter circle about the north-west corner from the West edge to the North edge.
                    var corner = new Vector3(-halfX, 0, halfZ);
                    forward = LaneBuilder.Build(lanes, "LaneForward", LanePath.Arc(corner, RoadGeometry.CurveRadius + off, -90, 0), true, true);
                    back = LaneBuilder.Build(lanes, "LaneBack", LanePath.Arc(corner, RoadGeometry.CurveRadius - off, 0, -90), true, true);
                    all.AddRange(forward);
                    all.AddRange(back);
                    break;
                }
            case PieceShape.CurveRight:
                {
                    var corner = new Vector3(-halfX, 0, -halfZ);
                    forward = LaneBuilder.Build(lanes, "LaneForward", LanePath.Arc(corner, RoadGeometry.CurveRadius - off, 90, 0), true, true);
                    back = LaneBuilder.Build(lanes, "LaneBack", LanePath.Arc(corner, RoadGeometry.CurveRadius + off, 0, 90), true, true);
                    all.AddRange(forward);
                    all.AddRange(back);
                    break;
                }
            default:
                {
                    forward = LaneBuilder.Build(lanes, "LaneForward", LanePath.Line(new Vector3(-halfX, 0, -off), new Vector3(halfX, 0, -off)), true, true);
                    back = LaneBuilder.Build(lanes, "LaneBack", LanePath.Line(new Vector3(halfX, 0, off), new Vector3(-halfX, 0, off)), true, true);
                    all.AddRange(forward);
                    all.AddRange(back);
                    if (piece.Shape == PieceShape.Junction) BuildSideRoad(lanes, halfZ, forward, back, all);
                    break;
                }
        }

        anchor.pathNodes = all.ToArray();
        // Near the far end of each lane: a route searched to the piece two ahead then reaches across
        // that whole piece, so the route line stays long even over a run of short curves.
        anchor.characteristicPoint = forward[^2];
        anchor.characteristicPointAgainstRoad = back[^2];
        anchor.segmentNode = SegmentNode(root.Transform);

        foreach (var side in piece.Openings)
        {
            var pivot = new GameObject("Pivot" + side, root.Transform).Transform;
            pivot.LocalPosition = EdgeMiddle(side, halfX, halfZ);
            switch (side)
            {
                case CardinalDirection.West: anchor.westPivot = pivot; break;
                case CardinalDirection.East: anchor.eastPivot = pivot; break;
                case CardinalDirection.North: anchor.northPivot = pivot; break;
                case CardinalDirection.South: anchor.southPivot = pivot; break;
            }
        }

        RoadsideSolids.AddGuardRails(root, piece);
        switch (piece.Station)
        {
            case StationKind.Gas:
                anchor.gasStation = StationZones.Build(root.Transform, StationKind.Gas, new Vector3(0, 0, -halfZ + 8f));
                break;
            case StationKind.Repair:
                anchor.repairStation = StationZones.Build(root.Transform, StationKind.Repair, new Vector3(0, 0, -halfZ + 8f));
                break;
        }
        return anchor;
    }

    /// <summary>The middle of a footprint's edge, in its own frame.</summary>
    public static Vector3 EdgeMiddle(CardinalDirection side, float halfX, float halfZ) => side switch
    {
        CardinalDirection.West => new Vector3(-halfX, 0, 0),
        CardinalDirection.East => new Vector3(halfX, 0, 0),
        CardinalDirection.North => new Vector3(0, 0, halfZ),
        _ => new Vector3(0, 0, -halfZ),
    };

    /// <summary>A node for the coarse level only: no lane, no collider, no traffic.</summary>
    public static Node SegmentNode(Transform parent)
    {
        var go = new GameObject("SegmentNode", parent);
        var node = go.AddComponent<Node>();
        node.specialRole = Node.SpecialRole.NoTraffic;
        return node;
    }

    // The side road toward the piece's own North: traffic keeps out (its far end is normally barred).
    private static void BuildSideRoad(Transform lanes, float halfZ, List<Node> forward, List<Node> back, List<Node> all)
    {
        var off = RoadGeometry.LaneOffset;
        var inner = off + 4f;
        var outLane = LaneBuilder.Build(lanes, "LaneSideOut", LanePath.Line(new Vector3(off, 0, inner), new Vector3(off, 0, halfZ)), false, true, Node.SpecialRole.NoTraffic);
        var inLane = LaneBuilder.Build(lanes, "LaneSideIn", LanePath.Line(new Vector3(-off, 0, halfZ), new Vector3(-off, 0, inner)), true, false, Node.SpecialRole.NoTraffic);
        LaneBuilder.Nearest(forward, new Vector3(-6, 0, -off)).AddOutputNode(outLane[0]);
        LaneBuilder.Nearest(back, new Vector3(10, 0, off)).AddOutputNode(outLane[0]);
        inLane[^1].AddOutputNode(LaneBuilder.Nearest(forward, new Vector3(6, 0, -off)));
        inLane[^1].AddOutputNode(LaneBuilder.Nearest(back, new Vector3(-6, 0, off)));
        all.AddRange(outLane);
        all.AddRange(inLane);
    }
}
