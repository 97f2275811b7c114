using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// The on-screen driving controls of a runtime: whoever builds the driving screen registers its
/// pedals, buttons and steering widgets here, and vehicles read the ones the settings select.
/// Destroyed widgets are ignored.
/// </summary>
public sealed class OnScreenControls
{
    public static OnScreenControls Current => GameRuntime.Current.GetOrCreateService(static _ => new OnScreenControls());

    public VehicleButtonInput? gasPedal;
    public VehicleButtonInput? brakePedal;
    public VehicleButtonInput? handbrakeButton;
    public VehicleButtonInput? steerLeft;
    public VehicleButtonInput? steerRight;
    public SteeringWheelInput? steeringWheel;
    public JoystickInput? joystick;
    public TiltInput? tilt;

    /// <summary>Steering from the widget of the chosen mode, −1 … 1.</summary>
    public float SteerFor(SteeringMode mode) => mode switch
    {
        SteeringMode.TouchScreen => Value(steerRight) - Value(steerLeft),
        SteeringMode.Gyro => Alive(tilt)?.Steer ?? 0f,
        SteeringMode.SteeringWheel => Alive(steeringWheel)?.Steer ?? 0f,
        SteeringMode.Joystick => Alive(joystick)?.Horizontal ?? 0f,
        _ => 0f,
    };

    public float Throttle => Value(gasPedal);

    public float Brake => Value(brakePedal);

    public bool Handbrake => Alive(handbrakeButton) is { pressing: true };

    private static float Value(VehicleButtonInput? b) => Alive(b) is { } live && float.IsFinite(live.input) ? live.input : 0f;

    private static T? Alive<T>(T? c) where T : Component => c is { IsDestroyed: false } ? c : null;
}
