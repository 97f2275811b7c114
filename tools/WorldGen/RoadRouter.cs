/*
 * Picks the usable pieces once in the constructor; Generate then places the cities and calls Route
 * for each road in outline order. Route parses the legs, checks turns and end point, works out how
 * many metres each leg has left between its city sides and curves, and has FillStraight fill them.
 * Lengths are compared with a tolerance of 0.01 m to absorb float rounding. The first broken rule
 * throws WorldDataException, so a caller gets a complete world or none.
 */
using System.Globalization;
using Tarnwick.Pathfinding;

namespace Tarnwick.WorldGen;

/// <summary>
/// Turns an outline into the world file: places each city on the grid, fills every leg of every
/// road with straights, puts a curve at every turn, and picks each piece's turn and exit. A route
/// that does not end exactly at its destination's centre, a leg too short for its curves, or a leg
/// the straights cannot fill is refused with the road's name.
/// </summary>
public sealed class RoadRouter
{
    private readonly PieceDefinition curveLeft;
    private readonly PieceDefinition curveRight;
    private readonly PieceDefinition[] straights;
    private readonly Dictionary<string, PieceDefinition> extras = new(StringComparer.Ordinal);

    public RoadRouter(PieceCatalogueFile pieces)
    {
        // The first match in catalogue order wins, here and for the extras, so reordering pieces
        // of the same shape can change the generated roads.
        curveLeft = pieces.Pieces.FirstOrDefault(p => p.Shape == PieceShape.CurveLeft)
            ?? throw new WorldDataException("The piece catalogue has no left curve.");
        curveRight = pieces.Pieces.FirstOrDefault(p => p.Shape == PieceShape.CurveRight)
            ?? throw new WorldDataException("The piece catalogue has no right curve.");
        // Straights with a station are kept out, so plain filling never places one. FillStraight
        // relies on the longest coming first.
        straights = pieces.Pieces.Where(p => p.Shape == PieceShape.Straight && p.Station == StationKind.None)
            .OrderByDescending(p => p.Length).ToArray();
        if (straights.Length == 0) throw new WorldDataException("The piece catalogue has no plain straight.");
        AddExtra("gas", pieces.Pieces.FirstOrDefault(p => p.Station == StationKind.Gas));
        AddExtra("repair", pieces.Pieces.FirstOrDefault(p => p.Station == StationKind.Repair));
        AddExtra("junction", pieces.Pieces.FirstOrDefault(p => p.Shape == PieceShape.Junction));
    }

    private void AddExtra(string name, PieceDefinition? piece)
    {
        // A catalogue lacking the piece is accepted; only a road that asks for it fails, as an
        // unknown extra in Route.
        if (piece is not null) extras[name] = piece;
    }

    public WorldFile Generate(WorldOutline outline)
    {
        if (outline.CellSize <= 0) throw new WorldDataException("The outline's cell size must be positive.");
        var world = new WorldFile { DefaultCity = outline.DefaultCity };
        // Filled before any road is routed, because Route looks up both ends here. Names match by
        // exact case.
        var cities = new Dictionary<string, CityDefinition>(StringComparer.Ordinal);
        foreach (var c in outline.Cities)
        {
            if (c.Grid.Length != 2) throw new WorldDataException($"City '{c.Name}': grid needs two numbers [east, north].");
            var def = new CityDefinition
            {
                Name = c.Name,
                LocalizationKey = c.Key,
                Width = c.Width,
                Length = c.Length,
                X = c.Grid[0] * outline.CellSize,
                Z = c.Grid[1] * outline.CellSize,
                Names = new Dictionary<string, string>(c.Names),
            };
            if (!cities.TryAdd(c.Name, def)) throw new WorldDataException($"City '{c.Name}' is listed twice.");
            world.Cities.Add(def);
        }
        foreach (var r in outline.Roads) world.Roads.Add(Route(r, cities, outline.CellSize));
        return world;
    }

    private RoadDefinition Route(RoadOutline road, Dictionary<string, CityDefinition> cities, float cell)
    {
        var name = $"{road.From}-{road.To}";
        if (!cities.TryGetValue(road.From, out var from)) throw new WorldDataException($"Road '{name}': unknown city '{road.From}'.");
        if (!cities.TryGetValue(road.To, out var to)) throw new WorldDataException($"Road '{name}': unknown city '{road.To}'.");
        var legs = ParseRoute(name, road.Route);

        // Repeating or reversing a heading has no curve to join the legs. The curve choice further
        // down relies on this check, as it takes any turn that is not counter-clockwise for a
        // right one.
        for (var i = 1; i < legs.Count; i++)
        {
            var (prev, next) = (legs[i - 1].Heading, legs[i].Heading);
            if (next != SegmentPlacement.Clockwise(prev) && next != SegmentPlacement.CounterClockwise(prev))
                throw new WorldDataException($"Road '{name}': leg {i} turns from {prev} to {next}; a turn must be a quarter turn.");
        }

        // Where the route ends decides everything: check it first.
        var x = from.X;
        var z = from.Z;
        // Walks from centre to centre; city sides and curves are taken off later. With 100 m
        // cells, E10 N5 E10 from (0, 0) ends at (2000, 500).
        foreach (var leg in legs)
        {
            var v = SegmentPlacement.ToVector(leg.Heading);
            x += v.X * leg.Cells * cell;
            z += v.Z * leg.Cells * cell;
        }
        if (Math.Abs(x - to.X) > 0.01f || Math.Abs(z - to.Z) > 0.01f)
        {
            throw new WorldDataException(string.Create(CultureInfo.InvariantCulture,
                $"Road '{name}': the route ends at ({x}, {z}) but the centre of '{to.Name}' is at ({to.X}, {to.Z}); the road cannot meet its side."));
        }

        var wanted = new List<PieceDefinition>();
        foreach (var e in road.Extras)
        {
            if (!extras.TryGetValue(e, out var piece)) throw new WorldDataException($"Road '{name}': unknown extra '{e}'.");
            wanted.Add(piece);
        }

        // Metres of straight road each leg needs once both its ends are taken off.
        var fills = new float[legs.Count];
        for (var i = 0; i < legs.Count; i++)
        {
            var heading = legs[i].Heading;
            // A turn's grid point lies at the middle of its curve, so the legs on either side each
            // give up half the curve's extent along their own heading.
            var startReserve = i == 0 ? HalfAcross(from.Length, from.Width, heading) : HalfAlong(legs[i - 1].Heading, heading);
            var endReserve = i == legs.Count - 1 ? HalfAcross(to.Length, to.Width, heading) : HalfAlong(heading, legs[i + 1].Heading);
            fills[i] = legs[i].Cells * cell - startReserve - endReserve;
            // A fill of zero is allowed: the leg then has no straights and its curves or city
            // sides meet directly.
            if (fills[i] < -0.01f)
            {
                throw new WorldDataException(string.Create(CultureInfo.InvariantCulture,
                    $"Road '{name}': leg {i} ({legs[i].Text}) is {-fills[i]} m too short for its city side and curves."));
            }
        }
        // Longest means most metres left to fill, not most cells; on a tie the first such leg
        // takes the extras.
        var longest = Array.IndexOf(fills, fills.Max());

        var result = new RoadDefinition { Name = name, City1 = from.Name, City2 = to.Name, Start = legs[0].Heading };
        // Pieces are appended in travel order, each leg's straights and then the curve into the
        // next leg.
        for (var i = 0; i < legs.Count; i++)
        {
            var heading = legs[i].Heading;
            var run = i == longest ? wanted : new List<PieceDefinition>();
            // Extras use up part of the leg: with 600 m to fill and 100 m of extras, the plain
            // straights must make exactly 500 m.
            var fill = fills[i] - run.Sum(p => p.Length);
            if (fill < -0.01f) throw new WorldDataException($"Road '{name}': leg {i} is too short for its extras.");
            var plain = FillStraight(name, i, fill);
            // Extras go in the middle of the run, away from the city and the curves.
            plain.InsertRange(plain.Count / 2, run);
            foreach (var p in plain) result.Pieces.Add(new RoadPieceEntry { Kind = p.Kind, Rotation = RotationFor(heading), Exit = heading });
            if (i < legs.Count - 1)
            {
                var next = legs[i + 1].Heading;
                // Heading North with West next is counter-clockwise, so the left curve is laid,
                // rotated for North and exiting West.
                var curve = next == SegmentPlacement.CounterClockwise(heading) ? curveLeft : curveRight;
                result.Pieces.Add(new RoadPieceEntry { Kind = curve.Kind, Rotation = RotationFor(heading), Exit = next });
            }
        }
        // Reached by a single leg that one straight fills, or that has nothing to fill.
        if (result.Pieces.Count < 2)
            throw new WorldDataException($"Road '{name}' would have {result.Pieces.Count} piece(s); a road needs at least two.");
        return result;
    }

    /// <summary>
    /// Takes the longest straight as often as it fits, then the next, and never goes back. With
    /// lengths of 100 and 60, a fill of 160 works, while 120 leaves 20 over and is refused.
    /// </summary>
    private List<PieceDefinition> FillStraight(string road, int leg, float fill)
    {
        var list = new List<PieceDefinition>();
        var left = fill;
        foreach (var s in straights)
        {
            // The tolerance still takes a piece when rounding leaves the remainder a hair short,
            // so the remainder may end slightly below zero; the check after the loop allows for
            // that.
            while (left >= s.Length - 0.01f)
            {
                list.Add(s);
                left -= s.Length;
            }
        }
        if (Math.Abs(left) > 0.01f)
        {
            throw new WorldDataException(string.Create(CultureInfo.InvariantCulture,
                $"Road '{road}': leg {leg} leaves {fill} m of straight road, which the straights ({string.Join(", ", straights.Select(s => s.Length))} m) cannot fill exactly."));
        }
        return list;
    }

    /// <summary>An unturned piece heads East; the turn that makes it head <paramref name="heading"/>.</summary>
    public static PathSegment.RotationType RotationFor(CardinalDirection heading) => heading switch
    {
        CardinalDirection.East => PathSegment.RotationType.No,
        CardinalDirection.South => PathSegment.RotationType.Clockwise90,
        CardinalDirection.West => PathSegment.RotationType.HalfTurn,
        CardinalDirection.North => PathSegment.RotationType.CounterClockwise90,
        _ => throw new ArgumentOutOfRangeException(nameof(heading)),
    };

    /// <summary>
    /// Distance from a city's centre to the side the road crosses. Width runs North–South, so a
    /// city 300 wide and 500 long gives 150 heading North and 250 heading East.
    /// </summary>
    private static float HalfAcross(float length, float width, CardinalDirection heading) =>
        heading is CardinalDirection.North or CardinalDirection.South ? width / 2f : length / 2f;

    /// <summary>Half the extent of the curve that turns from <paramref name="inHeading"/>, measured along <paramref name="axis"/>.</summary>
    private float HalfAlong(CardinalDirection inHeading, CardinalDirection axis)
    {
        // Curves of both hands are measured by the left one, so the right curve must have the same
        // length and width for the legs to add up.
        var curve = curveLeft;
        // The extent depends on the heading the curve is entered with, so both legs at a turn must
        // pass the earlier leg's heading here, whichever axis they measure.
        var r = RotationFor(inHeading);
        return axis is CardinalDirection.North or CardinalDirection.South
            ? SegmentPlacement.NorthSouthExtent(r, curve.Length, curve.Width) / 2f
            : SegmentPlacement.WestEastExtent(r, curve.Length, curve.Width) / 2f;
    }

    private static List<RouteLeg> ParseRoute(string road, string route)
    {
        var legs = new List<RouteLeg>();
        foreach (var token in route.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Lower-case letters work too: "e10" reads as "E10".
            CardinalDirection heading = char.ToUpperInvariant(token[0]) switch
            {
                'N' => CardinalDirection.North,
                'S' => CardinalDirection.South,
                'W' => CardinalDirection.West,
                'E' => CardinalDirection.East,
                _ => throw new WorldDataException($"Road '{road}': '{token}' is not a move (N, S, W or E and a number of cells)."),
            };
            // Only plain digits pass, so "E-5", "E+5", "E1.5", a bare "E" and a number too large
            // for an int are refused, as is "E0".
            if (!int.TryParse(token.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var cells) || cells <= 0)
                throw new WorldDataException($"Road '{road}': '{token}' needs a positive number of cells.");
            legs.Add(new RouteLeg(heading, cells, token));
        }
        // Route reads the first leg and the largest fill without checking, so an empty list must
        // not get past this point.
        if (legs.Count == 0) throw new WorldDataException($"Road '{road}' has no route.");
        return legs;
    }
}
