/*
 * Lets the scripted driver steer a simulated truck and checks lane keeping, stopping in a zone,
 * backing onto a trailer and giving up when stuck. The constructor builds the first road of the
 * catalogue and lays one lane route along it; each test places a tractor at a distance along that
 * route, gives the driver one task and steps the world until a status or a frame limit is reached.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.Autoplay;

/// <summary>The scripted driver on a really built road, with the real tractor and trailer, at 50 steps a second.</summary>
public sealed class ScriptedDriverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no truck or trailer carries over from one
    /// to the next.
    /// </summary>
    private readonly WorldRig world = new();
    private readonly HierarchicalGraph graph;
    private readonly DrivePath road;

    public ScriptedDriverTests()
    {
        var from = world.Catalogue.Paths[0];
        world.BuildRoad(from);
        graph = world.LaneGraph();
        // The lane away from the first city, to the last piece before the next one.
        var anchors = world.Instantiator.SegmentAnchors;
        var first = anchors.First(a => a is not Tarnwick.Pathfinding.CityNavigationAnchor);
        var last = anchors.Last(a => a is not Tarnwick.Pathfinding.CityNavigationAnchor);
        // Heights are dropped, so that a slope does not tilt the heading used to choose the lane.
        var outward = Vector3.Normalize(Flat(last.characteristicPoint.Position - first.characteristicPoint.Position));
        var start = LaneRoute.NearestNode(graph, first.characteristicPoint.Position, outward)!;
        // The goal takes the heading of the last piece itself, since after the bends the overall
        // direction need not match the lane there.
        var goal = LaneRoute.NearestNode(graph, last.characteristicPoint.Position, Flat(last.characteristicPoint.Position - last.pathNodes[0].Position))!;
        road = new DrivePath(LaneRoute.Between(graph, start, goal) ?? throw new InvalidOperationException($"No lane leads along {from.name}."));
    }

    public void Dispose() => world.Dispose();

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>Distance along the road where it first turns away from its start heading.</summary>
    private float FirstBend()
    {
        // Samples every 5 m and returns the first point more than 5° off the start heading (dot
        // product below about 0.996), so the answer may lie up to 5 m into the bend.
        var heading = road.DirectionAt(0f);
        for (var s = 0f; s < road.Length; s += 5f)
        {
            if (Vector3.Dot(road.DirectionAt(s), heading) < MathF.Cos(5f * Mathf.Deg2Rad)) return s;
        }
        throw new InvalidOperationException("The road never bends.");
    }

    private VehicleController TractorOnRoad(float s)
    {
        var at = road.PointAt(s);
        var direction = road.DirectionAt(s);
        return world.SpawnTractor(at, Rotations.YawOf(Rotations.LookRotation(direction)));
    }

    [Fact]
    public void Through_both_bends_of_a_real_road_it_stays_in_its_lane()
    {
        // Gives the truck a 150 m run-up, or less when the bend is nearer the start: a bend at 400
        // m starts it at 250 m, one at 100 m at 0.
        var s0 = MathF.Max(0f, FirstBend() - 150f);
        var truck = TractorOnRoad(s0);
        var driver = world.DriverFor(truck);
        driver.Follow(road.Points, stopRadius: 3f);

        // Handed by reference to each distance query, so it must live outside the loop.
        var segment = -1;
        var worst = 0f;
        var turned = 0f;
        var startYaw = Rotations.YawOf(truck.Transform.Rotation);
        var top = 0f;
        // 2,400 frames are 48 s of driving; every fifth is measured, ten times a second.
        for (var i = 0; i < 2_400; i++)
        {
            world.Frame();
            if (i % 5 != 0) continue;
            var off = road.DistanceFrom(truck.Transform.Position, ref segment);
            worst = MathF.Max(worst, off);
            top = MathF.Max(top, truck.speed);
            turned = MathF.Max(turned, MathF.Abs(Mathf.DeltaAngle(startYaw, Rotations.YawOf(truck.Transform.Rotation))));
            Assert.True(off <= RoadGeometry.LaneOffset / 2f, $"{off:0.00} m off the lane's centre after {world.Seconds:0.0} s at {truck.speed:0} km/h ({driver.Message})");
        }
        // The route must be long enough that the truck is still under way here; arriving or
        // getting stuck fails the test.
        Assert.Equal(DriveStatus.Driving, driver.Status);
        // Through one bend and back out of the other, at road speed in between.
        var endHeading = MathF.Abs(Mathf.DeltaAngle(startYaw, Rotations.YawOf(truck.Transform.Rotation)));
        // The largest turn shows that the first bend was taken, the small final one that the
        // second undid it: 90° at most and 3° at the end passes.
        Assert.True(turned > 60f && endHeading < 10f, $"turned {turned:0}° and ended {endHeading:0}° off the start heading, {driver.DistanceToTarget:0} m to go");
        Assert.True(top > 50f, $"top speed {top:0} km/h");
    }

    [Fact]
    public void It_stops_inside_a_zone_down_the_road()
    {
        var truck = TractorOnRoad(20f);
        var centre = road.PointAt(320f);
        var zone = world.Add<BoxCollider>("zone", box =>
        {
            // As a trigger the zone does not block the truck.
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 3f, 6f);
        });
        zone.Transform.Position = centre;
        var driver = world.DriverFor(truck);
        Assert.True(driver.StopIn(graph, zone), driver.Message);

        world.Drive(driver, DriveStatus.Arrived, maxFrames: 3_000);
        // One more second after arrival, to show that the truck stays put and does not roll out of
        // the zone.
        world.Frames(50);
        Assert.True(ScriptedDriver.Contains(zone, truck.Transform.Position), $"stopped at {truck.Transform.Position}, the zone is at {centre}");
        Assert.True(truck.speed < 1f, $"{truck.speed:0.0} km/h");
        Assert.Equal(DriveStatus.Arrived, driver.Status);
    }

    [Theory]
    // kingpin ahead of the fifth wheel (−: behind it), sideways offset, trailer heading against the truck's
    [InlineData(8f, 0f, 0f)]
    [InlineData(10f, 1.2f, 8f)]
    [InlineData(9f, -2.5f, -15f)]
    [InlineData(6f, 3f, 25f)]
    public void It_backs_onto_a_trailer_left_behind_it(float gap, float aside, float angle)
    {
        var truck = TractorOnRoad(150f);
        var yaw = Rotations.YawOf(truck.Transform.Rotation);
        var back = -truck.Transform.Forward;
        var right = truck.Transform.Right;
        var fifth = truck.Transform.Find(VehicleBuilder.FifthWheelName)!.Position;
        // A positive gap lies behind the fifth wheel and a positive aside to the truck's right:
        // the case 9, -2.5, -15 spawns the trailer 9 m back and 2.5 m to the left, its yaw 15°
        // less than the truck's.
        var trailer = world.SpawnTrailer(fifth + back * gap + right * aside, yaw + angle);
        world.Frames(5);
        var driver = world.DriverFor(truck);
        driver.Couple(trailer);

        world.Drive(driver, DriveStatus.Coupled, maxFrames: 6_000);
        // The coupling is recorded on both vehicles, and both must agree.
        Assert.Same(truck, trailer.Tractor);
        Assert.Same(trailer, truck.AttachedTrailer);
    }

    [Fact]
    public void A_truck_that_cannot_move_is_reported_stuck_with_where_it_stands()
    {
        var truck = TractorOnRoad(20f);
        // With the engine off the truck cannot follow the route, which forces the stuck case.
        truck.KillEngine();
        var driver = world.DriverFor(truck);
        driver.stuckSeconds = 3f;
        driver.Follow(road.Points);

        var frames = world.RunUntil(() => driver.IsDone, 1_000, "Giving up");
        Assert.Equal(DriveStatus.Stuck, driver.Status);
        Assert.Contains("stuck at", driver.Message);
        // At 50 steps a second this means 150 to 200 frames: the driver neither gives up before
        // its 3 s are over nor waits much longer.
        Assert.InRange(frames * world.Step, 3f, 4f);
    }
}
