/*
 * Gives RoadRouter small two-city outlines, and the shipped one, and checks either the pieces laid
 * or the error raised. Accepted routes are also written as JSON and read back through
 * WorldCatalogue, so the router is tested against the loader too. The piece catalogue comes from
 * the content folder, so changing piece lengths there can change which routes pass.
 */
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using static Tarnwick.Pathfinding.PathSegment;

namespace Tarnwick.WorldGen.Tests;

public class RoadRouterTests
{
    private static string Content(string file) => ContentFolder.Default.ReadText(file);

    private static PieceCatalogueFile Pieces => WorldJson.Parse<PieceCatalogueFile>(Content(WorldCatalogue.PiecesFileName), "pieces");

    /// <summary>Two 300 m cities; B's grid position is given in cells of 100 m.</summary>
    private static WorldOutline TwoCities(int bx, int bz, string route) => new()
    {
        CellSize = 100,
        DefaultCity = "A",
        Cities =
        {
            new CityOutline { Name = "A", Key = "city_a", Grid = [0, 0], Width = 300, Length = 300 },
            new CityOutline { Name = "B", Key = "city_b", Grid = [bx, bz], Width = 300, Length = 500 },
        },
        Roads = { new RoadOutline { From = "A", To = "B", Route = route } },
    };

    [Fact]
    public void The_shipped_world_file_is_what_the_outline_gives()
    {
        var outline = WorldJson.Parse<WorldOutline>(File.ReadAllText(System.IO.Path.Combine(AppContext.BaseDirectory, "outline.json")), "outline");
        var generated = WorldJson.Write(new RoadRouter(Pieces).Generate(outline));
        // Compares the exact text, so a change to the outline, the pieces or the router needs the
        // world file generated again.
        Assert.Equal(Content(WorldCatalogue.WorldFileName), generated);
    }

    /// <summary>
    /// The moves of each route must add up to B's grid position: W3 N20 E11 gives 8 east and 20
    /// north, although it leaves A westward.
    /// </summary>
    [Theory]
    [InlineData(20, 0, "E20", "straight")]
    [InlineData(20, 5, "E10 N5 E10", "left then right")]
    [InlineData(20, -5, "E10 S5 E10", "right then left")]
    [InlineData(-6, 20, "N10 W6 N10", "west jog")]
    [InlineData(-20, -20, "S20 W20", "south then west")]
    [InlineData(8, 20, "W3 N20 E11", "around")]
    public void Every_route_it_accepts_loads_as_a_sound_road(int bx, int bz, string route, string what)
    {
        var world = new RoadRouter(Pieces).Generate(TwoCities(bx, bz, route));
        var catalogue = WorldCatalogue.Load(WorldJson.Write(world), Content(WorldCatalogue.PiecesFileName));
        var road = Assert.Single(catalogue.Paths);
        Assert.True(road.segments!.Length >= 2, what);
        Assert.Equal(road.startFromDirectionCity1, world.Roads[0].Start);
    }

    [Fact]
    public void A_turn_gets_the_curve_of_its_hand_turned_to_the_heading_it_enters_with()
    {
        var world = new RoadRouter(Pieces).Generate(TwoCities(-20, 20, "N10 W20 N10"));
        var curves = world.Roads[0].Pieces.Where(p => p.Kind.StartsWith("curve", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, curves.Length);
        // Heading North, turning West is a left turn; heading West, turning North is a right turn.
        Assert.Equal(("curveLeft", RotationType.CounterClockwise90, CardinalDirection.West), (curves[0].Kind, curves[0].Rotation, curves[0].Exit));
        // A curve is rotated for the heading it is entered with, not the one it leaves by: this
        // one is entered heading West, hence the half turn, and exits North.
        Assert.Equal(("curveRight", RotationType.HalfTurn, CardinalDirection.North), (curves[1].Kind, curves[1].Rotation, curves[1].Exit));
    }

    /// <summary>
    /// The rows reach different checks. E1 is 100 m, less than the 150 m from A's centre to its
    /// side, so that leg is too short.
    /// </summary>
    [Theory]
    [InlineData(20, 0, "E19", "cannot meet its side")]
    [InlineData(20, 1, "E20", "cannot meet its side")]
    [InlineData(20, 0, "E10 E10", "must be a quarter turn")]
    [InlineData(20, 20, "E1 N20 E19", "too short")]
    [InlineData(20, 0, "X20", "is not a move")]
    public void A_route_that_cannot_be_laid_is_refused_with_the_road_name(int bx, int bz, string route, string reason)
    {
        var error = Assert.Throws<WorldDataException>(() => new RoadRouter(Pieces).Generate(TwoCities(bx, bz, route)));
        Assert.Contains("Road 'A-B'", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_leg_the_straights_cannot_fill_exactly_is_refused()
    {
        var outline = TwoCities(20, 0, "E20");
        // B's centre moves to 2020 m with the cell size, so the end point still matches. Taking
        // off 150 m for A and 250 m for B leaves 1620 m, which the straights cannot make up.
        outline.CellSize = 101;
        var error = Assert.Throws<WorldDataException>(() => new RoadRouter(Pieces).Generate(outline));
        Assert.Contains("cannot fill exactly", error.Message);
    }
}
