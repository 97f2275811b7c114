using System.Numerics;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Faces are given with the normal they
/// should face; the builder orders each triangle to face that way, so callers never think about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private bool hasColors;

    /// <summary>Colour given to vertices added from now on (white by default).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(VertexColor);
        if (VertexColor != Color.White) hasColors = true;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, turned to face along <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a triangle of existing vertices facing the average of their normals.</summary>
    public void AddTriangle(int a, int b, int c) => AddTriangle(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>A flat quad p0‑p1‑p2‑p3 (in order around its edge) facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
    {
        var a = AddVertex(p0, normal, uvMin);
        var b = AddVertex(p1, normal, new Vector2(uvMax.X, uvMin.Y));
        var c = AddVertex(p2, normal, uvMax);
        var d = AddVertex(p3, normal, new Vector2(uvMin.X, uvMax.Y));
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal) =>
        AddQuad(p0, p1, p2, p3, normal, Vector2.Zero, Vector2.One);

    /// <summary>Appends a whole mesh transformed by <paramref name="transform"/> (row-vector convention), tinted.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        var baseIndex = positions.Count;
        var p = mesh.PositionArray;
        var nArr = mesh.NormalArray;
        var uv = mesh.UvArray;
        var col = mesh.ColorArray;
        var flip = transform.GetDeterminant() < 0f;
        for (var i = 0; i < p.Length; i++)
        {
            positions.Add(Vector3.Transform(p[i], transform));
            var n = Vector3.TransformNormal(nArr[i], transform);
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(uv[i]);
            var c = col is null ? tint : col[i] * tint;
            colors.Add(c);
            if (c != Color.White) hasColors = true;
        }
        var idx = mesh.IndexArray;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // A mirroring transform turns faces inside out; swap to keep them facing outwards.
            indices.Add(baseIndex + idx[i]);
            indices.Add(baseIndex + (flip ? idx[i + 2] : idx[i + 1]));
            indices.Add(baseIndex + (flip ? idx[i + 1] : idx[i + 2]));
        }
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), hasColors ? colors.ToArray() : null);
        return mesh;
    }
}
