/*
 * Checks the line that `NavigationDrawer` writes into a `LineRenderer`, on a straight route of 50
 * links with a truck the tests move. Each test gets a new instance, so the constructor builds
 * scene, drawer and route again. `Redraw` sets the line from a route, a frame then moves its first
 * point after the truck, and `Clear` collapses it. Tests read the result back from the renderer.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Navigation;

public sealed class NavigationDrawerTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly NavigationDrawer drawer;
    private readonly LineRenderer line;
    private readonly Transform truck;
    private readonly List<Connection> route = new();

    public NavigationDrawerTests()
    {
        truck = fixture.Object("truck").Transform;
        var go = fixture.Object("route line");
        line = go.AddComponent<LineRenderer>();
        drawer = go.AddComponent<NavigationDrawer>();
        drawer.lineRenderer = line;
        drawer.Init(() => truck);
        // 50 links 10 m apart along +X.
        var nodes = Enumerable.Range(0, 51).Select(i =>
        {
            var n = fixture.Object($"n{i}").AddComponent<Node>();
            n.Transform.Position = new Vector3(i * 10f, 0, 0);
            return n;
        }).ToArray();
        // Link i runs from x = 10i to 10(i + 1), so 51 nodes give 50 links.
        for (var i = 0; i < 50; i++) route.Add(new Connection(nodes[i], nodes[i + 1]));
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_route_of_50_links_draws_the_trucks_projection_and_the_ends_of_the_first_19_links()
    {
        truck.Position = new Vector3(4, 0, 3);
        drawer.Redraw(route);

        Assert.Equal(20, line.PositionCount);
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(0));
        for (var i = 1; i < 20; i++) Assert.Equal(new Vector3(i * 10f, NavigationDrawer.LINE_HEIGHT, 0), line.GetPosition(i));
    }

    [Theory]
    // truck x → first point x: on the first link it is projected; past its end it is the link's end
    [InlineData(6f, 6f)]
    [InlineData(-3f, -3f)]
    [InlineData(13f, 10f)]
    public void Every_frame_the_line_starts_at_the_trucks_projection_onto_the_first_link(float truckX, float firstX)
    {
        // Drawn before the truck moves, so the expected first point can only come from the frame.
        // The projection is held at the link's end (13 gives 10) but not at its start (-3 stays
        // -3).
        drawer.Redraw(route);
        truck.Position = new Vector3(truckX, 0, 2);
        fixture.Frame();

        Assert.Equal(new Vector3(firstX, 0, 0), line.GetPosition(0));
    }

    [Fact]
    public void One_link_keeps_the_line_and_clearing_leaves_one_point_at_the_origin()
    {
        drawer.Redraw(route);
        // A one-link route leaves the 20 points of the previous drawing in place.
        drawer.Redraw(route.GetRange(0, 1));
        Assert.Equal(20, line.PositionCount);

        drawer.Clear();
        Assert.Equal(1, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
    }

    [Fact]
    public void Redrawing_and_following_the_truck_allocate_nothing_once_warm()
    {
        // Warms up before the baseline is read, so first-use allocations do not count. The truck
        // then reaches x = 9.95 at most, staying on the first 10 m link.
        drawer.Redraw(route);
        fixture.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            truck.Position = new Vector3(i * 0.05f, 0, 1);
            if (i % 10 == 0) drawer.Redraw(route);
            fixture.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
