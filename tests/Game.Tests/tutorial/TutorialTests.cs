/*
 * Exercises the two-step tutorial overlay and the two one-time tips on a headless scene, and
 * checks what they leave in the save, the pause, the pause button and the canvas. A test sets the
 * saved flags first, then builds the component through Start or Tip, then advances frames by hand.
 * The order matters because the component reads the save and its wired fields once frames run. The
 * rig, the recording pause, the pause button and the event dispatcher are shared by the helpers
 * within one test.
 */
using System.Numerics;
using Tarnwick.Game.Tests.Menus;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.tutorial;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the rig exists
    /// before the game objects below are created and before the templates are registered.
    /// </summary>
    private readonly SettingsRig rig = new();
    private readonly RecordingPause time = new();
    private readonly Button pause;
    private readonly GameObject controls = new("on-screen controls");
    private readonly EventDispatcher events = new GameObject("events").AddComponent<EventDispatcher>();

    public TutorialTests()
    {
        new TutorialTemplates().Register(GameRuntime.Current);
        pause = UIFactory.Button(rig.Canvas.RectTransform, "pause");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counts both Pause and Resume. Paused is false from the start, so it could not tell a
    /// tutorial that never paused from one that paused and resumed; a count of zero can.
    /// </summary>
    private sealed class RecordingPause : IGamePause
    {
        public bool Paused { get; private set; }
        public int Calls { get; private set; }
        public void Pause() => (Paused, Calls) = (true, Calls + 1);
        public void Resume() => (Paused, Calls) = (false, Calls + 1);
    }

    /// <summary>
    /// Wires the instantiator completely before its first frame and then runs that one frame, so a
    /// tutorial with nothing to wait for is already up on return. A null init leaves the
    /// component's own default in place.
    /// </summary>
    private TutorialInstantiator Start(Func<bool>? init = null)
    {
        var instantiator = new GameObject("tutorial").AddComponent<TutorialInstantiator>();
        instantiator.parent = rig.Canvas.RectTransform;
        instantiator.time = time;
        instantiator.buttonPause = pause;
        instantiator.mobileControlstoDisableBeforeStep2 = [controls];
        // With no settling time, the waits a test sees come from the steering choice and the init
        // function alone.
        instantiator.settleSeconds = 0f;
        if (init is not null) instantiator.init = init;
        rig.Scene.Frame();
        return instantiator;
    }

    /// <summary>
    /// Inactive objects are searched too, so a hidden overlay still counts. SingleOrDefault gives
    /// null for none and throws for two, which makes a duplicate overlay fail the test.
    /// </summary>
    private Tutorial? Overlay => rig.Canvas.GetComponentsInChildren<Tutorial>(includeInactive: true).SingleOrDefault();

    [Fact]
    public void A_finished_tutorial_shows_no_overlay_and_leaves_the_game_running()
    {
        var general = rig.Save().general;
        general.SteeringChosen = true;
        general.TutorialFinished = true;
        Start();
        // Ten further frames give a late overlay time to appear before its absence is checked.
        rig.Scene.Frames(10);

        Assert.Null(Overlay);
        Assert.Equal(0, time.Calls);
        Assert.True(pause.Interactable);
    }

    /// <summary>
    /// Opens the two gates one after the other: first neither holds, then the steering is chosen
    /// while start-up is still unfinished, then both hold. The overlay may come only in the last
    /// case.
    /// </summary>
    [Fact]
    public void It_waits_unpaused_for_the_steering_choice_and_the_start_up_then_runs_both_steps_to_the_end()
    {
        var general = rig.Save().general;
        VehicleSettings.Current.controllerType = ControllerType.Mobile;
        var started = false;
        // The lambda captures the variable, not its value, so setting started later changes what
        // the instantiator gets on its next poll.
        var instantiator = Start(() => started);
        rig.Scene.Frames(30);
        Assert.Null(Overlay);
        general.SteeringChosen = true;
        rig.Scene.Frames(30);
        Assert.Null(Overlay);
        Assert.Equal(0, time.Calls);

        started = true;
        // One frame after the last gate opens is enough for the overlay, the pause and the locked
        // pause button.
        rig.Scene.Frame();
        var overlay = Overlay!;
        Assert.True(time.Paused);
        Assert.False(pause.Interactable);
        Assert.Equal(rig.Texts.GetText("tutStep1GeneralText"), overlay.generalText!.Content);

        // No frame runs between this press and the checks below, so the change to step two has to
        // happen inside the press itself.
        Assert.True(overlay.continueButton!.Press());
        Assert.Equal(rig.Texts.GetText("tutStep2GeneralText"), overlay.generalText.Content);
        Assert.False(controls.ActiveSelf);
        Assert.All(overlay.step1Gameobjects, o => Assert.False(o.ActiveSelf));
        Assert.All(overlay.step2Gameobjects, o => Assert.True(o.ActiveSelf));
        // Reaching step two must not mark the tutorial as finished; quitting here would leave it
        // to be shown again.
        Assert.False(general.TutorialFinished);

        Assert.True(overlay.continueButton.Press());
        // The teardown is checked one frame after the second press: overlay gone, reference
        // cleared, flag saved, game resumed and controls back.
        rig.Scene.Frame();
        Assert.True(overlay.IsDestroyed);
        Assert.Null(instantiator.tutorial);
        Assert.True(general.TutorialFinished);
        Assert.False(time.Paused);
        Assert.True(pause.Interactable);
        Assert.True(controls.ActiveSelf);
    }

    /// <summary>
    /// A null turnKey means the turn text is switched off. The two rows without mobile control
    /// still carry a touch or gyro mode, which shows that this mode is ignored unless the
    /// controller type is Mobile.
    /// </summary>
    [Theory]
    [InlineData(ControllerType.Mobile, SteeringMode.TouchScreen, "tutStep1Turn", true)]
    [InlineData(ControllerType.Mobile, SteeringMode.Gyro, "tutStep1TurnGyro", false)]
    [InlineData(ControllerType.Mobile, SteeringMode.SteeringWheel, "tutStep1TurnWheel", true)]
    [InlineData(ControllerType.Mobile, SteeringMode.Joystick, "tutStep1TurnJoystick", true)]
    [InlineData(ControllerType.Keyboard, SteeringMode.TouchScreen, null, false)]
    [InlineData(ControllerType.XBox360One, SteeringMode.Gyro, null, false)]
    public void Step_one_explains_the_steering_in_use(ControllerType type, SteeringMode mode, string? turnKey, bool arrows)
    {
        rig.Save().general.SteeringChosen = true;
        VehicleSettings.Current.controllerType = type;
        VehicleSettings.Current.mobileController = mode;
        Start();
        var overlay = Overlay!;
        var mobile = type == ControllerType.Mobile;

        Assert.Equal(turnKey is not null, overlay.turnText!.Enabled);
        if (turnKey is not null) Assert.Equal(rig.Texts.GetText(turnKey), overlay.turnText.Content);
        Assert.Equal(arrows, overlay.turnArrowImage!.GameObject.ActiveSelf);
        Assert.False(overlay.webGlTurnArrows!.ActiveSelf);
        Assert.All(overlay.toDisableForKeyboardController, o => Assert.Equal(mobile, o.ActiveSelf));
        Assert.All(overlay.toEnableForKeyboardController, o => Assert.Equal(!mobile, o.ActiveSelf));

        var brake = overlay.brakeDescription!;
        var pointer = brake.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var tilt = mobile && mode == SteeringMode.Gyro;
        // Comparing two booleans checks both directions: with gyro the brake text must sit at
        // exactly this place, and in the other rows it must not.
        Assert.Equal(tilt, brake.AnchorMin == Vector2.Zero && brake.AnchorMax == Vector2.Zero && brake.AnchoredPosition == new Vector2(288f, 139f));
        Assert.Equal(tilt, pointer.AnchoredPosition == new Vector2(33f, -175f) && pointer.Rotation == 90f);
    }

    public static TheoryData<string> Tips => new() { nameof(TutorialTipAttachTrailer), nameof(TutorialTipMinimap) };

    /// <summary>
    /// Hides the difference between the two tips. Choosing a mission raises the trailer tip and
    /// attaching a trailer raises the minimap tip. The flag comes back as a function so that it is
    /// read from the save after the event, not when the tip is built.
    /// </summary>
    private (Behaviour tip, Action raise, Func<bool> flag, float fadeIn) Tip(string name, GeneralData general)
    {
        var host = new GameObject("tips");
        if (name == nameof(TutorialTipAttachTrailer))
        {
            var tip = host.AddComponent<TutorialTipAttachTrailer>();
            (tip.eventDispatcher, tip.parentForTip) = (events, rig.Canvas.Transform);
            return (tip, events.PlayerHasChoosenMission, () => general.TutorialTip_AttachTrailer, TutorialTipAttachTrailer.FadeInSeconds);
        }
        var minimap = host.AddComponent<TutorialTipMinimap>();
        (minimap.eventDispatcher, minimap.parentForTip) = (events, rig.Canvas.Transform);
        return (minimap, events.PlayerAttachedTrailer, () => general.TutorialTip_Minimap, TutorialTipMinimap.FadeInSeconds);
    }

    /// <summary>
    /// Finds tips by their CanvasGroup, so the count holds only while nothing else under this
    /// canvas carries one.
    /// </summary>
    private GameObject[] ShownTips => [.. rig.Canvas.GetComponentsInChildren<CanvasGroup>(includeInactive: true).Select(g => g.GameObject)];

    [Theory]
    [MemberData(nameof(Tips))]
    public void Each_tip_shows_once_fades_in_while_paused_out_on_game_time_and_goes(string name)
    {
        var general = rig.Save().general;
        var (_, raise, flag, fadeIn) = Tip(name, general);
        rig.Scene.Frame();
        Time.TimeScale = 0f;

        raise();
        // The second raise comes before any frame has run, so the saved flag or an equal guard
        // must already be set by the first.
        raise();
        var tip = Assert.Single(ShownTips);
        Assert.True(flag());
        var group = tip.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        // The fade-in completes at a time scale of zero, so it must run on real time. The extra
        // 0.1 s covers rounding to whole frames.
        rig.Scene.RunSeconds(fadeIn + 0.1f);
        Assert.Equal(1f, group.Alpha);
        // Game time stands still: it stays up until the game runs again.
        rig.Scene.RunSeconds(5f);
        Assert.False(tip.IsDestroyed);
        Time.TimeScale = 1f;
        rig.Scene.RunSeconds(TutorialTip.FadeOutSeconds + 0.1f);
        Assert.True(tip.IsDestroyed);
        // The tip object is gone by now, so what keeps a new one away is the memory of having been
        // seen.
        raise();
        Assert.Empty(ShownTips);
    }

    [Theory]
    [MemberData(nameof(Tips))]
    public void A_tip_already_seen_or_switched_off_does_not_come(string name)
    {
        var general = rig.Save().general;
        general.TutorialTip_AttachTrailer = general.TutorialTip_Minimap = true;
        var (_, raise, _, _) = Tip(name, general);
        rig.Scene.Frame();
        raise();
        Assert.Empty(ShownTips);

        // Clears both flags so that the disabled component is the reason nothing comes. The first
        // tip still hangs on the same dispatcher, so the empty list covers it as well.
        general.TutorialTip_AttachTrailer = general.TutorialTip_Minimap = false;
        var (tip, raiseAgain, flag, _) = Tip(name, general);
        rig.Scene.Frame();
        tip.Enabled = false;
        raiseAgain();
        Assert.Empty(ShownTips);
        // A tip that was switched off must stay unseen in the save, so that it can still be shown
        // later.
        Assert.False(flag());
    }
}
