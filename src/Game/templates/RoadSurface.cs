using System.Numerics;
using Tarnwick.Platform.Rendering;
using Mesh = Tarnwick.Platform.Rendering.Mesh;

namespace Tarnwick.Game;

/// <summary>
/// The painted road: asphalt with gravel verges, edge lines and a dashed centre line, laid along a
/// centre line as flat bands. Lines are wider on the levels without anti-aliasing, where a thin
/// line at a low angle falls between the pixels and the road would show none.
/// </summary>
public static class RoadSurface
{
    public const float AsphaltY = 0.035f;
    public const float MarkingY = 0.06f;
    public const float VergeY = 0.022f;
    public const float VergeWidth = 2.2f;

    /// <summary>Width of the painted lines at a quality level.</summary>
    public static float MarkingWidth(int level) => level <= 1 ? 0.32f : 0.2f;

    /// <summary>Asphalt, verges on the sides given, edge lines and dashes.</summary>
    public static void Add(ArtParts art, RoadCentreLine line, bool verges = true)
    {
        var w = RoadGeometry.AsphaltHalfWidth;
        var length = line.Length;
        var m = MarkingWidth(QualitySettings.Level);
        if (verges)
        {
            art.Add(Strip(line, -w - VergeWidth, -w, 0, length, VergeY), Matrix4x4.Identity, WorldPalette.Verge);
            art.Add(Strip(line, w, w + VergeWidth, 0, length, VergeY), Matrix4x4.Identity, WorldPalette.Verge);
        }
        art.Add(Strip(line, -w, w, 0, length, AsphaltY), Matrix4x4.Identity, WorldPalette.Asphalt);
        art.Add(Strip(line, -w + 0.3f, -w + 0.3f + m, 0, length, MarkingY), Matrix4x4.Identity, WorldPalette.Marking);
        art.Add(Strip(line, w - 0.3f - m, w - 0.3f, 0, length, MarkingY), Matrix4x4.Identity, WorldPalette.Marking);
        // Dashes: 3 m painted, 6 m gap.
        for (var s = 3f; s + 3f < length; s += 9f)
            art.Add(Strip(line, -m / 2f, m / 2f, s, s + 3f, MarkingY), Matrix4x4.Identity, WorldPalette.Marking);
    }

    /// <summary>A flat band between two offsets from the centre line, from distance <paramref name="s0"/> to <paramref name="s1"/>.</summary>
    public static Mesh Strip(RoadCentreLine line, float left, float right, float s0, float s1, float y)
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

    /// <summary>A flat rectangle on the ground, <paramref name="size"/> along X and Z, centred on <paramref name="centre"/>.</summary>
    public static void Patch(ArtParts art, Vector3 centre, float sizeX, float sizeZ, float y, Color colour) =>
        art.Flat(new Vector3(centre.X, y, centre.Z), sizeX, sizeZ, colour);

    /// <summary>A painted frame on the ground: four bands of <paramref name="width"/> inside a rectangle.</summary>
    public static void Frame(ArtParts art, Vector3 centre, float sizeX, float sizeZ, float width, float y, Color colour)
    {
        Patch(art, centre + new Vector3(0, 0, (sizeZ - width) / 2f), sizeX, width, y, colour);
        Patch(art, centre - new Vector3(0, 0, (sizeZ - width) / 2f), sizeX, width, y, colour);
        Patch(art, centre + new Vector3((sizeX - width) / 2f, 0, 0), width, sizeZ - 2 * width, y, colour);
        Patch(art, centre - new Vector3((sizeX - width) / 2f, 0, 0), width, sizeZ - 2 * width, y, colour);
    }
}
