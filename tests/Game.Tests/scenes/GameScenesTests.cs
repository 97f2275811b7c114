/*
 * Runs GameScenes.Register on a headless host and inspects what the runtime then holds. One test
 * compares the asset loader, template names, scene registry and world catalogue with the expected
 * contents; the other registers twice and reads the error. xUnit creates a new instance of the
 * class for each test and disposes it afterwards, so each starts on an empty host and the
 * deliberate double registration cannot leak into the other.
 */
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;

namespace Tarnwick.Game.Tests.scenes;

public class GameScenesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_composition_registers_the_world_the_vehicles_the_saved_data_and_the_three_scenes_through_the_loader()
    {
        GameScenes.Register(host.Runtime, WorldRig.RealCatalogue);
        var loader = AssetLoader.Of(host.Runtime);

        var expected = WorldRig.RealCatalogue.Pieces.Values.Select(p => p.Asset)
            .Concat(WorldRig.RealCatalogue.CityDefinitions.Select(c => c.Asset))
            .Concat([PathInstantiator.DefaultBorderTemplate, VehicleTemplates.Tractor, VehicleTemplates.SemiTrailer, VehicleTemplates.Car, SaveGameTemplate.Name, Tarnwick.Menu.SceneLoaderTemplate.Name, MenuScene.Address, DrivingScene.Address, GarageScene.Address]);
        // The address doubles as the failure message, so a missing registration is named in the
        // test output.
        Assert.All(expected, address => Assert.True(loader.Contains(address), address));
        // Templates and scenes are only known through the loader's addresses.
        Assert.Empty(host.Runtime.Templates.Names.Except(loader.Addresses));
        Assert.All(new[] { MenuScene.SceneName, DrivingScene.SceneName, GarageScene.SceneName }, name => Assert.True(host.Runtime.Scenes.Registry.Contains(name), name));
        Assert.Same(WorldRig.RealCatalogue, WorldCatalogue.Of(host.Runtime));
    }

    [Fact]
    public void Composing_a_runtime_twice_fails_naming_both_registrations()
    {
        GameScenes.Register(host.Runtime, WorldRig.RealCatalogue);
        var error = Assert.Throws<InvalidOperationException>(() => GameScenes.Register(host.Runtime));
        // Line numbers are left open, but both places must be Register in WorldAssets.cs, so
        // moving or renaming that method means changing this pattern.
        Assert.Matches(@"registered twice: first by WorldAssets\.cs:\d+ \(Register\), again by WorldAssets\.cs:\d+ \(Register\)", error.Message);
    }
}
