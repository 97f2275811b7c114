/*
 * Pins the results of a route planner over small hand-made road maps: which roads FindPath
 * returns, at what cost, and how the planner orders its connections. Each test makes its own towns
 * and roads and hands them to a new planner in a chosen order, which matters when routes cost the
 * same.
 */
using Tarnwick.Pathfinding;
using static Tarnwick.Game.Tests.World.WorldFixtures;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game.Tests.Navigation;

public class DijkstraAlgorithmTests
{
    [Fact]
    public void A_road_may_be_driven_against_its_authored_direction()
    {
        City a = Town("A"), b = Town("B"), c = Town("C");
        var ab = Road(a, b, 10);
        var cb = Road(c, b, 5);
        var (roads, cost) = new DijkstraAlgorithm([ab, cb]).FindPath(a, c);
        // The second leg goes from B to C on a road authored from C to B. The result holds the
        // authored road objects, and the cost is 10 + 5.
        Assert.Equal(new[] { ab, cb }, roads);
        Assert.Equal(15f, cost);
    }

    [Fact]
    public void Connections_list_every_forward_direction_before_every_reversed_one()
    {
        City a = Town("A"), b = Town("B"), c = Town("C");
        var planner = new DijkstraAlgorithm([Road(a, b, 1), Road(c, a, 2)]);
        // Two roads give four connections: A-B and C-A forward, then both reversed. Seen from A,
        // forward A-B is at index 0 and reversed C-A, ending at C, at index 1.
        Assert.Equal(4, planner.connections.Length);
        var fromA = planner.GetConnectedCities(a);
        Assert.Equal(2, fromA.Count);
        Assert.False(fromA[0].reversed);
        Assert.True(fromA[1].reversed);
        Assert.Same(c, fromA[1].end);
    }

    [Fact]
    public void Of_two_equally_short_ways_the_first_found_stays()
    {
        // A reaches D through B or through C at the same cost; B's road comes first in the catalogue.
        City a = Town("A"), b = Town("B"), c = Town("C"), d = Town("D");
        var ab = Road(a, b, 4);
        var ac = Road(a, c, 4);
        var bd = Road(b, d, 6);
        var cd = Road(c, d, 6);
        var (roads, cost) = new DijkstraAlgorithm([ab, ac, bd, cd]).FindPath(a, d);
        Assert.Equal(10f, cost);
        // Equal costs: C (later in the open list) is expanded before B and reaches D first; B's way is not strictly cheaper.
        Assert.Equal(new[] { ac, cd }, roads);
    }

    [Fact]
    public void A_strictly_cheaper_way_found_later_replaces_the_first()
    {
        City a = Town("A"), b = Town("B"), c = Town("C");
        var ac = Road(a, c, 10);
        var ab = Road(a, b, 2);
        var bc = Road(b, c, 3);
        // The direct road offers C at 10; the way through B then offers 2 + 3 = 5 and takes over.
        var (roads, cost) = new DijkstraAlgorithm([ac, ab, bc]).FindPath(a, c);
        Assert.Equal(new[] { ab, bc }, roads);
        Assert.Equal(5f, cost);
    }

    [Fact]
    public void A_lone_city_has_no_route_except_to_itself()
    {
        City a = Town("A"), b = Town("B"), lone = Town("Lone");
        var planner = new DijkstraAlgorithm([Road(a, b, 3)]);
        // Cost 0 stands both for no route and for a route to itself, so a caller must tell them
        // apart by the roads: null against an empty list.
        Assert.Equal((null, 0f), planner.FindPath(a, lone));
        Assert.Equal((null, 0f), planner.FindPath(lone, a));
        var (roads, cost) = planner.FindPath(lone, lone);
        Assert.Empty(roads!);
        Assert.Equal(0f, cost);
    }
}
