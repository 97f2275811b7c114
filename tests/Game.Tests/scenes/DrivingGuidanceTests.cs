using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.scenes;

/// <summary>The guides of the real driving scene on a built road: route keeping, the route line, the arrow and the map's drawings.</summary>
public class DrivingGuidanceTests
{
    [Fact]
    public void A_taken_haul_keeps_a_route_from_the_truck_and_the_arrow_points_at_the_delivery_zone()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var controller = game.pathController;
        var from = controller.GetCityByName(rig.Save.general.CurrentCity)!;
        var road = controller.paths.First(p => p.city1 == from || p.city2 == from);
        var to = road.city1 == from ? road.city2 : road.city1;
        rig.Run(controller.InstantiatePath([road], to));
        game.TeleportPlayerTo(from);
        rig.Frames(3);

        var navigation = rig.Runtime.Scenes.FindObjectOfType<NavigationController>(includeInactive: false)!;
        var drawer = navigation.navigationDrawer!;
        var line = drawer.lineRenderer!;
        Assert.False(navigation.PathfindingKey);
        game.eventDispatcher.PlayerHasChoosenMission();
        game.eventDispatcher.PlayerAttachedTrailer();
        var zone = controller.pathInstantiator.GetCityNavAnchor(to).endHaulFreight.Transform;
        game.arrow!.PointTo(zone, string.Empty, string.Empty);
        rig.RunUntil(() => line.PositionCount >= 2, 600, "The first route");

        Assert.True(navigation.PathfindingKey);
        // On the road, a few nodes along the route, facing along it: the line follows the truck from there.
        var onRoute = new GameObject("on the route").Transform;
        onRoute.SetPositionAndRotation(line.GetPosition(3), Rotations.LookRotation((line.GetPosition(4) - line.GetPosition(3)) with { Y = 0 }));
        game.TeleportPlayerTo(onRoute, Vector3.Zero);
        rig.Frames(60);
        var truck = game.player.PlayerTransform!;
        var start = line.GetPosition(0);
        Assert.True(Vector3.Distance(start with { Y = 0 }, truck.Position with { Y = 0 }) < 1.5f,
            $"the route line starts {Vector3.Distance(start with { Y = 0 }, truck.Position with { Y = 0 }):0.0} m from the truck");
        // The route heads for the delivery zone: its last point is nearer the zone than the truck is.
        var end = line.GetPosition(line.PositionCount - 1);
        Assert.True(Vector3.Distance(end, zone.Position) < Vector3.Distance(truck.Position, zone.Position));

        var arrow = (Arrow)game.arrow;
        var toZone = Vector3.Normalize(zone.Position - arrow.arrow!.Position);
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(toZone, arrow.arrow.Forward), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(off < 5f, $"the arrow is {off:0.0}° off the delivery zone");
        Assert.True(arrow.arrow.GameObject.ActiveInHierarchy);
        Assert.True(arrow.arrow.Position.Y > truck.Position.Y + 3f, "the arrow floats above the truck");

        // The driving camera draws the route line but not the map's own drawings; the map's camera draws both.
        var icons = rig.Runtime.Scenes.FindObjectOfType<MapIcons>(includeInactive: false)!;
        var map = rig.Runtime.Scenes.FindObjectOfType<Map>(includeInactive: false)!;
        Assert.True(game.mainCamera!.DrawsAt(line.GameObject.Layer, 1f));
        Assert.False(game.mainCamera.DrawsAt(GameLayers.Map, 1f));
        Assert.True(map.radarCamera!.DrawsAt(GameLayers.Map, 1f));
        // Buildings: the driver sees them standing, the map their flat plan in place of their roofs.
        Assert.True(game.mainCamera.DrawsAt(GameLayers.Roadside, 1f));
        Assert.False(map.radarCamera.DrawsAt(GameLayers.Roadside, 1f));
        Assert.True(icons.TargetIcon!.ActiveSelf);
        Assert.True(Vector3.Distance(icons.TargetIcon.Transform.Position with { Y = 0 }, controller.GetGoalPosition() with { Y = 0 }) < 0.01f);
        Assert.NotEmpty(icons.StationIcons);

        // With the main menu over the driving view the map's pictures are not drawn.
        game.CameraDisable(true);
        rig.Frames(1);
        Assert.False(map.radarCamera.Enabled);
        game.CameraDisable(false);
        rig.Frames(1);
        Assert.True(map.radarCamera.Enabled);

        game.eventDispatcher.PlayerFinishedMission();
        rig.Frames(2);
        Assert.False(navigation.PathfindingKey);
        Assert.True(line.PositionCount < 2);
    }
}
