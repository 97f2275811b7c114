namespace Tarnwick.Vehicles;

/// <summary>How the on-screen controls steer. The numbers and the member names are stored, keep them.</summary>
public enum SteeringMode
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
    Joystick = 3,
}
