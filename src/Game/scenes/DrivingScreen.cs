using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// Puts the driving HUD and the traffic into the driving scene and ties them to its game
/// controller: the station zones reach the service buttons, services and rescues offer an
/// interstitial, a rescue recycles the traffic, and the traffic follows whichever truck is current.
/// </summary>
public static class DrivingScreen
{
    public static DrivingHud Build(RectTransform canvas, GameController game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var hud = DrivingHud.Build(canvas, game.player, game.pathController, game.carController.chaseCamera, game.pauseButton, game.ShowInterstitialMobileAd);
        game.servicesGUI = hud.services;
        game.changeCameraButton = hud.cameraButton;

        var spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
        TrafficScene.Configure(spawner, game.player.Transform, game.eventDispatcher);
        // From the runtime's seed, so a replayed drive meets the same traffic.
        spawner.randomSeed = GameRuntime.Current.Random.Next(1, int.MaxValue);
        hud.emergency!.carSpawner = spawner;
        game.eventDispatcher.NewCarSpawnedEvent += truck => Follow(spawner, truck);
        return hud;
    }

    private static void Follow(CarSpawner spawner, GameObject truck)
    {
        if (spawner.IsDestroyed) return;
        var body = truck.GetComponentInChildren<TruckController>()?.Transform ?? truck.Transform;
        spawner.player = body;
        if (spawner.probe is { } probe) probe.player = body;
    }
}
