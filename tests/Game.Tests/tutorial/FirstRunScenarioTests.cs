using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.tutorial;

public sealed class FirstRunScenarioTests
{
    private static Tutorial? Overlay => EngineObject.FindObjectOfType<Tutorial>(includeInactive: true);

    /// <summary>Tips on screen now, by their text key.</summary>
    private static string[] TipsShown()
    {
        var keys = new[] { "tutorialTipAttachTrailer", "tutorialTipMinimap" };
        return [.. EngineObject.FindObjectsOfType<Text>().Select(t => t.Content)
            .SelectMany(c => keys.Where(k => c == TextLocalizer.Current.GetText(k)))];
    }

    private static Tutorial WaitForOverlay(DrivingRig rig)
    {
        rig.StartDriving();
        rig.RunUntil(() => Overlay is not null, 200, "The tutorial overlay");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Game.pauseButton!.Interactable);
        return Overlay!;
    }

    [Fact]
    public void A_fresh_profile_learns_the_controls_couples_its_first_trailer_sees_each_tip_once_and_a_restart_shows_nothing()
    {
        using var folder = new TempDataFolder();
        using (var quitter = new DrivingRig(folder, firstRun: true))
        {
            var overlay = WaitForOverlay(quitter);
            Assert.Equal(TextLocalizer.Current.GetText("tutStep1GeneralText"), overlay.generalText!.Content);
            quitter.Host.RaiseApplicationQuit();
        }

        using (var rig = new DrivingRig(folder, firstRun: true))
        {
            var overlay = WaitForOverlay(rig);
            // Keys and the pad: the key list shows, the on-screen explanations do not.
            Assert.All(overlay.toEnableForKeyboardController, o => Assert.True(o.ActiveInHierarchy));
            Assert.All(overlay.toDisableForKeyboardController, o => Assert.False(o.ActiveInHierarchy));
            Assert.True(overlay.continueButton!.Press());
            rig.Frame();
            Assert.True(overlay.continueButton.Press());
            rig.Frames(2);
            Assert.Null(Overlay);
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(rig.Save.general.TutorialFinished);

            var truck = rig.Game.player.CarController!;
            var back = -truck.Transform.Forward;
            var fifth = truck.Transform.Find(VehicleBuilder.FifthWheelName)!.Position;
            var trailer = RigSpawn.TrailerWithKingpinAt(rig.Host.Templates, fifth + back * 8f, truck.Transform.Rotation);
            // The offer list and the coupling's report are not in the scene yet: their events are raised here.
            var events = rig.Game.eventDispatcher;
            events.PlayerHasChoosenMission();
            Assert.Equal(["tutorialTipAttachTrailer"], TipsShown());
            var driver = new GameObject("scripted driver").AddComponent<ScriptedDriver>();
            driver.vehicle = truck;
            driver.Couple(trailer);
            rig.RunUntil(() => driver.IsDone, 6_000, "The coupling", () => driver.Message);
            Assert.Equal(DriveStatus.Coupled, driver.Status);
            events.PlayerAttachedTrailer();
            Assert.Contains("tutorialTipMinimap", TipsShown());

            rig.RunSeconds(TutorialTipAttachTrailer.FadeInSeconds + TutorialTip.FadeOutSeconds + 1f);
            Assert.Empty(TipsShown());
            events.PlayerHasChoosenMission();
            events.PlayerAttachedTrailer();
            Assert.Empty(TipsShown());
            Assert.True(rig.Save.general.TutorialTip_AttachTrailer && rig.Save.general.TutorialTip_Minimap);
            rig.Host.RaiseApplicationQuit();
        }

        using (var again = new DrivingRig(folder, firstRun: true))
        {
            again.StartDriving();
            again.Frames(100);
            Assert.Null(Overlay);
            again.Game.eventDispatcher.PlayerHasChoosenMission();
            again.Game.eventDispatcher.PlayerAttachedTrailer();
            Assert.Empty(TipsShown());
        }
    }
}
