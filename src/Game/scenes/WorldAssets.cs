using System.Collections;
using System.Runtime.CompilerServices;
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

    // The frame the last city scene of a runtime finished in.
    private static readonly RuntimeLocal<StrongBox<long>> LastCityFinished = new(static _ => new StrongBox<long>(-1));

    /// <summary>Frames a finished city waits at most for a frame in which the loader creates nothing.</summary>
    public const int MaxFramesWaitingForTheLoader = 30;

    // A part of the city per frame, then the drawing. The scene's objects and colliders all wake in
    // the frame its load completes: the cities of a haul, loaded side by side, complete one a frame,
    // and not in a frame whose start the loader already spent creating road pieces.
    private static IEnumerator BuildCity(CityDefinition city)
    {
        CityNavigationAnchor? anchor = null;
        var steps = CityBuilder.BuildInSteps(city, a => anchor = a);
        while (steps.MoveNext()) yield return 0.5f;
        yield return 0.9f;
        WorldDressing.DressCity(anchor!.GameObject, city);
        var clock = GameRuntime.Current.Clock;
        var last = LastCityFinished.Value;
        var loader = AssetLoader.Current;
        for (var waited = 0; last.Value == clock.FrameCount || (loader.LastFrameCreations > 0 && waited < MaxFramesWaitingForTheLoader); waited++) yield return 0.95f;
        last.Value = clock.FrameCount;
    }
}
