/*
 * Supplies two vehicle descriptions as plain data: a van that can tow, and a trailer to go behind
 * it. Van builds a new description on each call and lets the caller change the wheel roles of
 * either axle, while Trailer is one instance that its users share. The fifth wheel and the kingpin
 * both sit 1 m up, so the two meet level. Wheel centres stand at the height of their own radius
 * (0.38 m and 0.4 m), which puts the bottom of the tyres at y = 0.
 */
using System.Numerics;

namespace Tarnwick.Vehicles.Tests;

/// <summary>Small vehicles of the tests' own, so the package is tested apart from the game's tuning.</summary>
internal static class FixtureVehicles
{
    /// <summary>
    /// Without the driven role here, a van built with the defaults is pushed by its rear axle
    /// alone.
    /// </summary>
    public const WheelRole Front = WheelRole.Steered | WheelRole.Braked;
    /// <summary>
    /// Left and right wheels take the same value, so passing another role to Van changes a whole
    /// axle.
    /// </summary>
    public const WheelRole Rear = WheelRole.Driven | WheelRole.Braked;

    /// <summary>A 2.5 t two-axle van with a fifth wheel and a cab view.</summary>
    public static VehicleDescription Van(WheelRole front = Front, WheelRole rear = Rear) => new()
    {
        Mass = 2500f,
        BodySize = new Vector3(2f, 2.2f, 5f),
        BodyCentre = new Vector3(0f, 1.3f, 0f),
        CenterOfMass = new Vector3(0f, 0.8f, 0.2f),
        Tuning = new VehicleTuning
        {
            engineTorque = 400f,
            brakeTorque = 2500f,
            handbrakeTorque = 4000f,
            maxspeed = 120f,
            minEngineRPM = 700f,
            peakTorqueRPM = 2500f,
            maxEngineRPM = 4500f,
            gearRatios = [4.0f, 2.4f, 1.5f, 1.0f],
            reverseGearRatio = 4.0f,
            finalDriveRatio = 3.7f,
            dragArea = 2f,
        },
        Wheels =
        [
            new("FL", new Vector3(-0.85f, 0.38f, 1.7f), 0.38f, front),
            new("FR", new Vector3(0.85f, 0.38f, 1.7f), 0.38f, front),
            new("RL", new Vector3(-0.85f, 0.38f, -1.6f), 0.38f, rear),
            new("RR", new Vector3(0.85f, 0.38f, -1.6f), 0.38f, rear),
        ],
        FifthWheel = new Vector3(0f, 1f, -1.2f),
        CabCameraPoint = new Vector3(-0.4f, 1.9f, 1.9f),
        Deforms = true,
    };

    /// <summary>A 6 m single-axle trailer.</summary>
    public static readonly VehicleDescription Trailer = new()
    {
        Mass = 3000f,
        BodySize = new Vector3(2f, 2f, 5f),
        BodyCentre = new Vector3(0f, 1.8f, -0.5f),
        CenterOfMass = new Vector3(0f, 1.2f, -1f),
        Wheels =
        [
            new("L", new Vector3(-0.9f, 0.4f, -2f), 0.4f),
            new("R", new Vector3(0.9f, 0.4f, -2f), 0.4f),
        ],
        Kingpin = new Vector3(0f, 1f, 2.5f),
    };
}
