using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Settings shared by every vehicle of a runtime: the physics step the vehicles were tuned for,
/// how fast on-screen buttons rise and fall, and which controls the driver uses.
/// </summary>
public sealed class VehicleSettings
{
    private float step = 0.02f;
    private float buttonSensitivity = 3f;
    private float buttonGravity = 5f;

    /// <summary>The runtime's settings, created with defaults on first use.</summary>
    public static VehicleSettings Current => GameRuntime.Current.GetOrCreateService(static _ => new VehicleSettings());

    /// <summary>Physics step in seconds; the game writes it together with the engine's fixed step.</summary>
    public float fixedTimeStep
    {
        get => step;
        set => step = float.IsFinite(value) && value > 0f ? value : step;
    }

    /// <summary>Rise rate of an on-screen button's input, per second.</summary>
    public float UIButtonSensitivity
    {
        get => buttonSensitivity;
        set => buttonSensitivity = float.IsFinite(value) && value >= 0f ? value : buttonSensitivity;
    }

    /// <summary>Return rate of an on-screen button's input once released, per second.</summary>
    public float UIButtonGravity
    {
        get => buttonGravity;
        set => buttonGravity = float.IsFinite(value) && value >= 0f ? value : buttonGravity;
    }

    public ControllerType controllerType { get; set; } = ControllerType.Keyboard;

    public SteeringMode mobileController { get; set; } = SteeringMode.TouchScreen;

    /// <summary>True when the on-screen controls are in use.</summary>
    public bool UsesTouchControls => controllerType == ControllerType.Mobile;
}
