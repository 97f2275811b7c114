using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Mesh = Tarnwick.Platform.Rendering.Mesh;

namespace Tarnwick.Game;

/// <summary>
/// The drawn side of the world: plain meshes over the geometry the builders laid out (grass,
/// asphalt with markings, station canopies, buildings, trees, barriers). Each piece kind, city and
/// barrier size gets one merged, vertex-coloured mesh, built once and shared by every copy, all
/// drawn with one material so the renderer can batch them.
/// </summary>
public static class WorldDressing
{
    public const string DressingName = "Dressing";

    private const float AsphaltY = 0.02f;
    private const float MarkingY = 0.03f;

    // One set per runtime (two runtimes may build on two threads); within one, the main thread builds templates and scenes.
    private static readonly RuntimeLocal<Dictionary<string, Mesh>> MeshCache = new(static _ => new Dictionary<string, Mesh>(StringComparer.Ordinal));
    private static readonly RuntimeLocal<Material> WorldMaterial = new(static _ => new Material("World", Color.White));

    /// <summary>The one material of the world's meshes; colours come from the vertices.</summary>
    public static Material Material => WorldMaterial.Value;

    public static void DressPiece(GameObject root, PieceDefinition piece) =>
        Attach(root, Cached("piece/" + piece.Kind, () => PieceMesh(piece)));

    public static void DressCity(GameObject root, CityDefinition city) =>
        Attach(root, Cached("city/" + city.Name, () => CityMesh(root, city)));

    /// <summary>Gives a lone prop (a barrier) its mesh.</summary>
    public static void DressProps(GameObject root)
    {
        var prop = root.GetComponent<WorldProp>();
        if (prop is null) return;
        var key = FormattableString.Invariant($"prop/{prop.Kind}/{prop.Size.X}x{prop.Size.Y}x{prop.Size.Z}/{prop.Variant}");
        Attach(root, Cached(key, () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color)>();
            AddProp(parts, prop.Kind, prop.Size, prop.Variant, Matrix4x4.Identity);
            return Mesh.Merge(parts, key);
        }));
    }

    private static void Attach(GameObject root, Mesh mesh)
    {
        var go = new GameObject(DressingName, root.Transform);
        MeshRenderer.Attach(go, mesh, Material);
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

    private static Mesh PieceMesh(PieceDefinition piece)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var hx = piece.Length / 2f;
        var hz = piece.Width / 2f;
        parts.Add((Mesh.Plane(piece.Length, piece.Width), Matrix4x4.Identity, WorldPalette.Grass));
        switch (piece.Shape)
        {
            case PieceShape.CurveLeft:
                AddRoad(parts, CentreLine.Arc(new Vector3(-hx, 0, hz), RoadGeometry.CurveRadius, -90, 0));
                break;
            case PieceShape.CurveRight:
                AddRoad(parts, CentreLine.Arc(new Vector3(-hx, 0, -hz), RoadGeometry.CurveRadius, 90, 0));
                break;
            default:
                AddRoad(parts, CentreLine.Line(new Vector3(-hx, 0, 0), new Vector3(hx, 0, 0)));
                if (piece.Shape == PieceShape.Junction)
                    AddRoad(parts, CentreLine.Line(new Vector3(0, 0, RoadGeometry.AsphaltHalfWidth), new Vector3(0, 0, hz)));
                break;
        }
        if (piece.Station != StationKind.None) AddStation(parts, piece.Station, new Vector3(0, 0, -hz + 8f));
        return Mesh.Merge(parts);
    }

    /// <summary>A road's centre line: a point and the right-hand direction at each distance along it.</summary>
    private readonly record struct CentreLine(Vector3 Start, Vector3 End, Vector3 ArcCentre, float Radius, float FromDegrees, float ToDegrees, bool IsArc)
    {
        public static CentreLine Line(Vector3 from, Vector3 to) => new(from, to, default, 0, 0, 0, false);

        public static CentreLine Arc(Vector3 centre, float radius, float fromDegrees, float toDegrees) =>
            new(default, default, centre, radius, fromDegrees, toDegrees, true);

        public float Length => IsArc ? MathF.Abs(ToDegrees - FromDegrees) * MathF.PI / 180f * Radius : Vector3.Distance(Start, End);

        public (Vector3 Point, Vector3 Right) At(float s)
        {
            var t = Length <= 0 ? 0 : s / Length;
            Vector3 point, tangent;
            if (IsArc)
            {
                var a = (FromDegrees + (ToDegrees - FromDegrees) * t) * MathF.PI / 180f;
                var sense = MathF.Sign(ToDegrees - FromDegrees);
                point = ArcCentre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
                tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * sense;
            }
            else
            {
                point = Vector3.Lerp(Start, End, t);
                tangent = Vector3.Normalize(End - Start);
            }
            // Right of the heading in this world (X east, Z north): (tz, 0, -tx).
            return (point, new Vector3(tangent.Z, 0, -tangent.X));
        }
    }

    /// <summary>Asphalt along a centre line, with edge lines and a dashed centre line.</summary>
    private static void AddRoad(List<(Mesh, Matrix4x4, Color)> parts, CentreLine line)
    {
        var w = RoadGeometry.AsphaltHalfWidth;
        var length = line.Length;
        parts.Add((Strip(line, -w, w, 0, length, AsphaltY), Matrix4x4.Identity, WorldPalette.Asphalt));
        parts.Add((Strip(line, -w + 0.3f, -w + 0.45f, 0, length, MarkingY), Matrix4x4.Identity, WorldPalette.Marking));
        parts.Add((Strip(line, w - 0.45f, w - 0.3f, 0, length, MarkingY), Matrix4x4.Identity, WorldPalette.Marking));
        // Dashes: 3 m painted, 6 m gap.
        for (var s = 3f; s + 3f < length; s += 9f)
            parts.Add((Strip(line, -0.08f, 0.08f, s, s + 3f, MarkingY), Matrix4x4.Identity, WorldPalette.Marking));
    }

    /// <summary>A flat band between two offsets from the centre line, from distance <paramref name="s0"/> to <paramref name="s1"/>.</summary>
    private static Mesh Strip(CentreLine line, float left, float right, float s0, float s1, float y)
    {
        var b = new MeshBuilder();
        var steps = line.IsArc ? Math.Max(1, (int)MathF.Ceiling((s1 - s0) / 4f)) : 1;
        var up = new Vector3(0, y, 0);
        for (var i = 0; i < steps; i++)
        {
            var (p0, r0) = line.At(s0 + (s1 - s0) * i / steps);
            var (p1, r1) = line.At(s0 + (s1 - s0) * (i + 1) / steps);
            b.AddQuad(p0 + r0 * left + up, p0 + r0 * right + up, p1 + r1 * right + up, p1 + r1 * left + up, Vector3.UnitY);
        }
        return b.ToMesh("strip");
    }

    private static void AddStation(List<(Mesh, Matrix4x4, Color)> parts, StationKind kind, Vector3 at)
    {
        var canopy = kind == StationKind.Gas ? WorldPalette.GasCanopy : WorldPalette.RepairCanopy;
        var zone = StationZones.ZoneSize;
        parts.Add((Mesh.Plane(zone.X, zone.Z), Matrix4x4.CreateTranslation(at + new Vector3(0, MarkingY, 0)), WorldPalette.Pad));
        parts.Add((Mesh.Box(zone.X * 0.6f, 0.6f, zone.Z * 0.8f), Matrix4x4.CreateTranslation(at + new Vector3(0, 5.3f, 0)), canopy));
        foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var p = at + new Vector3(dx * zone.X * 0.25f, 2.5f, dz * zone.Z * 0.3f);
            parts.Add((Mesh.Cylinder(0.25f, 5f, 8), Matrix4x4.CreateTranslation(p), WorldPalette.Pillar));
        }
    }

    // ---- cities ----

    private static Mesh CityMesh(GameObject root, CityDefinition city)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var hx = city.Length / 2f;
        var hz = city.Width / 2f;
        parts.Add((Mesh.Plane(city.Length, city.Width), Matrix4x4.Identity, WorldPalette.CityGround));
        var c = RoadGeometry.AsphaltHalfWidth;
        AddRoad(parts, CentreLine.Line(new Vector3(-c, 0, 0), new Vector3(-hx, 0, 0)));
        AddRoad(parts, CentreLine.Line(new Vector3(c, 0, 0), new Vector3(hx, 0, 0)));
        AddRoad(parts, CentreLine.Line(new Vector3(0, 0, -c), new Vector3(0, 0, -hz)));
        AddRoad(parts, CentreLine.Line(new Vector3(0, 0, c), new Vector3(0, 0, hz)));
        parts.Add((Mesh.Plane(2 * c, 2 * c), Matrix4x4.CreateTranslation(0, AsphaltY, 0), WorldPalette.Asphalt));
        // The turning places near the exits: a disc whose top is flush with the streets.
        foreach (var side in (ReadOnlySpan<CardinalDirection>)[CardinalDirection.North, CardinalDirection.East, CardinalDirection.South, CardinalDirection.West])
        {
            var disc = Mesh.Cylinder(CityBuilder.TurningRadius + RoadGeometry.AsphaltHalfWidth, 2 * AsphaltY, 32);
            parts.Add((disc, Matrix4x4.CreateTranslation(CityBuilder.TurningPlaceCentre(side, hx, hz)), WorldPalette.Asphalt));
        }

        var anchor = root.GetComponent<CityNavigationAnchor>();
        if (anchor?.gasStation is { } gas) AddStation(parts, StationKind.Gas, Local(root, gas));
        if (anchor?.repairStation is { } repair) AddStation(parts, StationKind.Repair, Local(root, repair));
        foreach (var prop in root.GetComponentsInChildren<WorldProp>(includeInactive: true))
            AddProp(parts, prop.Kind, prop.Size, prop.Variant, Matrix4x4.CreateTranslation(Local(root, prop.Transform)));
        return Mesh.Merge(parts);
    }

    private static Vector3 Local(GameObject root, Transform t) => root.Transform.InverseTransformPoint(t.Position);

    private static void AddProp(List<(Mesh, Matrix4x4, Color)> parts, WorldProp.PropKind kind, Vector3 size, int variant, Matrix4x4 at)
    {
        switch (kind)
        {
            case WorldProp.PropKind.Building:
                parts.Add((Mesh.Box(size), Matrix4x4.CreateTranslation(0, size.Y / 2f, 0) * at, WorldPalette.Building(variant)));
                parts.Add((Mesh.Box(size.X + 0.6f, 0.5f, size.Z + 0.6f), Matrix4x4.CreateTranslation(0, size.Y + 0.25f, 0) * at, WorldPalette.Building(variant + 3)));
                break;
            case WorldProp.PropKind.Tree:
                parts.Add((Mesh.Cylinder(0.3f, 2.5f, 6), Matrix4x4.CreateTranslation(0, 1.25f, 0) * at, WorldPalette.Trunk));
                var crown = Math.Max(1f, size.Y - 2f);
                parts.Add((Mesh.Cone(size.X / 2f + 0.8f, crown, 8), Matrix4x4.CreateTranslation(0, 2f + crown / 2f, 0) * at, WorldPalette.Leaf(variant)));
                break;
            case WorldProp.PropKind.Barrier:
                // Red and white blocks along its length.
                const int blocks = 4;
                var block = size.Z / blocks;
                for (var i = 0; i < blocks; i++)
                {
                    var z = -size.Z / 2f + block * (i + 0.5f);
                    parts.Add((Mesh.Box(size.X, size.Y, block), Matrix4x4.CreateTranslation(0, size.Y / 2f, z) * at,
                        i % 2 == 0 ? WorldPalette.BarrierRed : WorldPalette.BarrierWhite));
                }
                break;
            case WorldProp.PropKind.Pad:
                parts.Add((Mesh.Plane(size.X, size.Z), Matrix4x4.CreateTranslation(0, MarkingY, 0) * at, WorldPalette.Pad));
                break;
            case WorldProp.PropKind.StationCanopy:
                parts.Add((Mesh.Box(size), Matrix4x4.CreateTranslation(0, size.Y / 2f, 0) * at, WorldPalette.GasCanopy));
                break;
        }
    }
}
