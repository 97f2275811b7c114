using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game;

/// <summary>
/// A development build's way to see the guides without taking a haul: F6 builds the road from the
/// current city to its first neighbour, puts the truck on the truck base and raises the haul's
/// events, so the route, the arrow and the map's target show as on a haul.
/// </summary>
public sealed class RouteTrialKey : Behaviour
{
    public GameController? game;

    private Task? trial;

    public override void Update()
    {
        if (Application.IsDevelopmentBuild && Input.State.GetKeyDown(Key.F6)) Begin();
    }

    public Task Begin()
    {
        if (trial is { IsCompleted: false } || game is not { init: true } || SaveGameData.Instance is not { } save) return Task.CompletedTask;
        return trial = Run(game, save.general.CurrentCity);
    }

    private static async Task Run(GameController game, string cityName)
    {
        var controller = game.pathController;
        var from = controller.GetCityByName(cityName);
        Path? road = null;
        foreach (var p in controller.paths)
        {
            if (ReferenceEquals(p.city1, from) || ReferenceEquals(p.city2, from))
            {
                road = p;
                break;
            }
        }
        if (from is null || road is null)
        {
            Log.Warning($"Route trial: no road leads out of {cityName}.");
            return;
        }
        var to = ReferenceEquals(road.city1, from) ? road.city2 : road.city1;
        await controller.InstantiatePath([road], to);
        game.TeleportPlayerTo(from);
        game.eventDispatcher.PlayerHasChoosenMission();
        game.eventDispatcher.PlayerAttachedTrailer();
        if (controller.pathInstantiator.TryGetCityNavAnchor(to) is { } goal)
            game.arrow?.PointTo(goal.endHaulFreight.Transform, string.Empty, string.Empty);
        Log.Info($"Route trial: {from.name} to {to.name} over {road.name}.");
    }
}
