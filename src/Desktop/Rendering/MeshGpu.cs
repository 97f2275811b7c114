/*
 * Turns a mesh's arrays into vertex and index buffers the renderer can draw. Get is the way in: it
 * keeps the GPU copy in the mesh's GpuHandle and uploads again when the mesh's version differs.
 * Upload walks the triangles and cuts them into parts with their own vertex numbering, and
 * UploadPart packs one part's data and records its layout in a vertex array. Release frees the
 * parts and resets the version, so the next Get starts over.
 */
using Raylib_cs;
using Color = Tarnwick.Platform.Rendering.Color;
using Mesh = Tarnwick.Platform.Rendering.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array per part. raylib draws 16-bit indices, so meshes with
/// more than 65 535 vertices (merged chunks) are split into parts.
/// </summary>
internal sealed unsafe class MeshGpu
{
    /// <summary>
    /// Attribute slots recorded in the vertex arrays; the vertex shaders' inputs must use the same
    /// numbers.
    /// </summary>
    public const uint PositionLocation = 0;
    public const uint UvLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    /// <summary>
    /// Keeps local indices within 0 to 65 534, so the cast to ushort in Upload loses nothing.
    /// </summary>
    private const int MaxPartVertices = 65535;

    public readonly List<Part> Parts = new();
    public int Version = -1;
    public int TriangleCount;
    public bool Tracked;

    public struct Part
    {
        public uint Vao;
        public uint PositionVbo, UvVbo, NormalVbo, ColorVbo, IndexVbo;
        public int IndexCount;
    }

    public static MeshGpu Get(Mesh mesh)
    {
        if (mesh.GpuHandle is not MeshGpu gpu)
        {
            gpu = new MeshGpu();
            mesh.GpuHandle = gpu;
        }
        if (gpu.Version != mesh.Version)
        {
            gpu.Upload(mesh);
            // Tracked while it holds GPU buffers, so a new window after ReleaseAll uploads and tracks again.
            if (!gpu.Tracked)
            {
                gpu.Tracked = true;
                GpuResources.Track(gpu);
            }
        }
        return gpu;
    }

    private void Upload(Mesh mesh)
    {
        // Frees the old parts first. It also sets Version to −1, so the new version has to be
        // stored after this call.
        Release();
        Version = mesh.Version;
        TriangleCount = mesh.TriangleCount;
        var pos = mesh.PositionArray;
        var nrm = mesh.NormalArray;
        var uvs = mesh.UvArray;
        var col = mesh.ColorArray;
        var idx = mesh.IndexArray;
        // An empty mesh keeps its version but has no parts: loops over Parts draw nothing, and Get
        // does not upload it again.
        if (idx.Length == 0) return;

        // Split by triangles into parts of at most 65 535 distinct vertices.
        var remap = new int[pos.Length];
        // Number of the last part that took each vertex; remap is valid for a vertex only while
        // this equals partNo. Parts count from 1, so the zeroed array means "in no part", and
        // nothing needs clearing between parts.
        var stamp = new int[pos.Length];
        var partNo = 0;
        var verts = new List<int>();
        var local = new List<ushort>();
        var t = 0;
        while (t < idx.Length)
        {
            partNo++;
            verts.Clear();
            local.Clear();
            while (t < idx.Length)
            {
                // Counts the corners this part lacks, so that a triangle goes in whole or not at
                // all. At 65 534 vertices a triangle with one new corner still fits; one with two
                // goes to the next part.
                var needed = 0;
                for (var k = 0; k < 3; k++)
                {
                    if (stamp[idx[t + k]] != partNo) needed++;
                }
                // t stays where it is, so this triangle opens the next part. An empty part has
                // room for three vertices, so the outer loop always moves on.
                if (verts.Count + needed > MaxPartVertices) break;
                for (var k = 0; k < 3; k++)
                {
                    var v = idx[t + k];
                    if (stamp[v] != partNo)
                    {
                        stamp[v] = partNo;
                        remap[v] = verts.Count;
                        verts.Add(v);
                    }
                    // In a fresh part the triangle 40, 12, 7 becomes 0, 1, 2, and a following 12,
                    // 40, 8 becomes 1, 0, 3.
                    local.Add((ushort)remap[v]);
                }
                t += 3;
            }
            Parts.Add(UploadPart(verts, local, pos, nrm, uvs, col));
        }
    }

    private static Part UploadPart(List<int> verts, List<ushort> indices, System.Numerics.Vector3[] pos, System.Numerics.Vector3[] nrm, System.Numerics.Vector2[] uvs, Color[]? col)
    {
        var n = verts.Count;
        var p = new float[n * 3];
        var nn = new float[n * 3];
        var uv = new float[n * 2];
        var c = new byte[n * 4];
        for (var i = 0; i < n; i++)
        {
            // Goes from the part's own vertex number back to the mesh's, the reverse of remap.
            var v = verts[i];
            p[i * 3] = pos[v].X; p[i * 3 + 1] = pos[v].Y; p[i * 3 + 2] = pos[v].Z;
            nn[i * 3] = nrm[v].X; nn[i * 3 + 1] = nrm[v].Y; nn[i * 3 + 2] = nrm[v].Z;
            uv[i * 2] = uvs[v].X; uv[i * 2 + 1] = uvs[v].Y;
            // A mesh without colours gets opaque white, so the colour attribute has data either
            // way.
            var (r, g, b, a) = col is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : col[v].ToBytes();
            c[i * 4] = r; c[i * 4 + 1] = g; c[i * 4 + 2] = b; c[i * 4 + 3] = a;
        }
        var ix = indices.ToArray();
        var part = new Part { IndexCount = ix.Length };
        part.Vao = Rlgl.LoadVertexArray();
        // The bound vertex array records the attribute layouts and the index buffer. Each
        // SetVertexAttribute refers to the buffer loaded just before it, so these pairs must stay
        // together and the array bound until the indices are loaded.
        Rlgl.EnableVertexArray(part.Vao);
        fixed (float* pp = p) part.PositionVbo = Rlgl.LoadVertexBuffer(pp, p.Length * 4, false);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        fixed (float* pu = uv) part.UvVbo = Rlgl.LoadVertexBuffer(pu, uv.Length * 4, false);
        Rlgl.SetVertexAttribute(UvLocation, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(UvLocation);
        fixed (float* pn = nn) part.NormalVbo = Rlgl.LoadVertexBuffer(pn, nn.Length * 4, false);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(NormalLocation);
        fixed (byte* pc = c) part.ColorVbo = Rlgl.LoadVertexBuffer(pc, c.Length, false);
        // Normalised: the shader reads bytes 0 to 255 as 0 to 1.
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorLocation);
        fixed (ushort* pi = ix) part.IndexVbo = Rlgl.LoadVertexBufferElement(pi, ix.Length * 2, false);
        Rlgl.DisableVertexArray();
        return part;
    }

    public void Release()
    {
        foreach (var part in Parts)
        {
            Rlgl.UnloadVertexBuffer(part.PositionVbo);
            Rlgl.UnloadVertexBuffer(part.UvVbo);
            Rlgl.UnloadVertexBuffer(part.NormalVbo);
            Rlgl.UnloadVertexBuffer(part.ColorVbo);
            Rlgl.UnloadVertexBuffer(part.IndexVbo);
            Rlgl.UnloadVertexArray(part.Vao);
        }
        Parts.Clear();
        Version = -1;
        Tracked = false;
    }
}
