using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;

namespace Tarnwick.Game.Tests.World;

/// <summary>
/// Joins transition nodes the way the graph build does: every transition queries the node layer
/// within 5 m, skips nodes of its own piece, takes the nearest, and a lane end without outputs is
/// joined to it (or the nearest lane end is joined to a lane start).
/// </summary>
internal static class SeamStitcher
{
    public const float Radius = 5f;

    public static void Stitch(IReadOnlyList<SegmentNavigationAnchor> anchors)
    {
        var hits = new List<Collider>();
        foreach (var anchor in anchors)
        {
            foreach (var n in anchor.pathNodes)
            {
                if (n.specialRole != Node.SpecialRole.Transition) continue;
                hits.Clear();
                PhysicsWorld.Current.OverlapSphere(n.Position, Radius, hits, WorldLayers.NodeMask, includeTriggers: true);
                Node? chosen = null;
                var best = float.MaxValue;
                foreach (var c in hits)
                {
                    var m = c.GetComponent<Node>();
                    if (m is null || TransitionStitching.AreTheseNodesFromTheSameParent(m, n)) continue;
                    var d = System.Numerics.Vector3.Distance(m.Position, n.Position);
                    if (d < best)
                    {
                        best = d;
                        chosen = m;
                    }
                }
                if (chosen is null) continue;
                if (n.outputNodes.Length == 0) n.AddOutputNode(chosen);
                else if (chosen.outputNodes.Length == 0) chosen.AddOutputNode(n);
            }
        }
    }
}
