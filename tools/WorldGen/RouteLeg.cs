using Tarnwick.Pathfinding;

namespace Tarnwick.WorldGen;

/// <summary>One straight run of a route: a heading and a number of grid cells.</summary>
public readonly record struct RouteLeg(CardinalDirection Heading, int Cells, string Text);
