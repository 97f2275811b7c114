using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Mesh = Tarnwick.Platform.Rendering.Mesh;

namespace Tarnwick.Game;

/// <summary>
/// A city's merged meshes. The ground: streets with kerbs, pavements, crossings and lamps, the
/// marked zones a driver looks for (the mission zone in yellow, the delivery zone in green, each
/// with a tall sign), the bays of the truck base and the trailer, the stations and the parks. The
/// skyline: the buildings on their lots, which the map leaves out. The map's plan: each building's
/// footprint, flat, muted and outlined, which only the map camera draws in the skyline's place.
/// </summary>
public static class CityDressing
{
    private const float PavementWidth = 3f;
    private const float KerbWidth = 0.3f;
    private const float PavementHeight = 0.12f;
    private const float FloorHeight = 3.8f;

    /// <summary>Share of a block's floors whose windows are lit at night.</summary>
    private const int LitFloorsInTen = 6;

    // A lit window band stands this far off its wall: it is its own mesh, so it must not meet the wall's depth even far off.
    private const float LitBandOffset = 0.12f;

    /// <summary>Width of a footprint's outline on the map, in metres: a few pixels on the minimap.</summary>
    public const float FootprintOutline = 1.6f;

    // The plan lies just over the ground patches and under every building's walls, so no camera that draws
    // the buildings as well can see it.
    private const float FootprintY = 0.05f;

    /// <summary>The city's ground and what stands on it but the buildings.</summary>
    public static ArtParts Art(GameObject root, CityDefinition city, IReadOnlyList<CitySkyline.Lot> lots)
    {
        var art = new ArtParts();
        var hx = city.Length / 2f;
        var hz = city.Width / 2f;
        art.Flat(Vector3.Zero, city.Length, city.Width, WorldPalette.CityGround);
        AddStreets(art, hx, hz);

        var anchor = root.GetComponent<CityNavigationAnchor>();
        if (anchor?.gasStation is { } gas) StationArt.Add(art, StationKind.Gas, Local(root, gas));
        if (anchor?.repairStation is { } repair) StationArt.Add(art, StationKind.Repair, Local(root, repair));
        foreach (var prop in root.GetComponentsInChildren<WorldProp>(includeInactive: true))
        {
            if (prop.Kind != WorldProp.PropKind.Building) AddProp(art, prop.Kind, prop.Size, prop.Variant, Local(root, prop.Transform));
        }
        if (anchor is not null) AddZoneMarks(art, root, anchor);

        var random = new Random(WorldDressing.Seed(city.Name));
        foreach (var lot in lots)
        {
            if (lot.Kind == CitySkyline.LotKind.Park) AddPark(art, lot, random);
        }
        return art;
    }

    /// <summary>The city's buildings on their lots (the skyline's and the builder's own).</summary>
    public static ArtParts SkylineArt(GameObject root, IReadOnlyList<CitySkyline.Lot> lots)
    {
        var art = new ArtParts();
        foreach (var prop in root.GetComponentsInChildren<WorldProp>(includeInactive: true))
        {
            if (prop.Kind == WorldProp.PropKind.Building) AddProp(art, prop.Kind, prop.Size, prop.Variant, Local(root, prop.Transform));
        }
        foreach (var lot in lots)
        {
            if (lot.Kind != CitySkyline.LotKind.Park) AddBuildingLot(art, lot);
        }
        return art;
    }

    /// <summary>The buildings as the map shows them: one outlined footprint each, a shade darker for the taller kinds.</summary>
    public static Mesh FootprintMesh(GameObject root, IReadOnlyList<CitySkyline.Lot> lots)
    {
        var art = new ArtParts();
        foreach (var prop in root.GetComponentsInChildren<WorldProp>(includeInactive: true))
        {
            if (prop.Kind != WorldProp.PropKind.Building) continue;
            var at = Local(root, prop.Transform);
            AddFootprint(art, at, prop.Size.X, prop.Size.Z, WorldPalette.MapBuilding);
        }
        foreach (var lot in lots)
        {
            var fill = lot.Kind switch
            {
                CitySkyline.LotKind.Park => (Color?)null,
                CitySkyline.LotKind.Tower => WorldPalette.MapTower,
                CitySkyline.LotKind.Depot => WorldPalette.MapDepot,
                _ => WorldPalette.MapBuilding,
            };
            if (fill is { } colour) AddFootprint(art, lot.Centre, lot.Size.X, lot.Size.Z, colour);
        }
        return art.ToMesh("city plan");
    }

    private static void AddFootprint(ArtParts art, Vector3 centre, float sizeX, float sizeZ, Color fill)
    {
        RoadSurface.Patch(art, centre, sizeX, sizeZ, FootprintY, WorldPalette.MapBuildingOutline);
        RoadSurface.Patch(art, centre, sizeX - 2f * FootprintOutline, sizeZ - 2f * FootprintOutline, FootprintY + 0.005f, fill);
    }

    private static Vector3 Local(GameObject root, Transform t) => root.Transform.InverseTransformPoint(t.Position);

    private static void AddStreets(ArtParts art, float hx, float hz)
    {
        var c = RoadGeometry.AsphaltHalfWidth;
        var arms = new[]
        {
            (Dir: Vector3.UnitX, Half: hx), (Dir: -Vector3.UnitX, Half: hx),
            (Dir: Vector3.UnitZ, Half: hz), (Dir: -Vector3.UnitZ, Half: hz),
        };
        art.Box(new Vector3(0, RoadSurface.AsphaltY - 0.005f, 0), new Vector3(2 * c, 0.01f, 2 * c), WorldPalette.Asphalt);
        foreach (var (dir, half) in arms)
        {
            RoadSurface.Add(art, RoadCentreLine.Line(dir * c, dir * half), verges: false);
            var side = new Vector3(dir.Z, 0, -dir.X);
            var start = c + KerbWidth + PavementWidth;
            var length = half - start;
            var mid = dir * (start + length / 2f);
            var along = dir.X != 0 ? new Vector3(length, 0, 0) : new Vector3(0, 0, length);
            foreach (var s in new[] { 1f, -1f })
            {
                var kerb = mid + side * s * (c + KerbWidth / 2f);
                art.Box(kerb + new Vector3(0, PavementHeight / 2f + 0.02f, 0), Across(along, KerbWidth, PavementHeight + 0.04f), WorldPalette.Kerb);
                var walk = mid + side * s * (c + KerbWidth + PavementWidth / 2f);
                art.Box(walk + new Vector3(0, PavementHeight / 2f, 0), Across(along, PavementWidth, PavementHeight), WorldPalette.Pavement);
                // Lamps every 30 m on the kerb side of the pavement.
                for (var d = start + 10f; d < half - 4f; d += 30f)
                {
                    var foot = dir * d + side * s * (c + KerbWidth + 0.5f);
                    art.Adding = ArtParts.Sort.Small;
                    art.Box(foot + new Vector3(0, 3.6f, 0), new Vector3(0.18f, 7.2f, 0.18f), WorldPalette.LampPost);
                    art.Box(foot - side * s * 0.8f + new Vector3(0, 7.1f, 0), Across(dir * 0.3f, 1.8f, 0.12f), WorldPalette.LampPost);
                    art.Adding = ArtParts.Sort.Lit;
                    art.Box(foot - side * s * 1.5f + new Vector3(0, 6.95f, 0), Across(dir * 0.45f, 0.6f, 0.18f), WorldPalette.Lamp);
                    art.Adding = ArtParts.Sort.Solid;
                }
            }
            // A zebra crossing by the crossing.
            for (var k = 0; k < 6; k++)
            {
                var across = (k - 2.5f) * 1.4f;
                var stripe = dir * (c + 3.5f) + side * across;
                art.Box(stripe + new Vector3(0, RoadSurface.MarkingY, 0), Across(dir * 3f, 0.6f, 0.01f), WorldPalette.Marking);
            }
        }
    }

    /// <summary>A box <paramref name="along"/> long (a vector on one ground axis) and <paramref name="width"/> wide across it.</summary>
    private static Vector3 Across(Vector3 along, float width, float height) =>
        along.X != 0 ? new Vector3(MathF.Abs(along.X), height, width) : new Vector3(width, height, MathF.Abs(along.Z));

    private static void AddZoneMarks(ArtParts art, GameObject root, CityNavigationAnchor anchor)
    {
        var y = RoadSurface.MarkingY + 0.01f;
        if (anchor.startHaulFreight is { } mission) AddZone(art, root, mission.Transform, WorldPalette.MissionMark, y);
        if (anchor.endHaulFreight is { } delivery) AddZone(art, root, delivery.Transform, WorldPalette.DeliveryMark, y);
        if (anchor.truckBase is { } truckBase) AddBay(art, Local(root, truckBase), PadSize(truckBase), WorldPalette.BayLine, y);
        if (anchor.trailerSpawnPoint is { } trailer) AddBay(art, Local(root, trailer), PadSize(trailer), WorldPalette.MissionMark, y);
    }

    private static Vector2 PadSize(Transform point) =>
        point.GameObject.GetComponent<WorldProp>() is { } pad ? new Vector2(pad.Size.X, pad.Size.Z) : new Vector2(8, 16);

    /// <summary>A zone: a broad frame, corner blocks and a tall sign in its colour, seen from across the city.</summary>
    private static void AddZone(ArtParts art, GameObject root, Transform zone, Color colour, float y)
    {
        var at = Local(root, zone);
        var size = PadSize(zone);
        RoadSurface.Frame(art, at, size.X, size.Y, 0.9f, y, colour);
        RoadSurface.Frame(art, at, size.X - 3f, size.Y - 3f, 0.3f, y, VehicleStyle.Tint(colour, 0.5f));
        // Diagonal hatching inside, so the zone reads as a place, not a road marking.
        for (var k = -2; k <= 2; k++)
        {
            var mid = at + new Vector3(k * size.X / 6f, 0, 0);
            art.Box(new Vector3(size.X / 5f, 0.01f, 0.5f), Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(mid + new Vector3(0, y, 0)), VehicleStyle.Tint(colour, 0.25f));
        }
        // The sign: two posts and a board high enough to be seen over the trucks, facing south, where the truck base is.
        var corner = at + new Vector3(-size.X / 2f + 2.5f, 0, -size.Y / 2f - 1.2f);
        foreach (var dx in new[] { -1.6f, 1.6f })
            art.Box(corner + new Vector3(dx, 4.5f, 0), new Vector3(0.25f, 9f, 0.25f), WorldPalette.LampPost);
        art.Box(corner + new Vector3(0, 8.2f, 0), new Vector3(4.2f, 2.4f, 0.3f), colour);
        art.Box(corner + new Vector3(0, 8.2f, 0), new Vector3(3.0f, 1.2f, 0.35f), WorldPalette.SignPanel);
        art.Box(corner + new Vector3(0, 8.2f, 0), new Vector3(2.2f, 0.5f, 0.4f), colour);
        // A beacon on top, round so it reads from every side, and lit at night.
        art.Adding = ArtParts.Sort.Lit;
        art.CylinderY(corner + new Vector3(0, 10f, 0), 0.6f, 0.9f, colour);
        art.Adding = ArtParts.Sort.Solid;
    }

    private static void AddBay(ArtParts art, Vector3 at, Vector2 size, Color colour, float y)
    {
        RoadSurface.Frame(art, at, size.X + 0.6f, size.Y + 0.6f, 0.3f, y, colour);
        // Chevrons at the front end of the bay, pointing the way the vehicle stands.
        for (var k = 0; k < 2; k++)
        {
            var tip = at + new Vector3(0, y, size.Y / 2f - 1.5f - k * 1.6f);
            art.Box(new Vector3(0.3f, 0.01f, 2.4f), Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(tip + new Vector3(-0.8f, 0, -0.8f)), colour);
            art.Box(new Vector3(0.3f, 0.01f, 2.4f), Matrix4x4.CreateRotationY(-MathF.PI / 4f) * Matrix4x4.CreateTranslation(tip + new Vector3(0.8f, 0, -0.8f)), colour);
        }
    }

    private static void AddPark(ArtParts art, CitySkyline.Lot lot, Random random)
    {
        var c = lot.Centre;
        RoadSurface.Patch(art, c, lot.Size.X, lot.Size.Z, 0.008f, WorldPalette.Meadow);
        for (var t = 0; t < 4; t++)
        {
            var foot = c + new Vector3((float)(random.NextDouble() - 0.5) * lot.Size.X * 0.8f, 0, (float)(random.NextDouble() - 0.5) * lot.Size.Z * 0.8f);
            WorldDressing.AddTree(art, foot, random, float.MaxValue, float.MaxValue);
        }
    }

    private static void AddBuildingLot(ArtParts art, CitySkyline.Lot lot)
    {
        var c = lot.Centre;
        if (lot.Kind == CitySkyline.LotKind.Depot)
        {
            RoadSurface.Patch(art, c, lot.Size.X + 3f, lot.Size.Z + 5f, 0.008f, WorldPalette.Concrete);
            art.BoxOnGround(c, lot.Size, 0, WorldPalette.Building(lot.Variant + 2));
            art.Box(c + new Vector3(0, lot.Size.Y + 0.2f, 0), new Vector3(lot.Size.X + 0.3f, 0.4f, lot.Size.Z + 0.3f), WorldPalette.RoofUnit);
            // Loading doors on both long sides.
            for (var k = -1; k <= 1; k++)
            {
                foreach (var s in new[] { 1f, -1f })
                    art.Box(c + new Vector3(k * lot.Size.X / 3.5f, 2f, s * (lot.Size.Z / 2f + 0.03f)), new Vector3(3.6f, 4f, 0.06f), WorldPalette.DepotDoor);
            }
            return;
        }
        RoadSurface.Patch(art, c, lot.Size.X + 4f, lot.Size.Z + 4f, 0.008f, WorldPalette.Pavement);
        AddBuilding(art, c, lot.Size, lot.Variant, lot.Kind == CitySkyline.LotKind.Tower);
    }

    /// <summary>A block of flats or offices: walls, a window band round every floor, a parapet and a roof unit.</summary>
    private static void AddBuilding(ArtParts art, Vector3 foot, Vector3 size, int variant, bool tower)
    {
        var wall = WorldPalette.Building(variant);
        art.BoxOnGround(foot, size, 0, wall);
        var floors = Math.Max(1, (int)(size.Y / FloorHeight));
        var window = tower ? WorldPalette.LitWindow : WorldPalette.Window;
        for (var f = 0; f < floors; f++)
        {
            var y = f * FloorHeight + FloorHeight * 0.55f;
            if (y + 0.7f > size.Y - 0.6f) break;
            // Some floors are lived in after dark; which ones follows from the building, so it stays the same.
            var lit = (int)((uint)WorldDressing.Seed(FormattableString.Invariant($"{foot.X},{foot.Z},{f}")) % 10) < LitFloorsInTen;
            var grow = lit ? 2 * LitBandOffset : 0.08f;
            art.Adding = lit ? ArtParts.Sort.Lit : ArtParts.Sort.Solid;
            art.Band(foot + new Vector3(0, y, 0), new Vector3(size.X + grow, tower ? 1.8f : 1.3f, size.Z + grow), window);
        }
        art.Adding = ArtParts.Sort.Solid;
        art.Box(foot + new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X + 0.4f, 0.6f, size.Z + 0.4f), VehicleStyle.Tint(wall, 0.2f));
        art.Box(foot + new Vector3(size.X * 0.15f, size.Y + 1.2f, -size.Z * 0.1f), new Vector3(size.X * 0.3f, 1.6f, size.Z * 0.3f), WorldPalette.RoofUnit);
        if (tower)
        {
            // A setback crown and a mast.
            art.Box(foot + new Vector3(0, size.Y + 2.5f, 0), new Vector3(size.X * 0.6f, 5f, size.Z * 0.6f), VehicleStyle.Shade(wall, 0.15f));
            art.Box(foot + new Vector3(0, size.Y + 8f, 0), new Vector3(0.3f, 6f, 0.3f), WorldPalette.LampPost);
        }
    }

    internal static void AddProp(ArtParts art, WorldProp.PropKind kind, Vector3 size, int variant, Vector3 at)
    {
        switch (kind)
        {
            case WorldProp.PropKind.Building:
                RoadSurface.Patch(art, at, size.X + 4f, size.Z + 4f, 0.008f, WorldPalette.Pavement);
                AddBuilding(art, at, size, variant, tower: false);
                break;
            case WorldProp.PropKind.Tree:
                var crown = Math.Max(1f, size.Y - 2f);
                art.Box(at + new Vector3(0, 1.25f, 0), new Vector3(0.4f, 2.5f, 0.4f), WorldPalette.Trunk);
                art.Cone(at + new Vector3(0, 2f, 0), size.X / 2f + 0.8f, crown, WorldPalette.Leaf(variant));
                break;
            case WorldProp.PropKind.Barrier:
                // Red and white blocks along its length, each with a white band across, on two feet.
                const int blocks = 4;
                var block = size.Z / blocks;
                for (var i = 0; i < blocks; i++)
                {
                    var z = -size.Z / 2f + block * (i + 0.5f);
                    var red = i % 2 == 0;
                    art.Box(at + new Vector3(0, size.Y / 2f + 0.1f, z), new Vector3(size.X, size.Y - 0.2f, block - 0.1f), red ? WorldPalette.BarrierRed : WorldPalette.BarrierWhite);
                    art.Box(at + new Vector3(0, size.Y * 0.62f, z), new Vector3(size.X + 0.04f, size.Y * 0.18f, block - 0.1f), red ? WorldPalette.BarrierWhite : WorldPalette.BarrierRed);
                }
                art.Box(at + new Vector3(0, 0.05f, 0), new Vector3(size.X + 0.3f, 0.1f, size.Z), WorldPalette.Concrete);
                break;
            case WorldProp.PropKind.Pad:
                RoadSurface.Patch(art, at, size.X, size.Z, RoadSurface.MarkingY - 0.005f, WorldPalette.Pad);
                break;
            case WorldProp.PropKind.StationCanopy:
                art.BoxOnGround(at, size, 0, WorldPalette.GasCanopy);
                break;
        }
    }
}
