using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Plans a drive from where a vehicle stands to a target: a turn onto a lane (through the yard, round
/// to face the right way, where the vehicle does not face one that leads there), then the lanes, then
/// the target itself. The lane to join is the one that makes the whole drive shortest, so a rig that
/// faces away from the streets turns round instead of heading for a barred exit.
/// </summary>
public static class LanePlanner
{
    /// <summary>
    /// The points to drive from <paramref name="position"/> facing <paramref name="heading"/> to
    /// <paramref name="goal"/> along the lanes of <paramref name="graph"/>, turning onto them no tighter
    /// than <paramref name="turnRadius"/> through points <paramref name="clear"/> accepts; null when no
    /// lane within <paramref name="reach"/> leads there.
    /// </summary>
    public static List<Vector3>? Plan(Graph graph, Vector3 position, Vector3 heading, Vector3 goal, float turnRadius, Func<Vector3, bool>? clear, float reach = 160f)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (LaneRoute.NearestNode(graph, goal) is not { } goalNode) return null;
        var (cost, next) = CostsTo(graph, goalNode);
        var candidates = new List<(float Estimate, Node Node, Vector3 Direction)>();
        foreach (var (node, toGoal) in cost)
        {
            if (!next.TryGetValue(node, out var after)) continue;
            var at = Flat(node.Position);
            var offset = at - Flat(position);
            if (offset.LengthSquared() > reach * reach) continue;
            var direction = Flat(after.Position) - at;
            if (direction.LengthSquared() < 1e-4f) continue;
            candidates.Add((toGoal + offset.Length(), node, Vector3.Normalize(direction)));
        }
        candidates.Sort(static (a, b) => a.Estimate.CompareTo(b.Estimate));

        List<Vector3>? best = null;
        var bestTotal = float.MaxValue;
        foreach (var (estimate, node, direction) in candidates)
        {
            // The straight-line estimate never exceeds the true length: nothing further down can win.
            if (estimate >= bestTotal) break;
            var turn = TurnPath.Shortest(position, heading, node.Position, direction, turnRadius, clear, out var length);
            if (turn is null || length + cost[node] >= bestTotal) continue;
            bestTotal = length + cost[node];
            best = turn;
            best.RemoveAt(best.Count - 1);
            for (var n = node; ; n = next[n])
            {
                best.Add(Flat(n.Position));
                if (!next.ContainsKey(n)) break;
            }
        }
        best?.Add(Flat(goal));
        return best;
    }

    /// <summary>Distance along the lanes from every node that leads to <paramref name="goal"/>, and each one's next node on the way.</summary>
    private static (Dictionary<Node, float> Cost, Dictionary<Node, Node> Next) CostsTo(Graph graph, Node goal)
    {
        var incoming = new Dictionary<Node, List<Connection>>(graph.nodeWithConnections.Count, NodeComparer.Instance);
        foreach (var (_, connections) in graph.nodeWithConnections)
        {
            foreach (var c in connections)
            {
                if (!incoming.TryGetValue(c.ToNode, out var list)) incoming[c.ToNode] = list = new List<Connection>(2);
                list.Add(c);
            }
        }
        var cost = new Dictionary<Node, float>(NodeComparer.Instance) { [goal] = 0f };
        var next = new Dictionary<Node, Node>(NodeComparer.Instance);
        var open = new PriorityQueue<Node, float>();
        open.Enqueue(goal, 0f);
        while (open.TryDequeue(out var node, out var d))
        {
            if (d > cost[node]) continue;
            if (!incoming.TryGetValue(node, out var into)) continue;
            foreach (var c in into)
            {
                var from = c.FromNode;
                var through = d + Vector3.Distance(Flat(from.Position), Flat(node.Position));
                if (cost.TryGetValue(from, out var known) && known <= through) continue;
                cost[from] = through;
                next[from] = node;
                open.Enqueue(from, through);
            }
        }
        return (cost, next);
    }

    /// <summary>
    /// True when nothing solid of the world (buildings, barriers, rails, shops) stands within
    /// <paramref name="radius"/> of <paramref name="point"/>, leaving out the colliders under the given roots (the rig itself).
    /// </summary>
    public static bool IsClearOfSolids(Vector3 point, float radius, Transform? ignore = null, Transform? alsoIgnore = null)
    {
        var hits = Overlaps ??= new List<Collider>(16);
        hits.Clear();
        Physics.OverlapSphereNonAlloc(point, radius, hits, SolidMask, includeTriggers: false);
        var clear = true;
        foreach (var c in hits)
        {
            if (ignore is not null && c.Transform.IsChildOf(ignore)) continue;
            if (alsoIgnore is not null && c.Transform.IsChildOf(alsoIgnore)) continue;
            clear = false;
            break;
        }
        hits.Clear();
        return clear;
    }

    /// <summary>The layers of what stands still in the world and stops a vehicle.</summary>
    public const int SolidMask = (1 << GameLayers.Default) | (1 << GameLayers.Roadside);

    // Main thread of each runtime; reused so a check allocates nothing.
    [ThreadStatic]
    private static List<Collider>? Overlaps;

    private static Vector3 Flat(Vector3 p) => p with { Y = 0f };
}
