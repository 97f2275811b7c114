/*
 * Walks the traffic lanes of a built world node by node, without driving a car. The first test
 * builds a long haul, maps nodes to the anchors that own them, then feeds Car.GetNextNode its own
 * result from each node open to traffic, checking every hop and the order of anchors passed. The
 * second builds one road and asks the spawner's probe which lane nodes it accepts. Each test has
 * its own WorldRig, so nothing built in one reaches the other.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Traffic;

/// <summary>
/// Traffic cars' choices of the next node on the shipped world, really built: from every spot a car
/// can appear on, the lanes it takes through road pieces, seams, city streets and crossings.
/// </summary>
public class TrafficLaneWalkTests
{
    /// <summary>
    /// Bounds a walk that never meets a lane end. Running out of steps is no failure: the walk just
    /// stops on a node that must still lead somewhere.
    /// </summary>
    private const int Steps = 600;

    [Fact]
    public void On_the_longest_haul_traffic_keeps_to_its_lanes_and_passes_through_every_city()
    {
        using var rig = new WorldRig();
        rig.Run(rig.Controller.InstantiatePath(rig.Catalogue.LongestHaul(3).Roads!));
        // Keyed by node identity, so two nodes that compare equal would still keep separate
        // owners.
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
                // Hops of 0.01 units or less are skipped: they have no usable direction, and
                // normalizing a zero vector gives NaN, which would fail the check. The limit of
                // -0.5 is the cosine of 120°, so a sharp turn passes but a reversal, near -1, does
                // not.
                if (step.LengthSquared() > 1e-4f)
                {
                    Assert.True(Vector3.Dot(Vector3.Normalize(step), next.Transform.Forward) > -0.5f,
                        $"from {Where(start)}: {Where(n)} -> {Where(next)} drives against the lane");
                }
                // Records an anchor only when it changes, so a walk over road, city and road
                // leaves three entries however many nodes each has.
                if (!ReferenceEquals(owner[next], anchors[^1])) anchors.Add(owner[next]);
                n = next;
            }
            // Begun on a road, a car drives into a city, through its crossing and out onto a road again
            // (the two transition ends of a junction's side road, which lead traffic nowhere, aside).
            if (owner[start] is not CityNavigationAnchor && Car.GetNextNode(start) is not null)
            {
                Assert.True(Car.GetNextNode(n) is not null, $"from {Where(start)} traffic gets stuck at {Where(n)}, a lane end that leads nowhere");
                // FindIndex gives -1 when no city was met, and the first half of the condition
                // then fails before Skip is reached.
                var city = anchors.FindIndex(a => a is CityNavigationAnchor);
                Assert.True(city >= 0 && anchors.Skip(city).Any(a => a is not CityNavigationAnchor),
                    $"from {Where(start)} traffic never passes through a city: {string.Join(" > ", anchors.Select(a => a.Name))}");
                walkedThroughCities++;
            }
        }
        // Without this the test could pass with no road start ever checked.
        Assert.True(walkedThroughCities > 0);
    }

    [Fact]
    public void No_car_appears_on_the_ends_of_a_junctions_barred_side_road_or_on_a_lane_into_a_barred_exit()
    {
        using var rig = new WorldRig();
        rig.BuildRoad(rig.Road("Tula-Ryazan"));
        var nodes = rig.Instantiator.SegmentAnchors.SelectMany(a => a.pathNodes).ToList();
        string Lane(Node n) => n.Transform.Parent!.Name;
        var sideEnds = nodes.Where(n => Lane(n).StartsWith("LaneSide", StringComparison.Ordinal) && n.specialRole != Node.SpecialRole.NoTraffic).ToList();
        Assert.Equal(2, sideEnds.Count);
        // Tula's South street is barred: its outbound lane ends there.
        var tula = rig.Instantiator.GetCityNavAnchor(rig.City("Tula"));
        var barredExit = tula.pathNodes.Where(n => Lane(n) == "OutSouth").ToList();
        var open = tula.pathNodes.Where(n => Lane(n) == "InSouth").ToList();

        var player = new GameObject("truck").Transform;
        var spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
        TrafficScene.Configure(spawner, player);
        spawner.spawnTime = 1e6f;
        rig.Frames(2);
        bool Spot(Node n)
        {
            // Puts the player at the same offset from whichever node is asked about, so distance
            // to the player cannot explain why one lane is accepted and another refused.
            player.Position = n.Position + new Vector3(45f, 0f, 0f);
            return spawner.probe!.IsSuitable(n);
        }

        Assert.All(sideEnds.Concat(barredExit), n => Assert.False(Spot(n), $"{Lane(n)}/{n.Name} leads nowhere, yet a car may appear on it"));
        Assert.All(open, n => Assert.True(Spot(n), $"{Lane(n)}/{n.Name} leads to the crossing, yet no car may appear on it"));
    }
}
