/*
 * Holds one vertex buffer of 64-byte matrices, which Upload fills from the start and reallocates
 * only when the count outgrows the capacity.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>A persistent GPU buffer of model matrices, grown when needed, refilled every pass.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public uint Id { get; private set; }

    private int capacity;

    public void Upload(Matrix4x4[] matrices, int count)
    {
        if (count == 0) return;
        if (Id == 0 || count > capacity)
        {
            if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
            // Growth at least doubles the capacity: it starts at 1024, then 1500 matrices give
            // 2048 and 5000 give 5000.
            capacity = Math.Max(count, Math.Max(1024, capacity * 2));
            Id = Rlgl.LoadVertexBuffer(null, capacity * 64, true);
        }
        fixed (Matrix4x4* p = matrices) Rlgl.UpdateVertexBuffer(Id, p, count * 64, 0);
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }
}
