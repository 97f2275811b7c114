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

    /// <summary>Rolling resistance of every tyre as a share of its load (truck tyres run at about 0.006–0.008).</summary>
    public float RollingResistance { get; init; } = 0.015f;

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

    /// <summary>Throws an <see cref="ArgumentException"/> naming the first field that no vehicle could have.</summary>
    public void Validate()
    {
        if (!(Mass > 0f) || !float.IsFinite(Mass)) throw Refuse(nameof(Mass), Mass, "a positive mass in kg");
        if (!(BodySize.X > 0f && BodySize.Y > 0f && BodySize.Z > 0f) || !Finite(BodySize)) throw Refuse(nameof(BodySize), BodySize, "a positive size on every axis");
        if (!Finite(BodyCentre)) throw Refuse(nameof(BodyCentre), BodyCentre, "a finite point");
        if (!Finite(CenterOfMass)) throw Refuse(nameof(CenterOfMass), CenterOfMass, "a finite point");
        if (Wheels is null || Wheels.Count == 0) throw Refuse(nameof(Wheels), "none", "at least one wheel");
        for (var i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (!(w.Radius > 0f) || !float.IsFinite(w.Radius)) throw Refuse($"{nameof(Wheels)}[{i}].{nameof(WheelDescription.Radius)}", w.Radius, "a positive radius in metres");
            if (!Finite(w.Position)) throw Refuse($"{nameof(Wheels)}[{i}].{nameof(WheelDescription.Position)}", w.Position, "a finite point");
        }
        if (!(RollingResistance >= 0f && RollingResistance < 0.2f)) throw Refuse(nameof(RollingResistance), RollingResistance, "a share of the load from 0 to 0.2");
        if (Tuning is null) return;
        Tuning.Validate();
    }

    internal static ArgumentException Refuse(string field, object value, string expected) =>
        new($"Vehicle description: {field} is {value}; it needs {expected}.", field);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
