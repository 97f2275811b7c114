/*
 * Builds a tiny world in memory and checks that the catalogue accepts it, then breaks it in one
 * way at a time and checks the error message. SmallWorld returns new objects on each call, so a
 * case may change its copy without affecting the others. Broken worlds are written to JSON and
 * loaded from that text, while the sound one goes straight to Build.
 */
using Tarnwick.Pathfinding;

namespace Tarnwick.Game.Tests.World;

public class WorldCatalogueTests
{
    // A (40 x 60) at the origin, two 20 m straights to the East, B (40 x 60) flush at x = 100.
    private static (WorldFile World, PieceCatalogueFile Pieces) SmallWorld()
    {
        var pieces = new PieceCatalogueFile
        {
            Pieces = { new PieceDefinition { Kind = "s20", Asset = "piece/s20", Shape = PieceShape.Straight, Length = 20, Width = 10, RoadLength = 20 } },
        };
        // A's East side is at 60 / 2 = 30, so the pieces cover x from 30 to 50 and from 50 to 70,
        // and B's West side lies at 100 - 30 = 70. The faults below rely on these positions.
        var world = new WorldFile
        {
            DefaultCity = "A",
            Cities =
            {
                new CityDefinition { Name = "A", LocalizationKey = "city_a", Width = 40, Length = 60, X = 0, Z = 0 },
                new CityDefinition { Name = "B", LocalizationKey = "city_b", Width = 40, Length = 60, X = 100, Z = 0 },
            },
            Roads =
            {
                new RoadDefinition
                {
                    Name = "A-B", City1 = "A", City2 = "B", Start = CardinalDirection.East,
                    Pieces =
                    {
                        new RoadPieceEntry { Kind = "s20", Exit = CardinalDirection.East },
                        new RoadPieceEntry { Kind = "s20", Exit = CardinalDirection.East },
                    },
                },
            },
        };
        return (world, pieces);
    }

    [Fact]
    public void A_sound_world_loads_with_its_roads_laid_between_the_city_centres()
    {
        var (world, pieces) = SmallWorld();
        var catalogue = WorldCatalogue.Build(world, pieces);
        var road = Assert.Single(catalogue.Paths);
        // A road must hold the catalogue's own city objects, not equal copies.
        Assert.Same(catalogue.Cities[0], road.city1);
        Assert.Same(catalogue.Cities[1], road.city2);
        Assert.Equal(30f + 40f + 30f, road.GetDistance());
        Assert.Equal("city/B", catalogue.Cities[1].asset);
    }

    /// <summary>
    /// The first string picks the fault in the switch, the second is text the error must contain. A
    /// label that matches no fault leaves the world sound, and the test then fails because nothing
    /// is thrown.
    /// </summary>
    public static TheoryData<string, string> BrokenWorlds => new()
    {
        { "unknown city", "Road 'A-B': unknown city2 'Q'" },
        { "unknown piece", "Road 'A-B', piece 1: unknown piece 'nope'" },
        { "one piece", "Road 'A-B' has 1 piece(s); a road needs at least two" },
        { "misses city2", "Road 'A-B' does not meet city2 'B'" },
        { "closed seam", "Road 'A-B', piece 0 (s20, Clockwise90) is not open from West to East" },
        { "crossing roads", "Road 'A-B again', piece 0 overlaps road 'A-B', piece 0" },
        { "piece in a city", "Road 'A-B', piece 1 (s20) overlaps city 'C'" },
        { "bad json", "world.json is not valid" },
    };

    [Theory]
    [MemberData(nameof(BrokenWorlds))]
    public void A_broken_world_fails_to_load_naming_the_road_and_the_fault(string fault, string message)
    {
        var (world, pieces) = SmallWorld();
        var road = world.Roads[0];
        switch (fault)
        {
            case "unknown city": road.City2 = "Q"; break;
            case "unknown piece": road.Pieces[1].Kind = "nope"; break;
            case "one piece": road.Pieces.RemoveAt(1); break;
            // Moves B's West side to 70.5, half a metre beyond the end of the last piece.
            case "misses city2": world.Cities[1].X = 100.5f; break;
            // A straight is open to West and East; the quarter turn points those ends North and
            // South.
            case "closed seam": road.Pieces[0].Rotation = PathSegment.RotationType.Clockwise90; break;
            case "crossing roads":
                // The same start and pieces put the second road exactly on top of the first.
                world.Roads.Add(new RoadDefinition { Name = "A-B again", City1 = road.City1, City2 = road.City2, Start = road.Start, Pieces = road.Pieces });
                break;
            case "piece in a city":
                // C covers x 55 to 65 and z 0 to 10. Piece 1 covers x 50 to 70 and z -5 to 5, so
                // they overlap, while piece 0 ends at x = 50, clear of C.
                world.Cities.Add(new CityDefinition { Name = "C", LocalizationKey = "city_c", Width = 10, Length = 10, X = 60, Z = 5 });
                break;
        }
        var error = Assert.Throws<WorldDataException>(() =>
        {
            // Cut-off JSON cannot come from the writer, so this case passes raw text and ignores
            // the small world.
            if (fault == "bad json") WorldCatalogue.Load("{ \"cities\": [", WorldJson.Write(pieces));
            else WorldCatalogue.Load(WorldJson.Write(world), WorldJson.Write(pieces));
        });
        Assert.Contains(message, error.Message);
    }
}
