/*
 * Turns the two content files into cities, road pieces and roads that are consistent with each
 * other and laid out on the ground. The LoadFrom overloads, Load and Of all lead to Build, which
 * checks names and sizes, creates the City, Segment and Path objects, fills the private lookups
 * and then runs CheckGeometry. The geometry checks read those lookups, so they can run only after
 * the filling. A fault throws before the catalogue is returned. City and Path lookups go by object
 * identity, so callers must pass the objects held by this catalogue.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Pathfinding;

/// <summary>
/// The cities, road pieces and roads of the world, read from the world and piece files and checked:
/// every name known, every road at least two pieces long, open at every seam, flush against
/// city2's side, and no piece overlapping another piece or a city.
/// </summary>
public sealed class WorldCatalogue
{
    public const string WorldFileName = "world.json";
    public const string PiecesFileName = "pieces.json";
    /// <summary>How close (metres) a road's end must come to city2's side.</summary>
    public const float MeetTolerance = 0.01f;

    /// <summary>
    /// Keyed by the piece's Kind, which is also the name of the Segment built from it. Ordinal
    /// comparison makes the match case-sensitive.
    /// </summary>
    private readonly Dictionary<string, PieceDefinition> pieces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Segment> segments = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CityDefinition> cityDefinitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Compares references, so a City of the same name from another catalogue is not found here.
    /// </summary>
    private readonly Dictionary<City, CityDefinition> definitionOfCity = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Path, RoadDefinition> definitionOfPath = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Leaves the lookups empty; Build has to fill them before DefinitionOf, PieceOf or CentreOf
    /// can answer.
    /// </summary>
    private WorldCatalogue(string defaultCity, City[] cities, Path[] paths)
    {
        DefaultCity = defaultCity;
        Cities = cities;
        Paths = paths;
    }

    /// <summary>
    /// The name given in the world file, or the first listed city's name when the file leaves it
    /// empty.
    /// </summary>
    public string DefaultCity { get; }

    /// <summary>
    /// In the order of the world file. The array itself is handed out, so a change to it changes
    /// the catalogue.
    /// </summary>
    public City[] Cities { get; }

    /// <summary>
    /// The shortest road chain between the two cities farthest apart by road, optionally only among
    /// chains of exactly <paramref name="roadCount"/> roads; null roads when there is none.
    /// </summary>
    public (Path[]? Roads, float Cost) LongestHaul(int? roadCount = null)
    {
        var planner = new DijkstraAlgorithm(Paths);
        Path[]? best = null;
        // Starts below zero so that even a chain of cost 0 can become the first best.
        var bestCost = -1f;
        // Goes through every ordered pair, so both directions between two cities are tried, as
        // well as each city with itself.
        foreach (var a in Cities)
        {
            foreach (var b in Cities)
            {
                var (roads, cost) = planner.FindPath(a, b);
                // Only a strictly greater cost replaces the best, so the first of equals stays:
                // with costs 40, 55 and 55, the second chain is returned.
                if (roads is null || cost <= bestCost) continue;
                // The count filters the chain the planner returned for the pair. A pair whose
                // chain has another number of roads is skipped, and no alternative chain is
                // searched for it.
                if (roadCount is { } n && roads.Length != n) continue;
                best = roads;
                bestCost = cost;
            }
        }
        // With no match this is null and -1, so callers should test Roads before using Cost.
        return (best, bestCost);
    }

    public Path[] Paths { get; }

    public IReadOnlyDictionary<string, PieceDefinition> Pieces => pieces;

    public IReadOnlyDictionary<string, Segment> Segments => segments;

    public IEnumerable<CityDefinition> CityDefinitions => cityDefinitions.Values;

    /// <summary>
    /// Throws KeyNotFoundException for a city object that is not from this catalogue.
    /// </summary>
    public CityDefinition DefinitionOf(City city) => definitionOfCity[city];

    public CityDefinition DefinitionOf(string cityName) => cityDefinitions[cityName];

    public RoadDefinition DefinitionOf(Path path) => definitionOfPath[path];

    /// <summary>
    /// Looks up by name rather than by object, so the segment's name must be a Kind from the piece
    /// file.
    /// </summary>
    public PieceDefinition PieceOf(Segment segment) => pieces[segment.name];

    /// <summary>
    /// City definitions hold only X and Z; the centre is put at height 0.
    /// </summary>
    public Vector3 CentreOf(City city)
    {
        var d = definitionOfCity[city];
        return new Vector3(d.X, 0f, d.Z);
    }

    /// <summary>The world of a runtime: the shipped one, read on first use, unless one was set as its service.</summary>
    public static WorldCatalogue Of(Tarnwick.Platform.Runtime.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrCreateService(static _ => LoadFrom());
    }

    /// <summary>Reads the two files from the shipped content folder.</summary>
    public static WorldCatalogue LoadFrom() => LoadFrom(ContentFolder.Default);

    /// <summary>Reads the two files from a content folder.</summary>
    public static WorldCatalogue LoadFrom(string contentDirectory) => LoadFrom(new ContentFolder(contentDirectory));

    /// <summary>Reads the two files from a content folder; any fault is a <see cref="ContentFileException"/> naming the file.</summary>
    public static WorldCatalogue LoadFrom(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Both reads stand outside the try, so their own exceptions pass through unchanged; only
        // faults found by Build are translated below.
        var world = content.ReadJson<WorldFile>(WorldFileName, WorldJson.Options);
        var pieces = content.ReadJson<PieceCatalogueFile>(PiecesFileName, WorldJson.Options);
        try
        {
            return Build(world, pieces);
        }
        catch (WorldDataException e)
        {
            // Piece faults carry their file name and the others leave it null, which means the
            // world file.
            var file = e.FileName ?? WorldFileName;
            // The message's final full stop is trimmed before one is added, so "The world has no
            // city." does not end in two.
            throw new ContentFileException(file, $"Content file \"{file}\" is not valid: {e.Message.TrimEnd('.')}.", e);
        }
    }

    /// <summary>
    /// Works from text already in memory. Faults stay WorldDataException here, unlike in LoadFrom,
    /// which wraps them in ContentFileException.
    /// </summary>
    public static WorldCatalogue Load(string worldJson, string piecesJson) =>
        Build(WorldJson.Parse<WorldFile>(worldJson, WorldFileName), WorldJson.Parse<PieceCatalogueFile>(piecesJson, PiecesFileName));

    /// <summary>
    /// Checks in dependency order: pieces, cities, roads, then geometry. It throws at the first
    /// fault, so a file with several faults reports one at a time.
    /// </summary>
    public static WorldCatalogue Build(WorldFile world, PieceCatalogueFile pieceFile)
    {
        var pieceMap = new Dictionary<string, PieceDefinition>(StringComparer.Ordinal);
        var segmentMap = new Dictionary<string, Segment>(StringComparer.Ordinal);
        foreach (var p in pieceFile.Pieces)
        {
            if (string.IsNullOrWhiteSpace(p.Kind)) throw new WorldDataException("A road piece has no kind.") { FileName = PiecesFileName };
            if (!pieceMap.TryAdd(p.Kind, p)) throw new WorldDataException($"Road piece '{p.Kind}' is listed twice.") { FileName = PiecesFileName };
            if (p.Width <= 0 || p.Length <= 0 || p.RoadLength <= 0)
                throw new WorldDataException($"Road piece '{p.Kind}' needs a positive width, length and road length.") { FileName = PiecesFileName };
            if (string.IsNullOrWhiteSpace(p.Asset)) throw new WorldDataException($"Road piece '{p.Kind}' has no asset address.") { FileName = PiecesFileName };
            // Roads refer to a piece by its Kind and take this segment from the map, so the sizes
            // used in the layout come from the piece file.
            segmentMap[p.Kind] = new Segment
            {
                name = p.Kind,
                width = p.Width,
                length = p.Length,
                roadLength = p.RoadLength,
                type = p.Type,
                asset = p.Asset,
            };
        }

        var cityMap = new Dictionary<string, City>(StringComparer.Ordinal);
        var cities = new List<City>();
        var cityDefs = new Dictionary<string, CityDefinition>(StringComparer.Ordinal);
        foreach (var c in world.Cities)
        {
            if (string.IsNullOrWhiteSpace(c.Name)) throw new WorldDataException("A city has no name.");
            // The duplicate test comes before the City is created, so each name leads to exactly
            // one City object; the reference comparison for roads below depends on that.
            if (!cityDefs.TryAdd(c.Name, c)) throw new WorldDataException($"City '{c.Name}' is listed twice.");
            if (c.Width <= 0 || c.Length <= 0) throw new WorldDataException($"City '{c.Name}' needs a positive width and length.");
            if (string.IsNullOrWhiteSpace(c.LocalizationKey)) throw new WorldDataException($"City '{c.Name}' has no localization key.");
            var city = new City
            {
                name = c.Name,
                width = c.Width,
                length = c.Length,
                roadLength = 0f,
                type = Segment.Type.MultipleOutputs,
                asset = c.Asset,
                localizationKeyName = c.LocalizationKey,
            };
            cityMap[c.Name] = city;
            cities.Add(city);
        }
        // At least one city must exist because the default falls back to the first one.
        if (cities.Count == 0) throw new WorldDataException("The world has no city.");
        // An empty default is allowed and resolved later; a given one must match a city name
        // exactly, including case.
        if (!string.IsNullOrEmpty(world.DefaultCity) && !cityMap.ContainsKey(world.DefaultCity))
            throw new WorldDataException($"The default city '{world.DefaultCity}' is not a city of the world.");

        var paths = new List<Path>();
        var roadNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in world.Roads)
        {
            // A road without a name is called after its cities, such as "A-B". Two unnamed roads
            // from A to B therefore count as duplicates, while "A-B" and "B-A" do not.
            var label = string.IsNullOrWhiteSpace(r.Name) ? $"{r.City1}-{r.City2}" : r.Name;
            if (!roadNames.Add(label)) throw new WorldDataException($"Road '{label}' is listed twice.");
            if (!cityMap.TryGetValue(r.City1, out var city1)) throw new WorldDataException($"Road '{label}': unknown city1 '{r.City1}'.");
            if (!cityMap.TryGetValue(r.City2, out var city2)) throw new WorldDataException($"Road '{label}': unknown city2 '{r.City2}'.");
            if (ReferenceEquals(city1, city2)) throw new WorldDataException($"Road '{label}' starts and ends in '{r.City1}'.");
            if (r.Pieces.Count < 2)
                throw new WorldDataException($"Road '{label}' has {r.Pieces.Count} piece(s); a road needs at least two.");
            var entries = new PathSegment[r.Pieces.Count];
            for (var k = 0; k < entries.Length; k++)
            {
                var e = r.Pieces[k];
                if (!segmentMap.TryGetValue(e.Kind, out var seg))
                    throw new WorldDataException($"Road '{label}', piece {k}: unknown piece '{e.Kind}'.");
                entries[k] = new PathSegment(seg, e.Exit, e.Rotation);
            }
            // Each road either adds one path or throws, so paths keeps the same order and length
            // as world.Roads.
            paths.Add(new Path { name = label, city1 = city1, city2 = city2, startFromDirectionCity1 = r.Start, segments = entries });
        }

        var catalogue = new WorldCatalogue(string.IsNullOrEmpty(world.DefaultCity) ? cities[0].name : world.DefaultCity, cities.ToArray(), paths.ToArray());
        foreach (var (k, v) in pieceMap) catalogue.pieces[k] = v;
        foreach (var (k, v) in segmentMap) catalogue.segments[k] = v;
        foreach (var (k, v) in cityDefs)
        {
            catalogue.cityDefinitions[k] = v;
            catalogue.definitionOfCity[cityMap[k]] = v;
        }
        // Pairs path and definition by index, which holds because both lists have the same order.
        // Skipping a road in the loop above would shift every later pair.
        for (var i = 0; i < paths.Count; i++) catalogue.definitionOfPath[paths[i]] = world.Roads[i];
        // Must come after the lookups are filled: CentreOf reads the city definitions and
        // CheckSeams reads the pieces.
        catalogue.CheckGeometry();
        return catalogue;
    }

    /// <summary>The ground rectangles of every piece of a road, laid from its city1.</summary>
    public Footprint[] FootprintsOf(Path path)
    {
        // Gives one centre per piece in road order, so index k means the same piece in centres,
        // segments and result.
        var centres = SegmentPlacement.LayOut(path, CentreOf(path.city1));
        var result = new Footprint[centres.Length];
        for (var k = 0; k < centres.Length; k++)
        {
            var s = path.segments![k];
            result[k] = SegmentPlacement.FootprintAt(centres[k], s.rotationType, s.segment.length, s.segment.width);
        }
        return result;
    }

    /// <summary>
    /// Cities are never rotated, so length and width go in as they are.
    /// </summary>
    public Footprint FootprintOf(City city) =>
        SegmentPlacement.FootprintAt(CentreOf(city), PathSegment.RotationType.No, city.length, city.width);

    /// <summary>
    /// Compares the cities first, then takes each road in turn: its seams, its meeting with city2,
    /// and its overlaps with cities and with pieces already accepted.
    /// </summary>
    private void CheckGeometry()
    {
        var cityPrints = Cities.Select(FootprintOf).ToArray();
        for (var i = 0; i < Cities.Length; i++)
        {
            // Starting at i + 1 tests each pair once and never a city with itself: three cities
            // give 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < Cities.Length; j++)
            {
                if (cityPrints[i].Overlaps(cityPrints[j]))
                    throw new WorldDataException($"Cities '{Cities[i].name}' and '{Cities[j].name}' overlap.");
            }
        }

        // Pieces accepted so far, from earlier roads and from the current one. A piece is added
        // only after its own tests, so it is never compared with itself.
        var all = new List<(Path Road, int Index, Footprint Print)>();
        foreach (var path in Paths)
        {
            CheckSeams(path);
            var centres = SegmentPlacement.LayOut(path, CentreOf(path.city1));
            // The layout starts at city1, so its last piece dictates where city2 would have to be;
            // the world file's position is compared with that.
            var expected = SegmentPlacement.ExpectedCity2Centre(path, centres[^1]);
            var actual = CentreOf(path.city2);
            // A gap of 0.005 m passes and one of 0.02 m is rejected.
            if (Vector3.Distance(expected, actual) > MeetTolerance)
            {
                throw new WorldDataException(
                    $"Road '{path}' does not meet city2 '{path.city2.name}': its last piece needs the city's centre at " +
                    $"{Fmt(expected)}, but the city's centre is {Fmt(actual)}.");
            }
            var prints = FootprintsOf(path);
            for (var k = 0; k < prints.Length; k++)
            {
                for (var c = 0; c < Cities.Length; c++)
                {
                    // Road ends lie against their cities, so this relies on Overlaps not reporting
                    // mere contact along an edge.
                    if (prints[k].Overlaps(cityPrints[c]))
                        throw new WorldDataException($"Road '{path}', piece {k} ({path.segments![k].segment.name}) overlaps city '{Cities[c].name}'.");
                }
                foreach (var other in all)
                {
                    if (prints[k].Overlaps(other.Print))
                    {
                        throw new WorldDataException(ReferenceEquals(other.Road, path)
                            ? $"Road '{path}': pieces {other.Index} and {k} overlap."
                            : $"Road '{path}', piece {k} overlaps road '{other.Road}', piece {other.Index}.");
                    }
                }
                all.Add((path, k, prints[k]));
            }
        }
    }

    /// <summary>Every piece must be open toward the side it is entered from and the side it is left by.</summary>
    private void CheckSeams(Path path)
    {
        var segs = path.segments!;
        // Leaving city1 toward one side means entering the first piece from the opposite side.
        var entry = SegmentPlacement.Opposite(path.startFromDirectionCity1);
        for (var k = 0; k < segs.Length; k++)
        {
            var s = segs[k];
            var openings = pieces[s.segment.name].Openings;
            // Openings are listed in the piece's own unrotated frame, so both world directions are
            // turned into that frame before they are looked up.
            var ownEntry = SegmentPlacement.WorldToOwn(entry, s.rotationType);
            var ownExit = SegmentPlacement.WorldToOwn(s.outputDirection, s.rotationType);
            // Entering and leaving by the same side is refused even when that side is open.
            if (ownEntry == ownExit || Array.IndexOf(openings, ownEntry) < 0 || Array.IndexOf(openings, ownExit) < 0)
            {
                throw new WorldDataException(
                    $"Road '{path}', piece {k} ({s.segment.name}, {s.rotationType}) is not open from {entry} to {s.outputDirection}: the lanes do not meet.");
            }
            // The next piece is entered from the side facing back toward this one.
            entry = SegmentPlacement.Opposite(s.outputDirection);
        }
    }

    /// <summary>
    /// Leaves out the height. Three decimals are finer than MeetTolerance, so a reported miss in X
    /// or Z remains visible.
    /// </summary>
    private static string Fmt(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Z:0.###})");
}
