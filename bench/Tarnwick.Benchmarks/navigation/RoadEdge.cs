using QuikGraph;
using Tarnwick.Pathfinding;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>A road of the catalogue in one driving direction, as a QuikGraph edge with the road's length.</summary>
public sealed class RoadEdge : IEdge<City>
{
    public RoadEdge(Path road, bool reversed)
    {
        Road = road;
        Source = reversed ? road.city2 : road.city1;
        Target = reversed ? road.city1 : road.city2;
        Cost = road.GetDistance();
    }

    public Path Road { get; }

    public City Source { get; }

    public City Target { get; }

    public double Cost { get; }
}
