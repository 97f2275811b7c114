using System.Globalization;
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Navigation;

/// <summary>A whole road driven by the scripted driver from the truck base to the next city's delivery zone, guided.</summary>
public sealed class HaulGuidanceScenarioTests(ITestOutputHelper output)
{
    private const float Wanted = 135f;

    public static TheoryData<string, string> EveryCityAndANeighbour()
    {
        var data = new TheoryData<string, string>();
        foreach (var city in WorldRig.RealCatalogue.Cities)
        {
            var road = WorldRig.RealCatalogue.Paths.First(p => p.city1 == city || p.city2 == city);
            data.Add(city.name, (road.city1 == city ? road.city2 : road.city1).name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCityAndANeighbour))]
    public void The_route_line_shows_from_anywhere_in_the_yard_the_zones_and_the_stations_of_the_start_city(string from, string to)
    {
        using var rig = new HaulDriveRig(from, to);
        // After the rig: the capture then hears this runtime's log, not the process's, which the
        // runtimes of tests running beside this one start from.
        using var log = new LogCapture();
        rig.Events.PlayerHasChoosenMission();
        rig.Events.PlayerAttachedTrailer();
        var city = rig.World.Instantiator.GetCityNavAnchor(rig.World.City(from));
        var spawn = city.trailerSpawnPoint;
        var places = new List<(string Name, Vector3 At)>
        {
            ("the trailer spawn", spawn.Position),
            ("behind the trailer", spawn.Position - spawn.Forward * 15f),
            ("in front of the trailer", spawn.Position + spawn.Forward * 25f),
            ("beside the trailer", spawn.Position + spawn.Right * 12f),
            ("the mission zone", city.startHaulFreight.Transform.Position),
            ("the truck base", city.truckBase.Position),
            ("the gas station", city.gasStation!.Position),
            ("the repair station", city.repairStation!.Position),
        };
        var truck = rig.Truck;
        foreach (var (name, at) in places)
        {
            truck.Transform.Position = at with { Y = 0f };
            rig.World.RunSeconds(1.5f);
            var points = rig.Drawer.points;
            Assert.True(points is { Length: >= 2 }, $"no route line from {name} of {from}");
            // The line starts at the truck's foot on the route's first link, near the truck.
            Assert.True(Vector3.Distance(rig.Line.GetPosition(0) with { Y = 0f }, at with { Y = 0f }) < 100f, $"the line does not start by the truck at {name} of {from}");
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains("No lane leads", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Kaluga", "Tula")]
    [InlineData("Tula", "Kaluga")]
    public void The_route_line_leads_from_the_truck_far_ahead_and_the_arrow_points_at_the_target_all_the_way(string from, string to)
    {
        using var rig = new HaulDriveRig(from, to);
        rig.SetOff();
        var world = rig.World;
        var driver = rig.Driver!;
        var searchFrames = new List<int>();
        var seen = rig.Navigation.SearchesFinished;
        var shortest = float.MaxValue;
        var worstGap = 0f;
        var problems = new List<string>();
        for (var frame = 0; !driver.IsDone; frame++)
        {
            Assert.True(frame < 30_000, $"still driving after {world.Seconds:0} s: {driver.Message}");
            world.Frame();
            if (rig.Navigation.SearchesFinished != seen)
            {
                seen = rig.Navigation.SearchesFinished;
                searchFrames.Add(rig.Navigation.LastSearchFrames);
            }
            if (frame % 10 != 0 || rig.Drawer.points is null) continue;

            var truck = rig.Truck.Transform.Position;
            var at = string.Create(CultureInfo.InvariantCulture, $"at {world.Seconds:0.0} s, {driver.DistanceToTarget:0} m to go");
            var start = rig.Line.GetPosition(0);
            // Off the lanes (parked on the base) the line starts at the truck's foot on the first link.
            var aside = Tarnwick.Pathfinding.Navigation.NavigationController.ClosestPointOnLine(rig.Drawer.firstFromNodePos, rig.Drawer.firstToNodePos, truck);
            var gap = Vector3.Distance(start with { Y = 0 }, truck with { Y = 0 }) - aside;
            // The route is renewed every 0.4 s or so (a search, then the wait); by then the truck may have
            // passed the first link, whose end the line then starts from: at most a link and 0.4 s behind.
            worstGap = MathF.Max(worstGap, gap);
            if (gap > 15f) problems.Add($"line starts {gap:0.0} m from the truck's foot on it {at}");
            // The last 25–40 m lead off the lanes into the zone, which the line does not draw.
            // 20 points on nodes 8–10 m apart give 150–170 m less what the truck has passed of the first
            // link; short of the goal city the line ends at its crossing until the truck is in the city.
            var wanted = MathF.Min(Wanted, driver.DistanceToTarget - 40f);
            var reach = rig.LineLength();
            if (wanted >= Wanted) shortest = MathF.Min(shortest, reach - wanted);
            if (reach < wanted) problems.Add($"line reaches {reach:0} m, {wanted:0} m wanted {at}");

            var arrow = rig.Arrow.arrow!;
            var toTarget = rig.DeliveryZone.Transform.Position - arrow.Position;
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toTarget), arrow.Forward), -1f, 1f)) * Mathf.Rad2Deg;
            if (off > 5f) problems.Add($"arrow {off:0.0}° off its target {at}");
        }
        Assert.Equal(DriveStatus.Arrived, driver.Status);
        searchFrames.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{from} -> {to}: {world.Seconds:0} s, {searchFrames.Count} searches, frames per search median {searchFrames[searchFrames.Count / 2]}, max {searchFrames[^1]}; shortest line {shortest + Wanted:0} m where {Wanted:0} m were wanted, line start at worst {worstGap:0.0} m from the truck's foot"));
        Assert.True(problems.Count == 0, $"{problems.Count} problems: {string.Join("; ", problems.Take(30))}");
    }
}
