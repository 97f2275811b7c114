using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Navigation;

/// <summary>
/// Route keeping on a hand-made piece: one lane of nodes 1 m apart along +Z (plus whatever a test
/// adds), the delivery point at its last node, and a truck object the test moves.
/// </summary>
public sealed class NavigationControllerTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly MemoryLogSink log = new();
    private readonly SegmentNavigationAnchor piece;
    private readonly List<Node> lane = new();
    private readonly Transform truck;
    private readonly NavigationController controller;
    private readonly NavigationDrawer drawer;
    private readonly LineRenderer line;
    private readonly EventDispatcher events;
    private readonly PathInstantiator instantiator;

    public NavigationControllerTests()
    {
        Log.AddSink(log);
        var root = new GameObject("piece");
        piece = root.AddComponent<SegmentNavigationAnchor>();
        piece.segmentNode = new GameObject("segment", root.Transform).AddComponent<Node>();
        var laneObject = new GameObject("lane", root.Transform).Transform;
        for (var i = 0; i <= 60; i++) lane.Add(NodeAt($"n{i}", new Vector3(0, 0, i), laneObject));
        for (var i = 0; i < 60; i++) lane[i].AddOutputNode(lane[i + 1]);
        piece.pathNodes = lane.ToArray();
        piece.characteristicPoint = lane[30];

        truck = fixture.Object("truck").Transform;
        events = fixture.Add<EventDispatcher>("events");
        var world = fixture.Object("world");
        instantiator = world.AddComponent<PathInstantiator>();
        instantiator.segmentAnchors.Add(piece);
        instantiator.TargetPosition = lane[^1].Position;
        var paths = world.AddComponent<PathController>();
        paths.pathInstantiator = instantiator;

        var go = fixture.Object("navigation");
        line = go.AddComponent<LineRenderer>();
        drawer = go.AddComponent<NavigationDrawer>();
        drawer.lineRenderer = line;
        // The searches on their own object, so a test can switch them off alone.
        var searches = fixture.Object("searches");
        var aStar = searches.AddComponent<AStarNavigationCoroutine>();
        var search = searches.AddComponent<HierarchicalNavigationCoroutine>();
        controller = go.AddComponent<NavigationController>();
        controller.pathController = paths;
        controller.eventDispatcher = events;
        controller.navigationDrawer = drawer;
        controller.aStarCoroutine = aStar;
        controller.navigationCoroutine = search;
        controller.playerTransform = () => truck;
        fixture.Frame();
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        fixture.Dispose();
    }

    private Node NodeAt(string name, Vector3 position, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var node = go.AddComponent<Node>();
        NodeColliders.Attach(go);
        return node;
    }

    private List<Connection> RouteAlongLane(int from, int to)
    {
        var route = new List<Connection>();
        for (var i = from; i < to; i++) route.Add(new Connection(lane[i], lane[i + 1]));
        return route;
    }

    private void BeginHaul()
    {
        events.PlayerHasChoosenMission();
        events.PlayerAttachedTrailer();
    }

    [Theory]
    // truck beside the previous route between its second and third node: that route's node; off it: a fresh query
    [InlineData(0.4f, 12.2f, "n12")]
    [InlineData(9f, 12.2f, "stray")]
    public void Near_the_previous_route_the_search_starts_from_its_node_instead_of_a_fresh_nearest_node(float x, float z, string expected)
    {
        // Nearer to the truck than any node of the route, so only the route rule keeps the route's node.
        NodeAt("stray", new Vector3(x + 0.3f, 0, z), piece.Transform).AddOutputNode(lane[20]);
        var previous = RouteAlongLane(11, 20);
        truck.Position = new Vector3(x, 0, z);
        fixture.Frame();

        Assert.Equal(expected, controller.FindClosestNodeWithConsitency(truck.Position, previous)!.Name);
    }

    [Theory]
    // how near the truck must be to a node to count as passed it; the first link drawn
    [InlineData(7.5f, 12)]
    [InlineData(2.5f, 0)]
    public void A_long_route_loses_the_links_the_truck_is_near_beyond_the_seventh(float coherentDistance, int firstLink)
    {
        controller.pathCoherentDistance = coherentDistance;
        truck.Position = new Vector3(0, 0, 0.2f);
        BeginHaul();

        fixture.RunUntil(() => drawer.points is not null, 200, "the first route");

        Assert.Equal(lane[firstLink].Position, drawer.firstFromNodePos);
        Assert.Equal(lane[firstLink + 1].Position, drawer.firstToNodePos);
    }

    [Fact]
    public void Stopping_while_a_search_runs_ends_route_keeping_and_clears_the_line()
    {
        truck.Position = new Vector3(0, 0, 0.2f);
        BeginHaul();
        Assert.True(controller.navigationCoroutine!.IsSearching);

        events.PlayerFinishedMission();
        fixture.Frames(50);

        Assert.False(controller.PathfindingKey);
        Assert.Null(drawer.points);
        Assert.Equal(1, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));

        // The next haul keeps its route again.
        BeginHaul();
        fixture.RunUntil(() => drawer.points is not null, 200, "the route of the next haul");
    }

    [Fact]
    public void A_delivery_point_no_lane_reaches_gives_no_route_and_one_log_line()
    {
        // A node by the delivery point that nothing leads to.
        var island = NodeAt("island", new Vector3(20, 0, 70), piece.Transform);
        piece.pathNodes = [.. lane, island];
        instantiator.TargetPosition = island.Position;
        BeginHaul();

        fixture.RunSeconds(5f);

        Assert.True(controller.SearchesFinished > 5, $"{controller.SearchesFinished} searches");
        Assert.Null(drawer.points);
        Assert.Single(log.Lines, l => l.Contains("No lane leads", StringComparison.Ordinal));
    }

    [Fact]
    public void A_search_that_never_finishes_is_given_up_with_a_message_and_route_keeping_goes_on()
    {
        truck.Position = new Vector3(0, 0, 0.2f);
        BeginHaul();
        // The searches' object goes inactive mid-search: the record stays working.
        controller.navigationCoroutine!.GameObject.SetActive(false);

        fixture.Frames(NavigationController.SEARCH_FRAME_CAP + 30);

        Assert.Contains(log.Lines, l => l.Contains("gave up", StringComparison.Ordinal));
        Assert.True(controller.PathfindingKey);
    }
}
