/*
 * Holds a vehicle's driving figures in plain public fields, checks them against each other and
 * copies them into a VehicleController. Validate goes through the fields in a fixed order and
 * throws at the first bad one, so later checks can rely on earlier ones. ApplyTo does no checking
 * of its own, so a caller who wants bad values refused calls Validate first.
 */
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
    /// <summary>
    /// First gear comes first, and each ratio must be smaller than the one before it; Validate
    /// refuses equal neighbours too.
    /// </summary>
    public float[] gearRatios = [6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f];
    public float reverseGearRatio = 5.5f;
    public float finalDriveRatio = 4.1f;
    public float dragArea = 5.5f;

    /// <summary>Largest steering lock a description may ask for, degrees.</summary>
    public const float MaxSteerAngle = 60f;

    /// <summary>Throws an <see cref="ArgumentException"/> naming the first field no engine, gearbox or steering could have.</summary>
    public void Validate()
    {
        NonNegative(nameof(engineTorque), engineTorque);
        NonNegative(nameof(brakeTorque), brakeTorque);
        NonNegative(nameof(handbrakeTorque), handbrakeTorque);
        // The upper bound already shuts out infinity, and the negated comparison shuts out NaN, so
        // no IsFinite call is needed here or for the high-speed angle, which is capped by this
        // one.
        if (!(steerAngle > 0f && steerAngle <= MaxSteerAngle)) throw Refuse(nameof(steerAngle), steerAngle, $"a lock above 0° and at most {MaxSteerAngle}°");
        if (!(highspeedsteerAngle > 0f && highspeedsteerAngle <= steerAngle)) throw Refuse(nameof(highspeedsteerAngle), highspeedsteerAngle, "an angle above 0° and at most the lock");
        Positive(nameof(highspeedsteerAngleAtspeed), highspeedsteerAngleAtspeed);
        Positive(nameof(maxspeed), maxspeed);
        NonNegative(nameof(maxReverseSpeed), maxReverseSpeed);
        Positive(nameof(minEngineRPM), minEngineRPM);
        // The three engine speeds must rise strictly, as the defaults 600, 1300 and 2500 do.
        // minEngineRPM has passed its own check by now, so it is a sound lower bound.
        if (!(peakTorqueRPM > minEngineRPM) || !float.IsFinite(peakTorqueRPM)) throw Refuse(nameof(peakTorqueRPM), peakTorqueRPM, "an RPM above minEngineRPM");
        if (!(maxEngineRPM > peakTorqueRPM) || !float.IsFinite(maxEngineRPM)) throw Refuse(nameof(maxEngineRPM), maxEngineRPM, "an RPM above peakTorqueRPM");
        if (gearRatios is null || gearRatios.Length == 0) throw Refuse(nameof(gearRatios), "none", "at least one forward gear");
        for (var i = 0; i < gearRatios.Length; i++)
        {
            // Runs before the comparison below, so the previous ratio is known to be positive and
            // finite. With 6.0, 3.6, 3.6 the error names gearRatios[2].
            if (!(gearRatios[i] > 0f) || !float.IsFinite(gearRatios[i])) throw Refuse($"{nameof(gearRatios)}[{i}]", gearRatios[i], "a positive ratio");
            if (i > 0 && gearRatios[i] >= gearRatios[i - 1]) throw Refuse($"{nameof(gearRatios)}[{i}]", gearRatios[i], "a ratio below the gear before it");
        }
        Positive(nameof(reverseGearRatio), reverseGearRatio);
        Positive(nameof(finalDriveRatio), finalDriveRatio);
        NonNegative(nameof(dragArea), dragArea);
    }

    private static void Positive(string field, float value)
    {
        // Written as a negated comparison because NaN compares false with everything: a plain
        // value <= 0 test would let it through. IsFinite then catches positive infinity.
        if (!(value > 0f) || !float.IsFinite(value)) throw Refuse(field, value, "a positive number");
    }

    private static void NonNegative(string field, float value)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) throw Refuse(field, value, "a number of 0 or more");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves. The field
    /// is reported with its path, as in Tuning.engineTorque.
    /// </summary>
    private static ArgumentException Refuse(string field, object value, string expected) => VehicleDescription.Refuse($"{nameof(VehicleDescription.Tuning)}.{field}", value, expected);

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
        // Sharing the array would let a later change to this tuning alter the controller's gears.
        // Clone needs a non-null array, which Validate ensures.
        controller.gearRatios = (float[])gearRatios.Clone();
        controller.reverseGearRatio = reverseGearRatio;
        controller.finalDriveRatio = finalDriveRatio;
        controller.dragArea = dragArea;
    }
}
