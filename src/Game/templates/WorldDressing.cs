using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Mesh = Tarnwick.Platform.Rendering.Mesh;

namespace Tarnwick.Game;

/// <summary>
/// The drawn side of the world: plain meshes over the geometry the builders laid out (grass and
/// fields, asphalt with markings and verges, guard rails on curves, stations, cities, barriers).
/// Each piece kind, city and barrier size gets merged, vertex-coloured meshes, built once and
/// shared by every copy, so draw calls grow with kinds, not copies: the ground in one mesh, the rest
/// in cells of ground a camera can cull, small things on the detail layer, lamps and windows with
/// the material that glows at night. Of the dressing only the skyline's buildings are solid, with
/// colliders on every copy.
/// </summary>
public static class WorldDressing
{
    public const string DressingName = "Dressing";

    /// <summary>Distance of a curve's guard rails from its centre line.</summary>
    public const float RailOffset = 7.5f;

    // One set per runtime (two runtimes may build on two threads); within one, the main thread builds templates and scenes.
    private static readonly RuntimeLocal<Dictionary<string, Mesh>> MeshCache = new(static _ => new Dictionary<string, Mesh>(StringComparer.Ordinal));
    private static readonly RuntimeLocal<Dictionary<string, List<ArtParts.Chunk>>> ChunkCache = new(static _ => new Dictionary<string, List<ArtParts.Chunk>>(StringComparer.Ordinal));
    private static readonly RuntimeLocal<Material> WorldMaterial = new(static _ => new Material("World", Color.White));
    private static readonly RuntimeLocal<Material> WorldLights = new(static _ => new Material("World lights", Color.White) { NightEmission = LampGlow });

    /// <summary>Side of the square cells of ground the art is merged by (a camera culls cell by cell).</summary>
    public const float CellSize = 100f;

    /// <summary>What a lamp or a lit window adds at full night, warm on any colour beneath.</summary>
    public static readonly Color LampGlow = new(0.95f, 0.78f, 0.46f);

    /// <summary>The material of the world's meshes; colours come from the vertices.</summary>
    public static Material Material => WorldMaterial.Value;

    /// <summary>The material of lamps and lit windows: the same by day, glowing as it gets dark.</summary>
    public static Material LightsMaterial => WorldLights.Value;

    public static void DressPiece(GameObject root, PieceDefinition piece)
    {
        Attach(root, CachedChunks("piece/" + piece.Kind, () => PieceArt(piece)));
    }

    public static void DressCity(GameObject root, CityDefinition city)
    {
        var lots = CitySkyline.Lay(root, city);
        Attach(root, CachedChunks("city/" + city.Name, () => CityDressing.Art(root, city, lots)));
        // The buildings on the skyline's layer, which the map leaves out, and their plan on the map's.
        Attach(root, CachedChunks("city/" + city.Name + "/skyline", () => CityDressing.SkylineArt(root, lots)), GameLayers.Roadside);
        Attach(root, Cached("city/" + city.Name + "/plan", () => CityDressing.FootprintMesh(root, lots)), GameLayers.Map);
    }

    /// <summary>Gives a lone prop (a barrier) its mesh.</summary>
    public static void DressProps(GameObject root)
    {
        var prop = root.GetComponent<WorldProp>();
        if (prop is null) return;
        var key = FormattableString.Invariant($"prop/{prop.Kind}/{prop.Size.X}x{prop.Size.Y}x{prop.Size.Z}/{prop.Variant}");
        Attach(root, Cached(key, () =>
        {
            var art = new ArtParts();
            CityDressing.AddProp(art, prop.Kind, prop.Size, prop.Variant, Vector3.Zero);
            return art.ToMesh(key);
        }));
    }

    private static void Attach(GameObject root, Mesh mesh, int layer = GameLayers.Default)
    {
        var go = new GameObject(DressingName, root.Transform) { Layer = layer };
        var renderer = MeshRenderer.Attach(go, mesh, Material);
        // A flat plan seen only from straight above neither casts nor needs shadows.
        if (layer == GameLayers.Map) renderer.CastShadows = false;
    }

    private static void Attach(GameObject root, List<ArtParts.Chunk> chunks, int layer = GameLayers.Default)
    {
        foreach (var chunk in chunks)
        {
            var go = new GameObject(DressingName, root.Transform) { Layer = chunk.Sort == ArtParts.Sort.Small ? GameLayers.Detail : layer };
            MeshRenderer.Attach(go, chunk.Mesh, chunk.Sort == ArtParts.Sort.Lit ? LightsMaterial : Material);
        }
    }

    private static List<ArtParts.Chunk> CachedChunks(string key, Func<ArtParts> build)
    {
        var cache = ChunkCache.Value;
        if (!cache.TryGetValue(key, out var chunks))
        {
            var art = build();
            art.CutHiddenGround();
            chunks = art.ToChunks(key, CellSize);
            cache[key] = chunks;
        }
        return chunks;
    }

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        var meshes = MeshCache.Value;
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = build();
            mesh.Name = key;
            meshes[key] = mesh;
        }
        return mesh;
    }

    // ---- road pieces ----

    private static Vector3 StationCentre(PieceDefinition piece) => new(0, 0, -piece.Width / 2f + 8f);

    internal static RoadCentreLine[] CentreLines(PieceDefinition piece)
    {
        var hx = piece.Length / 2f;
        var hz = piece.Width / 2f;
        return piece.Shape switch
        {
            PieceShape.CurveLeft => [RoadCentreLine.Arc(new Vector3(-hx, 0, hz), RoadGeometry.CurveRadius, -90, 0)],
            PieceShape.CurveRight => [RoadCentreLine.Arc(new Vector3(-hx, 0, -hz), RoadGeometry.CurveRadius, 90, 0)],
            PieceShape.Junction =>
            [
                RoadCentreLine.Line(new Vector3(-hx, 0, 0), new Vector3(hx, 0, 0)),
                RoadCentreLine.Line(new Vector3(0, 0, RoadGeometry.AsphaltHalfWidth), new Vector3(0, 0, hz)),
            ],
            _ => [RoadCentreLine.Line(new Vector3(-hx, 0, 0), new Vector3(hx, 0, 0))],
        };
    }

    internal static ArtParts PieceArt(PieceDefinition piece)
    {
        var art = new ArtParts();
        var lines = CentreLines(piece);
        AddCountryside(art, piece, lines);
        foreach (var line in lines) RoadSurface.Add(art, line);
        if (piece.Shape is PieceShape.CurveLeft or PieceShape.CurveRight)
        {
            AddRail(art, lines[0], RailOffset);
            AddRail(art, lines[0], -RailOffset);
        }
        if (piece.Station != StationKind.None) StationArt.Add(art, piece.Station, StationCentre(piece));
        return art;
    }

    /// <summary>
    /// The ground of a piece on a 10 m grid: fields in blocks of one crop, meadows with a few trees and
    /// copses clear of the road, and grass by the road. Each cell is covered once (grass only where no
    /// field or meadow lies, and not under a straight road), so a pixel of ground is drawn once, not in
    /// layers: on a software renderer the area drawn is what a frame costs. The same kind always looks the same.
    /// </summary>
    private static void AddCountryside(ArtParts art, PieceDefinition piece, RoadCentreLine[] lines)
    {
        const float cell = 10f;
        var hx = piece.Length / 2f;
        var hz = piece.Width / 2f;
        var random = new Random(Seed(piece.Kind));
        var nx = (int)MathF.Round(piece.Length / cell);
        var nz = (int)MathF.Round(piece.Width / cell);
        // A footprint the grid does not tile gets a grass sheet under it all.
        if (MathF.Abs(nx * cell - piece.Length) > 0.01f || MathF.Abs(nz * cell - piece.Width) > 0.01f)
            art.Add(Mesh.Plane(piece.Length, piece.Width), Matrix4x4.Identity, WorldPalette.Grass);
        // Along a straight road the grass stops at the verges; under a curve it runs on beneath.
        var roadBand = piece.Shape is PieceShape.Straight or PieceShape.Junction ? RoadGeometry.AsphaltHalfWidth + RoadSurface.VergeWidth : 0f;
        var station = StationCentre(piece);
        for (var ix = 0; ix < nx; ix++)
        {
            for (var iz = 0; iz < nz; iz++)
            {
                var centre = new Vector3(-hx + cell * (ix + 0.5f), 0, -hz + cell * (iz + 0.5f));
                // Every corner of the cell clear of the verge and the rails.
                var clearance = float.MaxValue;
                foreach (var line in lines)
                {
                    foreach (var (dx, dz) in Corners) clearance = MathF.Min(clearance, line.DistanceTo(centre + new Vector3(dx, 0, dz) * (cell / 2f)));
                }
                if (clearance < RailOffset + 0.5f || (piece.Station != StationKind.None && MathF.Abs(centre.X - station.X) < 26f && centre.Z < 0))
                {
                    AddGrass(art, centre, cell, roadBand);
                    continue;
                }
                // Blocks of 3×2 cells share a use; a hash of the block picks it.
                var block = Seed(piece.Kind) ^ (ix / 3 * 7919) ^ (iz / 2 * 104729) ^ (centre.Z > 0 ? 31 : 0);
                var use = (block & 0x7fffffff) % 10;
                if (use < 6)
                {
                    var crop = WorldPalette.Field(block >> 4);
                    // Rows in the crop: two darker bands across each cell, cut into the field rather than laid on it.
                    var row = VehicleStyle.Shade(crop, 0.18f);
                    RoadSurface.Patch(art, centre + new Vector3(0, 0, -3.95f), cell, 2.1f, 0.008f, crop);
                    RoadSurface.Patch(art, centre + new Vector3(0, 0, -2.5f), cell, 0.8f, 0.014f, row);
                    RoadSurface.Patch(art, centre, cell, 4.2f, 0.008f, crop);
                    RoadSurface.Patch(art, centre + new Vector3(0, 0, 2.5f), cell, 0.8f, 0.014f, row);
                    RoadSurface.Patch(art, centre + new Vector3(0, 0, 3.95f), cell, 2.1f, 0.008f, crop);
                }
                else if (use < 9)
                {
                    RoadSurface.Patch(art, centre, cell, cell, 0.008f, WorldPalette.Meadow);
                    if (random.Next(3) == 0) AddTree(art, centre + Jitter(random, 3f), random, hx, hz);
                }
                else
                {
                    AddGrass(art, centre, cell, 0f);
                    for (var t = 0; t < 3; t++) AddTree(art, centre + Jitter(random, 3.5f), random, hx, hz);
                }
            }
        }
    }

    /// <summary>Grass over a cell, leaving out the band of <paramref name="roadBand"/> either side of the centre line (z = 0).</summary>
    private static void AddGrass(ArtParts art, Vector3 centre, float cell, float roadBand)
    {
        var z0 = centre.Z - cell / 2f;
        var z1 = centre.Z + cell / 2f;
        if (roadBand <= 0f || z1 <= -roadBand || z0 >= roadBand)
        {
            art.Flat(centre, cell, cell, WorldPalette.Grass);
            return;
        }
        if (z0 < -roadBand) art.Flat(new Vector3(centre.X, 0, (z0 - roadBand) / 2f), cell, -roadBand - z0, WorldPalette.Grass);
        if (z1 > roadBand) art.Flat(new Vector3(centre.X, 0, (z1 + roadBand) / 2f), cell, z1 - roadBand, WorldPalette.Grass);
    }

    private static readonly (float, float)[] Corners = [(-1, -1), (-1, 1), (1, -1), (1, 1)];

    private static Vector3 Jitter(Random random, float amount) =>
        new((float)(random.NextDouble() * 2 - 1) * amount, 0, (float)(random.NextDouble() * 2 - 1) * amount);

    internal static void AddTree(ArtParts art, Vector3 foot, Random random, float hx, float hz)
    {
        var crown = 1.6f + (float)random.NextDouble() * 0.9f;
        // Inside the footprint: a piece draws nothing over its neighbour.
        foot.X = Math.Clamp(foot.X, -hx + crown, hx - crown);
        foot.Z = Math.Clamp(foot.Z, -hz + crown, hz - crown);
        var height = 5f + (float)random.NextDouble() * 3f;
        art.Box(foot + new Vector3(0, 1.1f, 0), new Vector3(0.35f, 2.2f, 0.35f), WorldPalette.Trunk);
        art.Cone(foot + new Vector3(0, 1.6f, 0), crown, height - 1.6f, WorldPalette.Leaf(random.Next(3)));
    }

    internal static int Seed(string text)
    {
        var seed = 17;
        foreach (var ch in text) seed = unchecked(seed * 31 + ch);
        return seed;
    }

    /// <summary>A galvanised guard rail on posts, <paramref name="offset"/> to the right of the centre line.</summary>
    private static void AddRail(ArtParts art, RoadCentreLine line, float offset)
    {
        // The end posts stand just inside the piece, so nothing is drawn over the neighbour.
        const float inset = 0.15f;
        art.Adding = ArtParts.Sort.Small;
        var length = line.Length - 2 * inset;
        var steps = Math.Max(2, (int)MathF.Ceiling(length / 4f));
        for (var i = 0; i <= steps; i++)
        {
            var (p, r) = line.At(inset + length * i / steps);
            art.Box(p + r * offset + new Vector3(0, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.14f), WorldPalette.RailPost);
            if (i == steps) break;
            var (q, rq) = line.At(inset + length * (i + 1) / steps);
            var a = p + r * offset;
            var b = q + rq * offset;
            var along = b - a;
            var yaw = MathF.Atan2(along.X, along.Z);
            var mid = (a + b) / 2f + new Vector3(0, 0.62f, 0) - Vector3.Normalize(r) * MathF.Sign(offset) * 0.1f;
            art.Box(new Vector3(0.06f, 0.32f, along.Length()), Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mid), WorldPalette.Rail);
        }
        art.Adding = ArtParts.Sort.Solid;
    }
}
