/*
 * Checks the settings panel from both ends: what its controls show, and what reaches the
 * preferences, the live settings and the requests to the window host. Most tests seed preferences
 * or the screen first, build the panel through Panel, press buttons or move sliders, then read the
 * results back. That order matters, because building the panel already applies stored values and
 * raises change events. Other tests call the static settings classes without a panel, to check
 * correction of bad values and stepping through sizes. The last ones walk the rows by keys.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;
using Tarnwick.Settings;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.Menus;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so each one starts with
    /// its own rig and folders.
    /// </summary>
    private readonly SettingsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Creates the panel on the rig's canvas, opens it unless told not to, and runs one frame so
    /// that it is settled before a test reads it. Anything the panel should find at its start has
    /// to be stored before this call.
    /// </summary>
    private SettingsController Panel(bool open = true)
    {
        var settings = SettingsController.Create(rig.Canvas.RectTransform);
        if (open) SettingsController.EnableMenu(settings.settingsMenu, true);
        rig.Scene.Frame();
        return settings;
    }

    [Fact]
    public void A_first_run_stores_and_applies_quality_1_with_volume_1_sensitivity_5_and_arrow_steering()
    {
        // Subscribed before the panel exists, so that the change raised while it is being built is
        // heard.
        var heard = new List<int>();
        GraphicSettingsController.OnChangedQuality += heard.Add;

        var settings = Panel();

        // The fallback of -1 is no valid level, so a value that was never stored would fail
        // instead of passing as a default.
        Assert.Equal(1, Preferences.GetInt(GraphicSettingsArrows.PREFS_KEY, -1));
        Assert.Equal(1, QualitySettings.Level);
        Assert.Contains(1, heard);
        Assert.Equal("Low", settings.graphics!.textCurrentQuailty!.Content);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("100 %", settings.sound!.textPercent!.Content);
        Assert.Equal(5f, settings.sensitivity!.slider!.Value);
        Assert.Equal(SteeringMode.TouchScreen, VehicleSettings.Current.mobileController);
        Assert.Equal("TouchScreen", Preferences.GetString(MobileControllerSettings.PREFS_KEY_MOBILE_CONTROL));
    }

    /// <summary>
    /// Levels run from 0 to 5. Right from 5 wraps to 0, left from 0 wraps to 5, and right from 2 is
    /// a plain step to 3.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(0, false, 5)]
    [InlineData(2, true, 3)]
    public void Quality_arrows_wrap_round_and_store_the_level(int from, bool right, int expected)
    {
        Preferences.SetInt(GraphicSettingsArrows.PREFS_KEY, from);
        var settings = Panel();
        var heard = new List<int>();
        // Subscribed after the panel is built, so the list holds just the one change made by the
        // press.
        GraphicSettingsController.OnChangedQuality += heard.Add;

        (right ? settings.graphics!.moveRightButton : settings.graphics!.moveLeftButton)!.Press();

        Assert.Equal(expected, QualitySettings.Level);
        Assert.Equal(expected, Preferences.GetInt(GraphicSettingsArrows.PREFS_KEY, -1));
        Assert.Equal([expected], heard);
        Assert.Equal(rig.Texts.GetText(QualitySettings.Names[expected]), settings.graphics.textCurrentQuailty!.Content);
    }

    [Fact]
    public void Anti_aliasing_waits_for_a_restart_only_when_the_window_has_the_other_kind()
    {
        QualitySettings.WindowMsaa = 0; // opened at a level without it
        // Starting at level 1, one press right reaches level 2 and one press left comes back,
        // which crosses the multisampling boundary both ways.
        Preferences.SetInt(GraphicSettingsArrows.PREFS_KEY, 1);
        var settings = Panel();
        var note = settings.graphics!.textAfterRestart!.GameObject;
        Assert.False(note.ActiveSelf);

        settings.graphics.moveRightButton!.Press(); // Medium asks for multisampling
        Assert.True(note.ActiveSelf);
        Assert.Equal(rig.Texts.GetText(GraphicSettingsArrows.AfterRestartKey), settings.graphics.textAfterRestart.Content);

        // Level 1 matches what the window was opened with, so the note goes away without a
        // restart.
        settings.graphics.moveLeftButton!.Press();
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void Four_presses_of_one_steering_arrow_go_round_the_cycle_and_answer_the_steering_question()
    {
        // The saved data is made before the panel, and its general part is kept to see the
        // steering question answered by the presses.
        var general = rig.Save().general;
        var settings = Panel();
        settings.touchControls!.toggleButton!.Press();
        var mobile = settings.mobileControlSettings!;
        var seen = new List<string>();
        // There are four modes and the first run starts on Arrows, so the fourth press left lands
        // on Arrows again.
        for (var i = 0; i < 4; i++)
        {
            mobile.moveLeftButton!.Press();
            seen.Add(mobile.textCurrentState!.Content);
        }
        Assert.Equal(["Tilt", "Joystick", "Steering wheel", "Arrows"], seen);
        Assert.Equal(SteeringMode.TouchScreen, MobileControllerSettings.CurrentMobileController);
        Assert.True(general.SteeringChosen);

        // One step right from Arrows undoes the last step left, which came from the steering
        // wheel.
        mobile.moveRightButton!.Press();
        Assert.Equal(SteeringMode.SteeringWheel, VehicleSettings.Current.mobileController);
    }

    [Fact]
    public void Either_language_arrow_switches_English_and_Russian_and_every_following_label_refreshes()
    {
        var settings = Panel();
        // Labels are found by object name, since their text is what changes with the language.
        var title = settings.settingsMenu!.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Title");
        var handbrakeKeys = settings.settingsMenu.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "keys Handbrake");
        var throttleKeys = settings.settingsMenu.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "keys Throttle");
        Assert.Equal("Settings", title.Content);
        Assert.Equal("Space", handbrakeKeys.Content);

        settings.language!.moveRightButton!.Press();
        Assert.Equal(TextLocalizer.Russian, rig.Texts.CurrentLanguage);
        Assert.Equal("Russian", settings.language.currentLocalization);
        Assert.Equal(rig.Texts.GetText("menuSettings"), title.Content);
        // Guards the check above, which would also pass if the Russian lookup returned the English
        // text.
        Assert.NotEqual("Settings", title.Content);
        Assert.Equal(rig.Texts.GetText("Low"), settings.graphics!.textCurrentQuailty!.Content);
        Assert.Equal(rig.Texts.GetText("settingOff"), settings.touchControls!.textCurrentState!.Content);
        Assert.Equal(rig.Texts.GetText("settingOff"), settings.display!.fullscreenText!.Content);
        // Names of keys and states are words of the language too, not the program's own names.
        Assert.Equal("Пробел", handbrakeKeys.Content);
        Assert.Equal("W / ↑", throttleKeys.Content);
        Assert.Equal("Статус согласия: неизвестно", settings.consent!.status!.Content);

        // With two languages either arrow toggles, so left after right is back at English.
        settings.language.moveLeftButton!.Press();
        Assert.Equal(TextLocalizer.English, rig.Texts.CurrentLanguage);
        Assert.Equal("English", settings.language.textCurrentState!.Content);
    }

    [Fact]
    public void Sliders_store_apply_and_label_their_value_and_sensitivity_reads_against_the_maximum()
    {
        var settings = Panel();
        var changes = 0;
        // Counting starts after the panel is built, so only the slider moves below are counted.
        SteeringSensitivitySettings.Changed += () => changes++;

        settings.sound!.slider!.Value = 0.25f;
        // The slider already stands at 5 on a first run, so it goes to 7 first; setting 5 straight
        // away would change nothing. The two moves give the two changes counted at the end.
        settings.sensitivity!.slider!.Value = 7f;
        settings.sensitivity.slider.Value = 5f;

        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.Equal(0.25f, Preferences.GetFloat(SoundSettings.PREFS_KEY));
        Assert.Equal("25 %", settings.sound.textPercent!.Content);
        // The label is a share of the maximum, not the raw value: 5 of 10 reads as 50 %.
        Assert.Equal(10f, settings.sensitivity.slider.MaxValue);
        Assert.Equal("50 %", settings.sensitivity.textPercent!.Content);
        Assert.Equal(5f, Preferences.GetFloat(SteeringSensitivitySettings.PreferenceKey));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Touch_controls_stay_off_on_the_desktop_until_turned_on_which_shows_the_steering_mode()
    {
        var settings = Panel();
        settings.Start();
        var modeRow = settings.mobileControlSettings!.mobileControlSettingsObject!;
        Assert.Equal(ControllerType.Keyboard, VehicleSettings.Current.controllerType);
        Assert.False(modeRow.ActiveSelf);

        settings.touchControls!.toggleButton!.Press();

        Assert.Equal(ControllerType.Mobile, VehicleSettings.Current.controllerType);
        Assert.True(modeRow.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(TouchControlsSettings.PREFS_KEY, -1));
        Assert.Equal("On", settings.touchControls.textCurrentState!.Content);
    }

    [Fact]
    public void Window_size_and_full_screen_are_stored_and_asked_of_the_window_host()
    {
        Screen.SetSize(1280, 720); // the window opened at the stored size
        var settings = Panel();
        // Drops any request left from building the panel, so the next one taken comes from the
        // press.
        _ = Screen.TakeResolutionRequest();

        settings.display!.sizeRightButton!.Press();
        Assert.Equal(new ResolutionRequest(1600, 900, false), Screen.TakeResolutionRequest());
        // No frame has run since the size press, so this request still carries the chosen 1600 by
        // 900.
        settings.display.fullscreenButton!.Press();
        Assert.Equal(new ResolutionRequest(1600, 900, true), Screen.TakeResolutionRequest());

        Assert.Equal((1600, 900), DisplaySettings.StoredWindowSize);
        Assert.True(DisplaySettings.StoredFullScreen);
        Assert.Equal("1600 × 900", settings.display.sizeText!.Content);

        // F11 goes to the host directly; what it did is kept for the next start.
        Screen.ReportFullScreen(true);
        rig.Scene.Frame();
        // The stored flag has been true since the button press, so only this report can turn it
        // false.
        Screen.ReportFullScreen(false);
        rig.Scene.Frame();
        Assert.False(DisplaySettings.StoredFullScreen);
    }

    [Fact]
    public void The_size_shown_is_the_windows_own_and_a_choice_from_it_is_stored()
    {
        Screen.SetSize(1600, 900); // started with another size than the stored one
        var settings = Panel();
        var display = settings.display!;
        _ = Screen.TakeResolutionRequest();
        Assert.Equal("1600 × 900", display.sizeText!.Content);
        // Showing the window's own size does not store it; the stored size keeps its default.
        Assert.Equal((1280, 720), DisplaySettings.StoredWindowSize);

        // The step starts from the size shown. From 1600 by 900 it reaches 1920 by 1080, while a
        // step from the stored 1280 by 720 would give 1600 by 900.
        display.sizeRightButton!.Press();
        Assert.Equal(new ResolutionRequest(1920, 1080, false), Screen.TakeResolutionRequest());
        Assert.Equal((1920, 1080), DisplaySettings.StoredWindowSize);
        Assert.Equal("1920 × 1080", display.sizeText.Content);

        // A monitor no larger than the window was: the host keeps the size, and that is what is shown; the choice stays stored.
        rig.Scene.Frame();
        Assert.Equal("1600 × 900", display.sizeText.Content);
        Assert.Equal((1920, 1080), DisplaySettings.StoredWindowSize);

        // Full screen shows, and later goes back to, the window's size.
        display.fullscreenButton!.Press();
        Assert.Equal(new ResolutionRequest(1600, 900, true), Screen.TakeResolutionRequest());
        Screen.ReportFullScreen(true);
        // Full screen makes the screen larger, yet the label must keep the size the window had
        // before.
        Screen.SetSize(2560, 1440);
        rig.Scene.Frame();
        Assert.Equal("1600 × 900", display.sizeText.Content);
    }

    /// <summary>
    /// Sizes that are not offered step to the nearest offered one on that side: 1366 by 768 goes up
    /// to 1600 by 900 and down to 1280 by 720. Below the smallest a step down wraps to the largest,
    /// and above the largest a step up wraps to the smallest.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1, 1920, 1080)]
    [InlineData(1280, 720, -1, 2560, 1440)]
    [InlineData(1366, 768, 1, 1600, 900)]
    [InlineData(1366, 768, -1, 1280, 720)]
    [InlineData(800, 600, -1, 2560, 1440)]
    [InlineData(3840, 2160, 1, 1280, 720)]
    public void A_size_step_goes_to_the_neighbouring_offered_size_round_at_the_ends(int w, int h, int step, int ew, int eh) =>
        Assert.Equal((ew, eh), DisplaySettings.WindowSizes[DisplaySettings.Next((w, h), step)]);

    [Fact]
    public void Stored_values_out_of_range_are_brought_back_logged_once_and_written_back()
    {
        // 9 is past the top level and comes back as 0, not as a remainder: with six levels that
        // would be 3.
        Preferences.SetInt(GraphicSettingsArrows.PREFS_KEY, 9);
        Preferences.SetFloat(SoundSettings.PREFS_KEY, -1f);
        Preferences.SetFloat(SteeringSensitivitySettings.PreferenceKey, 50f);
        Preferences.SetString(MobileControllerSettings.PREFS_KEY_MOBILE_CONTROL, "Telepathy");
        Preferences.SetString(TextLocalizer.PreferenceKey, "Klingon");
        // Makes the localizer read the unknown language just stored. Either shipped language is
        // accepted as the replacement.
        rig.Texts.UsePreferences();
        Assert.Contains(rig.Texts.CurrentLanguage, new[] { TextLocalizer.English, TextLocalizer.Russian });

        // The second round must find values already corrected; a correction made on each read
        // would log twice and fail the count below.
        for (var read = 0; read < 2; read++)
        {
            Assert.Equal(0, GraphicSettingsArrows.IndexCurrentQuality);
            Assert.Equal(0f, SoundSettings.CurrentSoundState);
            Assert.Equal(SteeringSensitivitySlider.MaxSensitivity, SteeringSensitivitySlider.CurrentSteeringSensitivity);
            Assert.Equal(SteeringMode.TouchScreen, MobileControllerSettings.CurrentMobileController);
        }

        foreach (var key in new[] { "indQual", "sndState", "steeringSensitivity", "mobControl", "language" })
            Assert.Equal(1, rig.Logged($"\"{key}\""));
        // The checks that follow use literal keys, and numeric fallbacks that differ from the
        // expected values, so a correction that was never written back fails.
        Preferences.Reset();
        Assert.Equal(0, Preferences.GetInt("indQual", -1));
        Assert.Equal(0f, Preferences.GetFloat("sndState", -5f));
        Assert.Equal(10f, Preferences.GetFloat("steeringSensitivity", -5f));
        Assert.Equal("TouchScreen", Preferences.GetString("mobControl"));
        Assert.Equal(rig.Texts.CurrentLanguage, Preferences.GetString("language"));
    }

    [Fact]
    public void A_negative_stored_quality_wraps_to_the_highest_level()
    {
        // A negative level goes to the top end, where a too high one goes to 0.
        Preferences.SetInt(GraphicSettingsArrows.PREFS_KEY, -1);
        Assert.Equal(QualitySettings.LevelCount - 1, GraphicSettingsArrows.ApplyStored());
        Assert.Equal(QualitySettings.LevelCount - 1, QualitySettings.Level);
    }

    [Fact]
    public void A_level_given_for_the_run_is_kept_over_the_stored_one()
    {
        Preferences.SetInt(GraphicSettingsArrows.PREFS_KEY, 4);
        QualitySettings.SetQualityLevel(0);
        // The flag is what holds level 0 in place; without it ApplyStored would put the stored
        // level on. The stored 4 must stay untouched for later runs.
        QualitySettings.GivenForThisRun = true;

        Assert.Equal(0, GraphicSettingsArrows.ApplyStored());
        Assert.Equal(4, Preferences.GetInt(GraphicSettingsArrows.PREFS_KEY));
    }

    [Fact]
    public void The_settings_panel_is_walked_by_keys_alone()
    {
        var settings = Panel();
        settings.touchControls!.toggleButton!.Press(); // the steering mode row shows too
        rig.Scene.Frame();

        Assert.Empty(rig.Keys.Unreached());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Down_and_up_visit_every_row_in_order(bool steeringRowShown)
    {
        var settings = Panel();
        if (steeringRowShown) settings.touchControls!.toggleButton!.Press();
        rig.Scene.Frame();
        // Object names in the order expected from top to bottom. A row with two arrows is entered
        // on its left one, and the steering row drops out of the order while it is hidden.
        string[] rows = ["graphics left", "language left", "sound slider", "sensitivity slider", "touch controls", "steering mode left", "full screen", "window size left", "Back"];
        if (!steeringRowShown) rows = rows.Where(r => r != "steering mode left").ToArray();

        UISystem.Current.Focus(settings.FirstControl!);
        var down = Walk(Key.Down, rows.Length);
        // Starts where the walk down ended, on Back, so the focus is not set again.
        var up = Walk(Key.Up, rows.Length);

        Assert.Equal(rows, down);
        Assert.Equal(rows.Reverse(), up);
    }

    /// <summary>
    /// Notes the focused name before each press and skips the press after the last one: 9 rows take
    /// 8 presses, and the focus stays on the final row. A lost focus is noted as "none" and shows
    /// up in the comparison.
    /// </summary>
    private string[] Walk(Key key, int count)
    {
        var seen = new List<string>();
        for (var i = 0; i < count; i++)
        {
            seen.Add(UISystem.Current.Focused?.GameObject.Name ?? "none");
            if (i < count - 1) rig.Keys.Press(key);
        }
        return [.. seen];
    }
}
