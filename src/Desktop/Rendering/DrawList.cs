using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The renderers one pass draws, grouped by mesh and material with their model matrices laid out
/// group after group, ready for one instanced draw per group. Reused every frame without allocating.
/// </summary>
internal sealed class DrawList
{
    internal sealed class Group
    {
        public required Mesh Mesh;
        public required Material Material;
        public int Count;
        public int Start;
        public int Fill;
        public bool Used;
    }

    private readonly Dictionary<(Mesh, Material), Group> lookup = new();
    public readonly List<Group> Used = new();
    public Matrix4x4[] Instances = new Matrix4x4[256];
    public int InstanceCount;

    // Per visible item: its group and world matrix, in the order found.
    private Group[] itemGroups = new Group[256];
    private Matrix4x4[] itemMatrices = new Matrix4x4[256];
    private int itemCount;

    public readonly List<(MeshRenderer Renderer, Matrix4x4 Model, float Distance)> Transparent = new();

    /// <summary>Farthest first. Insertion sort: few items, and List.Sort would allocate a delegate every call.</summary>
    public void SortTransparentBackToFront()
    {
        var t = Transparent;
        for (var i = 1; i < t.Count; i++)
        {
            var item = t[i];
            var j = i - 1;
            while (j >= 0 && t[j].Distance < item.Distance)
            {
                t[j + 1] = t[j];
                j--;
            }
            t[j + 1] = item;
        }
    }

    public void Clear()
    {
        foreach (var g in Used)
        {
            g.Count = 0;
            g.Used = false;
        }
        Used.Clear();
        itemCount = 0;
        InstanceCount = 0;
        Transparent.Clear();
        if (lookup.Count > 8192) lookup.Clear();
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 model)
    {
        if (!lookup.TryGetValue((mesh, material), out var g))
        {
            g = new Group { Mesh = mesh, Material = material };
            lookup[(mesh, material)] = g;
        }
        if (!g.Used)
        {
            g.Used = true;
            Used.Add(g);
        }
        g.Count++;
        if (itemCount == itemGroups.Length)
        {
            Array.Resize(ref itemGroups, itemCount * 2);
            Array.Resize(ref itemMatrices, itemCount * 2);
        }
        itemGroups[itemCount] = g;
        itemMatrices[itemCount] = model;
        itemCount++;
    }

    /// <summary>Lays the matrices out contiguously per group.</summary>
    public void Build()
    {
        var start = 0;
        foreach (var g in Used)
        {
            g.Start = start;
            g.Fill = 0;
            start += g.Count;
        }
        if (Instances.Length < start) Instances = new Matrix4x4[Math.Max(start, Instances.Length * 2)];
        for (var i = 0; i < itemCount; i++)
        {
            var g = itemGroups[i];
            Instances[g.Start + g.Fill++] = itemMatrices[i];
        }
        InstanceCount = start;
        Array.Clear(itemGroups, 0, itemCount);
    }
}
