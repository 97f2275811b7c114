using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>Builds a traffic car of one kind: the body on four wheels, its driver with the kind's settings, the ray origins and the looks.</summary>
public static class TrafficCarTemplate
{
    /// <summary>How far the side rays turn outwards from straight ahead.</summary>
    public const float SIDE_RAY_ANGLE = 20f;

    public static Car Build(GameObject root, TrafficCarKind kind, TrafficCarArt art, CarPaints paints)
    {
        VehicleBuilder.Build(root, kind.Description);
        var s = kind.Size;
        var car = root.AddComponent<Car>();
        car.maxSpeed = kind.MaxSpeed;
        car.targetSpeed = kind.MaxSpeed;
        car.maxMotorTorque = kind.MaxMotorTorque;
        car.maxMotorTorqueWhenCarSlow = kind.MaxMotorTorqueWhenCarSlow;
        car.maxBrakeTorque = kind.MaxBrakeTorque;
        car.wheelFL = Wheel(root, "WheelFL");
        car.wheelFR = Wheel(root, "WheelFR");
        car.wheelRL = Wheel(root, "WheelRL");
        car.wheelRR = Wheel(root, "WheelRR");
        car.COM = Point(root, "COM", kind.CenterOfMass, 0f);
        // The rays start just ahead of the bumper, so they never see their own body.
        var rayY = 0.6f;
        car.raycastFront = Point(root, "RaycastFront", new Vector3(0f, rayY, s.Z / 2f + 0.2f), 0f);
        car.raycastLeft = Point(root, "RaycastLeft", new Vector3(-(s.X / 2f - 0.1f), rayY, s.Z / 2f + 0.15f), -SIDE_RAY_ANGLE);
        car.raycastRight = Point(root, "RaycastRight", new Vector3(s.X / 2f - 0.1f, rayY, s.Z / 2f + 0.15f), SIDE_RAY_ANGLE);
        art.Dress(root, car, paints);
        SetLayer(root.Transform, GameLayers.TrafficCar);
        return car;
    }

    private static WheelCollider Wheel(GameObject root, string name) =>
        root.Transform.Find(name)?.GameObject.GetComponent<WheelCollider>() ?? throw new InvalidOperationException($"Traffic car '{root.Name}' has no wheel '{name}'.");

    private static Transform Point(GameObject root, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rotations.Yaw(yaw);
        return go.Transform;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
