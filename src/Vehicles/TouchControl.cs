using Tarnwick.Platform.UI;

namespace Tarnwick.Vehicles;

/// <summary>
/// Makes an interface element a driving control: pointer presses, drags and releases on it go to
/// the button, wheel or joystick input on the same object (mouse or touch alike).
/// </summary>
public sealed class TouchControl : Selectable
{
    public override void Awake()
    {
        base.Awake();
        // Driving controls never take keyboard focus: keys drive the truck, not the widgets.
        Focusable = false;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        var centre = RectTransform.ScreenRect.Center;
        GetComponent<VehicleButtonInput>()?.Press();
        GetComponent<SteeringWheelInput>()?.BeginDrag(e.Position, centre);
        if (GetComponent<JoystickInput>() is { } stick)
        {
            // The knob's travel in window pixels follows the canvas's scale.
            stick.radius = MathF.Max(1f, RectTransform.ScreenRect.Width * 0.37f);
            stick.BeginDrag(e.Position, centre);
        }
    }

    public override void OnDrag(PointerEvent e)
    {
        GetComponent<SteeringWheelInput>()?.Drag(e.Position);
        GetComponent<JoystickInput>()?.Drag(e.Position);
    }

    public override void OnPointerUp(PointerEvent e, bool inside) => ReleaseAll();

    public override void OnPressCancelled() => ReleaseAll();

    private void ReleaseAll()
    {
        GetComponent<VehicleButtonInput>()?.Release();
        GetComponent<SteeringWheelInput>()?.EndDrag();
        GetComponent<JoystickInput>()?.EndDrag();
    }
}
