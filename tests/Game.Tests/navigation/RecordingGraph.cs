using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;

namespace Tarnwick.Game.Tests.Navigation;

/// <summary>A two-level graph that notes the level of every connection lookup, to see which levels a search touched.</summary>
public sealed class RecordingGraph : HierarchicalGraph
{
    public RecordingGraph(List<SegmentNavigationAnchor> segments) : base(segments) { }

    public List<int> LevelsQueried { get; } = new();

    public override bool TryGetConnections(Node fromNode, out List<Connection> connections)
    {
        LevelsQueried.Add(level);
        return base.TryGetConnections(fromNode, out connections);
    }
}
