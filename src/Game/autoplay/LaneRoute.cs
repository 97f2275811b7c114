using System.Numerics;
using Tarnwick.Pathfinding.Navigation;

namespace Tarnwick.Game;

/// <summary>Routes along the lane nodes of the built roads, as point lists a <see cref="ScriptedDriver"/> follows.</summary>
public static class LaneRoute
{
    /// <summary>
    /// The lane node nearest to <paramref name="position"/> whose lane runs along <paramref name="heading"/>
    /// (within 60°), so a start picks the lane the vehicle already faces; null for an empty graph.
    /// </summary>
    public static Node? NearestNode(Graph graph, Vector3 position, Vector3 heading)
    {
        ArgumentNullException.ThrowIfNull(graph);
        heading.Y = 0f;
        var checkHeading = heading.LengthSquared() > 1e-6f;
        if (checkHeading) heading = Vector3.Normalize(heading);
        Node? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (node, connections) in graph.nodeWithConnections)
        {
            if (checkHeading && !RunsAlong(node, connections, heading)) continue;
            var d = Vector3.DistanceSquared(node.Position with { Y = 0f }, position with { Y = 0f });
            if (d < bestDistance)
            {
                bestDistance = d;
                best = node;
            }
        }
        return best;
    }

    /// <summary>The lane node nearest to a position, whichever way its lane runs.</summary>
    public static Node? NearestNode(Graph graph, Vector3 position) => NearestNode(graph, position, Vector3.Zero);

    /// <summary>Positions of the lane nodes from <paramref name="start"/> to <paramref name="goal"/>, or null when no lane leads there.</summary>
    public static List<Vector3>? Between(Graph graph, Node start, Node goal)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var hierarchical = graph as HierarchicalGraph;
        var level = hierarchical?.level ?? 0;
        hierarchical?.SetLevel(0);
        try
        {
            if (ReferenceEquals(start, goal)) return [start.Position];
            var route = new AStarNavigation().Pathfind(graph, start, goal, new Heuristic(goal));
            if (route is null || route.Count == 0) return null;
            var points = new List<Vector3>(route.Count + 1) { route[0].FromNode.Position };
            foreach (var c in route) points.Add(c.ToNode.Position);
            return points;
        }
        finally
        {
            hierarchical?.SetLevel(level);
        }
    }

    /// <summary>
    /// A route from a vehicle at <paramref name="from"/> facing <paramref name="heading"/> along the
    /// lanes to <paramref name="to"/>, ending at <paramref name="to"/> itself; null when no lane leads there.
    /// </summary>
    public static List<Vector3>? Find(Graph graph, Vector3 from, Vector3 heading, Vector3 to)
    {
        var start = NearestNode(graph, from + heading * 6f, heading);
        var goal = NearestNode(graph, to);
        if (start is null || goal is null) return null;
        var points = Between(graph, start, goal);
        points?.Add(to);
        return points;
    }

    private static bool RunsAlong(Node node, List<Connection> connections, Vector3 heading)
    {
        for (var i = 0; i < connections.Count; i++)
        {
            var step = connections[i].ToNode.Position - node.Position;
            step.Y = 0f;
            if (step.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(step), heading) > 0.5f) return true;
        }
        return false;
    }
}
