namespace Tarnwick.Platform.Input;

/// <summary>What the player can do with keyboard or gamepad on the desktop; see <see cref="InputBindings"/>.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Camera,
    Map,
    Back,
    Fullscreen,
    Screenshot,
    DebugOverlay,
}
