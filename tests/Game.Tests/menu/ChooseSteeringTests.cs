/*
 * Covers the question about touch steering that is asked once. Start plays a visit to the menu by
 * making a fresh ChooseSteeringInstantiator, whose Shown is null when nothing is asked. What links
 * one visit to the next is state outside the instantiator: SteeringChosen in the save and
 * VehicleSettings.Current. The tests set the controller type or choose a mode, then look at Shown
 * and the flag.
 */
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;
using Tarnwick.Settings;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.Menus;

public sealed class ChooseSteeringTests : IDisposable
{
    private readonly SettingsRig rig = new();

    /// <summary>
    /// Field initialisers run before this body, so the rig exists when the templates are
    /// registered.
    /// </summary>
    public ChooseSteeringTests() => new Tarnwick.Menu.MenuTemplates().Register(GameRuntime.Current);

    public void Dispose() => rig.Dispose();

    private ChooseSteeringInstantiator Start()
    {
        var instantiator = new GameObject("question").AddComponent<ChooseSteeringInstantiator>();
        instantiator.parentForMenu = rig.Canvas.RectTransform;
        // The parent is set before this frame, and Shown is read only after it.
        rig.Scene.Frame();
        return instantiator;
    }

    [Fact]
    public void With_touch_input_the_question_comes_once_and_the_choice_is_what_the_settings_show()
    {
        var general = rig.Save().general;
        VehicleSettings.Current.controllerType = ControllerType.Mobile;

        var shown = Start().Shown!;
        Assert.NotNull(shown);
        Assert.Empty(rig.Keys.Unreached());
        shown.wheelButton!.Press();
        rig.Scene.Frame();

        Assert.True(shown.IsDestroyed);
        Assert.True(general.SteeringChosen);
        Assert.Equal(SteeringMode.SteeringWheel, VehicleSettings.Current.mobileController);
        Assert.Equal("SteeringWheel", Preferences.GetString(MobileControllerSettings.PREFS_KEY_MOBILE_CONTROL));
        // A second instantiator stands for a later visit and finds the question answered.
        Assert.Null(Start().Shown);
        // The settings are built after the choice, so their text has to come from the stored mode.
        var settings = Tarnwick.Menu.SettingsController.Create(rig.Canvas.RectTransform);
        Tarnwick.Menu.SettingsController.EnableMenu(settings.settingsMenu, true);
        rig.Scene.Frame();
        Assert.Equal("Steering wheel", settings.mobileControlSettings!.textCurrentState!.Content);
    }

    [Fact]
    public void With_keys_there_is_no_question_and_it_counts_as_answered()
    {
        var general = rig.Save().general;
        VehicleSettings.Current.controllerType = ControllerType.Keyboard;

        Assert.Null(Start().Shown);
        Assert.True(general.SteeringChosen);
        // Going over to touch later does not bring the question back, as the visit with keys has
        // set the flag.
        VehicleSettings.Current.controllerType = ControllerType.Mobile;
        Assert.Null(Start().Shown);
    }

    [Fact]
    public void A_mode_chosen_in_the_settings_first_leaves_no_question()
    {
        var general = rig.Save().general;
        var settings = Tarnwick.Menu.SettingsController.Create(rig.Canvas.RectTransform);
        Tarnwick.Menu.SettingsController.EnableMenu(settings.settingsMenu, true);
        rig.Scene.Frame();
        // These two presses end on Gyro and set SteeringChosen without a question panel being
        // made.
        settings.touchControls!.toggleButton!.Press();
        settings.mobileControlSettings!.moveLeftButton!.Press();

        Assert.True(general.SteeringChosen);
        Assert.Null(Start().Shown);
        Assert.Equal(SteeringMode.Gyro, VehicleSettings.Current.mobileController);
        Assert.Empty(rig.Canvas.GetComponentsInChildren<ChooseSteeringMenu>(includeInactive: true));
    }
}
