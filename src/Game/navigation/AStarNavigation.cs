/*
 * Finds a cheapest-first route between two graph nodes and returns its connections in travel
 * order. Each round takes the open record with the lowest estimated total, relaxes its outgoing
 * connections and moves it to the closed list. Once the goal is taken, the stored connections are
 * followed back to the start and reversed. The lists are local to the call, so searches share no
 * state here.
 */
using Tarnwick.Platform.Diagnostics;
using NodeRecord = Tarnwick.Pathfinding.Navigation.AStarNavigationCoroutine.NodeRecord;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// A* in one call, with plain open and closed lists and a fresh record per node met. Among equal
/// estimates the later open record wins (the time-sliced search takes the earlier one).
/// </summary>
public class AStarNavigation
{
    public List<Connection>? Pathfind(Graph graph, Node start, Node goal, Heuristic heuristic)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(heuristic);
        if (start is null || goal is null || !graph.TryGetConnections(start, out _) || !graph.TryGetConnections(goal, out _))
        {
            Log.Error($"A* search has no route: {(start is null ? "no node" : $"node '{start.Name}'")} or {(goal is null ? "no node" : $"node '{goal.Name}'")} is not in the navigation graph.");
            return null;
        }
        // Estimates aim at the heuristic's own goalNode, while the loop stops at goal, so the
        // caller must set both to the same node.
        var open = new List<NodeRecord>
        {
            new() { node = start, connection = null, costSoFar = 0f, estimatedTotalCost = heuristic.Estimate(start, heuristic.goalNode) },
        };
        var closed = new List<NodeRecord>();
        NodeRecord? current = null;
        var reachedGoal = false;
        while (open.Count > 0)
        {
            current = open[0];
            for (var i = 1; i < open.Count; i++)
            {
                if (open[i].estimatedTotalCost <= current.estimatedTotalCost) current = open[i];
            }
            // Tested when the goal is taken, not when first met, so a cheaper way to it can still
            // replace the first one found.
            if (ReferenceEquals(current.node, goal))
            {
                reachedGoal = true;
                break;
            }
            if (graph.TryGetConnections(current.node, out var connections))
            {
                foreach (var c in connections)
                {
                    var end = c.ToNode;
                    var k = current.costSoFar + c.Cost;
                    float estimate;
                    var record = Find(closed, end);
                    if (record is not null)
                    {
                        // An equal cost keeps the connection already stored.
                        if (k >= record.costSoFar) continue;
                        closed.Remove(record);
                        // Recovers the node's heuristic part without asking again: cost 10 and
                        // total 14 give 4, so a new cost of 8 makes the total 12.
                        estimate = record.estimatedTotalCost - record.costSoFar;
                    }
                    else if ((record = Find(open, end)) is not null)
                    {
                        if (k >= record.costSoFar) continue;
                        estimate = record.estimatedTotalCost - record.costSoFar;
                    }
                    else
                    {
                        record = new NodeRecord { node = end };
                        estimate = heuristic.Estimate(end, heuristic.goalNode);
                    }
                    record.costSoFar = k;
                    record.connection = c;
                    record.estimatedTotalCost = k + estimate;
                    // New and reopened records are added; one already open was updated in place
                    // and must not be listed twice.
                    if (Find(open, end) is null) open.Add(record);
                }
            }
            open.Remove(current);
            closed.Add(current);
        }
        // Null means no route; when start and goal are the same node the result is an empty list.
        if (!reachedGoal || current is null) return null;
        var path = new List<Connection>();
        // One step per record at most, so connections that form a loop cannot trap the walk back.
        var guard = open.Count + closed.Count;
        while (!ReferenceEquals(current.node, start) && current.connection is not null && guard-- > 0)
        {
            path.Add(current.connection);
            var from = current.connection.FromNode;
            current = Find(closed, from) ?? Find(open, from);
            if (current is null) break;
        }
        path.Reverse();
        return path;
    }

    /// <summary>
    /// Matches by reference in a linear scan, so two node objects with equal contents count as
    /// different nodes.
    /// </summary>
    private static NodeRecord? Find(List<NodeRecord> records, Node node)
    {
        for (var i = 0; i < records.Count; i++)
        {
            if (ReferenceEquals(records[i].node, node)) return records[i];
        }
        return null;
    }
}
