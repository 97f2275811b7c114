using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Settings;

/// <summary>
/// The on-screen steering mode: arrows with the mode's name, stored under "mobControl" as the
/// member name. The arrows go round a fixed cycle; choosing here also answers the first-run
/// steering question. Shown while the on-screen controls are on (the desktop drives with keys).
/// </summary>
public sealed class MobileControllerSettings : Behaviour
{
    public const string PREFS_KEY_MOBILE_CONTROL = "mobControl";

    public GameObject? mobileControlSettingsObject;
    public Button? moveRightButton;
    public Button? moveLeftButton;
    public Text? textCurrentState;

    private static readonly string[] ModeNames = Enum.GetNames<SteeringMode>();

    /// <summary>The stored mode; a name that is no mode reads (and is stored again) as <see cref="SteeringMode.TouchScreen"/>.</summary>
    public static SteeringMode CurrentMobileController
    {
        get => Enum.Parse<SteeringMode>(StoredSetting.Name(PREFS_KEY_MOBILE_CONTROL, nameof(SteeringMode.TouchScreen), ModeNames));
        set => Store(value);
    }

    public static void Store(SteeringMode mode)
    {
        Preferences.SetString(PREFS_KEY_MOBILE_CONTROL, mode.ToString());
        StoredSetting.Persist();
    }

    public static SteeringMode Next(SteeringMode mode) => mode switch
    {
        SteeringMode.TouchScreen => SteeringMode.Gyro,
        SteeringMode.Gyro => SteeringMode.Joystick,
        SteeringMode.SteeringWheel => SteeringMode.TouchScreen,
        _ => SteeringMode.SteeringWheel,
    };

    public static SteeringMode Previous(SteeringMode mode) => mode switch
    {
        SteeringMode.TouchScreen => SteeringMode.SteeringWheel,
        SteeringMode.Gyro => SteeringMode.TouchScreen,
        SteeringMode.SteeringWheel => SteeringMode.Joystick,
        _ => SteeringMode.Gyro,
    };

    public override void Start()
    {
        ChangeTo(CurrentMobileController);
        moveLeftButton?.OnClick.Add(() => Step(Next));
        moveRightButton?.OnClick.Add(() => Step(Previous));
        ShowIfTouch();
    }

    /// <summary>Shows the control while the on-screen controls are in use.</summary>
    public void ShowIfTouch() => mobileControlSettingsObject?.SetActive(VehicleSettings.Current.UsesTouchControls);

    /// <summary>Applies and shows a mode.</summary>
    public void ChangeTo(SteeringMode mode)
    {
        VehicleSettings.Current.mobileController = mode;
        Store(mode);
        if (textCurrentState is null) return;
        var texts = TextLocalizer.Current;
        textCurrentState.Font = texts.GetFont();
        textCurrentState.Content = texts.GetText(mode.ToString());
    }

    private void Step(Func<SteeringMode, SteeringMode> next)
    {
        ChangeTo(next(CurrentMobileController));
        if (SaveGameData.Instance?.general is { SteeringChosen: false } general) general.SteeringChosen = true;
    }
}
