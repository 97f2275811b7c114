using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game;

/// <summary>
/// A tester's way round the world: F5 builds a road from the current city to a neighbour drawn at
/// random (the same draws in every run) and moves the truck into that neighbour, which becomes the
/// current city.
/// </summary>
public sealed class TourShortcut : Behaviour
{
    public const int Seed = 15;

    public GameController? game;
    public Random random = new(Seed);

    private Task? tour;

    /// <summary>True while a tour's road is being built.</summary>
    public bool IsTouring => tour is { IsCompleted: false };

    public override void Update()
    {
        if (Input.State.GetKeyDown(Key.F5)) Tour();
    }

    /// <summary>Starts a tour to a neighbour unless the game is not started yet or a tour or another world build is under way.</summary>
    public Task Tour()
    {
        if (IsTouring || game is not { init: true } || SaveGameData.Instance is not { } save) return Task.CompletedTask;
        // A haul being set up holds the loading screen until its trailer is placed; a tour then would
        // release its road and let the screen go with the game still paused.
        if (game.pathController.pathInstantiator.IsBuilding || SceneLoader.Instance is { IsLoadingScreenShown: true }) return Task.CompletedTask;
        return tour = TourFrom(save.general);
    }

    private async Task TourFrom(GeneralData general)
    {
        var controller = game!.pathController;
        var from = controller.GetCityByName(general.CurrentCity);
        var roads = new List<Path>();
        foreach (var p in controller.paths)
        {
            if (ReferenceEquals(p.city1, from) || ReferenceEquals(p.city2, from)) roads.Add(p);
        }
        if (from is null || roads.Count == 0)
        {
            Log.Warning($"Tour: no road leads out of {general.CurrentCity}.");
            return;
        }
        var road = roads[random.Next(roads.Count)];
        var to = ReferenceEquals(road.city1, from) ? road.city2 : road.city1;
        var loader = SceneLoader.Instance;
        loader?.MakeActiveLoadingScreen(true);
        try
        {
            await controller.InstantiatePath([road], to);
            if (IsDestroyed) return;
            game.TeleportPlayerTo(to);
            general.CurrentCity = to.name;
            Log.Info($"Tour: {from.name} to {to.name} over {road.name}.");
        }
        catch (Exception e)
        {
            Log.Error($"Tour: the road {road.name} could not be built: {e.Message}");
        }
        finally
        {
            loader?.MakeActiveLoadingScreen(false);
        }
    }
}
