using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Settings;

/// <summary>
/// On-screen controls on or off, stored under "touchControls". The desktop drives with keys and the
/// pad; the on-screen steering modes come in only when the player turns them on here, or on a
/// machine with a touch screen while nothing is stored.
/// </summary>
public sealed class TouchControlsSettings : Behaviour
{
    public const string PREFS_KEY = "touchControls";

    public Button? toggleButton;
    public Text? textCurrentState;

    /// <summary>The steering-mode control, shown while the on-screen controls are on.</summary>
    public MobileControllerSettings? steeringMode;

    public static bool On
    {
        get => Preferences.HasKey(PREFS_KEY)
            ? StoredSetting.Int(PREFS_KEY, 0, static v => v is 0 or 1 ? v : 1) == 1
            : Input.State.TouchScreenPresent;
        set
        {
            Preferences.SetInt(PREFS_KEY, value ? 1 : 0);
            StoredSetting.Persist();
        }
    }

    /// <summary>Hands the stored choice to the vehicles: touch input or keys.</summary>
    public static void Apply() => VehicleSettings.Current.controllerType = On ? ControllerType.Mobile : ControllerType.Keyboard;

    public override void Start()
    {
        toggleButton?.OnClick.Add(Toggle);
        // A language switch on the same panel relabels the state at once, as the other toggles do.
        TextLocalizer.Current.LanguageChanged.Add(Show);
        Show();
    }

    public override void OnDestroy() => TextLocalizer.Current.LanguageChanged.Remove(Show);

    public void Toggle()
    {
        On = !On;
        Apply();
        Show();
        steeringMode?.ShowIfTouch();
    }

    private void Show()
    {
        if (textCurrentState is null) return;
        var texts = TextLocalizer.Current;
        textCurrentState.Font = texts.GetFont();
        textCurrentState.Content = texts.GetText(On ? "settingOn" : "settingOff");
    }
}
