using Tarnwick.Pathfinding;
using Path = Tarnwick.Pathfinding.Path;

/// <summary>
/// Shortest chain of roads between two cities over the whole catalogue; every road is usable in
/// both directions with its length as cost. Open and closed sets are plain lists: the catalogue
/// is small and the tie rules depend on list order.
/// </summary>
public sealed class DijkstraAlgorithm
{
    public sealed class Connection
    {
        public City start = null!;
        public City end = null!;
        public float cost;
        public Path path = null!;
        /// <summary>True when the connection runs from the road's city2 to its city1.</summary>
        public bool reversed;
    }

    public sealed class NodeRecord
    {
        public City node = null!;
        public Connection? connection;
        public float costSoFar;
    }

    public readonly Connection[] connections;

    public DijkstraAlgorithm(Path[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var n = paths.Length;
        connections = new Connection[2 * n];
        for (var i = 0; i < n; i++)
        {
            var p = paths[i];
            var cost = p.GetDistance();
            connections[i] = new Connection { start = p.city1, end = p.city2, cost = cost, path = p, reversed = false };
            connections[n + i] = new Connection { start = p.city2, end = p.city1, cost = cost, path = p, reversed = true };
        }
    }

    public List<Connection> GetConnectedCities(City node)
    {
        var result = new List<Connection>();
        foreach (var c in connections)
        {
            if (ReferenceEquals(c.start, node)) result.Add(c);
        }
        return result;
    }

    /// <summary>
    /// The roads in driving order and their summed cost; an empty array and 0 when start is goal;
    /// null and 0 when no route exists.
    /// </summary>
    public (Path[]? paths, float cost) FindPath(City start, City goal)
    {
        var open = new List<NodeRecord> { new() { node = start, connection = null, costSoFar = 0f } };
        var closed = new List<NodeRecord>();
        NodeRecord? current = null;
        while (open.Count > 0)
        {
            current = open[0];
            for (var i = 1; i < open.Count; i++)
            {
                // Among equal costs the later record wins.
                if (open[i].costSoFar <= current.costSoFar) current = open[i];
            }
            if (ReferenceEquals(current.node, goal)) break;
            foreach (var c in GetConnectedCities(current.node))
            {
                var k = current.costSoFar + c.cost;
                if (Find(closed, c.end) is not null) continue;
                var r = Find(open, c.end);
                if (r is not null)
                {
                    if (k >= r.costSoFar) continue;
                    r.costSoFar = k;
                    r.connection = c;
                }
                else
                {
                    open.Add(new NodeRecord { node = c.end, connection = c, costSoFar = k });
                }
            }
            open.Remove(current);
            closed.Add(current);
        }

        if (current is null || !ReferenceEquals(current.node, goal)) return (null, 0f);

        var collected = new List<Connection>();
        var record = current;
        while (!ReferenceEquals(record.node, start))
        {
            var c = record.connection!;
            collected.Add(c);
            record = Find(closed, c.start)!;
        }
        collected.Reverse();
        var roads = new Path[collected.Count];
        var total = 0f;
        for (var i = 0; i < collected.Count; i++)
        {
            roads[i] = collected[i].path;
            total += collected[i].cost;
        }
        return (roads, total);
    }

    private static NodeRecord? Find(List<NodeRecord> records, City city)
    {
        foreach (var r in records)
        {
            if (ReferenceEquals(r.node, city)) return r;
        }
        return null;
    }
}
