using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>Small test vehicles: a body box with wheels on child objects.</summary>
public sealed class VehicleRig
{
    public required GameObject Root { get; init; }
    public required Rigidbody Body { get; init; }
    public required WheelCollider[] Wheels { get; init; }

    public WheelCollider[] Front => Wheels.Where(w => w.Transform.LocalPosition.Z > 0f).ToArray();
    public WheelCollider[] Rear => Wheels.Where(w => w.Transform.LocalPosition.Z < 0f).ToArray();

    public float Speed => Body.Velocity.Length();
    public float Yaw => Rotations.YawOf(Root.Transform.Rotation);

    public void Motor(float torque, IEnumerable<WheelCollider>? on = null)
    {
        foreach (var w in on ?? Wheels) w.MotorTorque = torque;
    }

    public void Brake(float torque)
    {
        foreach (var w in Wheels) w.BrakeTorque = torque;
    }

    public void Steer(float degrees)
    {
        foreach (var w in Front) w.SteerAngle = degrees;
    }

    public static VehicleRig Build(string name, Vector3 position, float mass, Vector2 size, float radius, params Vector2[] wheelPositions)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = 0f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1.5f, size.Y);
        var wheels = new List<WheelCollider>();
        foreach (var p in wheelPositions)
        {
            var go = new GameObject($"wheel{wheels.Count}", root.Transform);
            go.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = radius;
            wheels.Add(w);
        }
        return new VehicleRig { Root = root, Body = body, Wheels = wheels.ToArray() };
    }

    /// <summary>A 1.2 t car, 1.8 m × 4.2 m, wheels 1.6 m apart on a 2.6 m base.</summary>
    public static VehicleRig Car(Vector3 position) =>
        Build("car", position, 1200f, new Vector2(1.8f, 4.2f), 0.33f,
            new Vector2(-0.8f, 1.3f), new Vector2(0.8f, 1.3f), new Vector2(-0.8f, -1.3f), new Vector2(0.8f, -1.3f));

    /// <summary>An 8 t tractor with two axles; its fifth wheel sits 1.2 m behind its centre.</summary>
    public static VehicleRig Tractor(Vector3 position) =>
        Build("tractor", position, 8000f, new Vector2(2.5f, 6f), 0.5f,
            new Vector2(-1f, 2.2f), new Vector2(1f, 2.2f), new Vector2(-1f, -1.2f), new Vector2(1f, -1.2f), new Vector2(-1f, -2.4f), new Vector2(1f, -2.4f));

    /// <summary>A 20 t semi-trailer, 12 m long, three axles at the back; its kingpin is 5.5 m ahead of its centre.</summary>
    public static VehicleRig Trailer(Vector3 position) =>
        Build("trailer", position, 20000f, new Vector2(2.5f, 12f), 0.5f,
            new Vector2(-1f, -3f), new Vector2(1f, -3f), new Vector2(-1f, -4.3f), new Vector2(1f, -4.3f), new Vector2(-1f, -5.6f), new Vector2(1f, -5.6f));

    /// <summary>Tractor and trailer lined up facing north, hitched.</summary>
    public static (VehicleRig Tractor, VehicleRig Trailer, HingeJoint Hitch) Rig(Vector3 tractorAt)
    {
        var tractor = Tractor(tractorAt);
        // The fifth wheel (1.2 m behind the tractor's centre) meets the kingpin (5.5 m ahead of the trailer's).
        var trailer = Trailer(tractorAt + new Vector3(0f, 0f, -1.2f - 5.5f));
        var hitch = trailer.Root.AddComponent<HingeJoint>();
        hitch.Anchor = new Vector3(0f, 0f, 5.5f);
        hitch.ConnectedBody = tractor.Body;
        return (tractor, trailer, hitch);
    }
}
