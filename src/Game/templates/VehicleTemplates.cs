using System.Numerics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The game's vehicles: a 6×4 tractor, a three-axle semi-trailer and a small car, each described
/// for <see cref="VehicleBuilder"/> and registered as a template, ready for art to dress. Local
/// axes: +Z forward, +X right; 1 unit = 1 m.
/// </summary>
public static class VehicleTemplates
{
    public const string Tractor = "vehicle/tractor";
    public const string SemiTrailer = "vehicle/semitrailer";
    public const string Car = "vehicle/car";

    // Tractor geometry.
    public const float TractorMass = 8000f;
    public const float TractorWheelRadius = 0.52f;
    public const float TractorFrontAxleZ = 2.2f;
    public const float TractorRearAxle1Z = -1.4f;
    public const float TractorRearAxle2Z = -2.7f;
    public const float FifthWheelZ = -1.8f;

    // Trailer geometry: 13.6 m box, kingpin 1.2 m behind its front.
    public const float TrailerLength = 13.6f;
    public const float KingpinZ = TrailerLength / 2f - 1.2f;
    public const float TrailerWheelRadius = 0.5f;
    // The axle group 7.4 m behind the kingpin: close enough for the rig to turn within the 12.5 m / 5.3 m ring.
    public static readonly float[] TrailerAxlesZ = [-0.5f, -1.8f, -3.1f];

    /// <summary>Rolling resistance of a truck tyre on asphalt.</summary>
    public const float TruckTyreRollingResistance = 0.007f;

    private const WheelRole SteeredAxle = WheelRole.Steered | WheelRole.Braked;
    private const WheelRole DrivenAxle = WheelRole.Driven | WheelRole.Braked;

    /// <summary>An 8 t tractor: steered front axle, two driven rear axles, fifth wheel, cab eye point.</summary>
    public static readonly VehicleDescription TractorDescription = new()
    {
        Mass = TractorMass,
        // Cab and frame up to just behind the fifth wheel; the rest of the frame slides under a trailer.
        BodySize = new Vector3(2.5f, 3.2f, 5.5f),
        BodyCentre = new Vector3(0f, 1.6f, 0.65f),
        CenterOfMass = new Vector3(0f, 0.9f, 0.4f),
        RollingResistance = TruckTyreRollingResistance,
        Tuning = new VehicleTuning
        {
            engineTorque = 1900f,
            brakeTorque = 3600f,
            handbrakeTorque = 12000f,
            steerAngle = 42f,
            highspeedsteerAngle = 1.4f,
            highspeedsteerAngleAtspeed = 90f,
            maxspeed = 100f,
            maxReverseSpeed = 8f,
            minEngineRPM = 600f,
            peakTorqueRPM = 1300f,
            maxEngineRPM = 2500f,
            gearRatios = [6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f],
            reverseGearRatio = 5.5f,
            finalDriveRatio = 4.1f,
            dragArea = 6f,
        },
        Wheels =
        [
            new("WheelFL", new Vector3(-1.03f, TractorWheelRadius, TractorFrontAxleZ), TractorWheelRadius, SteeredAxle),
            new("WheelFR", new Vector3(1.03f, TractorWheelRadius, TractorFrontAxleZ), TractorWheelRadius, SteeredAxle),
            new("WheelRL-1.4", new Vector3(-0.93f, TractorWheelRadius, TractorRearAxle1Z), TractorWheelRadius, DrivenAxle),
            new("WheelRR-1.4", new Vector3(0.93f, TractorWheelRadius, TractorRearAxle1Z), TractorWheelRadius, DrivenAxle),
            new("WheelRL-2.7", new Vector3(-0.93f, TractorWheelRadius, TractorRearAxle2Z), TractorWheelRadius, DrivenAxle),
            new("WheelRR-2.7", new Vector3(0.93f, TractorWheelRadius, TractorRearAxle2Z), TractorWheelRadius, DrivenAxle),
        ],
        FifthWheel = new Vector3(0f, 1.2f, FifthWheelZ),
        CabCameraPoint = new Vector3(-0.55f, 2.6f, 2.3f),
        Deforms = true,
        HasEngineSound = true,
    };

    /// <summary>A loaded (20 t) three-axle semi-trailer with its kingpin and coupling.</summary>
    public static readonly VehicleDescription SemiTrailerDescription = TrailerDescription();

    /// <summary>A 1.3 t car: front-wheel drive, revving to 6 000.</summary>
    public static readonly VehicleDescription CarDescription = new()
    {
        Mass = 1300f,
        BodySize = new Vector3(1.8f, 1.45f, 4.3f),
        BodyCentre = new Vector3(0f, 0.75f, 0f),
        CenterOfMass = new Vector3(0f, 0.5f, 0.15f),
        Tuning = new VehicleTuning
        {
            engineTorque = 190f,
            brakeTorque = 1500f,
            handbrakeTorque = 2500f,
            steerAngle = 35f,
            highspeedsteerAngle = 8f,
            highspeedsteerAngleAtspeed = 110f,
            maxspeed = 160f,
            maxReverseSpeed = 25f,
            minEngineRPM = 800f,
            peakTorqueRPM = 4000f,
            maxEngineRPM = 6000f,
            gearRatios = [3.6f, 2.1f, 1.4f, 1.0f, 0.8f],
            reverseGearRatio = 3.4f,
            finalDriveRatio = 3.9f,
            dragArea = 0.7f,
        },
        Wheels =
        [
            new("WheelFL", new Vector3(-0.78f, 0.32f, 1.3f), 0.32f, SteeredAxle | WheelRole.Driven),
            new("WheelFR", new Vector3(0.78f, 0.32f, 1.3f), 0.32f, SteeredAxle | WheelRole.Driven),
            new("WheelRL", new Vector3(-0.78f, 0.32f, -1.3f), 0.32f),
            new("WheelRR", new Vector3(0.78f, 0.32f, -1.3f), 0.32f),
        ],
        CabCameraPoint = new Vector3(-0.4f, 1.2f, 0.1f),
        Deforms = true,
        HasEngineSound = true,
    };

    private static VehicleDescription TrailerDescription()
    {
        // The box from just behind the kingpin to the rear: the tractor's rear frame fits under its front.
        const float front = KingpinZ - 0.9f;
        const float rear = -TrailerLength / 2f;
        var wheels = new List<WheelDescription>();
        foreach (var z in TrailerAxlesZ)
        {
            wheels.Add(new(FormattableString.Invariant($"WheelL{z:0.0}"), new Vector3(-0.98f, TrailerWheelRadius, z), TrailerWheelRadius));
            wheels.Add(new(FormattableString.Invariant($"WheelR{z:0.0}"), new Vector3(0.98f, TrailerWheelRadius, z), TrailerWheelRadius));
        }
        return new VehicleDescription
        {
            Mass = 20000f,
            BodySize = new Vector3(2.5f, 2.8f, front - rear),
            BodyCentre = new Vector3(0f, 2.6f, (front + rear) / 2f),
            // A load spread along the deck, a little towards the front: about 30 % rests on the kingpin.
            CenterOfMass = new Vector3(0f, 1.5f, 0.4f),
            Wheels = wheels,
            Kingpin = new Vector3(0f, 1.2f, KingpinZ),
            RollingResistance = TruckTyreRollingResistance,
        };
    }
}
