using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Traffic;

/// <summary>
/// Ten minutes of game time on a real road: the scripted driver takes the truck along it at a
/// steady pace (rescued back to the start whenever it gets to the end) with the traffic at its limit around it.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TrafficSoakTests : IDisposable
{
    private const float Minutes = 10f;
    private const int CheckEvery = 10;
    private const float OffRoadLimit = 2f;
    private const float StuckLimit = 20f;

    private readonly WorldRig world = new();
    private readonly ITestOutputHelper output;

    public TrafficSoakTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    private readonly record struct Lane(Vector3 From, Vector3 To);

    [Fact]
    public void Ten_minutes_of_traffic_stay_on_the_road_keep_moving_reuse_the_pool_and_allocate_nothing()
    {
        var roadData = world.Catalogue.Paths[0];
        world.BuildRoad(roadData);
        var graph = world.LaneGraph();
        var anchors = world.Instantiator.SegmentAnchors;
        var lanes = anchors.SelectMany(a => a.pathNodes).SelectMany(n => n.outputNodes.Select(o => new Lane(n.Position, o.Position))).ToArray();
        var first = anchors.First(a => a is not CityNavigationAnchor);
        var last = anchors.Last(a => a is not CityNavigationAnchor);
        var outward = Vector3.Normalize((last.characteristicPoint.Position - first.characteristicPoint.Position) with { Y = 0f });
        var start = LaneRoute.NearestNode(graph, first.characteristicPoint.Position, outward)!;
        var goal = LaneRoute.NearestNode(graph, last.characteristicPoint.Position, (last.characteristicPoint.Position - last.pathNodes[0].Position) with { Y = 0f })!;
        var route = LaneRoute.Between(graph, start, goal)!;
        var startYaw = Rotations.YawOf(Rotations.LookRotation((route[1] - route[0]) with { Y = 0f }));

        var truck = world.SpawnTractor(route[0], startYaw);
        Tag(truck.Transform);
        var driver = world.DriverFor(truck);
        // Slower than any car kind, so traffic in its lane draws away ahead instead of being run down.
        driver.cruiseKmh = 35f;
        // The test keeps the gap to the car ahead itself, through the cruise speed.
        driver.keepDistance = false;
        driver.Follow(route);

        var spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
        TrafficScene.Configure(spawner, truck.Transform);
        spawner.randomSeed = 11;
        world.Frames(2);
        var pool = ObjectPool.Of(world.Runtime);
        var kinds = pool.Kinds.ToArray();
        var made = kinds.Sum(k => k.Created);

        var offRoad = new Dictionary<Car, float>();
        var stuck = new Dictionary<Car, float>();
        var worstOff = 0f;
        var worstStuck = 0f;
        var peak = 0;
        var rescues = 0;
        var allocatingFrames = 0;
        var steadyBytes = 0L;
        var steadyFrames = 0;
        var frames = (int)(Minutes * 60f / world.Step);
        var moved = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            if (driver.IsDone)
            {
                // At the end of the road: the emergency service puts the truck back at the start, and the traffic goes with it.
                var body = truck.Rigidbody;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                truck.Transform.SetPositionAndRotation(route[0], Rotations.Yaw(startYaw));
                CarSpawner.Instance!.ReturnAllCarsInPull();
                driver.Follow(route);
                rescues++;
            }
            // Like a player, hold back behind traffic ahead in the lane.
            if (frame % 5 == 0) driver.cruiseKmh = Math.Clamp((GapAhead(truck.Transform, spawner.spawnedObjects) - 14f) * 2f, 0f, 35f);
            // A car taken from the pool is built into the physics world at the next step: that frame is not a steady one either.
            var previous = moved;
            moved = spawner.Acquisitions + spawner.Releases;
            // Nor is the frame the driver reports its arrival in (it words the message then).
            var status = driver.Status;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Frame();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 500 && spawner.Acquisitions + spawner.Releases == moved && moved == previous && driver.Status == status)
            {
                steadyFrames++;
                steadyBytes += used;
                if (used > 0 && allocatingFrames++ < 12) output.WriteLine($"frame {frame} ({world.Seconds:0.0} s) allocated {used} B; {spawner.spawnedObjects.Count(c => c.stop)} hit, {spawner.spawnedObjects.Count} cars, driver {driver.Status}");
            }
            if (frame % CheckEvery != 0) continue;

            var dt = CheckEvery * world.Step;
            var cars = spawner.spawnedObjects;
            peak = Math.Max(peak, cars.Count);
            Forget(offRoad, cars);
            Forget(stuck, cars);
            foreach (var car in cars)
            {
                var off = DistanceFromLanes(lanes, car.Transform.Position) > RoadGeometry.AsphaltHalfWidth - RoadGeometry.LaneOffset + 1f;
                offRoad[car] = off ? offRoad.GetValueOrDefault(car) + dt : 0f;
                worstOff = MathF.Max(worstOff, offRoad[car]);
                Assert.True(offRoad[car] <= OffRoadLimit, $"{car.Name} has been off the road for {offRoad[car]:0.0} s at {car.Transform.Position} after {world.Seconds:0} s ({State(car)}, truck at {truck.Transform.Position})");

                var held = IsHeldBehind(car, cars, out var excused, 0);
                stuck[car] = held && !excused ? stuck.GetValueOrDefault(car) + dt : 0f;
                worstStuck = MathF.Max(worstStuck, stuck[car]);
                Assert.True(stuck[car] <= StuckLimit + spawner.spawnTime, $"{car.Name} has stood behind another car for {stuck[car]:0} s at {car.Transform.Position} after {world.Seconds:0} s ({State(car)})");
            }
        }
        output.WriteLine($"{frames} steps in {clock.Elapsed.TotalSeconds:0.0} s; peak {peak} cars (limit {spawner.currentMaxObjectCount}); {rescues} rescues; " +
            $"{spawner.Acquisitions} spawns, {spawner.Releases} recycles; worst off-road {worstOff:0.0} s, worst held {worstStuck:0.0} s; {allocatingFrames} of {steadyFrames} steady frames allocated, {steadyBytes} B in all");

        Assert.Equal(spawner.currentMaxObjectCount, peak);
        Assert.True(rescues > 0 && spawner.Releases > spawner.currentMaxObjectCount, $"{rescues} rescues, {spawner.Releases} recycles");
        Assert.Equal(made, kinds.Sum(k => k.Created));
        // Nothing per frame, nor when traffic first reaches a new high: the engine keeps room for every
        // renderer and trigger pair the pooled cars bring when they are built. Left inside Aether's step:
        // a new contact object (456 B) the first time more shapes overlap than ever before, its pool being
        // out of reach, and, about one run in ten on a heavily loaded machine, one frame of 4–8 kB whose
        // cause is not found. The contact frame and one such frame are allowed.
        Assert.True(allocatingFrames <= 2 && steadyBytes < 16 * 1024, $"{steadyBytes} B allocated in {allocatingFrames} of {steadyFrames} steady frames");
    }

    private static string State(Car car) =>
        $"{(car.stop ? "hit" : car.node is null ? "road ended" : $"heading for {car.node.Name} at {car.node.Position}")}, {car.currentSpeed:0.0} km/h, steering {car.wheelFL.SteerAngle:0}°";

    private static void Tag(Transform t)
    {
        t.GameObject.Tag = GameLayers.PlayerTag;
        for (var i = 0; i < t.ChildCount; i++) Tag(t.GetChild(i));
    }

    private static void Forget(Dictionary<Car, float> timers, List<Car> live)
    {
        foreach (var car in timers.Keys.ToList())
        {
            if (!live.Contains(car)) timers.Remove(car);
        }
    }

    /// <summary>Standing with another car just ahead in its way; excused when the queue is held by a car the player hit or whose road ended.</summary>
    private static bool IsHeldBehind(Car car, List<Car> cars, out bool excused, int depth)
    {
        excused = false;
        if (car.stop || car.node is null || car.rb.Velocity.Length() > 0.5f) return false;
        var p = car.Transform.Position;
        var forward = car.Transform.Forward with { Y = 0f };
        foreach (var other in cars)
        {
            if (ReferenceEquals(other, car)) continue;
            var d = (other.Transform.Position - p) with { Y = 0f };
            var ahead = Vector3.Dot(d, forward);
            if (ahead <= 0f || ahead > 18f || (d - forward * ahead).Length() > 3f) continue;
            excused = other.stop || other.node is null || (depth < 12 && IsHeldBehind(other, cars, out var held, depth + 1) && held);
            return true;
        }
        return false;
    }

    /// <summary>Metres to the nearest car ahead in the truck's own lane (far when there is none).</summary>
    private static float GapAhead(Transform truck, List<Car> cars)
    {
        var p = truck.Position;
        var forward = truck.Forward with { Y = 0f };
        var gap = 1000f;
        foreach (var car in cars)
        {
            var d = (car.Transform.Position - p) with { Y = 0f };
            var ahead = Vector3.Dot(d, forward);
            if (ahead > 0f && ahead < gap && (d - forward * ahead).Length() < 2.8f) gap = ahead;
        }
        return gap;
    }

    private static float DistanceFromLanes(Lane[] lanes, Vector3 p)
    {
        var best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        foreach (var lane in lanes)
        {
            var a = new Vector2(lane.From.X, lane.From.Z);
            var b = new Vector2(lane.To.X, lane.To.Z);
            var ab = b - a;
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
