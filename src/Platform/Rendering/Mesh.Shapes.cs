/*
 * Generates box, plane, cylinder, cone and swept meshes, and joins placed meshes into one. Each
 * call checks its arguments, fills a new MeshBuilder and ends in ToMesh, so calls share no state.
 * Triangles are passed with the direction they should face and the builder settles their winding;
 * corner order matters only for outlining the shape. Vertices are duplicated wherever normals or
 * texture coordinates must differ, as at box edges, cap rims and the cylinder's seam.
 */
using System.Numerics;

namespace Tarnwick.Platform.Rendering;

// Procedural shapes. All are centred on the origin unless said otherwise; 1 unit = 1 m.
public sealed partial class Mesh
{
    /// <summary>A box of the given size, centred, one flat quad per side.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Written as a negated test so that NaN, which fails every comparison, is rejected along
        // with zero and negative sizes.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a positive size.");
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // +X, -X, +Y, -Y, +Z, -Z
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitX);
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), -Vector3.UnitX);
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY);
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitY);
        b.AddQuad(new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), Vector3.UnitZ);
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitZ);
        return b.ToMesh("box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle in the ground plane (X across, Z along) at height 0, facing up.</summary>
    public static Mesh Plane(float width, float depth, float uvRepeat = 1f)
    {
        if (!(width > 0f && depth > 0f)) throw new ArgumentOutOfRangeException(nameof(width), "A plane needs a positive size.");
        var hw = width * 0.5f;
        var hd = depth * 0.5f;
        var b = new MeshBuilder();
        // Texture coordinates run from 0 to uvRepeat on both axes whatever the size, so a long
        // plane stretches the texture along its longer side.
        b.AddQuad(new(-hw, 0, -hd), new(hw, 0, -hd), new(hw, 0, hd), new(-hw, 0, hd), Vector3.UnitY, Vector2.Zero, new Vector2(uvRepeat, uvRepeat));
        return b.ToMesh("plane");
    }

    /// <summary>An upright cylinder (axis Y), centred, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) => Frustum(radius, radius, height, segments, "cylinder");

    /// <summary>An upright cone: base of <paramref name="radius"/> at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) => Frustum(radius, 0f, height, segments, "cone");

    /// <summary>
    /// Shared by Cylinder and Cone. A top radius of 0 makes the cone, which has no top cap and one
    /// triangle per side segment instead of two.
    /// </summary>
    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        if (!(bottomRadius > 0f && topRadius >= 0f && height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), $"A {name} needs a positive radius and height.");
        if (segments < 3 || segments > 256) throw new ArgumentOutOfRangeException(nameof(segments), segments, "Between 3 and 256 segments.");
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // Side normal tilts up by the slope of the side.
        var slope = (bottomRadius - topRadius) / height;
        // One vertex more than there are segments: the last lies where the first does but has u =
        // 1 instead of 0, so the texture does not run backwards across the closing segment.
        var ring0 = new int[segments + 1];
        var ring1 = new int[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            // Angle 0 points along +Z and grows towards +X; with 16 segments, i = 4 is a quarter
            // turn and gives +X.
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // A cone of radius 1 and height 1 has slope 1, so its normals rise at 45°; a cylinder
            // has slope 0 and level normals.
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            var u = (float)i / segments;
            ring0[i] = b.AddVertex(dir * bottomRadius + new Vector3(0, y0, 0), n, new Vector2(u, 0f));
            ring1[i] = b.AddVertex(dir * topRadius + new Vector3(0, y1, 0), n, new Vector2(u, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            // The direction through the middle of the segment tells the builder which side of the
            // flat face is outside.
            var mid = MathF.Tau * (i + 0.5f) / segments;
            var outward = new Vector3(MathF.Sin(mid), 0f, MathF.Cos(mid));
            b.AddTriangle(ring0[i], ring0[i + 1], ring1[i + 1], outward);
            // Skipped for a cone, where both top vertices sit at the apex and the triangle would
            // have no area.
            if (topRadius > 0f) b.AddTriangle(ring0[i], ring1[i + 1], ring1[i], outward);
        }
        // Caps get their own vertices because their normals point straight down or up, unlike
        // those of the sides at the same rim.
        AddCap(b, bottomRadius, y0, -Vector3.UnitY, segments);
        if (topRadius > 0f) AddCap(b, topRadius, y1, Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    private static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Rim vertices are added in one run right after the centre, so rim point i has index first
        // + i.
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var s = MathF.Sin(a);
            var c = MathF.Cos(a);
            b.AddVertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (var i = 0; i < segments; i++) b.AddTriangle(centre, first + i, first + i + 1, normal);
    }

    /// <summary>
    /// Sweeps a cross-section along a path. Profile points are (across to the right, up) in the
    /// path's frame, listed left to right over the top: each profile edge faces to its left-hand
    /// side turned upwards, i.e. along (−dy, dx). Edges are flat-shaded; the path turns about Y only.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, float uvMetresPerRepeat = 10f)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(path);
        if (profile.Count < 2) throw new ArgumentException("An extrusion needs at least two profile points.", nameof(profile));
        if (path.Count < 2) throw new ArgumentException("An extrusion needs at least two path points.", nameof(path));
        // A zero, negative or NaN repeat length falls back to 10 m rather than throwing, and so
        // never reaches the divisions below.
        if (!(uvMetresPerRepeat > 0f)) uvMetresPerRepeat = 10f;
        var b = new MeshBuilder();
        var rights = new Vector3[path.Count];
        var along = new float[path.Count];
        for (var i = 0; i < path.Count; i++)
        {
            // The heading at a point runs from its previous to its next neighbour, so both
            // segments meeting at a bend share one cross-section and leave no gap. The end points
            // use their single neighbour.
            var prev = path[Math.Max(0, i - 1)];
            var next = path[Math.Min(path.Count - 1, i + 1)];
            var f = next - prev;
            // Dropping the height keeps the cross-section upright on slopes. If nothing level
            // remains, as with coinciding neighbours or a vertical path, +Z stands in, since a
            // zero vector cannot be normalised.
            f.Y = 0f;
            if (f.LengthSquared() < 1e-12f) f = Vector3.UnitZ;
            f = Vector3.Normalize(f);
            // Heading +Z gives a right of +X.
            rights[i] = Vector3.Cross(Vector3.UnitY, f);
            // Distance is measured in 3D, so the texture keeps its scale on slopes.
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        }
        for (var e = 0; e < profile.Count - 1; e++)
        {
            var p0 = profile[e];
            var p1 = profile[e + 1];
            var d = p1 - p0;
            // A quarter turn to the left: an edge running right, (2, 0), gives (0, 2) and faces
            // up, while a rising edge, (0, 1), gives (-1, 0) and faces left.
            var n2 = new Vector2(-d.Y, d.X);
            // Repeated profile points have no direction to face, so their edge adds no geometry.
            if (n2.LengthSquared() < 1e-12f) continue;
            n2 = Vector2.Normalize(n2);
            var across0 = p0.X / uvMetresPerRepeat;
            var across1 = p1.X / uvMetresPerRepeat;
            for (var i = 0; i < path.Count - 1; i++)
            {
                var r0 = rights[i];
                var r1 = rights[i + 1];
                // One normal per quad, using the mean of the rights at its two ends. Each quad
                // also has four vertices of its own, which keeps the shading flat.
                var faceNormal = Vector3.Normalize(((r0 + r1) * 0.5f) * n2.X + Vector3.UnitY * n2.Y);
                var v0 = path[i] + r0 * p0.X + Vector3.UnitY * p0.Y;
                var v1 = path[i] + r0 * p1.X + Vector3.UnitY * p1.Y;
                var v2 = path[i + 1] + r1 * p1.X + Vector3.UnitY * p1.Y;
                var v3 = path[i + 1] + r1 * p0.X + Vector3.UnitY * p0.Y;
                // At 10 m per repeat, a point 25 m along the path gets 2.5.
                var t0 = along[i] / uvMetresPerRepeat;
                var t1 = along[i + 1] / uvMetresPerRepeat;
                var a = b.AddVertex(v0, faceNormal, new Vector2(across0, t0));
                var bb = b.AddVertex(v1, faceNormal, new Vector2(across1, t0));
                var c = b.AddVertex(v2, faceNormal, new Vector2(across1, t1));
                var dd = b.AddVertex(v3, faceNormal, new Vector2(across0, t1));
                b.AddTriangle(a, bb, c, faceNormal);
                b.AddTriangle(a, c, dd, faceNormal);
            }
        }
        return b.ToMesh("extrusion");
    }

    /// <summary>One mesh out of many placed parts (static props of a chunk drawn in one call).</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts, string name = "merged")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var b = new MeshBuilder();
        // Vertices are copied with transform and tint already applied, so parts cannot be moved or
        // recoloured separately afterwards.
        foreach (var (mesh, transform, tint) in parts) b.AddMesh(mesh, transform, tint);
        return b.ToMesh(name);
    }

    /// <summary>
    /// White multiplies by 1, so each part keeps its own vertex colours.
    /// </summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "merged") =>
        Merge(parts.Select(p => (p.Mesh, p.Transform, Color.White)), name);
}
