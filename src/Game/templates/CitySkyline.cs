using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A city's skyline from its name: the outer ring of the footprint, clear of the streets, the
/// zones and the props the city builder placed, cut into lots that hold blocks, towers, depots or
/// small parks. Each city draws its own mix (how many towers, how tall, how green), so two cities
/// do not look alike, and the same city always looks the same. Buildings get solid colliders.
/// </summary>
public static class CitySkyline
{
    public enum LotKind
    {
        Block,
        Tower,
        Depot,
        Park,
    }

    /// <summary>One lot: the building's (or park's) foot centre and size, in the city's frame.</summary>
    public readonly record struct Lot(Vector3 Centre, Vector3 Size, LotKind Kind, int Variant);

    private const float LotSize = 22f;
    private const float EdgeMargin = 4f;
    // Where the zones, stations and the open ground a truck crosses lie.
    private const float InnerHalfX = 100f;
    private const float InnerHalfZ = 70f;
    // Streets with their pavements, and a little setback.
    private const float StreetClearance = 10f;

    // Half the width of the open lane ahead of the truck base.
    private const float OutlookHalfWidth = 14f;

    public const string SkylineName = "Skyline";

    /// <summary>Lays out the lots and gives the buildings their colliders under a "Skyline" child of <paramref name="root"/>.</summary>
    public static List<Lot> Lay(GameObject root, CityDefinition city)
    {
        var lots = Plan(city, TakenByProps(root));
        // One object holds the boxes (static boxes share the ground body), and each run of neighbouring
        // buildings in a column is one box: the narrow gaps between them are no way through for a truck anyway.
        var skyline = new GameObject(SkylineName, root.Transform) { Layer = GameLayers.Roadside };
        var run = -1;
        for (var k = 0; k <= lots.Count; k++)
        {
            var joins = k < lots.Count && lots[k].Kind != LotKind.Park && run >= 0
                && MathF.Abs(lots[k].Centre.X - lots[k - 1].Centre.X) < 0.01f && MathF.Abs(lots[k].Centre.Z - lots[k - 1].Centre.Z - LotSize) < 0.01f;
            if (joins) continue;
            if (run >= 0) AddRun(skyline, lots, run, k);
            run = k < lots.Count && lots[k].Kind != LotKind.Park ? k : -1;
        }
        return lots;
    }

    private static void AddRun(GameObject skyline, List<Lot> lots, int from, int to)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = from; i < to; i++)
        {
            min = Vector3.Min(min, lots[i].Centre - lots[i].Size / 2f);
            max = Vector3.Max(max, lots[i].Centre + lots[i].Size / 2f);
        }
        var size = max - min;
        SolidColliders.AddBox(skyline, new Vector3(size.X, MathF.Max(1f, size.Y), size.Z), ((min + max) / 2f) with { Y = 0f });
    }

    /// <summary>The lots of a city, given the ground its builder's props already take (centre, half size on the ground).</summary>
    public static List<Lot> Plan(CityDefinition city, IReadOnlyList<(Vector2 Centre, Vector2 Half)> taken)
    {
        var seed = WorldDressing.Seed(city.Name);
        var random = new Random(seed);
        // The city's character: its share of towers, parks and depots, and how tall it builds.
        var big = city.Length * city.Width >= 200_000f;
        var towerShare = (big ? 0.18f : 0.04f) + (float)random.NextDouble() * 0.18f;
        var parkShare = 0.08f + (float)random.NextDouble() * 0.2f;
        var depotShare = 0.06f + (float)random.NextDouble() * 0.2f;
        var heightScale = 0.8f + (float)random.NextDouble() * 0.6f;
        var palette = random.Next(6);

        var lots = new List<Lot>();
        var halfX = city.Length / 2f;
        var halfZ = city.Width / 2f;
        var nx = (int)((city.Length - 2 * EdgeMargin) / LotSize);
        var nz = (int)((city.Width - 2 * EdgeMargin) / LotSize);
        var x0 = -nx * LotSize / 2f;
        var z0 = -nz * LotSize / 2f;
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                var cx = x0 + LotSize * (i + 0.5f);
                var cz = z0 + LotSize * (j + 0.5f);
                var h = LotSize / 2f;
                if (MathF.Abs(cx) - h < StreetClearance || MathF.Abs(cz) - h < StreetClearance) continue;
                if (MathF.Abs(cx) - h < InnerHalfX && MathF.Abs(cz) - h < InnerHalfZ) continue;
                if (Overlaps(taken, new Vector2(cx, cz), h + 2f)) continue;

                var roll = (float)random.NextDouble();
                // Towers stand by the streets, where they are seen from the roads into town.
                var byStreet = MathF.Abs(cx) - h < StreetClearance + LotSize || MathF.Abs(cz) - h < StreetClearance + LotSize;
                var variant = palette + random.Next(3);
                if (roll < parkShare)
                {
                    lots.Add(new Lot(new Vector3(cx, 0, cz), new Vector3(LotSize - 4f, 0, LotSize - 4f), LotKind.Park, random.Next(1000)));
                }
                else if (roll < parkShare + depotShare)
                {
                    lots.Add(new Lot(new Vector3(cx, 0, cz), new Vector3(LotSize - 3f, 6f + random.Next(3), LotSize - 6f), LotKind.Depot, variant));
                }
                else if (byStreet && roll < parkShare + depotShare + towerShare * 2.5f)
                {
                    var w = 11f + random.Next(5);
                    lots.Add(new Lot(new Vector3(cx, 0, cz), new Vector3(w, (32f + random.Next(36)) * heightScale, w), LotKind.Tower, variant));
                }
                else
                {
                    var size = new Vector3(13f + random.Next(7), (9f + random.Next(16)) * heightScale, 13f + random.Next(7));
                    lots.Add(new Lot(new Vector3(cx, 0, cz), size, LotKind.Block, variant));
                }
            }
        }
        return lots;
    }

    private static bool Overlaps(IReadOnlyList<(Vector2 Centre, Vector2 Half)> taken, Vector2 centre, float half)
    {
        foreach (var (c, hs) in taken)
        {
            if (MathF.Abs(c.X - centre.X) < hs.X + half && MathF.Abs(c.Y - centre.Y) < hs.Y + half) return true;
        }
        return false;
    }

    private static List<(Vector2 Centre, Vector2 Half)> TakenByProps(GameObject root)
    {
        var taken = new List<(Vector2, Vector2)>();
        foreach (var prop in root.GetComponentsInChildren<WorldProp>(includeInactive: true))
        {
            var p = root.Transform.InverseTransformPoint(prop.Transform.Position);
            taken.Add((new Vector2(p.X, p.Z), new Vector2(prop.Size.X / 2f, prop.Size.Z / 2f)));
        }
        // The truck base looks out over open ground to the city's edge: a truck that drives straight off it meets no wall.
        if (root.GetComponent<CityNavigationAnchor>()?.truckBase is { } truckBase)
        {
            var from = root.Transform.InverseTransformPoint(truckBase.Position);
            var ahead = root.Transform.InverseTransformDirection(truckBase.Forward);
            var to = from + ahead * 1000f;
            var min = Vector3.Min(from, to);
            var max = Vector3.Max(from, to);
            var centre = (min + max) / 2f;
            taken.Add((new Vector2(centre.X, centre.Z), new Vector2((max.X - min.X) / 2f + OutlookHalfWidth, (max.Z - min.Z) / 2f + OutlookHalfWidth)));
        }
        return taken;
    }
}
