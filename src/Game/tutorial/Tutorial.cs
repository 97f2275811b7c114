/*
 * Explains the controls and the job in two pages laid over the driving screen.
 * TutorialInstantiator creates the object from the template that Build fills, then calls Init,
 * which stores the control scheme and opens step 1. The single continue button is rewired at each
 * step: first it leads to StartStep2, then it gives the on-screen controls back and calls
 * FinishTutorial on the instantiator, which destroys the overlay. Build and the step methods share
 * the object arrays, so an object's place in them decides when it is visible.
 */
using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The two-step tutorial overlay: step 1 explains driving (the keys, or the on-screen pedals and
/// the steering of the chosen mode), step 2 the job and the other keys; "continue" moves on.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string TemplateAddress = "tutorial/Tutorial";

    /// <summary>Where the brake explanation sits with tilt steering: the left corner is free there.</summary>
    public static readonly Vector2 TiltBrakePosition = new(288f, 139f);

    /// <summary>
    /// Relative to the brake box, whose left side the turned pointer sits beside once
    /// MoveBrakeForTilt has run.
    /// </summary>
    public static readonly Vector2 TiltBrakePointerPosition = new(33f, -175f);

    /// <summary>
    /// StartStep1 switches this whole group on and then hides part of it again to suit the
    /// controls.
    /// </summary>
    public GameObject[] step1Gameobjects = [];
    public GameObject[] step2Gameobjects = [];
    public Text? generalText;
    public Button? continueButton;
    public Image? turnArrowImage;
    public Text? turnText;
    public GameObject? webGlTurnArrows;
    public RectTransform? brakeDescription;
    /// <summary>
    /// Switched off in step 1 unless the controller type is Mobile. Build lists the same objects in
    /// step1Gameobjects, which turns them on for Mobile.
    /// </summary>
    public GameObject[] toDisableForKeyboardController = [];

    /// <summary>The key list, shown only when the on-screen controls are not in use.</summary>
    public GameObject[] toEnableForKeyboardController = [];

    public ControllerType contollerType;
    public SteeringMode mobileController;
    /// <summary>
    /// Null until Init. It owns the lists of on-screen controls to lock and is told when the
    /// tutorial ends.
    /// </summary>
    public TutorialInstantiator? controller;

    /// <summary>
    /// Must run before the steps are of use: the three fields are stored first because StartStep1
    /// reads the control scheme from them, and step 2 needs the instantiator.
    /// </summary>
    public void Init(TutorialInstantiator tutorialInstantiator, ControllerType controllerType, SteeringMode mobileController)
    {
        controller = tutorialInstantiator;
        contollerType = controllerType;
        this.mobileController = mobileController;
        StartStep1();
    }

    public void StartStep1()
    {
        // The order matters, since the key list, turn box and brake box are also in the step 1
        // group. With a keyboard the group goes on, then the turn and brake boxes go off and the
        // keys stay; on Mobile the keys go off and the two boxes stay.
        SetActive(step1Gameobjects, true);
        SetActive(step2Gameobjects, false);
        var mobile = contollerType == ControllerType.Mobile;
        if (!mobile) SetActive(toDisableForKeyboardController, false);
        SetActive(toEnableForKeyboardController, !mobile);
        webGlTurnArrows?.SetActive(false);

        // A null key means there is no steering text to show, as with every controller type but
        // Mobile. For example, Mobile with Gyro gives "tutStep1TurnGyro" without arrows, while
        // SteeringWheel gives its own text with arrows. Modes not listed take the general text.
        string? turnKey = null;
        var arrows = false;
        if (mobile)
        {
            (turnKey, arrows) = mobileController switch
            {
                SteeringMode.Gyro => ("tutStep1TurnGyro", false),
                SteeringMode.SteeringWheel => ("tutStep1TurnWheel", true),
                SteeringMode.Joystick => ("tutStep1TurnJoystick", true),
                _ => ("tutStep1Turn", true),
            };
            if (mobileController == SteeringMode.Gyro) MoveBrakeForTilt();
        }
        if (turnText is not null)
        {
            turnText.Enabled = turnKey is not null;
            if (turnKey is not null) turnText.Content = TextLocalizer.Current.GetText(turnKey);
        }
        if (turnArrowImage is not null) turnArrowImage.GameObject.SetActive(arrows);

        SetGeneralText("tutStep1GeneralText");
        // Cleared first so that running step 1 again does not leave a second handler on the
        // button.
        continueButton?.OnClick.Clear();
        continueButton?.OnClick.Add(StartStep2);
    }

    public void StartStep2()
    {
        // Locks the on-screen controls for as long as step 2 is up; the continue handler below
        // unlocks them.
        EnableMobileControls(false);
        SetActive(step1Gameobjects, false);
        SetActive(step2Gameobjects, true);
        SetGeneralText("tutStep2GeneralText");
        // Without this the step 1 handler would stay, and the next click would open step 2 again
        // as well as finish.
        continueButton?.OnClick.Clear();
        continueButton?.OnClick.Add(() =>
        {
            // Runs before FinishTutorial, which destroys this overlay and resumes the game, so the
            // controls work again by the time play goes on.
            EnableMobileControls(true);
            controller?.FinishTutorial();
        });
    }

    public void EnableMobileControls(bool v)
    {
        // Without an instantiator there are no lists to work on. Images are only disabled as
        // components, whereas the objects in the second list are deactivated whole.
        if (controller is null) return;
        foreach (var image in controller.mobileImageControlsToDisableBeforeStep2) image.Enabled = v;
        SetActive(controller.mobileControlstoDisableBeforeStep2, v);
    }

    /// <summary>
    /// Moves the brake box from the lower right to the lower left. With the 640 by 150 size from
    /// Build and the pivot at zero, it covers x 288 to 928 and y 139 to 289 from the parent's
    /// corner.
    /// </summary>
    private void MoveBrakeForTilt()
    {
        if (brakeDescription is null) return;
        // Pivot too: the box grows right and up from its corner point and stays on the screen.
        brakeDescription.AnchorMin = brakeDescription.AnchorMax = brakeDescription.Pivot = Vector2.Zero;
        brakeDescription.AnchoredPosition = TiltBrakePosition;
        // Relies on the pointer being the first child, the order in which Build creates the
        // children.
        var pointer = brakeDescription.Transform.ChildCount > 0 ? brakeDescription.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() : null;
        if (pointer is null) return;
        pointer.AnchoredPosition = TiltBrakePointerPosition;
        // A quarter turn lays the 24 by 70 bar on its side, so it points sideways instead of down.
        pointer.Rotation = 90f;
    }

    private void SetGeneralText(string key)
    {
        if (generalText is not null) generalText.Content = TextLocalizer.Current.GetText(key);
    }

    private static void SetActive(GameObject[] objects, bool active)
    {
        foreach (var o in objects) o.SetActive(active);
    }

    private const float BoxWidth = 1160f;

    /// <summary>Builds the overlay (the template's builder).</summary>
    public static void Build(GameObject root)
    {
        var theme = UITheme.Current;
        var rect = root.AddComponent<RectTransform>().Stretch();
        // The shade also keeps clicks off the driving screen while the game stands still.
        root.AddComponent<Image>().Color = theme.Backdrop with { A = 0.5f };
        // Added before the children so that the references made below can be stored on it; the
        // texts left empty here are filled by the steps.
        var tutorial = root.AddComponent<Tutorial>();

        // As wide as the space between the HUD's side buttons and the minimap, which stay in sight.
        var top = UIFactory.Panel(rect, "General");
        top.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(BoxWidth, 220f));
        tutorial.generalText = UIFactory.Label(top.RectTransform, string.Empty, theme.TitleSize * 0.8f, TextAnchor.MiddleCenter, "General Text");
        tutorial.generalText.RectTransform.Stretch(40f, 20f, 40f, 20f);

        // Both key boxes take the same place and size, which works because they belong to
        // different steps and are not shown together.
        var keys = Box(rect, "Keys", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(BoxWidth, 280f), "tutKeysDrive");
        var moreKeys = Box(rect, "More Keys", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(BoxWidth, 280f), "tutKeysMore");

        // Steering explanation above the steering controls in the lower left.
        var turn = UIFactory.Panel(rect, "Turn").RectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 300f), new Vector2(620f, 230f));
        tutorial.turnText = UIFactory.Label(turn, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "Turn Text");
        tutorial.turnText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(580f, 110f));
        var arrows = RectTransform.Create("Turn Arrows", turn).Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(420f, 80f));
        tutorial.turnArrowImage = arrows.GameObject.AddComponent<Image>();
        tutorial.turnArrowImage.Color = OnScreenControlsPanel.ControlAccent;
        tutorial.turnArrowImage.CornerRadius = 20f;
        var arrowMarks = UIFactory.Label(arrows, "◀   ▶", theme.TitleSize, TextAnchor.MiddleCenter, "Marks");
        arrowMarks.RectTransform.Stretch();
        arrowMarks.Tint = new Color(0.1f, 0.1f, 0.1f, 1f);

        var webGl = RectTransform.Create("Other Turn Arrows", rect).Stretch();
        tutorial.webGlTurnArrows = webGl.GameObject;

        // The pedals' explanation above the brake pedal, its pointer reaching down to it.
        tutorial.brakeDescription = UIFactory.Panel(rect, "Brake Description").RectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 330f), new Vector2(640f, 150f));
        // Keep this ahead of the brake text: MoveBrakeForTilt looks for the pointer at child index
        // 0.
        var pointer = RectTransform.Create("Pointer", tutorial.brakeDescription).Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(24f, 70f));
        // With the pivot at its top edge, the bar hangs down from the bottom of the box.
        pointer.Pivot = new Vector2(0.5f, 1f);
        pointer.GameObject.AddComponent<Image>().Color = OnScreenControlsPanel.ControlAccent;
        var brakeText = UIFactory.Label(tutorial.brakeDescription, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "Brake Text");
        brakeText.RectTransform.Stretch(20f, 10f, 20f, 10f);
        LocalizedText.Attach(brakeText, "tutPedals");

        tutorial.continueButton = UIFactory.Button(rect, string.Empty, primary: true, name: "Continue");
        tutorial.continueButton.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(380f, 100f));
        LocalizedText.Attach(tutorial.continueButton.Caption!, "continue");

        // The key list and the two explanation boxes are deliberately in two groups each;
        // StartStep1 applies the step group first and the control-scheme groups after it.
        tutorial.step1Gameobjects = [keys, turn.GameObject, tutorial.brakeDescription.GameObject];
        tutorial.step2Gameobjects = [moreKeys];
        tutorial.toDisableForKeyboardController = [turn.GameObject, tutorial.brakeDescription.GameObject];
        tutorial.toEnableForKeyboardController = [keys];
    }

    public override void Start()
    {
        // Focus on the button lets the overlay be continued without a pointer.
        if (continueButton is not null) UISystem.Current.Focus(continueButton);
    }

    /// <summary>
    /// Returns the panel's object rather than its transform, ready for the step groups. The text
    /// follows the key through LocalizedText.
    /// </summary>
    private static GameObject Box(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string key)
    {
        var panel = UIFactory.Panel(parent, name);
        panel.RectTransform.Place(anchor, position, size);
        var label = UIFactory.Label(panel.RectTransform, string.Empty, UITheme.Current.BodySize, TextAnchor.MiddleLeft, "Text");
        label.RectTransform.Stretch(50f, 20f, 50f, 20f);
        LocalizedText.Attach(label, key);
        return panel.GameObject;
    }
}
