using System.Numerics;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>Straight-line distance to a goal node: never more than the driven distance, so A* stays exact.</summary>
public class Heuristic
{
    public readonly Node goalNode;

    public Heuristic(Node goal) => goalNode = goal;

    public float Estimate(Node fromNode) => Estimate(fromNode, goalNode);

    public float Estimate(Node fromNode, Node toNode) => Vector3.Distance(fromNode.Position, toNode.Position);
}
