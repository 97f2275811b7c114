/*
 * Checks mesh geometry: which way triangles face, how large the shapes are, how merged parts keep
 * their place and colour, and that bad indices are refused. Facing is judged from vertex order, by
 * the cross product of two triangle edges, either inside a test or through the Triangles helper.
 * The tests work on mesh data and bounds alone and need no host or camera.
 */
using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Test data carries names instead of meshes; a name added here needs a case in Build, which
    /// otherwise throws.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "cylinder", "cone", "merged-mirrored" };

    private static Mesh Build(string name) => name switch
    {
        "box" => Mesh.Box(2f, 3f, 4f),
        "cylinder" => Mesh.Cylinder(1.5f, 2f, 9),
        "cone" => Mesh.Cone(1f, 3f, 7),
        // A mirroring transform must not turn the merged box inside out.
        "merged-mirrored" => Mesh.Merge([(Mesh.Box(1f, 1f, 1f), Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White)]),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_triangle_of_a_closed_shape_faces_away_from_its_centre(string shape)
    {
        var mesh = Build(shape);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var centre = mesh.Bounds.Center;
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < idx.Count; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            var facing = Vector3.Cross(b - a, c - a);
            // The vector from the centre to the triangle's midpoint points outwards because these
            // shapes are convex; a hollow or bent shape could fail this check with correct
            // triangles.
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{shape}: triangle {t / 3} faces inwards.");
        }
    }

    [Fact]
    public void Plane_faces_up_and_extrusion_along_north_faces_up_with_its_width_across_east()
    {
        var plane = Mesh.Plane(10f, 20f);
        Assert.All(Triangles(plane), n => Assert.True(n.Y > 0.99f));
        Assert.Equal(new Vector3(5f, 0f, 10f), plane.Bounds.Extents);

        // The profile is 6 m wide and the path 50 m long, so the half sizes are 3 and 25, with no
        // height.
        var road = Mesh.Extrude([new Vector2(-3f, 0f), new Vector2(3f, 0f)], [Vector3.Zero, new Vector3(0f, 0f, 50f)]);
        Assert.All(Triangles(road), n => Assert.True(n.Y > 0.99f));
        Assert.Equal(new Vector3(3f, 0f, 25f), road.Bounds.Extents);
    }

    [Fact]
    public void Merge_places_parts_with_their_transforms_and_tints()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        var red = new Color(1f, 0f, 0f);
        var merged = Mesh.Merge([(box, Matrix4x4.CreateTranslation(10f, 0f, 0f), red), (box, Matrix4x4.Identity, Color.White)]);
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.Bounds.Max);
        // Parts keep their order in the merged vertex list, so index 0 belongs to the red box and
        // box.VertexCount is the first vertex of the white one.
        Assert.Equal(red, merged.Colors![0]);
        Assert.Equal(Color.White, merged.Colors![box.VertexCount]);
    }

    /// <summary>
    /// In turn: two indices are not a whole triangle, index 3 is past the last of three vertices,
    /// and an index is negative.
    /// </summary>
    public static TheoryData<int[], int> BadIndexCases => new()
    {
        { [0, 1], 3 },
        { [0, 1, 3], 3 },
        { [0, -1, 2], 3 },
    };

    [Theory]
    [MemberData(nameof(BadIndexCases))]
    public void SetData_refuses_indices_that_do_not_make_whole_triangles_of_existing_vertices(int[] indices, int vertices)
    {
        var mesh = new Mesh();
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[vertices], new Vector3[vertices], new Vector2[vertices], indices));
        // The version must still be 0, so a refused call does not count as a change to the mesh.
        Assert.Equal(0, mesh.Version);
    }

    [Fact]
    public void Transformed_bounds_cover_a_rotated_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 1f, 0.5f));
        // System.Numerics applies the left matrix first, so the box turns in place and then moves
        // to x = 5; the other order would swing its centre round to z = -5. The quarter turn swaps
        // the X and Z half sizes.
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        Assert.Equal(5f, turned.Center.X, 4);
        Assert.Equal(0.5f, turned.Extents.X, 4);
        Assert.Equal(2f, turned.Extents.Z, 4);
    }

    /// <summary>
    /// Yields one unit normal per triangle. A triangle without area gives NaN, which fails the
    /// callers' n.Y &gt; 0.99 check instead of slipping through.
    /// </summary>
    private static IEnumerable<Vector3> Triangles(Mesh m)
    {
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            yield return Vector3.Normalize(Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a));
        }
    }
}
