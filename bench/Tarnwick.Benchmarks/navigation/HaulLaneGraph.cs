using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>
/// The lane graph of the longest haul of the world catalogue: the chain of roads the city planner
/// picks for the farthest pair of cities, laid out piece by piece, with one lane each way (nodes
/// every 10 m, 2 m either side of the centre line) and a U-turn link through every city centre.
/// A detached stretch of road, far away, gives goals that no route reaches.
/// </summary>
public sealed class HaulLaneGraph
{
    private const float NodeSpacing = 10f;
    private const float LaneOffset = 2f;

    private HaulLaneGraph(Graph graph, Node[] reachable, Node[] island, float haulLength, int roads)
    {
        Graph = graph;
        Reachable = reachable;
        Island = island;
        HaulLength = haulLength;
        Roads = roads;
    }

    public Graph Graph { get; }

    /// <summary>The lane nodes of the haul (all reach each other).</summary>
    public Node[] Reachable { get; }

    /// <summary>Nodes no haul node reaches.</summary>
    public Node[] Island { get; }

    public float HaulLength { get; }

    public int Roads { get; }

    public int NodeCount => Graph.nodeWithConnections.Count;

    public static HaulLaneGraph Build(string contentDirectory)
    {
        var catalogue = WorldCatalogue.LoadFrom(contentDirectory);
        var (roads, from, length) = LongestHaul(catalogue);
        // The centre line through every city and piece of the haul, in driving order.
        var line = new List<Vector3> { catalogue.CentreOf(from) };
        var city = from;
        foreach (var road in roads)
        {
            var forward = ReferenceEquals(road.city1, city);
            var c1 = catalogue.CentreOf(road.city1);
            var centres = SegmentPlacement.LayOut(road, c1);
            if (!forward) Array.Reverse(centres);
            line.AddRange(centres);
            city = forward ? road.city2 : road.city1;
            line.Add(catalogue.CentreOf(city));
        }
        var graph = new Graph(4096);
        var root = new GameObject("haul");
        var (outbound, inbound) = Lanes(line, root.Transform, "lane");
        // Turn round at both ends so that every node reaches every other.
        outbound[^1].AddOutputNode(inbound[0]);
        inbound[^1].AddOutputNode(outbound[0]);
        var islandLine = new List<Vector3> { new(-50_000, 0, -50_000), new(-50_000, 0, -49_000) };
        var (islandOut, islandIn) = Lanes(islandLine, root.Transform, "island");
        var all = outbound.Concat(inbound).ToArray();
        var island = islandOut.Concat(islandIn).ToArray();
        foreach (var n in all) graph.AddNode(n);
        foreach (var n in island) graph.AddNode(n);
        return new HaulLaneGraph(graph, all, island, length, roads.Length);
    }

    private static (Node[] outbound, Node[] inbound) Lanes(List<Vector3> line, Transform parent, string name)
    {
        var points = new List<(Vector3 p, Vector3 side)>();
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-3f) continue;
            var dir = d / len;
            var right = new Vector3(dir.Z, 0, -dir.X);
            var steps = Math.Max(1, (int)MathF.Round(len / NodeSpacing));
            for (var k = 0; k < steps; k++) points.Add((a + d * (k / (float)steps), right));
        }
        points.Add((line[^1], points[^1].side));
        var outbound = new Node[points.Count];
        var inbound = new Node[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            outbound[i] = NewNode($"{name}/out{i}", points[i].p + points[i].side * LaneOffset, parent);
            inbound[i] = NewNode($"{name}/in{i}", points[points.Count - 1 - i].p - points[points.Count - 1 - i].side * LaneOffset, parent);
        }
        for (var i = 0; i + 1 < points.Count; i++)
        {
            outbound[i].AddOutputNode(outbound[i + 1]);
            inbound[i].AddOutputNode(inbound[i + 1]);
        }
        return (outbound, inbound);
    }

    private static Node NewNode(string name, Vector3 position, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        return go.AddComponent<Node>();
    }

    /// <summary>The pair of cities farthest apart by road, and the roads the planner drives between them.</summary>
    private static (Path[] roads, City from, float length) LongestHaul(WorldCatalogue catalogue)
    {
        var planner = new DijkstraAlgorithm(catalogue.Paths);
        Path[] best = Array.Empty<Path>();
        City bestFrom = catalogue.Cities[0];
        var bestCost = -1f;
        foreach (var a in catalogue.Cities)
        {
            foreach (var b in catalogue.Cities)
            {
                var (paths, cost) = planner.FindPath(a, b);
                if (paths is null || cost <= bestCost) continue;
                best = paths;
                bestFrom = a;
                bestCost = cost;
            }
        }
        return (best, bestFrom, bestCost);
    }
}
