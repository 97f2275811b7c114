/*
 * Checks the questions PathController answers about the built world: cities by name, places within
 * a city, the nearest station or segment, and whether lanes connect two cities. Most tests build a
 * city or road through a WorldRig first and compare the answer by identity with the anchor held by
 * the instantiator. The last two call PathInstantiator's static helpers directly and need only a
 * headless host.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

public class PathControllerTests
{
    [Fact]
    public void A_city_name_matches_exactly_and_the_first_of_two_equal_names_wins()
    {
        using var rig = new WorldRig();
        var first = WorldFixtures.City("Twin");
        var second = WorldFixtures.City("Twin");
        // The lower-case "twin" stands first, so a search that ignored case would return it. The
        // two exact names after it show that list order decides.
        rig.Controller.cities = [WorldFixtures.City("twin"), first, second];
        Assert.Same(first, rig.Controller.GetCityByName("Twin"));
        Assert.Null(rig.Controller.GetCityByName("TWIN "));
    }

    [Fact]
    public void The_start_city_event_is_raised_once_and_only_after_the_city_is_loaded()
    {
        using var rig = new WorldRig();
        var dispatcher = new GameObject("Events").AddComponent<EventDispatcher>();
        rig.Controller.eventDispatcher = dispatcher;
        var raised = new List<bool>();
        // Notes at the moment of the event whether the scene is loaded. The expected single true
        // thus checks both things: a second event would add an entry, an early one would add
        // false.
        dispatcher.StartCityInstantiatedEvent += () => raised.Add(rig.Host.Runtime.Scenes.IsLoaded("Tver"));
        rig.Run(rig.Controller.InstantiateCityWithName("Tver"));
        Assert.Equal(new[] { true }, raised);
    }

    [Fact]
    public void A_road_build_joins_the_lanes_across_its_seams_both_ways()
    {
        using var rig = new WorldRig();
        var road = rig.Road("Kaluga-Tula");
        rig.Run(rig.Controller.InstantiatePath([road]));
        var kaluga = rig.Instantiator.GetCityNavAnchor(road.city1);
        var tula = rig.Instantiator.GetCityNavAnchor(road.city2);
        // Whatever follows a lane (a traffic car, the route) gets from one city into the other.
        Assert.True(Reaches(kaluga, tula), "no lane chain leads from Kaluga to Tula");
        Assert.True(Reaches(tula, kaluga), "no lane chain leads from Tula to Kaluga");
    }

    /// <summary>
    /// A breadth-first search along outputNodes, which run one way only. A path found from one city
    /// to the other says nothing about the way back, so the test asks in both directions.
    /// </summary>
    private static bool Reaches(SegmentNavigationAnchor from, SegmentNavigationAnchor to)
    {
        // Nodes are compared by identity, so only a node that really belongs to the other city's
        // anchor counts as reached.
        var goal = new HashSet<Pathfinding.Navigation.Node>(to.pathNodes, ReferenceEqualityComparer.Instance);
        // The start nodes count as seen from the outset. Add returns false for a known node, so
        // each is queued once and loops in the lanes cannot keep the search going.
        var seen = new HashSet<Pathfinding.Navigation.Node>(from.pathNodes, ReferenceEqualityComparer.Instance);
        var open = new Queue<Pathfinding.Navigation.Node>(from.pathNodes);
        while (open.TryDequeue(out var n))
        {
            if (goal.Contains(n)) return true;
            foreach (var next in n.outputNodes)
            {
                if (seen.Add(next)) open.Enqueue(next);
            }
        }
        return false;
    }

    [Fact]
    public void The_places_asked_for_are_those_of_the_built_city()
    {
        using var rig = new WorldRig();
        var city = rig.City("Kazan");
        rig.Run(rig.Controller.InstantiateCity(city));
        var anchor = rig.Instantiator.GetCityNavAnchor(city);
        Assert.Same(anchor.truckBase, rig.Controller.GetTruckBaseInCity(city));
        Assert.Same(anchor.trailerSpawnPoint, rig.Controller.GetTrailerSpawnPointInCity(city));
        Assert.Same(anchor.startHaulFreight.Transform, rig.Controller.GetStartMissionPointInCity(city));
        // The offer zone lives in the city's own scene, which carries the city's name.
        Assert.Equal("Kazan", anchor.startHaulFreight.GameObject.Scene.Name);
        // Tver is a known city but has not been built here: asking for its places throws instead
        // of returning null.
        Assert.Throws<InvalidOperationException>(() => rig.Controller.GetTruckBaseInCity(rig.City("Tver")));
    }

    [Fact]
    public void Nearest_searches_look_at_cities_then_pieces_and_keep_the_first_of_equal_candidates()
    {
        using var rig = new WorldRig();
        var road = rig.Road("Kaluga-Tula");
        rig.Run(rig.Controller.InstantiatePath([road]));
        var pc = rig.Instantiator.pathComponents[0];
        var kaluga = rig.Instantiator.GetCityNavAnchor(road.city1);
        // Single also demands that exactly one piece of this road has a gas station; otherwise the
        // nearest one below would be ambiguous.
        var gasPiece = pc.prefabComponents.Select(PathInstantiator.GetSegmentAnchor).Single(a => a.gasStation is not null);

        Assert.Same(kaluga.gasStation, rig.Controller.FindClosestGasStation(kaluga.gasStation!.Position + new Vector3(1, 0, 0)));
        Assert.Same(gasPiece.gasStation, rig.Controller.FindClosestGasStation(gasPiece.gasStation!.Position));
        // A point kilometres away still gets an answer, so the search does not give up at that
        // distance.
        Assert.Same(kaluga.repairStation, rig.Controller.FindClosestRepairStation(new Vector3(-5000, 0, 0)));

        // Halfway between Kaluga's characteristic point and the first piece's one (moved to an equal distance): the city comes first.
        var first = PathInstantiator.GetSegmentAnchor(pc.prefabComponents[0]);
        var cityPoint = kaluga.characteristicPoint.Transform.Position;
        var probe = cityPoint + new Vector3(0, 0, 500);
        first.characteristicPoint.Transform.Position = probe + new Vector3(0, 0, 500);
        // The tie must be exact in floating point, or the next line would only test which point is
        // nearer. City point and piece point both lie 500 m from the probe, on opposite sides.
        Assert.Equal(Vector3.Distance(cityPoint, probe), Vector3.Distance(first.characteristicPoint.Transform.Position, probe));
        Assert.Same(kaluga.characteristicPoint.Transform, rig.Controller.FindClosestSegment(probe));
    }

    [Fact]
    public void Nothing_built_gives_no_nearest_place()
    {
        using var rig = new WorldRig();
        // With nothing built the searches return null and do not throw, so callers have to expect
        // it.
        Assert.Null(rig.Controller.FindClosestGasStation(Vector3.Zero));
        Assert.Null(rig.Controller.FindClosestSegment(Vector3.Zero));
    }

    [Fact]
    public void Placing_a_piece_replaces_its_turn_with_a_pure_yaw_and_lays_it_flush()
    {
        using var host = new Tarnwick.Platform.Hosting.HeadlessHost();
        var piece = new GameObject("piece");
        // Starts tilted on all three axes, so the identity rotation expected below shows that the
        // old turn is dropped and not added to.
        piece.Transform.Rotation = Rotations.Euler(10, 33, 5);
        // A quarter-turned neighbour (30 x 10) at (5, 2, 7); the new piece, width 12, lies North of it.
        PathInstantiator.PositionSegment(piece.Transform, PathSegment.RotationType.CounterClockwise90, PathSegment.RotationType.No,
            CardinalDirection.North, 30, 10, 50, 12, new Vector3(5, 2, 7));
        // A quarter turn puts the neighbour's length of 30 along Z, half of it 15; half the new
        // width of 12 is 6. So Z is 7 + 15 + 6 = 28, while X and Y are the neighbour's.
        Assert.Equal(new Vector3(5, 2, 28), piece.Transform.Position);
        Assert.Equal(Quaternion.Identity, piece.Transform.Rotation);
        PathInstantiator.PositionSegment(piece.Transform, PathSegment.RotationType.No, PathSegment.RotationType.Clockwise90,
            CardinalDirection.East, 20, 10, 30, 10, new Vector3(40, 0, 0));
        // Now the new piece is the turned one, so its width of 10 lies along X: 40 + 20 / 2 + 10 /
        // 2 = 55.
        Assert.Equal(new Vector3(55, 0, 0), piece.Transform.Position);
        Assert.Equal(90f, Rotations.YawOf(piece.Transform.Rotation), 3);
    }

    [Fact]
    public void A_city_scene_anchor_is_found_on_the_root_named_city_or_else_on_the_first_root()
    {
        using var host = new Tarnwick.Platform.Hosting.HeadlessHost();
        var loader = Tarnwick.Platform.Assets.AssetLoader.Of(host.Runtime);
        loader.RegisterScene("Named", scene =>
        {
            // A first root without an anchor: falling back to the first root here would find
            // nothing, so the name must decide.
            new GameObject("Lights");
            var root = new GameObject("City_Named");
            // The anchor sits on an inactive child, so the search has to go below the root and
            // include inactive objects.
            var child = new GameObject("Inner", root.Transform, active: false);
            child.AddComponent<CityNavigationAnchor>();
        });
        loader.RegisterScene("Unnamed", scene =>
        {
            new GameObject("First").AddComponent<CityNavigationAnchor>();
            new GameObject("Second").AddComponent<CityNavigationAnchor>();
        });
        var named = host.LoadScene("Named");
        var unnamed = host.LoadScene("Unnamed");
        Assert.Equal("Inner", PathInstantiator.GetCityNavAnchor(named).GameObject.Name);
        Assert.Equal("First", PathInstantiator.GetCityNavAnchor(unnamed).GameObject.Name);
    }
}
