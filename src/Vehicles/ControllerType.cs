namespace Tarnwick.Vehicles;

/// <summary>Where the driver's input comes from. Keyboard and gamepad drive whatever is chosen.</summary>
public enum ControllerType
{
    Keyboard = 0,
    Mobile = 1,
    XBox360One = 2,
    Custom = 3,
}
