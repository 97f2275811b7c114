using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Traffic;

/// <summary>
/// Tula's crossing, built with its three roads, fed from all four streets at once with the scene's
/// number of cars for minutes of game time: they take turns, none waits long, and they cross
/// without running into each other.
/// </summary>
public sealed class CrossingTrafficTests : IDisposable
{
    private const float Minutes = 5f;
    private const float FeedFrom = 60f;
    private const float LeaveAt = 60f;
    private const int MaxCars = TrafficScene.MaxCars;

    // With all eight cars at one crossing a car waits for at most the seven that asked before it, each a
    // few seconds through; a crossing that locks keeps cars standing for minutes.
    private const float LongestWait = 60f;

    private sealed class Bumps : Behaviour
    {
        public int count;

        public override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.GetComponentInParent<Car>() is not null) count++;
        }
    }

    private readonly WorldRig world = new();
    private readonly ITestOutputHelper output;

    public CrossingTrafficTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    [Fact]
    public void Cars_from_every_street_take_turns_at_the_crossing_and_none_waits_long()
    {
        world.Run(world.Controller.InstantiatePath([world.Road("Kaluga-Tula"), world.Road("Tula-Ryazan"), world.Road("Tula-Moscow")]));
        var city = world.Instantiator.GetCityNavAnchor(world.City("Tula"));
        var centre = city.center.Position;
        var streets = city.pathNodes.Where(n => n.specialRole != Node.SpecialRole.NoTraffic).GroupBy(n => n.Transform.Parent!.Name).ToDictionary(g => g.Key, g => g.ToList());
        // Where cars come in on every street, the barred South one too (cars appear on its lanes as on any other).
        var feeds = new[] { "North", "East", "South", "West" }.Select(side => streets["In" + side].OrderBy(n => MathF.Abs(Flat(n.Position - centre) - FeedFrom)).First()).ToArray();

        var spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
        TrafficScene.Configure(spawner, world.Object("watcher").Transform);
        spawner.spawnTime = 1e6f;
        spawner.randomSeed = 5;
        world.Frames(2);

        var standing = new Dictionary<Car, float>();
        var longest = 0f;
        var longestAt = "";
        var crossed = new int[feeds.Length];
        var from = new Dictionary<Car, int>();
        var kind = 0;
        var frames = (int)(Minutes * 60f / world.Step);
        for (var frame = 0; frame < frames; frame++)
        {
            world.Frame();
            if (frame % 25 == 0)
            {
                // Round the streets in turn, so each gets its share of the cars.
                for (var k = 0; k < feeds.Length; k++)
                {
                    var f = (frame / 25 + k) % feeds.Length;
                    var feed = feeds[f];
                    if (spawner.spawnedObjects.Count >= MaxCars || spawner.spawnedObjects.Any(c => Flat(c.Transform.Position - feed.Position) < 16f)) continue;
                    var car = spawner.SpawnAt(spawner.botNames[kind++ % spawner.botNames.Length], feed, CarPaints.Palette[kind % CarPaints.Palette.Length]);
                    if (car.GetComponent<Bumps>() is null) car.GameObject.AddComponent<Bumps>();
                    from[car] = f;
                }
            }
            var cars = spawner.spawnedObjects;
            for (var i = cars.Count - 1; i >= 0; i--)
            {
                var car = cars[i];
                if (car.node is { } n && n.Transform.Parent!.Name.StartsWith("Out", StringComparison.Ordinal) && Flat(car.Transform.Position - centre) > LeaveAt)
                {
                    standing.Remove(car);
                    spawner.ReturnInPull(car);
                    crossed[from[car]]++;
                    continue;
                }
                var still = car.rb.Velocity.Length() < 0.3f;
                standing[car] = still ? standing.GetValueOrDefault(car) + world.Step : 0f;
                if (standing[car] > longest)
                {
                    longest = standing[car];
                    longestAt = $"{car.Name} at {car.Transform.Position - centre} from the centre, heading for {car.node?.Transform.Parent?.Name}/{car.node?.Name}";
                }
            }
        }
        var bumps = from.Keys.Sum(c => c.GetComponent<Bumps>()!.count);
        output.WriteLine($"{Minutes} min: {string.Join(" + ", crossed)} cars crossed from the four streets; longest standstill {longest:0.0} s ({longestAt}); {bumps} bumps between cars");
        if (longest >= LongestWait)
        {
            foreach (var car in spawner.spawnedObjects) output.WriteLine(State(car, centre));
        }
        Assert.True(longest < LongestWait, $"a car stood {longest:0.0} s: {longestAt}");
        Assert.All(crossed, n => Assert.True(n >= 5, $"cars crossed from the four streets: {string.Join(", ", crossed)}"));
        Assert.Equal(0, bumps);
    }

    private static string State(Car car, Vector3 centre) =>
        $"{car.Name} at {car.Transform.Position - centre} facing {car.Transform.Forward}, {car.currentSpeed:0.0} km/h for {car.targetSpeed:0}, " +
        $"heading for {car.node?.Transform.Parent?.Name}/{car.node?.Name}{(car.IsYielding ? ", waiting its turn" : "")}{(car.CheckCarInFrontOf() ? ", something ahead" : "")}";

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
