/*
 * Builds the touch driving widgets and keeps their look in step with the settings and the input.
 * Build creates a group for the pedals and one per steering mode, registers the input components
 * in OnScreenControls, where vehicles read them, and ends with a Refresh. Update repeats Refresh,
 * which switches the groups when the touch setting or steering mode differs from what was last
 * applied, then moves the wheel, knob and tilt marker. The panel only draws the input values; it
 * does not change them.
 */
using System.Numerics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Vehicles;

/// <summary>
/// The on-screen driving controls: gas and brake pedals and a handbrake on the right, and on the
/// left the steering of the chosen mode (arrows, a wheel, a joystick; tilt needs no widget but
/// shows a level). Shown only while the settings use the touch controls; follows mode changes.
/// </summary>
public sealed class OnScreenControlsPanel : Behaviour
{
    private RectTransform? arrows;
    private RectTransform? wheel;
    private RectTransform? joystick;
    private RectTransform? tilt;
    private RectTransform? pedals;
    private Image? joystickKnob;
    private Image? tiltMarker;
    private Image? wheelRim;
    /// <summary>
    /// Null until the first Refresh, so that call differs from whatever the settings hold and
    /// switches the groups once.
    /// </summary>
    private SteeringMode? shownMode;
    private bool? shownTouch;

    public static readonly Color ControlColor = new(0.1f, 0.12f, 0.15f, 0.55f);
    /// <summary>How far the knob moves from the middle on the panel, canvas units.</summary>
    public const float KnobTravel = 110f;

    public static readonly Color ControlAccent = new(0.95f, 0.78f, 0.2f, 0.9f);

    /// <summary>Builds the panel under an interface parent (a canvas) and registers its controls.</summary>
    public static OnScreenControlsPanel Build(RectTransform parent) => Build<VehicleButtonInput>(parent);

    /// <summary>Builds the panel with the steering arrows of a game's own button input (one whose rate follows the speed, say).</summary>
    public static OnScreenControlsPanel Build<TArrow>(RectTransform parent) where TArrow : VehicleButtonInput, new()
    {
        var root = RectTransform.Create("Driving controls", parent).Stretch();
        var panel = root.GameObject.AddComponent<OnScreenControlsPanel>();
        // One set of controls exists per runtime, so building another panel takes over these slots
        // from the earlier one.
        var controls = OnScreenControls.Current;

        panel.pedals = RectTransform.Create("Pedals", root).Stretch();
        // Gas and brake are both 170 wide and placed 200 apart, which leaves a gap of 30. Changing
        // a width means moving its neighbours too.
        controls.gasPedal = Control<VehicleButtonInput>(panel.pedals, "Gas", new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(170f, 260f), 24f);
        controls.brakePedal = Control<VehicleButtonInput>(panel.pedals, "Brake", new Vector2(1f, 0f), new Vector2(-260f, 60f), new Vector2(170f, 200f), 24f);
        controls.handbrakeButton = Control<VehicleButtonInput>(panel.pedals, "Handbrake", new Vector2(1f, 0f), new Vector2(-460f, 60f), new Vector2(130f, 130f), 65f);

        // Plain shapes rather than words, so the controls need no translation: ribs on the pedals,
        // a "P" bar on the handbrake, chevrons on the arrows.
        Ribs(controls.gasPedal, 4);
        Ribs(controls.brakePedal, 3);
        Mark(controls.handbrakeButton, Vector2.Zero, new Vector2(60f, 14f), 0f);

        panel.arrows = RectTransform.Create("Arrows", root).Stretch();
        // Only the arrows use TArrow; the pedals and handbrake stay plain button inputs.
        controls.steerLeft = Control<TArrow>(panel.arrows, "Left", new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(200f, 200f), 30f);
        controls.steerRight = Control<TArrow>(panel.arrows, "Right", new Vector2(0f, 0f), new Vector2(300f, 60f), new Vector2(200f, 200f), 30f);
        Chevron(controls.steerLeft, -1f);
        Chevron(controls.steerRight, 1f);

        panel.wheel = RectTransform.Create("Wheel", root).Stretch();
        controls.steeringWheel = Control<SteeringWheelInput>(panel.wheel, "SteeringWheel", new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(360f, 360f), 180f);
        // Refresh turns this image's transform. The spoke is its child and turns along, which
        // makes the angle visible on an otherwise round shape.
        panel.wheelRim = controls.steeringWheel.GetComponent<Image>();
        var spoke = RectTransform.Create("Spoke", controls.steeringWheel.GetComponent<RectTransform>()).Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(24f, 150f));
        spoke.GameObject.AddComponent<Image>().Color = ControlAccent;

        panel.joystick = RectTransform.Create("Joystick", root).Stretch();
        controls.joystick = Control<JoystickInput>(panel.joystick, "Stick", new Vector2(0f, 0f), new Vector2(80f, 80f), new Vector2(300f, 300f), 150f);
        // Anchored at the stick's middle, so an anchored position of zero is the rest position
        // Refresh returns it to.
        var knob = RectTransform.Create("Knob", controls.joystick.GetComponent<RectTransform>()).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        panel.joystickKnob = knob.GameObject.AddComponent<Image>();
        panel.joystickKnob.Color = ControlAccent;
        panel.joystickKnob.CornerRadius = 55f;
        panel.joystickKnob.RaycastTarget = false;

        panel.tilt = RectTransform.Create("Tilt", root).Stretch();
        // Sits on the group itself and gets no TouchControl, as tilt is not worked by touching a
        // widget.
        controls.tilt = panel.tilt.GameObject.AddComponent<TiltInput>();
        var level = RectTransform.Create("Level", panel.tilt).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 16f));
        var levelImage = level.GameObject.AddComponent<Image>();
        levelImage.Color = ControlColor;
        levelImage.RaycastTarget = false;
        var marker = RectTransform.Create("Marker", level).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 40f));
        panel.tiltMarker = marker.GameObject.AddComponent<Image>();
        panel.tiltMarker.Color = ControlAccent;
        panel.tiltMarker.RaycastTarget = false;

        // Must come last, as it works on the groups and images assigned above. Calling it here
        // gives the caller a panel that already matches the settings, without waiting for the
        // first Update.
        panel.Refresh();
        return panel;
    }

    /// <summary>
    /// Makes a touchable widget: background image, TouchControl and the input component on one
    /// object. The wheel rim lookup in Build relies on that image being there. A corner of half the
    /// size gives a circle, as with 180 on the 360 wheel.
    /// </summary>
    private static T Control<T>(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float corner) where T : Behaviour, new()
    {
        var rect = RectTransform.Create(name, parent).Place(anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = ControlColor;
        image.CornerRadius = corner;
        rect.GameObject.AddComponent<TouchControl>();
        return rect.GameObject.AddComponent<T>();
    }

    private static void Ribs(VehicleButtonInput pedal, int count)
    {
        var height = pedal.GetComponent<RectTransform>()!.SizeDelta.Y;
        for (var i = 0; i < count; i++)
        {
            // Spaces the ribs evenly about the pedal's middle, with the same gap at both ends. The
            // gas pedal, 260 high with 4 ribs, gets steps of 52: -78, -26, 26 and 78.
            var y = (i + 1) * height / (count + 1) - height / 2f;
            Mark(pedal, new Vector2(0f, y), new Vector2(110f, 12f), 0f);
        }
    }

    /// <summary>
    /// A side of -1 points left and 1 points right; it mirrors both the offset and the rotation.
    /// For 1, the bars' centre lines end near x = 40, about 4 above and below the middle, so their
    /// thickness closes the tip.
    /// </summary>
    private static void Chevron(VehicleButtonInput arrow, float side)
    {
        // Two bars meeting at a point towards the side the arrow steers.
        Mark(arrow, new Vector2(side * 12f, 24f), new Vector2(80f, 16f), side * -45f);
        Mark(arrow, new Vector2(side * 12f, -24f), new Vector2(80f, 16f), side * 45f);
    }

    private static void Mark(Component control, Vector2 offset, Vector2 size, float rotation)
    {
        var rect = RectTransform.Create("Mark", control.GetComponent<RectTransform>()).Place(new Vector2(0.5f, 0.5f), offset, size);
        rect.Rotation = rotation;
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = ControlAccent;
        image.CornerRadius = size.Y / 2f;
        // Keeps the decoration out of pointer hits, so a press on a mark reaches the control
        // beneath it.
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Settings are polled here. Refresh deactivates only the child groups, not this object, so
    /// Update keeps running and can show them again.
    /// </summary>
    public override void Update() => Refresh();

    private void Refresh()
    {
        var settings = VehicleSettings.Current;
        var touch = settings.UsesTouchControls;
        var mode = settings.mobileController;
        // Groups are switched only on a change; the drawing below this block runs on each call.
        if (shownTouch != touch || shownMode != mode)
        {
            shownTouch = touch;
            shownMode = mode;
            pedals?.GameObject.SetActive(touch);
            arrows?.GameObject.SetActive(touch && mode == SteeringMode.TouchScreen);
            wheel?.GameObject.SetActive(touch && mode == SteeringMode.SteeringWheel);
            joystick?.GameObject.SetActive(touch && mode == SteeringMode.Joystick);
            tilt?.GameObject.SetActive(touch && mode == SteeringMode.Gyro);
        }
        var controls = OnScreenControls.Current;
        // Layout rotation is counter-clockwise; the wheel's angle is clockwise.
        if (wheelRim is not null && controls.steeringWheel is { } w) wheelRim.RectTransform.Rotation = -w.WheelAngle;
        // Value stays inside the unit circle, so the knob moves at most KnobTravel from the
        // middle; a Value of (0.5, 0) puts it 55 to the right.
        if (joystickKnob is not null && controls.joystick is { } j) joystickKnob.RectTransform.AnchoredPosition = j.Value * KnobTravel;
        // The level is 600 wide and the marker 24, so 300 - 12 = 288 brings the marker's edge
        // exactly to the level's end at a Steer of 1.
        if (tiltMarker is not null && controls.tilt is { } t) tiltMarker.RectTransform.AnchoredPosition = new Vector2(t.Steer * 288f, 0f);
    }
}
