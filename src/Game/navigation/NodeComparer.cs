using System.Runtime.CompilerServices;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>Identity comparison for node keys: sealed, so the searches' map lookups are not virtual calls.</summary>
public sealed class NodeComparer : IEqualityComparer<Node>
{
    public static readonly NodeComparer Instance = new();

    private NodeComparer() { }

    public bool Equals(Node? x, Node? y) => ReferenceEquals(x, y);

    public int GetHashCode(Node obj) => RuntimeHelpers.GetHashCode(obj);
}
