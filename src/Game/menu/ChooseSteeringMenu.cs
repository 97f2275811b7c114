/*
 * Builds the steering question and applies its answer. Build creates the dialog and hands its
 * buttons to the menu component; Init must then run, as ChooseSteeringInstantiator does after
 * instantiating the template, because until then no click is wired. A click leads to ChangeTo,
 * which records the answer and destroys the panel.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Settings;

/// <summary>The first-run steering question: one button per on-screen steering mode; a choice is stored and closes the panel.</summary>
public sealed class ChooseSteeringMenu : Behaviour
{
    public const string TemplateAddress = "menu/ChooseSteeringMenu";

    public Button? arrowsButton;
    public Button? gyroButton;
    public Button? wheelButton;
    public Button? joystickButton;

    public static SteeringMode CurrentMobileController
    {
        get => MobileControllerSettings.CurrentMobileController;
        set => MobileControllerSettings.Store(value);
    }

    /// <summary>
    /// Handlers are added without clearing earlier ones, so call this once per panel. A button left
    /// null is skipped.
    /// </summary>
    public void Init()
    {
        arrowsButton?.OnClick.Add(() => ChangeTo(SteeringMode.TouchScreen));
        gyroButton?.OnClick.Add(() => ChangeTo(SteeringMode.Gyro));
        wheelButton?.OnClick.Add(() => ChangeTo(SteeringMode.SteeringWheel));
        joystickButton?.OnClick.Add(() => ChangeTo(SteeringMode.Joystick));
        if (arrowsButton is not null) UISystem.Current.Focus(arrowsButton);
    }

    public void ChangeTo(SteeringMode mode)
    {
        // This flag keeps ChooseSteeringInstantiator from asking again. With no save loaded the
        // pattern fails, yet the mode below is still applied and stored.
        if (SaveGameData.Instance?.general is { SteeringChosen: false } general) general.SteeringChosen = true;
        VehicleSettings.Current.mobileController = mode;
        CurrentMobileController = mode;
        Destroy(GameObject);
    }

    /// <summary>Builds the panel: a title and the four modes in a row (the template's builder).</summary>
    public static void Build(GameObject root)
    {
        var theme = UITheme.Current;
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var dialog = UIFactory.Dialog(rect, "Steering Question", new Vector2(1300f, 420f), string.Empty);
        var panel = dialog.Panel;
        LocalizedText.Attach(dialog.Title!, "chooseSteering");
        var menu = root.AddComponent<ChooseSteeringMenu>();
        Button Mode(SteeringMode mode, int i)
        {
            var button = UIFactory.Button(panel.RectTransform, string.Empty, primary: i == 0, name: mode.ToString());
            // Centres lie 300 apart and symmetric about the middle: i = 0 to 3 gives -450, -150,
            // 150, 450. At 270 wide, neighbours keep a gap of 30.
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-450f + 300f * i, -50f), new Vector2(270f, 120f));
            // The enum member's name doubles as the text key, so renaming a mode changes the key
            // looked up.
            LocalizedText.Attach(button.Caption!, mode.ToString());
            return button;
        }
        menu.arrowsButton = Mode(SteeringMode.TouchScreen, 0);
        menu.gyroButton = Mode(SteeringMode.Gyro, 1);
        menu.wheelButton = Mode(SteeringMode.SteeringWheel, 2);
        menu.joystickButton = Mode(SteeringMode.Joystick, 3);
    }
}
