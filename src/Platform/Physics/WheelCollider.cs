using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// A wheel on the flat ground, pushing the nearest <see cref="Rigidbody"/> on its object or
/// above it at the wheel's position. It is a tyre model, not a shape: it has no fixture and
/// queries do not see it. Every physics step, after FixedUpdate:
/// <list type="bullet">
/// <item>the ground carries the body's weight (plus any downward force added this step), shared
/// among its wheels by their positions around the centre of mass (<see cref="Load"/>);</item>
/// <item><see cref="MotorTorque"/> / <see cref="Radius"/> drives along the wheel's heading (the
/// object's heading turned by <see cref="SteerAngle"/>);</item>
/// <item><see cref="BrakeTorque"/> / <see cref="Radius"/> plus rolling resistance
/// (<see cref="RollingResistance"/> × load) hold against the rolling, never more than what stops
/// the wheel in this step, so a braked wheel holds still and a free one never rolls backwards;</item>
/// <item>lateral grip cancels the sideways velocity under the wheel (its share of it, in one step);</item>
/// <item>the total tyre force is limited to the friction circle (friction × load): past it the
/// wheel slides, so a vehicle pushed past grip drifts, a wheel given more torque than grip spins,
/// and a wheel braked harder than grip locks.</item>
/// </list>
/// <see cref="Rpm"/> follows the ground speed under the wheel while it grips.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float radius = 0.5f;
    private float mass = 20f;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;
    private float forwardFriction = 1f;
    private float sidewaysFriction = 1f;
    private float rollingResistance = 0.015f;
    private bool antiLock;
    private bool tractionControl;
    private Vector3 center;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal bool Registered;
    internal bool QueuedForSync;
    internal float AngularSpeed;
    internal float SpinAngle;
    internal float LastLoad;
    internal AVector2 LastForce;
    internal float LastForwardSlip, LastSidewaysSlip;
    internal AVector2 LocalPosition;
    internal float LocalAngle;

    /// <summary>Wheel radius in metres (&gt; 0).</summary>
    public float Radius
    {
        get => radius;
        set => radius = Positive(value, nameof(Radius));
    }

    /// <summary>Mass of the wheel in kg: how fast a spinning wheel speeds up (it does not add to the body's mass).</summary>
    public float Mass
    {
        get => mass;
        set => mass = Positive(value, nameof(Mass));
    }

    /// <summary>Drive torque in N·m; positive drives forward, negative backward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = Finite(value, nameof(MotorTorque));
    }

    /// <summary>Brake torque in N·m (≥ 0).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = PlanarMath.NonNegative(value, "Brake torque");
    }

    /// <summary>Steering angle in degrees; positive turns the wheel to the right (clockwise seen from above).</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = Finite(value, nameof(SteerAngle));
    }

    /// <summary>Friction coefficient along the wheel (drive and brake).</summary>
    public float ForwardFriction
    {
        get => forwardFriction;
        set => forwardFriction = Positive(value, nameof(ForwardFriction));
    }

    /// <summary>Friction coefficient across the wheel (cornering grip).</summary>
    public float SidewaysFriction
    {
        get => sidewaysFriction;
        set => sidewaysFriction = Positive(value, nameof(SidewaysFriction));
    }

    /// <summary>Rolling resistance as a fraction of the load (0.01–0.02 for road tyres).</summary>
    public float RollingResistance
    {
        get => rollingResistance;
        set => rollingResistance = PlanarMath.NonNegative(value, "Rolling resistance");
    }

    /// <summary>
    /// An anti-lock brake: the brake never takes more of the tyre's grip than cornering leaves, so
    /// a braked wheel keeps turning and keeps steering instead of locking.
    /// </summary>
    public bool AntiLock
    {
        get => antiLock;
        set => antiLock = value;
    }

    /// <summary>Traction control: the drive never takes more of the tyre's grip than cornering leaves, so the wheel does not spin up.</summary>
    public bool TractionControl
    {
        get => tractionControl;
        set => tractionControl = value;
    }

    /// <summary>Where the wheel touches, in the object's local space (y is only drawn).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            PlanarMath.GuardFinite(value, nameof(Center));
            center = value;
            if (Registered) World!.Requeue(this);
        }
    }

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm => AngularSpeed * 60f / (2f * MathF.PI);

    /// <summary>Angular speed of the wheel in rad/s, positive rolling forward.</summary>
    public float AngularVelocity => AngularSpeed;

    /// <summary>Weight the ground carries on this wheel, in newtons, at the last step.</summary>
    public float Load => LastLoad;

    /// <summary>On the ground: the world is flat, so a wheel that moves a body always is.</summary>
    public bool IsGrounded => Body is not null;

    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (QueuedForSync) World?.Sync();
            return Body;
        }
    }

    /// <summary>The wheel's contact this step; false when it moves no body.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (Body is null)
        {
            hit = default;
            return false;
        }
        var p = WorldContact();
        hit = new WheelHit(p with { Y = Transform.Position.Y - radius }, Vector3.UnitY, LastLoad,
            new Vector3(LastForce.X, 0f, LastForce.Y), LastForwardSlip, LastSidewaysSlip);
        return true;
    }

    /// <summary>Pose for the wheel's model: at the wheel, turned by the steering and rolled by the spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = WorldContact();
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        var steer = Rotations.Yaw(steerAngle);
        rotation = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Concatenate(spin, steer), Transform.Rotation));
    }

    public override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        World.Register(this);
    }

    public override void OnDisable()
    {
        World?.Unregister(this);
        AngularSpeed = 0f;
    }

    /// <summary>A wheel on a body at rest or on no body: not turning, no force.</summary>
    internal void Rest()
    {
        AngularSpeed = 0f;
        LastForce = default;
        LastForwardSlip = LastSidewaysSlip = 0f;
    }

    private Vector3 WorldContact() => Transform.TransformPoint(center);

    private static float Positive(float value, string what)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be finite and positive.");
        return value;
    }

    private static float Finite(float value, string what)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be finite.");
        return value;
    }
}
