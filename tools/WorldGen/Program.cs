/*
 * Works out the file paths, letting options replace the defaults under the repository root, then
 * parses pieces and outline, runs RoadRouter and loads the resulting JSON before comparing or
 * writing it. The exit code is 0 on success, 1 for bad data, an I/O error or an outdated world
 * file, and 2 for an argument it does not accept.
 */
using Tarnwick.Pathfinding;
using Tarnwick.WorldGen;

// Builds content/world.json from tools/WorldGen/outline.json and content/pieces.json, then
// loads the result as the game does (every road laid and checked).
//   dotnet run --project tools/WorldGen                 write the world file
//   dotnet run --project tools/WorldGen -- --check      fail if the world file is not what the outline gives
var root = FindRepositoryRoot();
string outlinePath = System.IO.Path.Combine(root, "tools", "WorldGen", "outline.json");
string piecesPath = System.IO.Path.Combine(root, "content", WorldCatalogue.PiecesFileName);
string outPath = System.IO.Path.Combine(root, "content", WorldCatalogue.WorldFileName);
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard asks for a following value, so an option left last on the line falls through
        // to the default case; ++i steps over the value taken.
        case "--outline" when i + 1 < args.Length: outlinePath = args[++i]; break;
        case "--pieces" when i + 1 < args.Length: piecesPath = args[++i]; break;
        case "--out" when i + 1 < args.Length: outPath = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'; use --outline FILE, --pieces FILE, --out FILE, --check");
            return 2;
    }
}

try
{
    var piecesJson = File.ReadAllText(piecesPath);
    var pieces = WorldJson.Parse<PieceCatalogueFile>(piecesJson, WorldCatalogue.PiecesFileName);
    var outline = WorldJson.Parse<WorldOutline>(File.ReadAllText(outlinePath), "outline.json");
    var world = new RoadRouter(pieces).Generate(outline);
    var json = WorldJson.Write(world);
    // Loading comes before the write, so a world the loader refuses throws here and leaves the
    // existing file untouched.
    var catalogue = WorldCatalogue.Load(json, piecesJson);
    if (check)
    {
        // A missing world file counts as out of date instead of ending in the I/O handler.
        var current = File.Exists(outPath) ? File.ReadAllText(outPath) : string.Empty;
        if (current != json)
        {
            Console.Error.WriteLine($"{WorldCatalogue.WorldFileName} is out of date with the outline; run WorldGen.");
            return 1;
        }
    }
    else
    {
        File.WriteAllText(outPath, json);
    }
    var longest = catalogue.Paths.Max(p => p.GetDistance());
    Console.WriteLine($"{catalogue.Cities.Length} cities, {catalogue.Paths.Length} roads, {catalogue.Paths.Sum(p => p.segments!.Length)} pieces, longest road {longest:0} m");
    return 0;
}
catch (WorldDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Climbs from the current directory to the nearest folder holding the solution file, so the tool
// also works from a subfolder.
static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(System.IO.Path.Combine(dir.FullName, "Tarnwick.sln"))) return dir.FullName;
    }
    return Environment.CurrentDirectory;
}
