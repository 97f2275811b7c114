using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Game.Tests.Autoplay;

/// <summary>The turns that join a lane: the right pose at both ends, never tighter than the radius, round what is in the way.</summary>
public sealed class TurnPathTests
{
    private const float Radius = 15f;

    [Theory]
    [InlineData(0f, 60f, 0f, 1f)] // straight on
    [InlineData(40f, 40f, 1f, 0f)] // a right angle to the right
    [InlineData(-35f, 0f, 0f, -1f)] // turning round onto the other lane
    [InlineData(0f, -40f, 0f, 1f)] // behind, facing the same way
    [InlineData(5f, 10f, 0f, -1f)] // close by, facing back
    public void A_turn_starts_and_ends_in_the_poses_asked_and_bends_no_tighter_than_the_radius(float x, float z, float hx, float hz)
    {
        var to = new Vector3(x, 0f, z);
        var heading = new Vector3(hx, 0f, hz);
        var points = TurnPath.Shortest(Vector3.Zero, Vector3.UnitZ, to, heading, Radius, null, out var length);

        Assert.NotNull(points);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.True(Vector3.Distance(points[^1], to) < 0.01f, $"ends at {points[^1]}");
        Assert.True(Vector3.Dot(Vector3.Normalize(points[^1] - points[^2]), heading) > 0.99f, "arrives along the heading");
        Assert.True(Vector3.Dot(Vector3.Normalize(points[1] - points[0]), Vector3.UnitZ) > 0.99f, "leaves along the heading");
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var step = Vector3.Distance(points[i - 1], points[i]);
            total += step;
            Assert.InRange(step, 0f, 2.01f);
            if (i < 2) continue;
            var turn = MathF.Abs(Rotations.SignedAngle(points[i - 1] - points[i - 2], points[i] - points[i - 1], Vector3.UnitY)) * Mathf.Deg2Rad;
            // The chord of an arc of the radius turns by its length over the radius.
            Assert.True(turn <= step / Radius * 1.05f + 1e-3f, $"turns {turn:0.000} rad over {step:0.00} m at point {i}");
        }
        Assert.Equal(length, total, 0.5f);
    }

    [Fact]
    public void A_turn_keeps_clear_of_what_stands_on_the_shortest_one_and_none_is_given_when_every_way_is_blocked()
    {
        var back = new Vector3(0f, 0f, -1f);
        var to = new Vector3(-40f, 0f, 0f);
        var shortest = TurnPath.Shortest(Vector3.Zero, Vector3.UnitZ, to, back, Radius, null, out var length);
        Assert.NotNull(shortest);

        var obstacle = shortest[shortest.Count / 2];
        bool Clear(Vector3 p) => Vector3.Distance(p, obstacle) > 3f;
        var round = TurnPath.Shortest(Vector3.Zero, Vector3.UnitZ, to, back, Radius, Clear, out var longer);
        Assert.NotNull(round);
        Assert.All(round, p => Assert.True(Clear(p), $"{p} is within 3 m of {obstacle}"));
        Assert.True(longer > length);

        Assert.Null(TurnPath.Shortest(Vector3.Zero, Vector3.UnitZ, to, back, Radius, p => p.Z < 3f, out _));
    }

    [Fact]
    public void A_rig_that_faces_away_from_the_streets_turns_round_through_the_yard_to_reach_the_delivery_zone()
    {
        using var rig = new WorldRig();
        var city = rig.City("Kaluga");
        rig.Run(rig.Controller.InstantiateCity(city));
        var anchor = rig.Instantiator.GetCityNavAnchor(city);
        var spawn = anchor.trailerSpawnPoint;
        var start = spawn.Position + spawn.Forward * 12f;
        var goal = anchor.endHaulFreight.Transform.Position;

        var route = LanePlanner.Plan(new Pathfinding.Navigation.HierarchicalGraph([anchor]), start, spawn.Forward, goal, 18f, null);

        Assert.NotNull(route);
        Assert.True(Vector3.Distance(route[^1], goal with { Y = 0f }) < 0.01f);
        // It sets off the way it faces and comes round to drive the other way, all inside the city.
        Assert.True(Vector3.Dot(route[1] - route[0], spawn.Forward) > 0f);
        Assert.Contains(Enumerable.Range(1, route.Count - 1), i => Vector3.Dot(route[i] - route[i - 1], spawn.Forward) < -0.7f * Vector3.Distance(route[i], route[i - 1]));
        var centre = anchor.center.Position;
        Assert.All(route, p => Assert.True(MathF.Abs(p.X - centre.X) < city.length / 2f && MathF.Abs(p.Z - centre.Z) < city.width / 2f, $"{p} is outside the city"));
    }
}
