using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The traffic car kinds as object templates ("traffic/&lt;kind&gt;") and as object pool kinds named after them, with their shared paints.</summary>
public sealed class TrafficRegistration : IGameRegistration
{
    public int Order => 210;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        var paints = CarPaints.Of(runtime);
        foreach (var kind in TrafficCarKinds.All)
        {
            var k = kind;
            var art = new TrafficCarArt(k);
            loader.RegisterTemplate(k.Template, root => TrafficCarTemplate.Build(root, k, art, paints));
            loader.RegisterPool(k.Name, k.Template);
        }
    }
}
