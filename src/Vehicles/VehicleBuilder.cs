using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Makes a vehicle on an empty root object from a <see cref="VehicleDescription"/>: body and
/// collider, wheels, the controller with its tuning, coupling points, cab eye point, deformation
/// and engine sound. Art is added by whoever dresses the vehicle.
/// </summary>
public static class VehicleBuilder
{
    /// <summary>Name of a tractor's fifth-wheel child and of a trailer's kingpin child.</summary>
    public const string FifthWheelName = "FifthWheel";
    public const string KingpinName = "Kingpin";

    /// <summary>Registers a template that builds the description; an impossible description is refused here, naming the field.</summary>
    public static void Register(AssetLoader loader, string address, VehicleDescription description)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(description);
        description.Validate();
        loader.RegisterTemplate(address, root => Build(root, description));
    }

    /// <summary>
    /// Registers a template that builds a driven vehicle with the game's own controller type and
    /// then dresses it; the description is checked here, naming the field.
    /// </summary>
    public static void Register<TController>(AssetLoader loader, string address, VehicleDescription description, Action<GameObject>? dress = null)
        where TController : VehicleController, new()
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(description);
        description.Validate();
        if (description.Tuning is null)
            throw new ArgumentException($"Vehicle '{address}' has no tuning: a towed vehicle has no controller.", nameof(description));
        loader.RegisterTemplate(address, root =>
        {
            Build<TController>(root, description);
            dress?.Invoke(root);
        });
    }

    /// <summary>Builds the vehicle; a driven one gets a plain <see cref="VehicleController"/>.</summary>
    public static void Build(GameObject root, VehicleDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (description.Tuning is null) BuildParts(root, description, null);
        else Build<VehicleController>(root, description);
    }

    /// <summary>Builds a driven vehicle with the game's own controller type (one that adds fuel, damage, …).</summary>
    public static TController Build<TController>(GameObject root, VehicleDescription description) where TController : VehicleController, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(description);
        if (description.Tuning is null)
            throw new ArgumentException($"Vehicle '{root.Name}' has no tuning: a towed vehicle has no controller, build it with Build(root, description).", nameof(description));
        var controller = (TController)BuildParts(root, description, static r => r.AddComponent<TController>())!;
        return controller;
    }

    private static VehicleController? BuildParts(GameObject root, VehicleDescription d, Func<GameObject, VehicleController>? addController)
    {
        ArgumentNullException.ThrowIfNull(root);
        d.Validate();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = d.Mass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = d.BodySize;
        box.Center = d.BodyCentre;
        body.CenterOfMass = d.CenterOfMass;

        VehicleController? controller = null;
        if (addController is not null)
        {
            controller = addController(root);
            d.Tuning!.ApplyTo(controller);
        }

        foreach (var w in d.Wheels)
        {
            var go = new GameObject(w.Name, root.Transform);
            go.Transform.LocalPosition = w.Position;
            var wheel = go.AddComponent<WheelCollider>();
            wheel.Radius = w.Radius;
            wheel.RollingResistance = d.RollingResistance;
            if (controller is null) continue;
            if (w.Roles.HasFlag(WheelRole.Steered)) controller.steerWheels.Add(wheel);
            if (w.Roles.HasFlag(WheelRole.Driven)) controller.driveWheels.Add(wheel);
            if (w.Roles.HasFlag(WheelRole.Braked)) controller.brakeWheels.Add(wheel);
        }

        if (d.FifthWheel is { } fifthWheel)
        {
            var fifth = new GameObject(FifthWheelName, root.Transform);
            fifth.Transform.LocalPosition = fifthWheel;
            fifth.AddComponent<TrailerAttachPoint>();
        }
        if (d.Kingpin is { } kingpin)
        {
            var pin = new GameObject(KingpinName, root.Transform);
            pin.Transform.LocalPosition = kingpin;
            pin.AddComponent<TrailerAttachPoint>().isTrailer = true;
        }
        if (d.CabCameraPoint is { } eye)
        {
            var cab = new GameObject(VehicleCamera.CabPointName, root.Transform);
            cab.Transform.LocalPosition = eye;
            if (controller is not null) controller.cabCameraPoint = cab.Transform;
        }
        if (d.Kingpin is not null) root.AddComponent<TrailerCoupling>();
        if (d.Deforms) root.AddComponent<VehicleDeformation>();
        if (d.HasEngineSound) root.AddComponent<VehicleEngineSound>();
        Validate(root);
        return controller;
    }

    /// <summary>Throws a clear error for a vehicle that cannot drive: no body or no wheels.</summary>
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
}
