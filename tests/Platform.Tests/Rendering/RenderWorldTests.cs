/*
 * Checks which mesh renderers and lights the current render world reports while objects are
 * disabled, re-enabled, deactivated or destroyed. xUnit builds a new instance of the class for
 * each test case, so the host field gives each case its own headless runtime, and Dispose ends it.
 * The tests change objects and then read RenderWorld.Current, stepping the host only where a
 * destroy has to finish first.
 */
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Rendering;

public class RenderWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static MeshRenderer[] Make(int n)
    {
        var mesh = Mesh.Box(1f, 1f, 1f);
        var mat = new Material("m");
        return Enumerable.Range(0, n).Select(i => MeshRenderer.Attach(new GameObject($"r{i}"), mesh, mat)).ToArray();
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 4, 0, 2 })]
    [InlineData(new[] { 1, 1, 3 })]
    public void Renderers_leave_the_list_when_disabled_and_the_rest_stay_findable(int[] disable)
    {
        var rs = Make(5);
        // {4, 0, 2} takes out the last, first and middle renderers, while {1, 1, 3} disables one
        // twice, so the repeat must change nothing.
        foreach (var i in disable) rs[i].Enabled = false;
        var world = RenderWorld.Current;
        var expected = rs.Where((_, i) => !disable.Contains(i)).ToHashSet();
        Assert.Equal(expected, world.MeshRenderers.ToHashSet());
        // Re-enabling after swap-removal must not duplicate or lose anyone.
        foreach (var i in disable) rs[i].Enabled = true;
        Assert.Equal(rs.ToHashSet(), world.MeshRenderers.ToHashSet());
        // The set comparison hides duplicates, so the count is what catches a renderer listed
        // twice.
        Assert.Equal(5, world.MeshRenderers.Count);
    }

    [Fact]
    public void Deactivated_and_destroyed_objects_stop_being_drawn()
    {
        var rs = Make(3);
        rs[0].GameObject.SetActive(false);
        EngineObject.Destroy(rs[1].GameObject);
        // Destroy is deferred to the end of a frame, so one step is needed before the list is
        // read.
        host.Step();
        Assert.Equal(new[] { rs[2] }, RenderWorld.Current.MeshRenderers);
    }

    [Fact]
    public void Sun_is_the_brightest_enabled_light()
    {
        var dim = new GameObject("dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        var bright = new GameObject("bright").AddComponent<Light>();
        bright.Intensity = 1.2f;
        Assert.Same(bright, RenderWorld.Current.Sun);
        bright.Enabled = false;
        Assert.Same(dim, RenderWorld.Current.Sun);
    }
}
