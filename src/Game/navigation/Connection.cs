using System.Numerics;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>One directed edge of a navigation graph; the cost is the straight-line length when the edge was made.</summary>
public sealed class Connection
{
    private Node fromNode;
    private Node toNode;
    private float cost;

    public Connection(Node fromNode, Node toNode, float cost)
    {
        this.fromNode = fromNode;
        this.toNode = toNode;
        this.cost = cost;
    }

    /// <summary>An edge whose cost is the distance between the two nodes now.</summary>
    public Connection(Node fromNode, Node toNode)
        : this(fromNode, toNode, Vector3.Distance(fromNode.Position, toNode.Position))
    {
    }

    public Node FromNode
    {
        get => fromNode;
        set => fromNode = value;
    }

    public Node ToNode
    {
        get => toNode;
        set => toNode = value;
    }

    public float Cost
    {
        get => cost;
        set => cost = value;
    }

    public override string ToString() => $"{fromNode.Name} -> {toNode.Name} ({cost:0.##})";
}
