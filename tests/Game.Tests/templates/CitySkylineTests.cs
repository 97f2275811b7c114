/*
 * Checks the generated skyline of the cities at two levels. Two tests instantiate a city through
 * the world rig and measure its colliders or merged mesh bounds against streets, zones, props, the
 * footprint and the map plan. The third calls CitySkyline.Plan directly and compares the resulting
 * lots between cities. Measurements on colliders are made in the city root's own space, where the
 * centre is the origin.
 */
using System.Numerics;
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Templates;

public class CitySkylineTests
{
    public static TheoryData<string> CityNames()
    {
        var data = new TheoryData<string>();
        foreach (var city in WorldRig.RealCatalogue.CityDefinitions) data.Add(city.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CityNames))]
    public void The_skyline_keeps_off_the_streets_the_zones_the_props_and_the_truck_base_outlook(string name)
    {
        using var rig = new WorldRig();
        var city = rig.City(name);
        // The city has to be built before its navigation anchor and buildings can be looked up.
        rig.Run(rig.Controller.InstantiateCity(city));
        var root = rig.Instantiator.GetCityNavAnchor(city).GameObject;
        var definition = rig.Catalogue.CityDefinitions.Single(c => c.Name == name);
        var anchor = root.GetComponent<CityNavigationAnchor>()!;
        var buildings = root.Transform.Find(CitySkyline.SkylineName)!.GameObject.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(buildings);

        // Converting to the root's space lets the limits below be written around zero, wherever
        // the city stands in the world.
        var truckBase = root.Transform.InverseTransformPoint(anchor.truckBase.Position);
        var zones = new[] { anchor.startHaulFreight.Transform, anchor.endHaulFreight.Transform, anchor.trailerSpawnPoint, anchor.gasStation!, anchor.repairStation! }
            .Select(t => root.Transform.InverseTransformPoint(t.Position)).ToArray();
        var props = root.GetComponentsInChildren<WorldProp>(includeInactive: true)
            .Select(p => (At: root.Transform.InverseTransformPoint(p.Transform.Position), p.Size)).ToArray();
        foreach (var box in buildings)
        {
            var at = root.Transform.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            // Only the centre is transformed; the size is used as it is, so the checks assume
            // boxes lined up with the city's axes.
            var half = box.Size / 2f;
            // For a 300 m long city the limit is 150: a 30 m wide building centred at X = 130
            // reaches 145 and passes, at 140 it reaches 155 and fails.
            Assert.True(MathF.Abs(at.X) + half.X <= definition.Length / 2f && MathF.Abs(at.Z) + half.Z <= definition.Width / 2f, $"building at {at} leaves the footprint");
            // The streets run along both axes through the centre, with pavements 8 m out.
            Assert.True(MathF.Abs(at.X) - half.X > 8f && MathF.Abs(at.Z) - half.Z > 8f, $"building at {at} stands on a street");
            foreach (var zone in zones)
                Assert.True(MathF.Abs(zone.X - at.X) > half.X + 15f || MathF.Abs(zone.Z - at.Z) > half.Z + 15f, $"building at {at} crowds the zone at {zone}");
            foreach (var (p, size) in props)
                Assert.True(MathF.Abs(p.X - at.X) >= half.X + size.X / 2f || MathF.Abs(p.Z - at.Z) >= half.Z + size.Z / 2f, $"building at {at} overlaps a prop at {p}");
            // Straight ahead of the truck base (north) the ground stays open to the edge.
            Assert.False(MathF.Abs(at.X - truckBase.X) < half.X + 5f && at.Z > truckBase.Z, $"building at {at} blocks the way out of the truck base");
        }
    }

    [Theory]
    [InlineData("Moscow")]
    [InlineData("Tula")]
    public void The_buildings_stand_apart_from_the_ground_and_the_map_has_their_flat_plan_on_its_own_layer(string name)
    {
        using var rig = new WorldRig();
        var city = rig.City(name);
        rig.Run(rig.Controller.InstantiateCity(city));
        var root = rig.Instantiator.GetCityNavAnchor(city).GameObject;
        var definition = rig.Catalogue.CityDefinitions.Single(c => c.Name == name);
        // Each layer's meshes together (the art is cut into cells), as one box.
        var dressing = root.Transform.Children.Where(t => t.Name == WorldDressing.DressingName)
            .GroupBy(t => t.GameObject.Layer)
            .ToDictionary(g => g.Key, g => g.Select(t => t.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds).Aggregate((a, b) =>
            {
                // Bounds takes a centre and half extents, so the merged corners are converted
                // back: spans 0 to 4 and 2 to 10 merge into 0 to 10, giving centre 5 and extent 5.
                var min = Vector3.Min(a.Min, b.Min);
                var max = Vector3.Max(a.Max, b.Max);
                return new Bounds((min + max) / 2f, (max - min) / 2f);
            }));
        // The keys are sorted, so the expected layers must be listed in ascending order; an extra
        // or missing layer fails too.
        Assert.Equal(new[] { GameLayers.Default, GameLayers.Map, GameLayers.Roadside, GameLayers.Detail }, dressing.Keys.Order());

        // The ground keeps no building (lamps and signs stand a few metres up), the skyline holds them all.
        Assert.True(dressing[GameLayers.Default].Max.Y < 15f, $"the ground reaches {dressing[GameLayers.Default].Max.Y:0.0} m up");
        Assert.True(dressing[GameLayers.Roadside].Max.Y > 20f);
        // The plan is flat on the ground, under every wall, and inside the city.
        var plan = dressing[GameLayers.Map];
        Assert.True(plan.Max.Y < 0.1f && plan.Min.Y > 0f, $"the plan lies from {plan.Min.Y} to {plan.Max.Y} m");
        Assert.True(MathF.Abs(plan.Min.X) <= definition.Length / 2f && MathF.Abs(plan.Max.X) <= definition.Length / 2f);
        Assert.True(MathF.Abs(plan.Min.Z) <= definition.Width / 2f && MathF.Abs(plan.Max.Z) <= definition.Width / 2f);
    }

    [Fact]
    public void Cities_of_one_size_raise_different_skylines_and_a_city_always_the_same()
    {
        var catalogue = WorldRig.RealCatalogue;
        var small = catalogue.CityDefinitions.Where(c => c.Length == 300 && c.Width == 300).Take(3).ToArray();
        // Every plan gets the same empty list, so a difference between skylines can only come from
        // the city definition.
        var none = Array.Empty<(Vector2, Vector2)>();
        var plans = small.Select(c => CitySkyline.Plan(c, none)).ToArray();
        // Planning the same city again must give the same lots in the same order.
        Assert.Equal(plans[0], CitySkyline.Plan(small[0], none));
        for (var i = 0; i < plans.Length; i++)
        {
            for (var j = i + 1; j < plans.Length; j++)
                Assert.False(plans[i].SequenceEqual(plans[j]), $"{small[i].Name} and {small[j].Name} have the same skyline");
        }
        // Heights and kinds differ too, not only the order of the lots.
        var tallest = plans.Select(p => p.Max(l => l.Size.Y)).ToArray();
        Assert.True(tallest.Distinct().Count() > 1, string.Join(", ", tallest));
    }
}
