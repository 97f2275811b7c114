/*
 * Checks how a path measures its length, and pins the integers behind two enums so that
 * renumbering a direction or a rotation fails here.
 */
using Tarnwick.Pathfinding;
using static Tarnwick.Game.Tests.World.WorldFixtures;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game.Tests.World;

public class PathTests
{
    [Fact]
    public void Distance_adds_the_half_extents_of_both_cities_across_their_sides_and_every_road_length()
    {
        var path = new Path
        {
            city1 = City("A", width: 40, length: 60),
            city2 = City("B", width: 30, length: 50),
            startFromDirectionCity1 = CardinalDirection.East,
            segments =
            [
                new PathSegment(Piece("p20", 20, 10, 20), CardinalDirection.East, PathSegment.RotationType.No),
                new PathSegment(Piece("p25", 25, 10, 25), CardinalDirection.North, PathSegment.RotationType.No),
            ],
        };
        // The side a road crosses decides which half extent counts: leaving city1 to the East
        // takes half its length (60 / 2 = 30), entering city2 northwards takes half its width (30
        // / 2 = 15). With the two road lengths that is 30 + 20 + 25 + 15 = 90.
        Assert.Equal(90f, path.GetDistance());
    }

    [Fact]
    public void A_road_without_pieces_has_no_length()
    {
        // Null segments give 0 although both cities are set, so the half extents are not counted
        // on their own.
        var path = new Path { city1 = City("A"), city2 = City("B"), segments = null };
        Assert.Equal(0f, path.GetDistance());
    }

    [Theory]
    [InlineData(CardinalDirection.North, 0)]
    [InlineData(CardinalDirection.South, 1)]
    [InlineData(CardinalDirection.West, 2)]
    [InlineData(CardinalDirection.East, 3)]
    public void Stored_direction_values_never_change(CardinalDirection direction, int stored) => Assert.Equal(stored, (int)direction);

    [Theory]
    [InlineData(PathSegment.RotationType.No, 0)]
    [InlineData(PathSegment.RotationType.CounterClockwise90, 1)]
    [InlineData(PathSegment.RotationType.Clockwise90, 2)]
    [InlineData(PathSegment.RotationType.HalfTurn, 3)]
    public void Stored_rotation_values_never_change(PathSegment.RotationType rotation, int stored) => Assert.Equal(stored, (int)rotation);
}
