using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

/// <summary>Where a city puts the truck and the trailer, measured against its streets, in every city of the world.</summary>
public sealed class CityLayoutTests
{
    public static TheoryData<string> Cities()
    {
        var data = new TheoryData<string>();
        foreach (var city in WorldRig.RealCatalogue.Cities) data.Add(city.name);
        return data;
    }

    private static CityNavigationAnchor Build(WorldRig rig, string name)
    {
        var city = rig.City(name);
        rig.Run(rig.Controller.InstantiateCity(city));
        rig.Frame();
        return rig.Instantiator.GetCityNavAnchor(city);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Theory]
    [MemberData(nameof(Cities))]
    public void A_coupled_rig_pulls_straight_ahead_onto_a_street_with_nothing_solid_in_the_way(string name)
    {
        using var rig = new WorldRig();
        var anchor = Build(rig, name);
        var spawn = anchor.trailerSpawnPoint;
        var forward = Flat(spawn.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        // The tractor's front stands about ten metres ahead of the trailer's centre once coupled.
        var front = Flat(spawn.Position) + forward * 10f;
        var ahead = anchor.pathNodes
            .Select(n => Flat(n.Position) - front)
            .Where(d => Vector3.Dot(d, forward) > 0f && MathF.Abs(Vector3.Dot(d, right)) < 4f)
            .Select(d => Vector3.Dot(d, forward))
            .DefaultIfEmpty(float.PositiveInfinity)
            .Min();
        Assert.True(ahead < 80f, $"no lane within 80 m ahead of the coupled rig in {name} (nearest {ahead:0.0} m)");
        // Far enough from it to line up in front of the trailer and to turn onto the lane.
        Assert.True(ahead > 30f, $"the lane is only {ahead:0.0} m ahead of the coupled rig in {name}");
        foreach (var side in new[] { -1.2f, 0f, 1.2f })
        {
            var blocked = Physics.Raycast(front + right * side + Vector3.UnitY, forward, out var hit, ahead);
            Assert.False(blocked, blocked ? $"{hit.Collider.Name} stands {hit.Distance:0.0} m ahead of the coupled rig in {name}" : null);
        }
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void The_truck_base_stands_beside_a_lane_that_runs_the_way_the_truck_faces(string name)
    {
        using var rig = new WorldRig();
        var anchor = Build(rig, name);
        var truck = Flat(anchor.truckBase.Position);
        var facing = Flat(anchor.truckBase.Forward);
        var (node, distance) = anchor.pathNodes
            .Where(n => n.outputNodes.Any(o => Vector3.Dot(Vector3.Normalize(Flat(o.Position - n.Position)), facing) > 0.95f))
            .Select(n => (n, Vector3.Distance(Flat(n.Position), truck)))
            .MinBy(p => p.Item2);
        Assert.True(distance < 10f, $"the nearest lane along the truck's heading in {name} is {distance:0.0} m away ({node.Name})");
        // Clear of the asphalt: the truck waits beside the street, not on it.
        var aside = MathF.Abs(Vector3.Dot(truck - Flat(node.Position), new Vector3(facing.Z, 0f, -facing.X)));
        Assert.True(aside > RoadGeometry.AsphaltHalfWidth + 2f, $"the truck base in {name} is {aside:0.0} m from the lane, on the street");
    }
}
