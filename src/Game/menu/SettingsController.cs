/*
 * Builds the settings panel and controls its opening and closing. Create places row after row by
 * lowering a running y, puts each setting's component on an object of its own and hands it the
 * controls it drives. The controller sits on the dialog's holder while only the shade is switched
 * on and off, so hiding the panel leaves the controller active. Activate shows the shade,
 * refreshes the steering mode and moves the focus; the back button's handler writes the
 * preferences and brings the menu back.
 */
using System.Numerics;
using Tarnwick.Ad;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Settings;

namespace Tarnwick.Menu;

/// <summary>
/// The settings panel's frame: it applies the stored volume, quality and controls when the menu
/// scene starts, so they hold before the panel is ever opened, and opens and closes the panel.
/// </summary>
public sealed class SettingsController : Behaviour
{
    /// <summary>
    /// The dialog's shade, not its holder: it carries the CanvasGroup that EnableMenu requires.
    /// </summary>
    public GameObject? settingsMenu;
    public Button? backButton;
    public MobileControllerSettings? mobileControlSettings;
    public MainMenu? mainMenu;
    /// <summary>
    /// Set by the first Activate, so that reopening the panel does not add another handler to the
    /// back button.
    /// </summary>
    public bool init;

    // The controls, for the screen's own tests and the first focus.
    public GraphicSettingsArrows? graphics;
    public LanguageSettings? language;
    public SoundSettings? sound;
    public SteeringSensitivitySlider? sensitivity;
    public TouchControlsSettings? touchControls;
    public DisplaySettings? display;
    public SettingRevokeConsentOnMobile? consent;

    public override void Start()
    {
        // The getter has already brought the stored value into 0–1, so a bad preference cannot
        // reach the listener.
        AudioListener.Volume = SoundSettings.CurrentSoundState;
        GraphicSettingsArrows.ApplyStored();
        TouchControlsSettings.Apply();
        VehicleSteering();
    }

    /// <summary>Opens the panel with the stored steering mode applied; the back button returns to the menu of the first call.</summary>
    public void Activate(MainMenu menu)
    {
        mainMenu = menu;
        EnableMenu(settingsMenu, true);
        // ChangeTo also sets the label's font and text again, so a language changed since the last
        // opening shows here.
        mobileControlSettings?.ChangeTo(MobileControllerSettings.CurrentMobileController);
        if (!init)
        {
            // The handler captures this local rather than the mainMenu field, which later calls
            // overwrite.
            var first = menu;
            backButton?.OnClick.Add(() =>
            {
                // Slider moves are kept in memory while they happen; leaving the panel writes them.
                StoredSetting.Persist();
                first.EnableMenu(true);
                EnableMenu(settingsMenu, false);
            });
            init = true;
        }
        // Focus moves last, once the panel is active; without the graphics row it stays where it
        // was.
        if (FirstControl is { } control) UISystem.Current.Focus(control);
    }

    /// <summary>
    /// Sets only the value in memory. ChangeTo would also store the mode and write the label, which
    /// is not needed before the panel opens.
    /// </summary>
    private static void VehicleSteering() => Vehicles.VehicleSettings.Current.mobileController = MobileControllerSettings.CurrentMobileController;

    /// <summary>Shows or hides a panel at once (no fade); the interactable flag follows.</summary>
    public static void EnableMenu(GameObject? menu, bool v)
    {
        // Without a CanvasGroup nothing happens, not even the switch of the active flag, so a
        // panel passed here must have one on the same object, as ModalPanel.Create provides.
        if (menu?.GetComponent<CanvasGroup>() is not { } group) return;
        if (v)
        {
            menu.SetActive(true);
            // Full opacity is set on each showing, so an alpha lowered elsewhere does not carry
            // over.
            group.Alpha = 1f;
        }
        else menu.SetActive(false);
        group.Interactable = v;
    }

    /// <summary>The first control a keyboard or pad player lands on.</summary>
    public Selectable? FirstControl => graphics?.moveLeftButton;

    /// <summary>Builds the settings panel under <paramref name="parent"/>, hidden until opened.</summary>
    public static SettingsController Create(RectTransform parent)
    {
        var theme = UITheme.Current;
        var modal = ModalPanel.Create(parent, "Settings", new Vector2(1680f, 1000f), "menuSettings");
        var controller = modal.Holder.GameObject.AddComponent<SettingsController>();
        var (shade, back, p) = (modal.Shade, modal.Back, modal.Panel);

        // Row centres are measured from the panel's middle: 330, 222, 136, 50, -36, -122, -208 and
        // -294. A row added in between pushes down those built after it, but not the key well or
        // the consent box, whose places are fixed.
        var y = 330f;
        const float step = 86f;

        // The component gets its own object, while its controls hang directly on the panel and are
        // handed over through its fields.
        var graphics = AddComponentOn<GraphicSettingsArrows>(p, "Graphics");
        RowName(p, y, "settingsGraphics");
        (graphics.moveLeftButton, graphics.textCurrentQuailty, graphics.moveRightButton) = Arrows(p, y, "graphics");
        var note = UIFactory.Label(p, string.Empty, theme.SmallSize, TextAnchor.MiddleLeft, "After Restart");
        note.Color = theme.TextDim;
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-90f, y - 48f), new Vector2(700f, 30f));
        graphics.textAfterRestart = note;
        // The extra 22 makes room for the restart note. The note spans 267 to 297, and the
        // language arrows, centred on 222 and 68 high, reach 256; with the plain step they would
        // reach 278 and cover it.
        y -= step + 22f;

        var language = AddComponentOn<LanguageSettings>(p, "Language");
        RowName(p, y, "settingsLanguage");
        (language.moveLeftButton, language.textCurrentState, language.moveRightButton) = Arrows(p, y, "language");
        y -= step;

        // The slider is built with the default volume; SoundSettings.Start then puts in the stored
        // one and fills the percentage.
        var sound = AddComponentOn<SoundSettings>(p, "Sound");
        RowName(p, y, "settingsSound");
        (sound.slider, sound.textPercent) = SliderRow(p, y, 0f, 1f, SoundSettings.DefaultVolume, "sound");
        y -= step;

        var sensitivity = AddComponentOn<SteeringSensitivitySlider>(p, "Sensitivity");
        RowName(p, y, "settingsSensitivity");
        (sensitivity.slider, sensitivity.textPercent) = SliderRow(p, y, SteeringSensitivitySlider.MinSensitivity, SteeringSensitivitySlider.MaxSensitivity, SteeringSensitivitySettings.DefaultSensitivity, "sensitivity");
        // The step is a share of the slider's range, so dividing by the range makes one key press
        // worth 0.5 of sensitivity whatever the limits are. A range 5 wide, for example, gives
        // 0.1.
        sensitivity.slider.KeyStep = 0.5f / (SteeringSensitivitySlider.MaxSensitivity - SteeringSensitivitySlider.MinSensitivity);
        y -= step;

        var touch = AddComponentOn<TouchControlsSettings>(p, "Touch Controls");
        RowName(p, y, "settingsTouchControls");
        (touch.toggleButton, touch.textCurrentState) = Toggle(p, y, "touch controls");
        y -= step;

        // The row's name and arrows share this holder so that ShowIfTouch hides them together. It
        // is stretched over the panel, so the same coordinates apply inside it. The component
        // stays outside and is not switched off with the row, and the rows below keep their
        // places.
        var modeRow = RectTransform.Create("Steering Mode Row", p).Stretch();
        var mobile = AddComponentOn<MobileControllerSettings>(p, "Steering Mode");
        RowName(modeRow, y, "settingsSteering");
        (mobile.moveLeftButton, mobile.textCurrentState, mobile.moveRightButton) = Arrows(modeRow, y, "steering mode");
        mobile.mobileControlSettingsObject = modeRow.GameObject;
        touch.steeringMode = mobile;
        y -= step;

        // One component serves two rows, full screen and window size.
        var display = AddComponentOn<DisplaySettings>(p, "Display");
        RowName(p, y, "settingsFullscreen");
        (display.fullscreenButton, display.fullscreenText) = Toggle(p, y, "full screen");
        y -= step;
        RowName(p, y, "settingsWindowSize");
        (display.sizeLeftButton, display.sizeText, display.sizeRightButton) = Arrows(p, y, "window size");

        KeyBindings(p);

        var consent = SettingRevokeConsentOnMobile.Create(p);
        var consentRect = consent.GameObject.GetComponent<RectTransform>()!;
        consentRect.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, -265f), new Vector2(500f, 0f));
        // With the pivot on the top edge, whatever height the box gets extends downwards from
        // -265. That is 25 below the key well, whose bottom lies at 70 - 620 / 2 = -240.
        consentRect.Pivot = new Vector2(0.5f, 1f);

        var backButton = UIFactory.Button(p, string.Empty, name: "Back");
        backButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-580f, 70f), new Vector2(360f, theme.ButtonHeight));
        LocalizedText.Attach(backButton.Caption!, "back");
        // Esc acts on this button, so closing that way also runs the handler that writes the
        // preferences.
        back.Target = backButton;

        // The rows' controls differ in width, so the nearest widget below is not always the next row.
        FocusRows.Link(
            [graphics.moveLeftButton, graphics.moveRightButton],
            [language.moveLeftButton, language.moveRightButton],
            [sound.slider],
            [sensitivity.slider],
            [touch.toggleButton],
            [mobile.moveLeftButton, mobile.moveRightButton],
            [display.fullscreenButton],
            [display.sizeLeftButton, display.sizeRightButton],
            [consent.revokeConsent],
            [backButton]);

        controller.settingsMenu = shade.GameObject;
        controller.backButton = backButton;
        controller.mobileControlSettings = mobile;
        controller.graphics = graphics;
        controller.language = language;
        controller.sound = sound;
        controller.sensitivity = sensitivity;
        controller.touchControls = touch;
        controller.display = display;
        controller.consent = consent;
        shade.GameObject.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Creates a named child object under the parent and returns the new component on it.
    /// </summary>
    private static T AddComponentOn<T>(RectTransform parent, string name) where T : Component, new() =>
        RectTransform.Create(name, parent).GameObject.AddComponent<T>();

    /// <summary>
    /// The middle of the control column, from the panel's middle. Arrows, sliders and toggles are
    /// all centred on it, so changing it moves the column as a whole.
    /// </summary>
    private const float ControlX = -60f;

    /// <summary>
    /// The key serves as both object name and text key. The label spans -800 to -360, which leaves
    /// 64 before the widest control begins at -296.
    /// </summary>
    private static void RowName(RectTransform parent, float y, string key)
    {
        var label = UIFactory.Label(parent, string.Empty, UITheme.Current.BodySize, TextAnchor.MiddleLeft, key);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-580f, y), new Vector2(440f, 60f));
        LocalizedText.Attach(label, key);
    }

    private static (Button Left, Text Value, Button Right) Arrows(RectTransform parent, float y, string name)
    {
        var left = UIFactory.Button(parent, "<", name: name + " left");
        left.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ControlX - 200f, y), new Vector2(72f, 68f));
        var value = UIFactory.Label(parent, string.Empty, UITheme.Current.BodySize, TextAnchor.MiddleCenter, name + " value");
        value.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ControlX, y), new Vector2(300f, 60f));
        var right = UIFactory.Button(parent, ">", name: name + " right");
        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ControlX + 200f, y), new Vector2(72f, 68f));
        return (left, value, right);
    }

    private static (Slider Slider, Text Percent) SliderRow(RectTransform parent, float y, float min, float max, float value, string name)
    {
        var slider = UIFactory.Slider(parent, min, max, value, name + " slider");
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ControlX, y), new Vector2(400f, 56f));
        var percent = UIFactory.Label(parent, string.Empty, UITheme.Current.BodySize, TextAnchor.MiddleLeft, name + " percent");
        // The slider ends 200 right of the column's middle and this label starts at 306 - 60 =
        // 246, a gap of 46.
        percent.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ControlX + 306f, y), new Vector2(120f, 60f));
        return (slider, percent);
    }

    /// <summary>
    /// The button's own caption serves as the state text and stays empty until the owning component
    /// fills it. The width of 472 matches an arrow row from outer edge to outer edge: 2 × 200 + 72.
    /// </summary>
    private static (Button Button, Text State) Toggle(RectTransform parent, float y, string name)
    {
        var button = UIFactory.Button(parent, string.Empty, name: name);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ControlX, y), new Vector2(472f, 68f));
        return (button, button.Caption!);
    }

    /// <summary>The keys, in a well beside the settings (what each does and its keys), clear of the controls' column.</summary>
    private static void KeyBindings(RectTransform parent)
    {
        var theme = UITheme.Current;
        var well = UIFactory.Inset(parent, "Keys").RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 70f), new Vector2(500f, 620f));
        var heading = UIFactory.Label(well, string.Empty, theme.BodySize, TextAnchor.MiddleLeft, "Keys heading");
        heading.Color = theme.Accent;
        heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(theme.Padding, -16f), new Vector2(450f, 56f));
        LocalizedText.Attach(heading, "settingsKeys");
        var y = -80f;
        // Each input action gets a row, so a new enum member appears by itself but needs a text
        // under "key" plus its name. Rows sit at -80, -122 and so on; the 13th is at -584 and a
        // 14th, at -626, would fall outside the well's 620.
        foreach (var action in Enum.GetValues<InputAction>())
        {
            var name = UIFactory.Label(well, string.Empty, theme.SmallSize, TextAnchor.MiddleLeft, "key " + action);
            name.Color = theme.TextDim;
            // Kept to one line, since a wrapped name would run into the next row only 42 below.
            name.Wrap = false;
            name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(theme.Padding, y), new Vector2(290f, 40f));
            LocalizedText.Attach(name, "key" + action);
            var keys = UIFactory.Label(well, string.Empty, theme.SmallSize, TextAnchor.MiddleLeft, "keys " + action);
            keys.Wrap = false;
            // Given as a function because the text is put together from the action's keys, not
            // looked up under one text key.
            LocalizedText.Attach(keys, texts => KeyNames.Of(action, texts));
            keys.RectTransform.Place(new Vector2(0f, 1f), new Vector2(330f, y), new Vector2(150f, 40f));
            y -= 42f;
        }
    }
}
