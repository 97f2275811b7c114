namespace Tarnwick.Pathfinding.Navigation;

/// <summary>The two-level route search in one call, on the one-call A*.</summary>
public class HierarchicalNavigation
{
    public readonly AStarNavigation aStar;

    public HierarchicalNavigation(AStarNavigation aStar) => this.aStar = aStar;

    public List<Connection>? HierarchicalPathfind(HierarchicalGraph graph, Node start, Node end, Heuristic heuristic)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (ReferenceEquals(start, end)) return null;
        var endNode = end;
        var levelOfNodes = 0;
        List<Connection>? path = null;
        var currentLevel = 1;
        while (true)
        {
            var s = graph.DescendToSplit(start, end, ref endNode, ref levelOfNodes, ref currentLevel);
            if (currentLevel < 0) return path;
            graph.SetLevel(currentLevel);
            path = aStar.Pathfind(graph, s, endNode, heuristic);
            // A piece's representative node lies on one lane: driving the other way, search the lanes to the end itself.
            if (path is null && currentLevel == 0 && !ReferenceEquals(endNode, end)) path = aStar.Pathfind(graph, s, end, heuristic);
            if (path is null) return null;
            if (path.Count > 0) endNode = path[path.Count > 1 ? 1 : 0].ToNode;
            currentLevel--;
        }
    }
}
