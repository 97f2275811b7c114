using System.Numerics;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and
/// indices. Built once (see the static builders and <see cref="MeshBuilder"/>) and shared by
/// many renderers. A triangle (a, b, c) faces where Vector3.Cross(b − a, c − a) points.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[]? colors;
    private int[] indices = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<Vector2> Uvs => uvs;

    /// <summary>Per-vertex tint multiplied with the material colour; null means white.</summary>
    public IReadOnlyList<Color>? Colors => colors;

    public IReadOnlyList<int> Indices => indices;

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change so the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (GPU buffers); owned by the drawing backend.</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Replaces the geometry. Arrays are taken over, not copied.</summary>
    public void SetData(Vector3[] newPositions, Vector3[] newNormals, Vector2[] newUvs, int[] newIndices, Color[]? newColors = null)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        ArgumentNullException.ThrowIfNull(newNormals);
        ArgumentNullException.ThrowIfNull(newUvs);
        ArgumentNullException.ThrowIfNull(newIndices);
        var n = newPositions.Length;
        if (newNormals.Length != n || newUvs.Length != n || (newColors is not null && newColors.Length != n))
            throw new ArgumentException($"Mesh '{Name}': every vertex array needs {n} entries.");
        if (newIndices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': the index count {newIndices.Length} is not a multiple of 3.");
        foreach (var i in newIndices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {n} vertices.");
        }
        positions = newPositions;
        normals = newNormals;
        uvs = newUvs;
        indices = newIndices;
        colors = newColors;
        Bounds = ComputeBounds(newPositions);
        Version++;
    }

    private static Bounds ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0) return default;
        var min = p[0];
        var max = p[0];
        for (var i = 1; i < p.Length; i++)
        {
            min = Vector3.Min(min, p[i]);
            max = Vector3.Max(max, p[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal Vector3[] PositionArray => positions;
    internal Vector3[] NormalArray => normals;
    internal Vector2[] UvArray => uvs;
    internal Color[]? ColorArray => colors;
    internal int[] IndexArray => indices;
}
