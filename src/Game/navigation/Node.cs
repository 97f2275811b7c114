using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// A navigation node on a lane of a road piece or city. Its object also carries a collider on the
/// node layer, so sphere queries (stitching, the traffic probe) find it.
/// </summary>
public class Node : Component
{
    public enum SpecialRole
    {
        No = 0,
        /// <summary>At the edge of a piece: joined to the neighbouring piece when the graph is built.</summary>
        Transition = 1,
        /// <summary>Traffic cars neither drive to nor appear on it.</summary>
        NoTraffic = 2,
    }

    /// <summary>Where a vehicle may go next from here (directed).</summary>
    public Node[] outputNodes = Array.Empty<Node>();

    public SpecialRole specialRole;

    public Vector3 Position => Transform.Position;

    /// <summary>Appends <paramref name="node"/> to the outputs unless it is already one; stitching twice adds nothing.</summary>
    public void AddOutputNode(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var outputs = outputNodes;
        for (var i = 0; i < outputs.Length; i++)
        {
            if (ReferenceEquals(outputs[i], node)) return;
        }
        var grown = new Node[outputs.Length + 1];
        Array.Copy(outputs, grown, outputs.Length);
        grown[^1] = node;
        outputNodes = grown;
    }
}
