namespace Tarnwick.Pathfinding.Navigation;

/// <summary>A directed graph: each node with the list of its outgoing connections.</summary>
public class Graph
{
    public readonly Dictionary<Node, List<Connection>> nodeWithConnections;

    public Graph() : this(16) { }

    public Graph(int capacity) => nodeWithConnections = new Dictionary<Node, List<Connection>>(capacity, NodeComparer.Instance);

    /// <summary>The outgoing connections of <paramref name="fromNode"/>; a node that is not in the graph is an error.</summary>
    public virtual List<Connection> GetConnections(Node fromNode)
    {
        if (TryGetConnections(fromNode, out var connections)) return connections;
        throw new KeyNotFoundException($"Node '{fromNode.Name}' is not in the navigation graph.");
    }

    /// <summary>Like <see cref="GetConnections"/>, without throwing: the searches use it so that a foreign node ends a search instead of a routine.</summary>
    public virtual bool TryGetConnections(Node fromNode, out List<Connection> connections) =>
        nodeWithConnections.TryGetValue(fromNode, out connections!);

    /// <summary>Enters a node with the connections to each of its outputs, in output order.</summary>
    public List<Connection> AddNode(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var outputs = node.outputNodes;
        var list = new List<Connection>(outputs.Length);
        for (var i = 0; i < outputs.Length; i++) list.Add(new Connection(node, outputs[i]));
        if (!nodeWithConnections.TryAdd(node, list))
            throw new InvalidOperationException($"Node '{node.Name}' is entered twice in the navigation graph.");
        return list;
    }
}
