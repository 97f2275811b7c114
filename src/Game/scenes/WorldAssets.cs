using System.Collections;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Registers the world's asset addresses with the loader: "piece/&lt;kind&gt;" for every road piece,
/// "city/&lt;name&gt;" for every city scene (the scene named after the city), and the barrier template;
/// hands the catalogue's default city to the saved data as a new player's start city.
/// </summary>
public sealed class WorldAssets : IGameRegistration
{
    public int Order => 100;

    public void Register(GameRuntime runtime)
    {
        var catalogue = WorldCatalogue.Of(runtime);
        runtime.SetService(new NewGameDefaults(catalogue.DefaultCity));
        var loader = AssetLoader.Of(runtime);
        foreach (var piece in catalogue.Pieces.Values)
        {
            var p = piece;
            loader.RegisterTemplate(p.Asset, root =>
            {
                RoadPieceBuilder.Build(root, p);
                WorldDressing.DressPiece(root, p);
            });
        }
        foreach (var city in catalogue.CityDefinitions)
        {
            var c = city;
            loader.RegisterScene(c.Asset, scene => BuildCity(c), sceneName: c.Name);
        }
        loader.RegisterTemplate(PathInstantiator.DefaultBorderTemplate, root =>
        {
            BorderBuilder.Build(root);
            WorldDressing.DressProps(root);
        });
    }

    // A part of the city per frame, then the drawing. (The scene's colliders wake together when the load completes.)
    private static IEnumerator BuildCity(CityDefinition city)
    {
        CityNavigationAnchor? anchor = null;
        var steps = CityBuilder.BuildInSteps(city, a => anchor = a);
        while (steps.MoveNext()) yield return 0.5f;
        yield return 0.9f;
        WorldDressing.DressCity(anchor!.GameObject, city);
    }
}
