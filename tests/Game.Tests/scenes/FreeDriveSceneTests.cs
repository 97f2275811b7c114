/*
 * Loads the free-drive scene without a window and checks what it has built once FreeDriveStart
 * reports ready. The start city and the city at the other end of its first road must both be
 * loaded, with the truck on the truck base and its trailer unattached. The truck must then hold
 * its place without any input.
 */
using System.Numerics;
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.scenes;

public class FreeDriveSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_start_city_and_a_road_are_built_and_the_rig_stands_on_the_truck_base_and_stays_there()
    {
        var catalogue = WorldRig.RealCatalogue;
        GameScenes.Register(host.Runtime, catalogue);
        host.LoadScene(FreeDriveScene.SceneName);
        var start = EngineObject.FindObjectOfType<FreeDriveStart>()!;
        Assert.True(host.RunUntil(() => start.Ready, 600));

        var controller = EngineObject.FindObjectOfType<PathController>()!;
        Assert.True(controller.PathLoaded);
        var moscow = catalogue.Cities.Single(c => c.name == catalogue.DefaultCity);
        Assert.True(host.Runtime.Scenes.IsLoaded(catalogue.DefaultCity));
        var road = FreeDriveScene.FirstRoadFrom(catalogue.Paths, moscow)!;
        // A road may list the start city at either end, so the other end is picked by reference.
        var other = ReferenceEquals(road.city1, moscow) ? road.city2 : road.city1;
        Assert.True(host.Runtime.Scenes.IsLoaded(other.name));

        var truck = start.Truck!;
        var truckBase = controller.GetTruckBaseInCity(moscow).Position;
        Assert.True(Vector3.Distance(Flat(truckBase), Flat(truck.Transform.Position)) < 0.5f);
        Assert.True(truck.CompareTag(GameLayers.PlayerTag));
        Assert.NotNull(start.Trailer);
        Assert.False(start.Trailer!.IsAttached);

        // Parked: nothing drifts over two seconds of driving time.
        var parked = truck.Transform.Position;
        // The limit is 5 cm over the ground, much tighter than the half metre allowed for the
        // placing above.
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(Flat(parked), Flat(truck.Transform.Position)) < 0.05f);
    }

    /// <summary>
    /// Height is left out, since the truck's origin need not lie level with the base point.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
