namespace Tarnwick.Pathfinding;

/// <summary>What the world builder needs of a haul: the roads to build and the city whose delivery zone is the goal.</summary>
public interface IHaulRoute
{
    City StartCity { get; }

    City Destination { get; }

    /// <summary>The roads from <see cref="StartCity"/> to <see cref="Destination"/>, in driving order.</summary>
    Path[] Roads { get; }
}
