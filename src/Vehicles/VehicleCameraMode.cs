namespace Tarnwick.Vehicles;

/// <summary>Views of the chase camera, in the order the camera-change button cycles them.</summary>
public enum VehicleCameraMode
{
    /// <summary>Third person, behind and above the vehicle.</summary>
    TPS = 0,

    /// <summary>From the driver's seat.</summary>
    FPS = 1,

    /// <summary>High above, looking down ahead of the vehicle.</summary>
    TOP = 2,
}
