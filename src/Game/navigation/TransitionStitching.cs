namespace Tarnwick.Pathfinding.Navigation;

/// <summary>Joins the lanes of neighbouring pieces at their transition nodes before the graph is built.</summary>
public static class TransitionStitching
{
    /// <summary>
    /// True when both nodes have a parent and it is the same object, or both have a grandparent and
    /// it is the same object: such nodes belong to one piece and are never stitched together.
    /// </summary>
    public static bool AreTheseNodesFromTheSameParent(Node node1, Node node2)
    {
        var parent1 = node1.Transform.Parent;
        var parent2 = node2.Transform.Parent;
        if (parent1 is null || parent2 is null) return false;
        if (ReferenceEquals(parent1, parent2)) return true;
        var grand1 = parent1.Parent;
        var grand2 = parent2.Parent;
        return grand1 is not null && grand2 is not null && ReferenceEquals(grand1, grand2);
    }
}
