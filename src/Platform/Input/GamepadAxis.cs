namespace Tarnwick.Platform.Input;

/// <summary>Axes of a standard gamepad; sticks in [-1, 1], triggers in [0, 1].</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
