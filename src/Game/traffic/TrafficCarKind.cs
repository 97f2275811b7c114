using System.Numerics;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// One kind of traffic car: its pool name, body size, wheels and mass, and how its driver drives
/// it. Local axes: +Z forward, +X right, ground at y = 0; 1 unit = 1 m.
/// </summary>
public sealed record TrafficCarKind
{
    public required string Name { get; init; }

    public required TrafficCarShape Shape { get; init; }

    public required Vector3 Size { get; init; }

    public required float WheelBase { get; init; }

    public required float WheelRadius { get; init; }

    public required float Mass { get; init; }

    /// <summary>Cruise speed, km/h.</summary>
    public float MaxSpeed { get; init; } = 50f;

    /// <summary>Drive torque on each front wheel, and below 7 km/h.</summary>
    public float MaxMotorTorque { get; init; } = 100f;

    public float MaxMotorTorqueWhenCarSlow { get; init; } = 160f;

    /// <summary>Brake torque on each rear wheel.</summary>
    public float MaxBrakeTorque { get; init; } = 1500f;

    /// <summary>Object template address of the kind.</summary>
    public string Template => "traffic/" + Name;

    public float HalfTrack => Size.X / 2f - 0.22f;

    /// <summary>The body for the vehicle builder: a towed-style body (no engine of its own; its driver turns the wheels).</summary>
    public VehicleDescription Description => new()
    {
        Mass = Mass,
        BodySize = Size with { Y = Size.Y - 0.25f },
        BodyCentre = new Vector3(0f, (Size.Y + 0.25f) / 2f, 0f),
        CenterOfMass = CenterOfMass,
        Wheels =
        [
            new("WheelFL", new Vector3(-HalfTrack, WheelRadius, WheelBase / 2f), WheelRadius),
            new("WheelFR", new Vector3(HalfTrack, WheelRadius, WheelBase / 2f), WheelRadius),
            new("WheelRL", new Vector3(-HalfTrack, WheelRadius, -WheelBase / 2f), WheelRadius),
            new("WheelRR", new Vector3(HalfTrack, WheelRadius, -WheelBase / 2f), WheelRadius),
        ],
    };

    public Vector3 CenterOfMass => new(0f, 0.5f, 0.1f);
}
