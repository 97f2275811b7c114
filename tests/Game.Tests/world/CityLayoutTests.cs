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
}
