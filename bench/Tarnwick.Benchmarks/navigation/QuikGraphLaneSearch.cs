using System.Numerics;
using QuikGraph;
using QuikGraph.Algorithms.Observers;
using QuikGraph.Algorithms.ShortestPath;
using Tarnwick.Pathfinding.Navigation;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>
/// QuikGraph's A* over the same lane graph, with the same straight-line heuristic. One algorithm
/// object is reused for every search (the kindest setup for it); optionally the search is aborted
/// when the goal is examined, since QuikGraph does not stop at a goal on its own.
/// </summary>
public sealed class QuikGraphLaneSearch
{
    private readonly AStarShortestPathAlgorithm<Node, LaneEdge> algorithm;
    private readonly VertexPredecessorRecorderObserver<Node, LaneEdge> predecessors = new();
    private readonly bool abortAtGoal;
    private Node goal = null!;

    public QuikGraphLaneSearch(Graph graph, bool abortAtGoal)
    {
        this.abortAtGoal = abortAtGoal;
        var lanes = new AdjacencyGraph<Node, LaneEdge>(allowParallelEdges: true);
        foreach (var pair in graph.nodeWithConnections) lanes.AddVertex(pair.Key);
        foreach (var pair in graph.nodeWithConnections)
        {
            foreach (var c in pair.Value)
            {
                if (!lanes.ContainsVertex(c.ToNode)) lanes.AddVertex(c.ToNode);
                lanes.AddEdge(new LaneEdge(c));
            }
        }
        Lanes = lanes;
        algorithm = new AStarShortestPathAlgorithm<Node, LaneEdge>(lanes, e => e.Cost, n => Vector3.Distance(n.Position, goal.Position));
        algorithm.ExamineVertex += v =>
        {
            if (this.abortAtGoal && ReferenceEquals(v, goal)) algorithm.Abort();
        };
        predecessors.Attach(algorithm);
    }

    public AdjacencyGraph<Node, LaneEdge> Lanes { get; }

    /// <summary>The route's cost, or infinity when the goal is not reached; <paramref name="links"/> is its length in edges.</summary>
    public double Search(Node start, Node target, out int links)
    {
        goal = target;
        predecessors.VerticesPredecessors.Clear();
        algorithm.Compute(start);
        links = 0;
        if (ReferenceEquals(start, target)) return 0;
        if (!predecessors.TryGetPath(target, out var path)) return double.PositiveInfinity;
        var cost = 0.0;
        foreach (var e in path)
        {
            cost += e.Cost;
            links++;
        }
        return cost;
    }
}
