/*
 * Builds real cities and roads through WorldRig and measures what comes out: lanes, spawn points,
 * solid colliders and the drives a truck makes. The city theories take names from Cities and get
 * their anchor from Build, which must finish before anything can be measured. The barred-exit
 * tests build the whole Kaluga-Tula road instead and place their start with Pivot and
 * OnOutboundLane. Distances and headings are mostly taken on the ground plane through Flat. Each
 * test owns its WorldRig and disposes it, so no world state passes from one case to the next.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;
using HState = Tarnwick.Pathfinding.Navigation.HierarchicalNavigationCoroutine.State;

namespace Tarnwick.Game.Tests.World;

/// <summary>Where a city puts the truck and the trailer, measured against its streets, in every city of the world.</summary>
public sealed class CityLayoutTests
{
    /// <summary>
    /// Hands out names, not city objects, because each test makes a rig of its own and looks the
    /// city up there by name.
    /// </summary>
    public static TheoryData<string> Cities()
    {
        var data = new TheoryData<string>();
        foreach (var city in WorldRig.RealCatalogue.Cities) data.Add(city.name);
        return data;
    }

    /// <summary>
    /// Runs the build to its end and steps one more frame before the anchor is handed out, so
    /// callers measure a finished city.
    /// </summary>
    private static CityNavigationAnchor Build(WorldRig rig, string name)
    {
        var city = rig.City(name);
        rig.Run(rig.Controller.InstantiateCity(city));
        rig.Frame();
        return rig.Instantiator.GetCityNavAnchor(city);
    }

    /// <summary>
    /// Sets the height to zero and does not normalise again: a level direction keeps its length of
    /// one, a sloping one would come out shorter.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Theory]
    [MemberData(nameof(Cities))]
    public void A_coupled_rig_pulls_straight_ahead_onto_a_street_with_nothing_solid_in_the_way(string name)
    {
        using var rig = new WorldRig();
        var anchor = Build(rig, name);
        var spawn = anchor.trailerSpawnPoint;
        var forward = Flat(spawn.Forward);
        // A quarter turn on the ground: forward (0, 0, 1) gives right (1, 0, 0).
        var right = new Vector3(forward.Z, 0f, -forward.X);
        // The tractor's front stands about ten metres ahead of the trailer's centre once coupled.
        var front = Flat(spawn.Position) + forward * 10f;
        // Keeps the lane nodes in front of the rig and less than 4 m to either side, and measures
        // them along the heading, not in a straight line. A node 50 m ahead and 3 m aside counts
        // as 50; one 5 m aside is dropped. With no node left, the default of infinity makes the
        // next assertion fail with its message, where Min on an empty sequence would throw.
        var ahead = anchor.pathNodes
            .Select(n => Flat(n.Position) - front)
            .Where(d => Vector3.Dot(d, forward) > 0f && MathF.Abs(Vector3.Dot(d, right)) < 4f)
            .Select(d => Vector3.Dot(d, forward))
            .DefaultIfEmpty(float.PositiveInfinity)
            .Min();
        Assert.True(ahead < 80f, $"no lane within 80 m ahead of the coupled rig in {name} (nearest {ahead:0.0} m)");
        // Far enough from it to line up in front of the trailer and to turn onto the lane.
        Assert.True(ahead > 30f, $"the lane is only {ahead:0.0} m ahead of the coupled rig in {name}");
        // Three parallel rays, 1 m above the ground and 1.2 m apart, cover a strip 2.4 m wide as
        // far as the lane. The hit is read only when a ray was blocked, since otherwise it holds
        // no collider.
        foreach (var side in new[] { -1.2f, 0f, 1.2f })
        {
            var blocked = Physics.Raycast(front + right * side + Vector3.UnitY, forward, out var hit, ahead);
            Assert.False(blocked, blocked ? $"{hit.Collider.Name} stands {hit.Distance:0.0} m ahead of the coupled rig in {name}" : null);
        }
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void A_truck_from_the_mission_zone_couples_the_trailer_and_the_rig_pulls_out_through_the_yard_to_the_delivery_zone(string name)
    {
        using var rig = new WorldRig();
        var anchor = Build(rig, name);
        var spawn = anchor.trailerSpawnPoint;
        var trailer = rig.Host.Templates.Instantiate(VehicleTemplates.SemiTrailer, spawn.Position, spawn.Rotation).GetComponent<TrailerCoupling>()!;
        // Where a haul is taken, facing on the way the truck came in.
        var truck = rig.SpawnTractor(anchor.startHaulFreight.Transform.Position, 0f);
        rig.Frames(5);
        var driver = rig.DriverFor(truck);
        driver.Couple(trailer);
        rig.Drive(driver, DriveStatus.Coupled, maxFrames: 9_000);
        rig.Frames(50);
        // Hitched where it stands: the rig does not swing round about the kingpin.
        var bend = MathF.Abs(Mathf.DeltaAngle(Rotations.YawOf(truck.Transform.Rotation), Rotations.YawOf(trailer.Transform.Rotation)));
        Assert.True(bend < 30f, $"the truck stands {bend:0}° off its trailer in {name} after coupling");

        var zone = anchor.endHaulFreight.GameObject.GetComponent<BoxCollider>()!;
        bool Clear(Vector3 p) => LanePlanner.IsClearOfSolids(p, 3.5f, truck.Transform, trailer.Transform);
        // The graph holds this one city's anchor, so the route has to be found on the city's own
        // lanes. A null route means no clear way, and is asserted before the driver is given it.
        var route = LanePlanner.Plan(new HierarchicalGraph([anchor]), truck.Transform.Position, truck.Transform.Forward, zone.Transform.Position, 18f, Clear);
        Assert.True(route is not null, $"no clear way for the rig out of the yard in {name}");
        driver.FollowInto(route, zone);
        // Taken after coupling and before the next frame runs, so the 50 m below count only the
        // haul and not the approach to the trailer.
        var start = truck.Transform.Position;
        rig.Drive(driver, DriveStatus.Arrived, maxFrames: 12_000);
        // Arriving alone is not enough: the trailer must still be hitched to this same truck at
        // the end.
        Assert.Same(truck, trailer.Tractor);
        Assert.True(Vector3.Distance(truck.Transform.Position, start) > 50f);
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void The_truck_base_stands_beside_a_lane_that_runs_the_way_the_truck_faces(string name)
    {
        using var rig = new WorldRig();
        var anchor = Build(rig, name);
        var truck = Flat(anchor.truckBase.Position);
        var facing = Flat(anchor.truckBase.Forward);
        // A node qualifies when at least one of its outputs leads within about 18° of the truck's
        // heading (cosine above 0.95), so the opposite lane cannot be picked although it may be
        // closer. MinBy throws if no node qualifies, which fails the test as well.
        var (node, distance) = anchor.pathNodes
            .Where(n => n.outputNodes.Any(o => Vector3.Dot(Vector3.Normalize(Flat(o.Position - n.Position)), facing) > 0.95f))
            .Select(n => (n, Vector3.Distance(Flat(n.Position), truck)))
            .MinBy(p => p.Item2);
        Assert.True(distance < 10f, $"the nearest lane along the truck's heading in {name} is {distance:0.0} m away ({node.Name})");
        // Clear of the asphalt: the truck waits beside the street, not on it.
        var aside = MathF.Abs(Vector3.Dot(truck - Flat(node.Position), new Vector3(facing.Z, 0f, -facing.X)));
        Assert.True(aside > RoadGeometry.AsphaltHalfWidth + 2f, $"the truck base in {name} is {aside:0.0} m from the lane, on the street");
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void Nothing_solid_stands_in_a_turning_place(string name)
    {
        using var rig = new WorldRig();
        var anchor = Build(rig, name);
        var city = rig.Catalogue.CityDefinitions.Single(c => c.Name == name);
        foreach (var side in new[] { CardinalDirection.North, CardinalDirection.East, CardinalDirection.South, CardinalDirection.West })
        {
            // The builder's offset is relative to the city's middle and takes half the length and
            // half the width, so the anchor's position has to be added.
            var centre = anchor.Transform.Position + CityBuilder.TurningPlaceCentre(side, city.Length / 2f, city.Width / 2f);
            // The sphere reaches 2 m beyond the turning radius. Triggers are left out, since a
            // zone does not stop a truck.
            var solid = Physics.OverlapSphere(centre, CityBuilder.TurningRadius + 2f, includeTriggers: false);
            Assert.True(solid.Length == 0, $"{string.Join(", ", solid.Select(c => c.Name))} in the {side} turning place of {name}");
        }
    }

    // Kaluga's road to Tula leaves by its east exit: the other three are barred.
    public static TheoryData<CardinalDirection, float> BarredStreets() => new()
    {
        // how far inside the barrier the truck stands on the outbound lane
        { CardinalDirection.North, 5f },
        { CardinalDirection.West, 5f },
        { CardinalDirection.South, 5f },
        { CardinalDirection.North, 40f },
        { CardinalDirection.South, 100f },
    };

    [Theory]
    [MemberData(nameof(BarredStreets))]
    public void On_the_way_out_by_a_barred_exit_the_route_turns_round_and_leads_to_the_delivery_zone(CardinalDirection side, float beforeBarrier)
    {
        using var world = new WorldRig();
        var search = new SearchRig(world.Host);
        var navigation = world.Add<NavigationController>("navigation", n =>
        {
            n.pathController = world.Controller;
            n.aStarCoroutine = search.AStar;
            n.navigationCoroutine = search.Hierarchical;
        });
        var road = world.Road("Kaluga-Tula");
        world.Run(world.Controller.InstantiatePath([road], road.city2), maxFrames: 6_000);
        var kaluga = world.Instantiator.GetCityNavAnchor(road.city1);
        var pivot = Pivot(kaluga, side).Position;
        // Makes sure that a barrier does stand at this exit; without it, a route turning back
        // would prove nothing about barred streets.
        Assert.Contains(world.Instantiator.bordersList, b => Vector3.Distance(b.Transform.Position, pivot) < 0.01f);

        var (position, _) = OnOutboundLane(kaluga, side, beforeBarrier);
        // Must come after the road is built and before the search, which reads navigation.graph.
        navigation.BuildGraph();
        var start = navigation.FindClosestStartNode(position);
        var goal = navigation.FindClosestNode(world.Controller.GetGoalPosition());
        Assert.NotNull(start);
        Assert.NotNull(goal);
        // The call only starts the search and returns its record; state and results are filled in
        // while frames run, so they may be read only once the state is Finished.
        var record = search.InFrame(() => search.Hierarchical.HierarchicalPathfind(NavigationController.PLAYER_NAV, navigation.graph!, start, goal, new Heuristic(goal), navigation));
        search.FramesUntil(() => record.state == HState.Finished);
        Assert.True(record.results is { Count: > 0 }, $"no route from {start.Name} near {position}, {beforeBarrier} m inside the barred {side} exit");
        // Back through the city's crossing, not out by the barrier.
        Assert.Contains(record.results, c => Vector3.Distance(Flat(c.ToNode.Position), Flat(kaluga.center.Position)) < RoadGeometry.CityCrossingHalfSize + 2f);
    }

    [Fact]
    public void A_truck_heading_for_a_barred_exit_turns_round_in_the_turning_place_clear_of_the_barrier()
    {
        using var world = new WorldRig();
        var road = world.Road("Kaluga-Tula");
        world.BuildRoad(road);
        var kaluga = world.Instantiator.GetCityNavAnchor(road.city1);
        var (position, outward) = OnOutboundLane(kaluga, CardinalDirection.North, 70f);
        // The truck starts out facing the barrier, 70 m inside it, while its target, the city's
        // centre, lies behind it. It can only get there by turning round.
        var truck = world.SpawnTractor(position, Rotations.YawOf(Rotations.LookRotation(outward)));
        var driver = world.DriverFor(truck);
        var route = LaneRoute.Find(world.LaneGraph(), position, outward, kaluga.center.Position);
        Assert.NotNull(route);
        var barrier = Flat(Pivot(kaluga, CardinalDirection.North).Position);
        driver.Follow(route, stopRadius: 8f);
        // Both values are gathered at each check during the drive, because the final position
        // alone would not show how close the truck came to the barrier or which way it had faced.
        var nearest = float.MaxValue;
        var turned = false;
        world.RunUntil(() =>
        {
            nearest = MathF.Min(nearest, Vector3.Distance(Flat(truck.Transform.Position), barrier));
            // Below -0.9 means within about 26° of straight back. The flag stays set once reached,
            // even if the truck turns again later.
            turned |= Vector3.Dot(Flat(truck.Transform.Forward), outward) < -0.9f;
            return driver.IsDone;
        }, 6_000, "Turning round", () => driver.Message);
        Assert.Equal(DriveStatus.Arrived, driver.Status);
        Assert.True(turned, "the truck never faced back towards the crossing");
        Assert.True(nearest > 8f, $"the truck came within {nearest:0.0} m of the barrier");
        // Compared to one decimal, so a remaining creep below 0.05 still counts as standing.
        Assert.Equal(0f, truck.Rigidbody.Velocity.Length(), 1);
    }

    /// <summary>
    /// West is the fallback for any value not listed. The chosen pivot must be set on the city, as
    /// callers read its position straight away.
    /// </summary>
    private static Transform Pivot(CityNavigationAnchor city, CardinalDirection side) => side switch
    {
        CardinalDirection.North => city.northPivot!,
        CardinalDirection.East => city.eastPivot!,
        CardinalDirection.South => city.southPivot!,
        _ => city.westPivot!,
    };

    // A point on the outbound lane of a street, some metres inside its exit, and the way out.
    private static (Vector3 Position, Vector3 Outward) OnOutboundLane(CityNavigationAnchor city, CardinalDirection side, float beforeExit)
    {
        // The way out is the line from the city's centre to the pivot, so it holds for whichever
        // side is asked for.
        var outward = Vector3.Normalize(Flat(Pivot(city, side).Position - city.center.Position));
        var right = new Vector3(outward.Z, 0f, -outward.X);
        // With the centre at the origin, a north pivot at (0, 0, 100) and 40 m before the exit,
        // the point is (LaneOffset, 0, 60): the outbound lane lies to the right of the street's
        // middle.
        return (Flat(Pivot(city, side).Position) - outward * beforeExit + right * RoadGeometry.LaneOffset, outward);
    }
}
