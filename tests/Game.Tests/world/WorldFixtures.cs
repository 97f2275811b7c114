using Tarnwick.Pathfinding;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game.Tests.World;

/// <summary>Small hand-made cities, pieces and roads for the world tests.</summary>
internal static class WorldFixtures
{
    public static City City(string name, float width = 40, float length = 60) =>
        new() { name = name, width = width, length = length, asset = CityAddresses.For(name), localizationKeyName = "city_" + name };

    /// <summary>A city without extent, so a road's distance is just its pieces.</summary>
    public static City Town(string name) => City(name, 0, 0);

    public static Segment Piece(string name, float length, float width, float roadLength) =>
        new() { name = name, length = length, width = width, roadLength = roadLength, asset = "piece/" + name };

    /// <summary>A road of the given length with two pieces, for the route planner.</summary>
    public static Path Road(City from, City to, float distance)
    {
        var half = Piece("half", 10, 10, distance / 2);
        return new Path
        {
            name = $"{from.name}-{to.name}",
            city1 = from,
            city2 = to,
            startFromDirectionCity1 = CardinalDirection.East,
            segments = [new PathSegment(half, CardinalDirection.East, PathSegment.RotationType.No), new PathSegment(half, CardinalDirection.East, PathSegment.RotationType.No)],
        };
    }

    public static string ContentDirectory => WorldRig.ContentDirectory;

    public static string ReadContent(string file) => File.ReadAllText(System.IO.Path.Combine(ContentDirectory, file));
}
