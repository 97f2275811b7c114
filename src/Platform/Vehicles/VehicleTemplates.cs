using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Vehicles;

/// <summary>
/// The physical vehicles: a 6×4 tractor, a three-axle semi-trailer and a small car, each a body,
/// colliders, wheels and the driving components, ready for art to dress. Local axes: +Z forward,
/// +X right; 1 unit = 1 m.
/// </summary>
public static class VehicleTemplates
{
    public const string Tractor = "vehicle/tractor";
    public const string SemiTrailer = "vehicle/semitrailer";
    public const string Car = "vehicle/car";

    /// <summary>Name of the tractor's fifth-wheel child and of the trailer's kingpin child.</summary>
    public const string FifthWheelName = "FifthWheel";
    public const string KingpinName = "Kingpin";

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
    public static readonly float[] TrailerAxlesZ = [-2.7f, -4.0f, -5.3f];

    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(Tractor, BuildTractor);
        templates.Register(SemiTrailer, root => BuildSemiTrailer(root));
        templates.Register(Car, BuildCar);
    }

    /// <summary>An 8 t tractor: steered front axle, two driven rear axles, fifth wheel, cab eye point.</summary>
    public static void BuildTractor(GameObject root) => BuildTractor<VehicleController>(root);

    /// <summary>The tractor driven by a game's own controller type (one that adds fuel, damage, …).</summary>
    public static TController BuildTractor<TController>(GameObject root) where TController : VehicleController, new()
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = TractorMass;
        // Cab and frame up to just behind the fifth wheel; the rest of the frame slides under a trailer.
        AddBox(root, "Chassis", new Vector3(2.5f, 3.2f, 5.5f), new Vector3(0f, 1.6f, 0.65f));
        body.CenterOfMass = new Vector3(0f, 0.9f, 0.4f);

        var controller = root.AddComponent<TController>();
        controller.engineTorque = 1200f;
        controller.brakeTorque = 4600f;
        controller.handbrakeTorque = 12000f;
        controller.steerAngle = 24f;
        controller.highspeedsteerAngle = 5f;
        controller.highspeedsteerAngleAtspeed = 90f;
        controller.maxspeed = 100f;
        controller.maxReverseSpeed = 8f;
        controller.minEngineRPM = 600f;
        controller.peakTorqueRPM = 1300f;
        controller.maxEngineRPM = 2500f;
        controller.gearRatios = [6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f];
        controller.reverseGearRatio = 5.5f;
        controller.finalDriveRatio = 4.1f;
        controller.dragArea = 6f;

        controller.steerWheels.Add(AddWheel(root, "WheelFL", new Vector3(-1.03f, TractorWheelRadius, TractorFrontAxleZ), TractorWheelRadius));
        controller.steerWheels.Add(AddWheel(root, "WheelFR", new Vector3(1.03f, TractorWheelRadius, TractorFrontAxleZ), TractorWheelRadius));
        foreach (var z in new[] { TractorRearAxle1Z, TractorRearAxle2Z })
        {
            controller.driveWheels.Add(AddWheel(root, $"WheelRL{z:0.0}", new Vector3(-0.93f, TractorWheelRadius, z), TractorWheelRadius));
            controller.driveWheels.Add(AddWheel(root, $"WheelRR{z:0.0}", new Vector3(0.93f, TractorWheelRadius, z), TractorWheelRadius));
        }

        var fifth = new GameObject(FifthWheelName, root.Transform);
        fifth.Transform.LocalPosition = new Vector3(0f, 1.2f, FifthWheelZ);
        fifth.AddComponent<TrailerAttachPoint>();

        var cab = new GameObject(VehicleCamera.CabPointName, root.Transform);
        cab.Transform.LocalPosition = new Vector3(-0.55f, 2.6f, 2.3f);
        controller.cabCameraPoint = cab.Transform;

        root.AddComponent<VehicleDeformation>();
        root.AddComponent<VehicleEngineSound>();
        Validate(root);
        return controller;
    }

    /// <summary>A three-axle semi-trailer of <paramref name="mass"/> kg (20 t: loaded) with its kingpin and coupling.</summary>
    public static void BuildSemiTrailer(GameObject root, float mass = 20000f)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        // The box from just behind the kingpin to the rear: the tractor's rear frame fits under its front.
        var front = KingpinZ - 0.9f;
        var rear = -TrailerLength / 2f;
        AddBox(root, "Box", new Vector3(2.5f, 2.8f, front - rear), new Vector3(0f, 2.6f, (front + rear) / 2f));
        body.CenterOfMass = new Vector3(0f, 1.5f, -1.2f);

        foreach (var z in TrailerAxlesZ)
        {
            AddWheel(root, $"WheelL{z:0.0}", new Vector3(-0.98f, TrailerWheelRadius, z), TrailerWheelRadius);
            AddWheel(root, $"WheelR{z:0.0}", new Vector3(0.98f, TrailerWheelRadius, z), TrailerWheelRadius);
        }

        var pin = new GameObject(KingpinName, root.Transform);
        pin.Transform.LocalPosition = new Vector3(0f, 1.2f, KingpinZ);
        pin.AddComponent<TrailerAttachPoint>().isTrailer = true;

        root.AddComponent<TrailerCoupling>();
        Validate(root);
    }

    /// <summary>A 1.3 t car: front-wheel drive, revving to 6 000.</summary>
    public static void BuildCar(GameObject root) => BuildCar<VehicleController>(root);

    public static TController BuildCar<TController>(GameObject root) where TController : VehicleController, new()
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1300f;
        AddBox(root, "Body", new Vector3(1.8f, 1.45f, 4.3f), new Vector3(0f, 0.75f, 0f));
        body.CenterOfMass = new Vector3(0f, 0.5f, 0.15f);

        var controller = root.AddComponent<TController>();
        controller.engineTorque = 190f;
        controller.brakeTorque = 1500f;
        controller.handbrakeTorque = 2500f;
        controller.steerAngle = 35f;
        controller.highspeedsteerAngle = 8f;
        controller.highspeedsteerAngleAtspeed = 110f;
        controller.maxspeed = 160f;
        controller.maxReverseSpeed = 25f;
        controller.minEngineRPM = 800f;
        controller.peakTorqueRPM = 4000f;
        controller.maxEngineRPM = 6000f;
        controller.gearRatios = [3.6f, 2.1f, 1.4f, 1.0f, 0.8f];
        controller.reverseGearRatio = 3.4f;
        controller.finalDriveRatio = 3.9f;
        controller.dragArea = 0.7f;

        const float r = 0.32f;
        var fl = AddWheel(root, "WheelFL", new Vector3(-0.78f, r, 1.3f), r);
        var fr = AddWheel(root, "WheelFR", new Vector3(0.78f, r, 1.3f), r);
        AddWheel(root, "WheelRL", new Vector3(-0.78f, r, -1.3f), r);
        AddWheel(root, "WheelRR", new Vector3(0.78f, r, -1.3f), r);
        controller.steerWheels.AddRange([fl, fr]);
        controller.driveWheels.AddRange([fl, fr]);

        var cab = new GameObject(VehicleCamera.CabPointName, root.Transform);
        cab.Transform.LocalPosition = new Vector3(-0.4f, 1.2f, 0.1f);
        controller.cabCameraPoint = cab.Transform;
        root.AddComponent<VehicleDeformation>();
        root.AddComponent<VehicleEngineSound>();
        Validate(root);
        return controller;
    }

    /// <summary>Throws a clear error for a vehicle template that cannot drive: no body or no wheels.</summary>
    public static void Validate(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GetComponent<Rigidbody>() is null)
            throw new InvalidOperationException($"Vehicle template '{root.Name}' has no Rigidbody on its root object.");
        if (root.GetComponentsInChildren<Collider>(includeInactive: true).Length == 0)
            throw new InvalidOperationException($"Vehicle template '{root.Name}' has no body collider.");
        if (root.GetComponentsInChildren<WheelCollider>(includeInactive: true).Length == 0)
            throw new InvalidOperationException($"Vehicle template '{root.Name}' has no wheels.");
    }

    private static void AddBox(GameObject root, string name, Vector3 size, Vector3 centre)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        _ = name;
    }

    private static WheelCollider AddWheel(GameObject root, string name, Vector3 localPosition, float radius)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = localPosition;
        var wheel = go.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        return wheel;
    }
}
