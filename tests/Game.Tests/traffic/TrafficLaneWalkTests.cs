using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;

namespace Tarnwick.Game.Tests.Traffic;

/// <summary>
/// Traffic cars' choices of the next node on the shipped world, really built: from every spot a car
/// can appear on, the lanes it takes through road pieces, seams, city streets and crossings.
/// </summary>
public class TrafficLaneWalkTests
{
    private const int Steps = 600;

    [Fact]
    public void On_the_longest_haul_traffic_keeps_to_its_lanes_and_passes_through_every_city()
    {
        using var rig = new WorldRig();
        rig.Run(rig.Controller.InstantiatePath(rig.Catalogue.LongestHaul(3).Roads!));
        var owner = new Dictionary<Node, SegmentNavigationAnchor>(ReferenceEqualityComparer.Instance);
        foreach (var a in rig.Instantiator.SegmentAnchors)
        {
            foreach (var n in a.pathNodes) owner[n] = a;
        }
        string Where(Node n) => $"{owner[n].Name}/{n.Transform.Parent?.Name}/{n.Name}";

        var spots = owner.Keys.Where(n => n.specialRole != Node.SpecialRole.NoTraffic).ToList();
        Assert.NotEmpty(spots);
        var walkedThroughCities = 0;
        foreach (var start in spots)
        {
            var n = start;
            var anchors = new List<SegmentNavigationAnchor> { owner[n] };
            for (var i = 0; i < Steps; i++)
            {
                var next = Car.GetNextNode(n);
                if (next is null) break;
                Assert.True(next.specialRole != Node.SpecialRole.NoTraffic, $"from {Where(start)}: {Where(n)} leads traffic onto {Where(next)}, kept from traffic");
                var step = next.Position - n.Position;
                if (step.LengthSquared() > 1e-4f)
                {
                    Assert.True(Vector3.Dot(Vector3.Normalize(step), next.Transform.Forward) > -0.5f,
                        $"from {Where(start)}: {Where(n)} -> {Where(next)} drives against the lane");
                }
                if (!ReferenceEquals(owner[next], anchors[^1])) anchors.Add(owner[next]);
                n = next;
            }
            // Begun on a road, a car drives into a city, through its crossing and out onto a road again
            // (the two transition ends of a junction's side road, which lead traffic nowhere, aside).
            if (owner[start] is not CityNavigationAnchor && Car.GetNextNode(start) is not null)
            {
                Assert.True(Car.GetNextNode(n) is not null, $"from {Where(start)} traffic gets stuck at {Where(n)}, a lane end that leads nowhere");
                var city = anchors.FindIndex(a => a is CityNavigationAnchor);
                Assert.True(city >= 0 && anchors.Skip(city).Any(a => a is not CityNavigationAnchor),
                    $"from {Where(start)} traffic never passes through a city: {string.Join(" > ", anchors.Select(a => a.Name))}");
                walkedThroughCities++;
            }
        }
        Assert.True(walkedThroughCities > 0);
    }
}
