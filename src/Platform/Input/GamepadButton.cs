namespace Tarnwick.Platform.Input;

/// <summary>Buttons of a standard (Xbox-layout) gamepad.</summary>
public enum GamepadButton
{
    South = 0, // A
    East, // B
    West, // X
    North, // Y
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
