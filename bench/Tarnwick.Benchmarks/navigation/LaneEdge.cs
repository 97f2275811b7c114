using QuikGraph;
using Tarnwick.Pathfinding.Navigation;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>One of our connections as a QuikGraph edge, with the same cost.</summary>
public sealed class LaneEdge : IEdge<Node>
{
    public LaneEdge(Connection connection)
    {
        Source = connection.FromNode;
        Target = connection.ToNode;
        Cost = connection.Cost;
    }

    public Node Source { get; }

    public Node Target { get; }

    public double Cost { get; }
}
