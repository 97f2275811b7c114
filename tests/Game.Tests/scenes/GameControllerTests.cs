/*
 * Exercises GameController in the running driving scene: ad breaks, teleporting, pausing, the way
 * to the menu and back, and the zones that report to other parts of the game. Each test starts a
 * rig of its own, changes one condition and lets frames or seconds pass before it looks at the
 * result. Pusher and ReceiverLog stand at the two ends: one disturbs the truck, the other records
 * the calls that zones make.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.scenes;

public class GameControllerTests
{
    [Fact]
    public void Interstitials_are_offered_at_most_once_a_minute_of_real_time_and_the_wait_runs_on_while_paused()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        // A development build gets the break without a loaded ad, so only the wait decides here.
        rig.Runtime.Application.IsDevelopmentBuild = true;

        game.ShowInterstitialMobileAd();
        Assert.False(game.allowShowAd);
        Assert.True(game.adBreak!.IsRunning);
        rig.RunSeconds(3f);
        game.gameTimeController!.Pause();
        rig.RunSeconds(27f);
        // This offer comes 30 s after the first. Had it begun a new wait, the minute would last
        // until 90 s and the check at 61 s would fail.
        game.ShowInterstitialMobileAd();
        Assert.False(game.adBreak.IsRunning);
        // Refused, and the refused offer does not start a wait of its own: 61 s after the first one may show.
        rig.RunSeconds(31f);
        // The clock stands still at this point, so the wait cannot have been counted in game time,
        // of which only the first 3 s passed.
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(game.allowShowAd);
        game.ShowInterstitialMobileAd();
        Assert.False(game.allowShowAd);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void An_interstitial_is_offered_only_when_one_is_loaded_or_in_a_development_build(bool development, bool loaded, bool offered)
    {
        using var rig = new DrivingRig();
        // Fill decides whether an ad gets loaded. Loading takes 0.5 s, so the full second run
        // below is enough for it to be there.
        AdSettings.Use(rig.Runtime, AdSettings.Defaults with { Fill = loaded, InterstitialLoadSeconds = 0.5f });
        var game = rig.StartDriving();
        rig.Runtime.Application.IsDevelopmentBuild = development;
        rig.RunSeconds(1f);

        game.ShowInterstitialMobileAd();

        // An accepted offer clears allowShowAd at once, while a refused one leaves it set.
        Assert.Equal(!offered, game.allowShowAd);
        Assert.Equal(offered, game.adBreak!.IsRunning);
        // The break ends in the network's card when it has one.
        rig.RunSeconds(3f);
        // In a development build with nothing loaded the break still runs, but no card follows it.
        Assert.Equal(loaded, SimulatedAdNetwork.Instance!.IsShowing);
    }

    [Fact]
    public void A_truck_pushed_away_from_where_it_was_put_is_put_there_again_until_it_stays()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var target = new GameObject("target").Transform;
        target.Position = game.player.PlayerTransform!.Position + new Vector3(40f, 0f, 25f);
        var pusher = new GameObject("pusher").AddComponent<Pusher>();
        pusher.truck = game.player.PlayerTransform;
        pusher.target = target;
        // Two pushes mean that the truck has to be put on the target three times: once by the call
        // and once after each push.
        pusher.times = 2;

        game.TeleportPlayerTo(target, Vector3.Zero);
        rig.Frames(40);

        // Zero proves that both pushes happened. The second needs the truck back within 1 m of the
        // target, so it also proves the first return.
        Assert.Equal(0, pusher.times);
        var body = game.player.PlayerRigidbody!;
        Assert.True(Vector3.Distance(body.Transform.Position, target.Position) <= GameController.TeleportTolerance);
        Assert.Equal(Tarnwick.Platform.Physics.RigidbodyConstraints.None, body.Constraints);
    }

    /// <summary>
    /// Pauses are not counted: a single Resume ends two of them.
    /// </summary>
    [Fact]
    public void Pause_pause_resume_leaves_the_game_running_and_the_engine_heard()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var time = game.gameTimeController!;

        time.Pause();
        Assert.False(game.player.EngineSound);
        time.Pause();
        time.Resume();

        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.True(game.player.EngineSound);
    }

    [Fact]
    public void Esc_on_the_road_shows_the_menu_and_stops_the_driving_view_and_esc_on_the_menu_goes_back_to_the_road()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        // The menu scene arrives some frames after the drive has started, and until then rig.Menu
        // is null.
        rig.RunUntil(() => rig.Menu is not null, 50, "The menu scene");

        rig.Tap(Key.Escape);
        Assert.True(rig.Menu!.mainMenuParentObject!.ActiveSelf);
        Assert.Same(game.eventDispatcher, rig.Menu.EventDispatcher);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.False(game.mainCamera!.Enabled);
        Assert.False(game.mainCanvas!.ActiveSelf);
        Assert.All(game.mainLights, light => Assert.False(light.Enabled));
        Assert.False(game.timeOfDayController!.Enabled);

        rig.Frames(2);
        rig.Tap(Key.Escape);
        Assert.False(rig.Menu.mainMenuParentObject.ActiveSelf);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.True(game.mainCamera.Enabled);
        Assert.True(game.mainCanvas.ActiveSelf);
    }

    [Fact]
    public void The_zones_of_the_built_cities_and_pieces_reach_the_mission_flow_and_the_service_buttons()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        // The mission zone is handed on with the offer list of the menu scene.
        rig.RunUntil(() => rig.Menu is not null, 50, "The menu scene");
        var log = new ReceiverLog();
        // One log takes both roles, so the calls of the mission flow and of the service buttons
        // end up in a single order.
        game.missionController = log;
        game.servicesGUI = log;
        var truck = game.player.PlayerTransform!;
        var moscow = game.pathController.GetCityByName(rig.Save.general.CurrentCity)!;
        var anchor = game.pathController.pathInstantiator.GetCityNavAnchor(moscow);

        Visit(rig, truck, game.pathController.GetStartMissionPointInCity(moscow));
        // The city centre adds no call to the log; the visit takes the truck away from the mission
        // point.
        Visit(rig, truck, anchor.center);
        // The tour runs before the search below, which needs a road piece with a repair station
        // and throws if there is none. City anchors are left out, so the zone tested belongs to a
        // piece.
        rig.Run(rig.Runtime.Scenes.FindObjectOfType<TourShortcut>(includeInactive: false)!.Tour());
        var piece = game.pathController.GetSegmentNavigationAnchors().First(a => a.repairStation is not null && a is not CityNavigationAnchor);
        Visit(rig, truck, piece.repairStation!);
        Visit(rig, truck, piece.characteristicPoint.Transform);

        // The whole list is compared, so a repeated call or one from another zone fails too.
        // "repair off" comes from driving on to the piece's characteristic point.
        Assert.Equal(["mission " + moscow.name, "repair on", "repair off"], log.Calls);
    }

    /// <summary>
    /// Moves the truck directly, without TeleportPlayerTo, and gives the zones three frames to
    /// notice it.
    /// </summary>
    private static void Visit(DrivingRig rig, Transform truck, Transform place)
    {
        truck.Position = place.Position;
        rig.Frames(3);
    }

    private sealed class Pusher : Behaviour
    {
        public Transform truck = null!;
        public Transform target = null!;
        public int times;

        public override void Update()
        {
            // Acts only when the truck is within 1 m of the target, then throws it 60 m aside. At
            // zero it stops, which lets the truck finally stay.
            if (times == 0 || Vector3.Distance(truck.Position, target.Position) > 1f) return;
            truck.Position += new Vector3(60f, 0f, 0f);
            times--;
        }
    }

    private sealed class ReceiverLog : IMissionFlow, IServiceButtons
    {
        public List<string> Calls { get; } = new();

        public bool IsTrailerAttached => false;

        public void PlayerEnteredMissionTriggerInCity(IMissionMenu menu, City city, PathController paths, PlayerInfoController playerInfo, EventDispatcher dispatcher) => Calls.Add("mission " + city.name);

        public void PlayerDeliveredFreight() => Calls.Add("delivery");

        public void DisableTrailerFor2Frames() => Calls.Add("trailer");

        public void ActivateGasStationButton() => Calls.Add("gas on");

        public void DeactivateGasStationButton() => Calls.Add("gas off");

        public void ActivateRepairButton() => Calls.Add("repair on");

        public void DeactivateRepairButton() => Calls.Add("repair off");
    }
}
