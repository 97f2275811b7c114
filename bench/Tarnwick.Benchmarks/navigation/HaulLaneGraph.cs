using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>
/// The longest haul of the shipped world, really built on a headless host: the roads the city
/// planner picks for the two cities farthest apart, placed, connected, closed with barriers and
/// stitched, and the two-level graph made from them as the game makes it on an accepted haul.
/// </summary>
public sealed class HaulLaneGraph
{
    private HaulLaneGraph(HierarchicalGraph graph, Path[] roads, float length)
    {
        Graph = graph;
        Roads = roads;
        HaulLength = length;
        Nodes = graph.nodeWithConnections.Keys.ToArray();
    }

    public HierarchicalGraph Graph { get; }

    public Path[] Roads { get; }

    public float HaulLength { get; }

    /// <summary>Every lane node, in graph order.</summary>
    public Node[] Nodes { get; }

    public int PieceCount => Graph.parentNodes.Count;

    public static HaulLaneGraph Build(HeadlessHost host, string contentDirectory)
    {
        var catalogue = WorldCatalogue.LoadFrom(contentDirectory);
        GameScenes.Register(host.Runtime, catalogue);
        var controller = WorldSetup.Create(new GameObject("World"), catalogue);
        host.Step();
        var (found, length) = catalogue.LongestHaul();
        var roads = found ?? throw new InvalidOperationException("The world has no road between two cities.");
        var build = controller.InstantiatePath(roads);
        if (!host.RunUntil(() => build.IsCompleted, 20_000)) throw new TimeoutException("The haul did not build.");
        build.GetAwaiter().GetResult();
        var anchors = controller.pathInstantiator.SegmentAnchors;
        var graph = new HierarchicalGraph(anchors);
        graph.SetLevel(0);
        return new HaulLaneGraph(graph, roads, length);
    }
}
