using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// Low-poly parts collected into one vertex-coloured mesh: boxes and cylinders along any axis.
/// Meshes are built once per key and shared by every instance (they are never deformed).
/// </summary>
public sealed class ArtParts
{
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Cache = new(StringComparer.Ordinal);
    private static readonly Mesh UnitBox = Mesh.Box(1f, 1f, 1f);
    // Sides chosen by the quality level in force when vehicles are first registered.
    private static readonly Mesh UnitCylinder = Mesh.Cylinder(1f, 1f, VehicleStyle.WheelSides);
    private static readonly Mesh SmoothCylinder = Mesh.Cylinder(1f, 1f, VehicleStyle.RoundSides);
    private static readonly Mesh UnitCone = Mesh.Cone(1f, 1f, 7);
    private static readonly Mesh UnitPlane = Mesh.Plane(1f, 1f);
    private static readonly Mesh UnitSides = Sides();

    // A unit box's four walls without top and bottom: a band round a building shows nothing else.
    private static Mesh Sides()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        // The box's own +X, -X, +Z and -Z faces.
        b.AddQuad(new(h, -h, -h), new(h, -h, h), new(h, h, h), new(h, h, -h), Vector3.UnitX);
        b.AddQuad(new(-h, -h, h), new(-h, -h, -h), new(-h, h, -h), new(-h, h, h), -Vector3.UnitX);
        b.AddQuad(new(h, -h, h), new(-h, -h, h), new(-h, h, h), new(h, h, h), Vector3.UnitZ);
        b.AddQuad(new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h), -Vector3.UnitZ);
        return b.ToMesh("sides");
    }

    /// <summary>How a part of the world's art is drawn, which decides the mesh it is merged into.</summary>
    public enum Sort
    {
        /// <summary>Drawn to the far clip; merged by the ground cell it stands on. Parts no higher than <see cref="GroundTop"/> become ground.</summary>
        Solid,

        /// <summary>Small things (lamp posts, rails) that the camera leaves out beyond its detail distance.</summary>
        Small,

        /// <summary>Lamps and windows, which glow as it gets dark.</summary>
        Lit,

        /// <summary>Everything flat on the ground: one mesh for the whole, so its layers keep their order.</summary>
        Ground,
    }

    /// <summary>One merged mesh of <see cref="ToChunks"/> and how it is drawn.</summary>
    public readonly record struct Chunk(Mesh Mesh, Sort Sort);

    /// <summary>Parts whose top is this low (paint, patches, kerbs, pavements) are ground.</summary>
    public const float GroundTop = 0.25f;

    private readonly List<(Mesh, Matrix4x4, Color)> parts = new();
    private readonly List<Sort> sorts = new();

    /// <summary>The sort of the parts added from now on.</summary>
    public Sort Adding { get; set; } = Sort.Solid;

    public int PartCount => parts.Count;

    private void Put((Mesh, Matrix4x4, Color) part)
    {
        parts.Add(part);
        sorts.Add(Adding);
    }

    /// <summary>White, so the vertex colours show as they are.</summary>
    public static Material Material { get; } = new("vehicle art", Color.White);

    public ArtParts Box(Vector3 centre, Vector3 size, Color color)
    {
        Put((UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color));
        return this;
    }

    /// <summary>A cylinder lying along Z (a tank, a log).</summary>
    public ArtParts CylinderZ(Vector3 centre, float radius, float length, Color color, bool smooth = false) =>
        Cylinder(centre, radius, length, Matrix4x4.CreateRotationX(MathF.PI / 2f), color, smooth);

    /// <summary>A cylinder lying along X (a wheel, a round bale).</summary>
    public ArtParts CylinderX(Vector3 centre, float radius, float width, Color color, bool smooth = false) =>
        Cylinder(centre, radius, width, Matrix4x4.CreateRotationZ(MathF.PI / 2f), color, smooth);

    /// <summary>A unit box scaled to <paramref name="size"/>, then turned and placed by <paramref name="place"/>.</summary>
    public ArtParts Box(Vector3 size, Matrix4x4 place, Color color)
    {
        Put((UnitBox, Matrix4x4.CreateScale(size) * place, color));
        return this;
    }

    /// <summary>A disc (a gauge, a wheel hub) of <paramref name="radius"/> and <paramref name="depth"/> along its own Y, turned and placed by <paramref name="place"/>.</summary>
    public ArtParts Disc(float radius, float depth, Matrix4x4 place, Color color)
    {
        Put((UnitCylinder, Matrix4x4.CreateScale(radius, depth, radius) * place, color));
        return this;
    }

    /// <summary>A ready-made mesh (a strip of road paint) placed as it is.</summary>
    public ArtParts Add(Mesh mesh, Matrix4x4 place, Color color)
    {
        Put((mesh, place, color));
        return this;
    }

    /// <summary>A flat rectangle facing up, <paramref name="sizeX"/> by <paramref name="sizeZ"/>, centred on <paramref name="centre"/>.</summary>
    public ArtParts Flat(Vector3 centre, float sizeX, float sizeZ, Color color)
    {
        Put((UnitPlane, Matrix4x4.CreateScale(sizeX, 1f, sizeZ) * Matrix4x4.CreateTranslation(centre), color));
        return this;
    }

    /// <summary>The walls of a box without its top and bottom (a band round a building).</summary>
    public ArtParts Band(Vector3 centre, Vector3 size, Color color)
    {
        Put((UnitSides, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color));
        return this;
    }

    /// <summary>An upright cone (a tree's crown) standing on <paramref name="foot"/>.</summary>
    public ArtParts Cone(Vector3 foot, float radius, float height, Color color)
    {
        Put((UnitCone, Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(foot + new Vector3(0, height / 2f, 0)), color));
        return this;
    }

    /// <summary>A box standing on the ground at <paramref name="foot"/>, turned by <paramref name="yawRadians"/> about the vertical.</summary>
    public ArtParts BoxOnGround(Vector3 foot, Vector3 size, float yawRadians, Color color)
    {
        Put((UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, size.Y / 2f, 0) * Matrix4x4.CreateRotationY(yawRadians) * Matrix4x4.CreateTranslation(foot), color));
        return this;
    }

    public ArtParts CylinderY(Vector3 centre, float radius, float height, Color color) =>
        Cylinder(centre, radius, height, Matrix4x4.Identity, color, smooth: false);

    private ArtParts Cylinder(Vector3 centre, float radius, float length, Matrix4x4 turn, Color color, bool smooth)
    {
        var scale = Matrix4x4.CreateScale(radius, length, radius);
        Put((smooth ? SmoothCylinder : UnitCylinder, scale * turn * Matrix4x4.CreateTranslation(centre), color));
        return this;
    }

    public Mesh ToMesh(string name) => Mesh.Merge(parts, name);

    /// <summary>
    /// Leaves out the ground nobody sees: every flat rectangle (<see cref="Flat"/>) loses what later
    /// ground parts at its height or above cover (axis-aligned rectangles, boxes and straight strips),
    /// so a pixel of ground is drawn about once instead of in layers. A cover is taken in by
    /// <paramref name="margin"/> on every side, so no gap opens along its edge, and a rectangle that
    /// would split into more than <paramref name="maxPieces"/> stays whole.
    /// </summary>
    // Run once a city build over every ground patch: compiled optimised at once, since the tiered JIT
    // would otherwise recompile its loops on the spot in a later build (a long frame).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void CutHiddenGround(float margin = 0.1f, int maxPieces = 48)
    {
        var covers = new List<(int Index, float MinX, float MinZ, float MaxX, float MaxZ, float Top)>();
        for (var i = 0; i < parts.Count; i++)
        {
            if (sorts[i] != Sort.Solid) continue;
            var (mesh, place, _) = parts[i];
            var bounds = mesh.Bounds.Transformed(place);
            if (bounds.Max.Y > GroundTop || !FillsItsBox(mesh, place)) continue;
            if (bounds.Size.X <= 2 * margin || bounds.Size.Z <= 2 * margin) continue;
            covers.Add((i, bounds.Min.X + margin, bounds.Min.Z + margin, bounds.Max.X - margin, bounds.Max.Z - margin, bounds.Max.Y));
        }
        var pieces = new List<(float MinX, float MinZ, float MaxX, float MaxZ)>();
        var next = new List<(float MinX, float MinZ, float MaxX, float MaxZ)>();
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            var (mesh, place, colour) = parts[i];
            if (sorts[i] != Sort.Solid || !ReferenceEquals(mesh, UnitPlane) || !Unturned(place)) continue;
            var y = place.M42;
            var hx = place.M11 / 2f;
            var hz = place.M33 / 2f;
            pieces.Clear();
            pieces.Add((place.M41 - hx, place.M43 - hz, place.M41 + hx, place.M43 + hz));
            var cut = false;
            foreach (var c in covers)
            {
                if (c.Index <= i || c.Top < y) continue;
                next.Clear();
                foreach (var r in pieces)
                {
                    if (c.MinX >= r.MaxX || c.MaxX <= r.MinX || c.MinZ >= r.MaxZ || c.MaxZ <= r.MinZ)
                    {
                        next.Add(r);
                        continue;
                    }
                    cut = true;
                    // What lies outside the cover: a band on each side, the side bands between the others.
                    if (c.MinZ > r.MinZ) next.Add((r.MinX, r.MinZ, r.MaxX, c.MinZ));
                    if (c.MaxZ < r.MaxZ) next.Add((r.MinX, c.MaxZ, r.MaxX, r.MaxZ));
                    var z0 = MathF.Max(r.MinZ, c.MinZ);
                    var z1 = MathF.Min(r.MaxZ, c.MaxZ);
                    if (c.MinX > r.MinX) next.Add((r.MinX, z0, c.MinX, z1));
                    if (c.MaxX < r.MaxX) next.Add((c.MaxX, z0, r.MaxX, z1));
                }
                (pieces, next) = (next, pieces);
                if (pieces.Count > maxPieces) break;
            }
            if (!cut || pieces.Count > maxPieces) continue;
            parts.RemoveAt(i);
            sorts.RemoveAt(i);
            for (var k = pieces.Count - 1; k >= 0; k--)
            {
                var r = pieces[k];
                var centre = new Vector3((r.MinX + r.MaxX) / 2f, y, (r.MinZ + r.MaxZ) / 2f);
                parts.Insert(i, (UnitPlane, Matrix4x4.CreateScale(r.MaxX - r.MinX, 1f, r.MaxZ - r.MinZ) * Matrix4x4.CreateTranslation(centre), colour));
                sorts.Insert(i, Sort.Solid);
            }
            // Covers after this part moved along with it.
            var shift = pieces.Count - 1;
            for (var k = 0; k < covers.Count; k++)
            {
                if (covers[k].Index > i) covers[k] = covers[k] with { Index = covers[k].Index + shift };
            }
        }
    }

    private static bool Unturned(in Matrix4x4 m) =>
        MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M13) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && MathF.Abs(m.M23) < 1e-5f && MathF.Abs(m.M31) < 1e-5f && MathF.Abs(m.M32) < 1e-5f;

    // Seen from above, the part covers all of its box: an unturned box or rectangle, or a four-cornered strip along the axes.
    private static bool FillsItsBox(Mesh mesh, in Matrix4x4 place)
    {
        if (ReferenceEquals(mesh, UnitBox) || ReferenceEquals(mesh, UnitPlane)) return Unturned(place);
        if (mesh.VertexCount != 4) return false;
        var bounds = mesh.Bounds.Transformed(place);
        foreach (var p in mesh.Positions)
        {
            var q = Vector3.Transform(p, place);
            var onX = MathF.Abs(q.X - bounds.Min.X) < 1e-3f || MathF.Abs(q.X - bounds.Max.X) < 1e-3f;
            var onZ = MathF.Abs(q.Z - bounds.Min.Z) < 1e-3f || MathF.Abs(q.Z - bounds.Max.Z) < 1e-3f;
            if (!onX || !onZ) return false;
        }
        return true;
    }

    /// <summary>
    /// The parts merged into a few meshes, so a camera culls what it does not see: one for the ground,
    /// and for each other sort one per square <paramref name="cell"/> of ground the parts stand on.
    /// Parts keep their order within a mesh. The ground comes first.
    /// </summary>
    public List<Chunk> ToChunks(string name, float cell)
    {
        var groups = new Dictionary<(int X, int Z, Sort Sort), List<(Mesh, Matrix4x4, Color)>>();
        var order = new List<(int X, int Z, Sort Sort)> { (0, 0, Sort.Ground) };
        groups[order[0]] = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < parts.Count; i++)
        {
            var (mesh, place, _) = parts[i];
            var bounds = mesh.Bounds.Transformed(place);
            var sort = sorts[i] == Sort.Solid && bounds.Max.Y <= GroundTop ? Sort.Ground : sorts[i];
            var key = sort == Sort.Ground ? order[0] : ((int)MathF.Floor(bounds.Center.X / cell), (int)MathF.Floor(bounds.Center.Z / cell), sort);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<(Mesh, Matrix4x4, Color)>();
                groups[key] = list;
                order.Add(key);
            }
            list.Add(parts[i]);
        }
        var chunks = new List<Chunk>(order.Count);
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count == 0) continue;
            chunks.Add(new Chunk(Mesh.Merge(list, FormattableString.Invariant($"{name} {key.Sort} {key.X},{key.Z}")), key.Sort));
        }
        return chunks;
    }

    /// <summary>The mesh under <paramref name="key"/>, made by <paramref name="make"/> the first time in the process.</summary>
    public static Mesh Shared(string key, Func<Mesh> make) => Cache.GetOrAdd(key, _ => new Lazy<Mesh>(make)).Value;

    /// <summary>The mesh under <paramref name="key"/>, built by <paramref name="build"/> the first time.</summary>
    public static Mesh Shared(string key, Action<ArtParts> build) =>
        Cache.GetOrAdd(key, k => new Lazy<Mesh>(() =>
        {
            var art = new ArtParts();
            build(art);
            return art.ToMesh(k);
        })).Value;
}
