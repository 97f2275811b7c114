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

    private readonly List<(Mesh, Matrix4x4, Color)> parts = new();

    /// <summary>White, so the vertex colours show as they are.</summary>
    public static Material Material { get; } = new("vehicle art", Color.White);

    public ArtParts Box(Vector3 centre, Vector3 size, Color color)
    {
        parts.Add((UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color));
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
        parts.Add((UnitBox, Matrix4x4.CreateScale(size) * place, color));
        return this;
    }

    /// <summary>A disc (a gauge, a wheel hub) of <paramref name="radius"/> and <paramref name="depth"/> along its own Y, turned and placed by <paramref name="place"/>.</summary>
    public ArtParts Disc(float radius, float depth, Matrix4x4 place, Color color)
    {
        parts.Add((UnitCylinder, Matrix4x4.CreateScale(radius, depth, radius) * place, color));
        return this;
    }

    public ArtParts CylinderY(Vector3 centre, float radius, float height, Color color) =>
        Cylinder(centre, radius, height, Matrix4x4.Identity, color, smooth: false);

    private ArtParts Cylinder(Vector3 centre, float radius, float length, Matrix4x4 turn, Color color, bool smooth)
    {
        var scale = Matrix4x4.CreateScale(radius, length, radius);
        parts.Add((smooth ? SmoothCylinder : UnitCylinder, scale * turn * Matrix4x4.CreateTranslation(centre), color));
        return this;
    }

    public Mesh ToMesh(string name) => Mesh.Merge(parts, name);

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
