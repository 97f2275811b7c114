using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Templates;

/// <summary>Guard rails and station shops stop a truck where they are drawn, and leave the lanes and the rescue spot clear.</summary>
public class RoadsideSolidsTests
{
    private const int Solid = (1 << GameLayers.Default) | (1 << GameLayers.Roadside);

    private static GameObject Piece(WorldRig rig, string kind)
    {
        var load = AssetLoader.Current.InstantiateAsync(rig.Catalogue.Pieces[kind].Asset);
        Assert.True(rig.Host.RunUntil(() => load.IsDone));
        rig.Frame();
        return load.Result!;
    }

    private static Transform Station(WorldRig rig, string where, StationKind kind)
    {
        if (where == "road")
        {
            var piece = Piece(rig, kind == StationKind.Gas ? "gasStation" : "repairStation");
            var anchor = piece.GetComponent<SegmentNavigationAnchor>()!;
            return (kind == StationKind.Gas ? anchor.gasStation : anchor.repairStation)!;
        }
        var city = rig.City(where);
        rig.Run(rig.Controller.InstantiateCity(city));
        rig.Frame();
        var cityAnchor = rig.Instantiator.GetCityNavAnchor(city);
        return (kind == StationKind.Gas ? cityAnchor.gasStation : cityAnchor.repairStation)!;
    }

    [Theory]
    [InlineData("road", StationKind.Gas)]
    [InlineData("road", StationKind.Repair)]
    [InlineData("Kaluga", StationKind.Gas)]
    [InlineData("Moscow", StationKind.Repair)]
    public void A_station_shop_stops_a_truck_and_stands_clear_of_a_rig_put_down_in_the_zone(string where, StationKind kind)
    {
        using var rig = new WorldRig();
        var station = Station(rig, where, kind);

        // The tow truck puts the rig down in the middle of the zone facing the way the station does:
        // tractor and trailer (2.5 m wide, 6 m apart) stand on open ground.
        for (var x = -1.5f; x <= 1.5f; x += 0.5f)
        {
            for (var z = 4f; z >= -13.5f; z -= 0.5f)
            {
                var at = station.TransformPoint(new Vector3(x, 0f, z));
                var hits = Physics.OverlapSphere(at, 0.25f, Solid, includeTriggers: false);
                Assert.True(hits.Length == 0, $"{string.Join(", ", hits.Select(h => h.Name))} where a rescued rig stands ({x}, {z}) at the {where} {kind} station");
            }
        }

        // Driven at the shop's front from the pad, the truck stops against it.
        var (centre, size) = StationArt.Building(kind);
        var front = centre.Z + size.Z / 2f;
        var truck = rig.SpawnTractor(station.TransformPoint(new Vector3(centre.X, 0f, front + 9f)), Rotations.YawOf(station.Rotation) + 180f);
        var driver = rig.DriverFor(truck);
        driver.stuckSeconds = 3f;
        driver.Follow([truck.Transform.Position, station.TransformPoint(new Vector3(centre.X, 0f, front - 30f))]);
        var deepest = float.MaxValue;
        rig.RunUntil(() =>
        {
            deepest = MathF.Min(deepest, station.InverseTransformPoint(truck.Transform.Position).Z);
            return driver.IsDone;
        }, 3_000, "Driving into the shop", () => driver.Message);
        Assert.Equal(DriveStatus.Stuck, driver.Status);
        // The truck's centre stays more than half its length (about 3 m) short of the shop's front.
        Assert.True(deepest > front + 2f, $"the truck's centre reached {front - deepest:0.0} m past the shop's front");
    }

    [Theory]
    [InlineData("curveLeft")]
    [InlineData("curveRight")]
    public void A_curve_s_guard_rails_stop_a_truck_that_leaves_the_road_and_leave_the_lanes_and_the_traffic_s_rays_clear(string kind)
    {
        using var rig = new WorldRig();
        var piece = Piece(rig, kind);
        var anchor = piece.GetComponent<SegmentNavigationAnchor>()!;
        var line = WorldDressing.CentreLines(rig.Catalogue.Pieces[kind])[0];
        var mask = rig.Runtime.Templates.Instantiate(TrafficCarKinds.Sedan.Template, new Vector3(0f, 0f, -5_000f), Quaternion.Identity).GetComponent<Car>()!.raycastFrontMask;

        foreach (var node in anchor.pathNodes.Where(n => n.outputNodes.Length > 0))
        {
            var p = node.Position;
            // Room for a truck on either side of the lane.
            var near = Physics.OverlapSphere(p, 2.5f, Solid, includeTriggers: false);
            Assert.True(near.Length == 0, $"{string.Join(", ", near.Select(h => h.Name))} within 2.5 m of {node.Name}");
            // What a traffic car's front and side rays search does not include the rails of the bend ahead.
            var ahead = Vector3.Normalize((node.outputNodes[0].Position - p) with { Y = 0f });
            foreach (var (angle, length) in new[] { (0f, Car.FRONT_RAY_MAX), (-TrafficCarTemplate.SIDE_RAY_ANGLE, Car.SIDE_RAY_MAX), (TrafficCarTemplate.SIDE_RAY_ANGLE, Car.SIDE_RAY_MAX) })
            {
                var ray = Vector3.Transform(ahead, Rotations.Yaw(angle));
                Assert.False(Physics.Raycast(p + Vector3.UnitY * 0.5f, ray, out var hit, length, mask), $"a traffic car's ray from {node.Name} meets {hit.Collider?.Name}");
            }
        }

        // Off the road in the middle of the bend, outwards and inwards: the rail holds the truck.
        foreach (var side in new[] { 1f, -1f })
        {
            var (middle, right) = line.At(line.Length / 2f);
            var from = piece.Transform.TransformPoint(middle + right * side * RoadGeometry.LaneOffset);
            var towards = piece.Transform.TransformDirection(right * side);
            var truck = rig.SpawnTractor(from - towards * 6f, Rotations.YawOf(Rotations.LookRotation(towards)));
            var driver = rig.DriverFor(truck);
            driver.stuckSeconds = 3f;
            driver.Follow([truck.Transform.Position, from + towards * 40f]);
            var furthest = float.MinValue;
            rig.RunUntil(() =>
            {
                furthest = MathF.Max(furthest, Vector3.Dot(truck.Transform.Position - from, towards));
                return driver.IsDone;
            }, 3_000, "Driving off the road", () => driver.Message);
            Assert.Equal(DriveStatus.Stuck, driver.Status);
            // The rail stands 4 m beyond the lane: the truck's centre stays on the road side of it.
            Assert.True(furthest < WorldDressing.RailOffset - RoadGeometry.LaneOffset, $"the truck's centre got {furthest:0.0} m out from the lane");
            EngineObject.Destroy(truck.GameObject);
            EngineObject.Destroy(driver.GameObject);
            rig.Frame();
        }
    }
}
