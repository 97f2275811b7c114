namespace Tarnwick.Vehicles;

/// <summary>
/// Engine, gearbox, brakes and steering of a driven vehicle, under the controller's own names. A
/// field left alone keeps the controller's default.
/// </summary>
public sealed class VehicleTuning
{
    public float engineTorque = 1200f;
    public float brakeTorque = 9000f;
    public float handbrakeTorque = 12000f;
    public float steerAngle = 24f;
    public float highspeedsteerAngle = 5f;
    public float highspeedsteerAngleAtspeed = 90f;
    public float maxspeed = 100f;
    public float maxReverseSpeed = 15f;
    public float minEngineRPM = 600f;
    public float peakTorqueRPM = 1300f;
    public float maxEngineRPM = 2500f;
    public float[] gearRatios = [6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f];
    public float reverseGearRatio = 5.5f;
    public float finalDriveRatio = 4.1f;
    public float dragArea = 5.5f;

    /// <summary>Writes the tuning into a controller; the controller gets its own copy of the gear ratios.</summary>
    public void ApplyTo(VehicleController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.engineTorque = engineTorque;
        controller.brakeTorque = brakeTorque;
        controller.handbrakeTorque = handbrakeTorque;
        controller.steerAngle = steerAngle;
        controller.highspeedsteerAngle = highspeedsteerAngle;
        controller.highspeedsteerAngleAtspeed = highspeedsteerAngleAtspeed;
        controller.maxspeed = maxspeed;
        controller.maxReverseSpeed = maxReverseSpeed;
        controller.minEngineRPM = minEngineRPM;
        controller.peakTorqueRPM = peakTorqueRPM;
        controller.maxEngineRPM = maxEngineRPM;
        controller.gearRatios = (float[])gearRatios.Clone();
        controller.reverseGearRatio = reverseGearRatio;
        controller.finalDriveRatio = finalDriveRatio;
        controller.dragArea = dragArea;
    }
}
