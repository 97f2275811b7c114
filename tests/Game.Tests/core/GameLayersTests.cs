/*
 * Checks the layer setup that GameScenes.Register applies to a headless runtime: which pairs of
 * layers collide, and which number each layer name resolves to. The constructor registers the
 * scenes with the real catalogue before each test, and the tests then query the physics world of
 * that same runtime.
 */
using Tarnwick.Game.Tests.World;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Physics;

namespace Tarnwick.Game.Tests.core;

public class GameLayersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GameLayersTests() => GameScenes.Register(host.Runtime, WorldRig.RealCatalogue);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(GameLayers.Showroom, GameLayers.Default, false)]
    [InlineData(GameLayers.Showroom, GameLayers.TrafficCar, false)]
    [InlineData(GameLayers.Showroom, GameLayers.Node, false)]
    [InlineData(GameLayers.Showroom, GameLayers.Showroom, true)]
    [InlineData(GameLayers.TrafficCar, GameLayers.Default, true)]
    [InlineData(GameLayers.Node, GameLayers.TrafficCar, true)]
    [InlineData(GameLayers.TrafficProbe, GameLayers.Node, true)] // the traffic probe hears nodes, and nothing else hears it
    [InlineData(GameLayers.TrafficProbe, GameLayers.Default, false)]
    [InlineData(GameLayers.TrafficProbe, GameLayers.TrafficCar, false)]
    public void The_composition_sets_which_layers_collide(int a, int b, bool collide)
    {
        // The physics world answers the opposite question, whether a pair is ignored, so the
        // expectation is negated. Showroom against Default has collide false, so the call must
        // return true.
        Assert.Equal(!collide, PhysicsWorld.Of(host.Runtime).GetIgnoreLayerCollision(a, b));
    }

    [Theory]
    [InlineData("Node", GameLayers.Node)]
    [InlineData("TrafficCar", GameLayers.TrafficCar)]
    [InlineData("Map", GameLayers.Map)]
    [InlineData("Showroom", GameLayers.Showroom)]
    [InlineData("TrafficProbe", GameLayers.TrafficProbe)]
    [InlineData("UI", GameLayers.UI)]
    public void Layers_are_found_by_name(string name, int layer) => Assert.Equal(layer, LayerMask.NameToLayer(name));
}
