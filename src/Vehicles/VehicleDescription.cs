using System.Numerics;

namespace Tarnwick.Vehicles;

/// <summary>
/// Everything <see cref="VehicleBuilder"/> needs to make a vehicle: body, wheels, tuning and the
/// points others attach to. Local axes: +Z forward, +X right; 1 unit = 1 m. A description without
/// <see cref="Tuning"/> is a towed vehicle (a trailer): it has no engine and no controller.
/// </summary>
public sealed record VehicleDescription
{
    /// <summary>Mass of the whole vehicle, kg.</summary>
    public float Mass { get; init; } = 1000f;

    /// <summary>Size of the body's box collider.</summary>
    public Vector3 BodySize { get; init; } = Vector3.One;

    /// <summary>Centre of the body's box collider.</summary>
    public Vector3 BodyCentre { get; init; }

    public Vector3 CenterOfMass { get; init; }

    public IReadOnlyList<WheelDescription> Wheels { get; init; } = [];

    /// <summary>Engine and chassis tuning; null for a trailer.</summary>
    public VehicleTuning? Tuning { get; init; }

    /// <summary>Where a trailer's kingpin couples (a tractor's fifth wheel), if anywhere.</summary>
    public Vector3? FifthWheel { get; init; }

    /// <summary>Where this trailer's kingpin sits; a description with one is coupled to tractors.</summary>
    public Vector3? Kingpin { get; init; }

    /// <summary>The driver's eye in the cab, if the vehicle has a cab view.</summary>
    public Vector3? CabCameraPoint { get; init; }

    /// <summary>Dents on impact (with crash sound and dust).</summary>
    public bool Deforms { get; init; }

    /// <summary>Plays an engine sound that follows the engine's RPM.</summary>
    public bool HasEngineSound { get; init; }
}
