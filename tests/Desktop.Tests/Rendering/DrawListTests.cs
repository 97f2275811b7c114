/*
 * Checks how a DrawList gathers one frame's items into groups that share a mesh and a material,
 * and how it orders transparent items. A frame runs Clear, Add, then Build, after which Used holds
 * the groups and Instances their matrices. The tests reuse one list over several frames to see
 * that old groups vanish and that steady frames allocate nothing.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public class DrawListTests
{
    private static readonly Mesh Box = Mesh.Box(1f, 1f, 1f);
    private static readonly Mesh Cylinder = Mesh.Cylinder(1f, 1f);
    private static readonly Material[] Materials = [new("a"), new("b"), new("c"), new("d")];

    private static void Fill(DrawList list, int count)
    {
        list.Clear();
        // The x translation carries the item's index, so a test can recover from a matrix alone
        // which mesh and material it belongs to.
        for (var i = 0; i < count; i++)
            list.Add(i % 2 == 0 ? Box : Cylinder, Materials[i % 4], Matrix4x4.CreateTranslation(i, 0f, 0f));
        list.Build();
    }

    [Fact]
    public void Items_are_grouped_by_mesh_and_material_with_their_matrices_side_by_side()
    {
        var list = new DrawList();
        Fill(list, 2000);
        // i % 2 picks the mesh and i % 4 the material, so four (mesh, material) pairs occur.
        Assert.Equal(4, list.Used.Count);
        Assert.Equal(2000, list.InstanceCount);
        foreach (var g in list.Used)
        {
            // 2000 items spread evenly over four pairs give 500 each.
            Assert.Equal(500, g.Count);
            for (var k = 0; k < g.Count; k++)
            {
                // Start is the group's offset into the shared Instances, and M41 is the x
                // translation, here the index given by Fill.
                var index = (int)list.Instances[g.Start + k].M41;
                Assert.Same(index % 2 == 0 ? Box : Cylinder, g.Mesh);
                Assert.Same(Materials[index % 4], g.Material);
            }
        }
    }

    [Fact]
    public void A_group_absent_from_the_next_frame_is_not_drawn_again()
    {
        var list = new DrawList();
        Fill(list, 8);
        // The first frame left groups for other pairs; after this only the single box may remain
        // in Used.
        list.Clear();
        list.Add(Box, Materials[0], Matrix4x4.Identity);
        list.Build();
        Assert.Single(list.Used);
        Assert.Equal(1, list.Used[0].Count);
    }

    [Fact]
    public void Steady_frames_regroup_without_allocating()
    {
        var list = new DrawList();
        Fill(list, 2000);
        // Warm-up fills come before the first reading, so that growing buffers and other first-use
        // costs are not counted.
        Fill(list, 2000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++) Fill(list, 2000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Transparent_items_sort_farthest_first()
    {
        var list = new DrawList();
        // The distances are deliberately unsorted, and the null first item suffices because only
        // distance decides the order.
        foreach (var d in new[] { 5f, 50f, 1f, 20f }) list.Transparent.Add((null!, Matrix4x4.Identity, d));
        list.SortTransparentBackToFront();
        Assert.Equal(new[] { 50f, 20f, 5f, 1f }, list.Transparent.Select(t => t.Distance));
    }
}
