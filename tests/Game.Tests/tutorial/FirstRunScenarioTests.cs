/*
 * Plays a new player's first session through three DrivingRig runs that share one data folder, so
 * what one run saves is what the next one loads. The first quits with the tutorial overlay still
 * open; the second must therefore show it again, then finishes it, takes a haul, couples the
 * trailer and sees both tips. The third checks that neither overlay nor tips return. The order of
 * the runs matters, as each depends on the progress left by the one before.
 */
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.tutorial;

public sealed class FirstRunScenarioTests
{
    /// <summary>
    /// Searches afresh on each read and includes inactive objects, so null means the overlay is
    /// gone, not merely hidden.
    /// </summary>
    private static Tutorial? Overlay => EngineObject.FindObjectOfType<Tutorial>(includeInactive: true);

    /// <summary>Tips on screen now, by their text key.</summary>
    private static string[] TipsShown()
    {
        // Tips are recognised by comparing on-screen text with the current language's wording for
        // each key. A tip shown by two texts would be listed twice, so an exact comparison with
        // one key also catches duplicates.
        var keys = new[] { "tutorialTipAttachTrailer", "tutorialTipMinimap" };
        return [.. EngineObject.FindObjectsOfType<Text>().Select(t => t.Content)
            .SelectMany(c => keys.Where(k => c == TextLocalizer.Current.GetText(k)))];
    }

    private static Tutorial WaitForOverlay(DrivingRig rig)
    {
        // Anything the start depends on, such as the ad settings and the start city, has to be set
        // on the rig before this call.
        rig.StartDriving();
        rig.RunUntil(() => Overlay is not null, 200, "The tutorial overlay");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Game.pauseButton!.Interactable);
        var tutorial = EngineObject.FindObjectOfType<TutorialInstantiator>()!;
        Assert.False(tutorial.minimapButton!.Interactable);
        Assert.False(tutorial.evacuationButton!.Interactable);
        return Overlay!;
    }

    [Fact]
    public void A_fresh_profile_learns_the_controls_takes_and_couples_its_first_haul_sees_each_tip_once_and_a_restart_shows_nothing()
    {
        using var folder = new TempDataFolder();
        using (var quitter = new DrivingRig(folder, firstRun: true))
        {
            var overlay = WaitForOverlay(quitter);
            Assert.Equal(TextLocalizer.Current.GetText("tutStep1GeneralText"), overlay.generalText!.Content);
            // Quits before continue is pressed, so the tutorial must not count as finished in the
            // next run.
            quitter.Host.RaiseApplicationQuit();
        }

        using (var rig = new DrivingRig(folder, firstRun: true))
        {
            // No ad cards: they would wait for a close the driver does not give.
            AdSettings.Use(rig.Runtime, AdSettings.Defaults with { Fill = false });
            rig.Runtime.SetService(new DrivingStartOptions { City = "Kaluga" });
            var overlay = WaitForOverlay(rig);
            // Keys and the pad: the key list shows, the on-screen explanations do not.
            Assert.All(overlay.toEnableForKeyboardController, o => Assert.True(o.ActiveInHierarchy));
            Assert.All(overlay.toDisableForKeyboardController, o => Assert.False(o.ActiveInHierarchy));
            // One press is not enough to close the overlay: a second follows a frame later, and
            // only then are the overlay's absence, normal time and the saved flag checked.
            Assert.True(overlay.continueButton!.Press());
            rig.Frame();
            Assert.True(overlay.continueButton.Press());
            rig.Frames(2);
            Assert.Null(Overlay);
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(rig.Save.general.TutorialFinished);

            var game = rig.Game;
            var paths = game.pathController;
            var city = paths.GetCityByName("Kaluga")!;
            var missions = (MissionController)game.missionController!;
            var offers = game.MissionMenuController!;
            var truck = game.player.PlayerTransform!.GameObject.GetComponent<VehicleController>()!;
            var driver = rig.Add<ScriptedDriver>("scripted driver", d => d.vehicle = truck);
            var zone = paths.GetStartMissionPointInCity(city).GameObject.GetComponent<Collider>()!;
            // The graph holds only the city's own lanes, because the haul's road is not built
            // until an offer is taken. A false result means the driver found no way to begin, and
            // its message becomes the failure text.
            Assert.True(driver.StopIn(new HierarchicalGraph([paths.pathInstantiator.GetCityNavAnchor(city)]), zone), driver.Message);
            rig.RunUntil(() => offers.IsOpen, 6_000, "Reaching the mission zone", () => driver.Message);
            Assert.Empty(TipsShown());
            rig.Frames(2);
            rig.Tap(Key.Down);
            rig.Tap(Key.Enter);
            rig.RunUntil(() => !missions.instantiatingPath, 3_000, "The road build");
            Assert.Equal(["tutorialTipAttachTrailer"], TipsShown());

            driver.Couple(missions.trailer!.GetComponent<TrailerCoupling>()!);
            rig.RunUntil(() => driver.IsDone, 6_000, "The coupling", () => driver.Message);
            Assert.Equal(DriveStatus.Coupled, driver.Status);
            rig.Frames(2);
            Assert.True(missions.IsTrailerAttached);
            // Contains rather than an exact match, since the attach tip may still be fading out
            // when the minimap tip appears.
            Assert.Contains("tutorialTipMinimap", TipsShown());

            // Waits out the longest fades plus a second's margin, so the empty list shows that the
            // tips left by themselves.
            rig.RunSeconds(TutorialTipAttachTrailer.FadeInSeconds + TutorialTip.FadeOutSeconds + 1f);
            Assert.Empty(TipsShown());
            // Raises both events again by hand: tips already seen must stay away within the same
            // session, before any reload.
            game.eventDispatcher.PlayerHasChoosenMission();
            game.eventDispatcher.PlayerAttachedTrailer();
            Assert.Empty(TipsShown());
            Assert.True(rig.Save.general.TutorialTip_AttachTrailer && rig.Save.general.TutorialTip_Minimap);
            rig.Host.RaiseApplicationQuit();
        }

        using (var again = new DrivingRig(folder, firstRun: true))
        {
            again.StartDriving();
            // Gives the overlay a hundred frames to appear before its absence is taken as proof
            // that the finished tutorial was loaded from the folder.
            again.Frames(100);
            Assert.Null(Overlay);
            again.Game.eventDispatcher.PlayerHasChoosenMission();
            again.Game.eventDispatcher.PlayerAttachedTrailer();
            Assert.Empty(TipsShown());
        }
    }
}
