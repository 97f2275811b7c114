using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// A body that physics moves (dynamic) or that code moves through its transform (kinematic).
/// Vectors are 3-D with y ignored by the plane: velocity (x, 0, z), angular velocity (0, yaw rate, 0)
/// in radians per second, clockwise seen from above. Moving the transform by code teleports the
/// body; after every step the body writes its pose back to the transform. A downward force
/// (negative y) presses the body's wheels onto the ground for that step; given at a position, it
/// loads the wheels nearest that position most.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private Vector3? centerOfMass;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool sleepingAllowed = true;
    private RigidbodyConstraints constraints;
    private CollisionDetectionMode detection;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal Body? Aether;
    internal bool Registered;
    internal bool QueuedForSync;
    internal bool MassDirty;
    internal int BodyIndex = -1;
    internal uint SyncedVersion;
    internal bool Teleported;
    internal bool KinematicTarget;
    internal AVector2 TargetPosition;
    internal float TargetAngle;
    internal readonly List<Collider> Colliders = new(4);
    internal readonly List<WheelCollider> Wheels = new(4);
    internal readonly float[] LoadInverse = new float[9];
    internal bool LoadEqual = true;
    internal bool WheelSharesDirty = true;
    internal float VerticalForce;
    internal AVector2 VerticalMoment;
    internal AVector2 PreviousPosition, CurrentPosition, HeldPosition;
    internal float PreviousAngle, CurrentAngle;
    internal AVector2 SweepStartPosition;
    internal float SweepStartAngle;
    private float inertiaAboutCenter;

    internal float InertiaAboutCenter => inertiaAboutCenter;

    /// <summary>Mass in kilograms; the rotational inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be finite and positive.");
            mass = value;
            MarkMassDirty();
        }
    }

    /// <summary>Centre of mass in the object's local space; the centroid of the solid colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMass is { } c) return c;
            Sync();
            return Aether is { } b && EffectiveDynamic ? new Vector3(b.LocalCenter.X, 0f, b.LocalCenter.Y) : Vector3.Zero;
        }
        set
        {
            PlanarMath.GuardFinite(value, nameof(CenterOfMass));
            centerOfMass = value with { Y = 0f };
            MarkMassDirty();
        }
    }

    /// <summary>Goes back to the centroid of the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        MarkMassDirty();
    }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>Rotational inertia about the vertical axis through the centre of mass, kg·m².</summary>
    public float Inertia
    {
        get
        {
            Sync();
            return inertiaAboutCenter;
        }
    }

    /// <summary>Linear damping per second: each step scales the velocity by 1 − dt · drag (never below 0).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            GuardDamping(value);
            drag = value;
            if (Aether is not null) Aether.LinearDamping = value;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            GuardDamping(value);
            angularDrag = value;
            if (Aether is not null) Aether.AngularDamping = value;
        }
    }

    /// <summary>A kinematic body is not moved by forces or contacts; code moves it through its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            ApplyBodyType();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            ApplyBodyType();
        }
    }

    /// <summary>Continuous sweeps against other bodies too, for fast bodies.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (Aether is not null) Aether.IsBullet = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>A body at rest for a while sleeps (is not simulated) until something touches or pushes it.</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            if (Aether is not null) Aether.SleepingAllowed = value;
        }
    }

    public Vector3 Velocity
    {
        get
        {
            Sync();
            if (Aether is null) return pendingVelocity;
            var v = Aether.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }
        set
        {
            PlanarMath.GuardFinite(value, nameof(Velocity));
            Sync();
            if (Aether is null)
            {
                pendingVelocity = value with { Y = 0f };
                return;
            }
            if (!EffectiveDynamic) return;
            Aether.LinearVelocity = PlanarMath.ToPlane(value);
            if (value.X != 0f || value.Z != 0f) Aether.Awake = true;
        }
    }

    public Vector3 AngularVelocity
    {
        get
        {
            Sync();
            return Aether is null ? pendingAngularVelocity : new Vector3(0f, -Aether.AngularVelocity, 0f);
        }
        set
        {
            PlanarMath.GuardFinite(value, nameof(AngularVelocity));
            Sync();
            if (Aether is null)
            {
                pendingAngularVelocity = new Vector3(0f, value.Y, 0f);
                return;
            }
            if (!EffectiveDynamic || (constraints & RigidbodyConstraints.FreezeRotationY) != 0) return;
            Aether.AngularVelocity = -value.Y;
            if (value.Y != 0f) Aether.Awake = true;
        }
    }

    /// <summary>Simulated by forces and contacts: not kinematic and not frozen in every planar direction.</summary>
    internal bool EffectiveDynamic =>
        !isKinematic && (constraints & PlanarFreeze) != PlanarFreeze;

    private const RigidbodyConstraints PlanarFreeze =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;

    internal bool FreezesX => (constraints & RigidbodyConstraints.FreezePositionX) != 0;

    internal bool FreezesZ => (constraints & RigidbodyConstraints.FreezePositionZ) != 0;

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PlanarMath.GuardFinite(force, nameof(force));
        if (!Ready()) return;
        if (mode == ForceMode.Force) VerticalForce += force.Y;
        else if (mode == ForceMode.Acceleration) VerticalForce += force.Y * mass;
        Apply(PlanarMath.ToPlane(force), mode, null);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes (+z forward, +x right).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PlanarMath.GuardFinite(force, nameof(force));
        if (!Ready()) return;
        if (mode == ForceMode.Force) VerticalForce += force.Y;
        else if (mode == ForceMode.Acceleration) VerticalForce += force.Y * mass;
        Apply(Aether!.GetWorldVector(PlanarMath.ToPlane(force)), mode, null);
    }

    /// <summary>A force at a world position: it pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        PlanarMath.GuardFinite(force, nameof(force));
        PlanarMath.GuardFinite(position, nameof(position));
        if (!Ready()) return;
        if (mode == ForceMode.Force && force.Y != 0f)
        {
            // Pressing down at a point loads the wheels near it more (a trailer's kingpin on the fifth wheel).
            VerticalForce += force.Y;
            VerticalMoment += force.Y * (Aether!.GetLocalPoint(PlanarMath.ToPlane(position)) - Aether.LocalCenter);
        }
        Apply(PlanarMath.ToPlane(force), mode, PlanarMath.ToPlane(position));
    }

    /// <summary>A torque about the vertical axis (y, clockwise positive) in N·m.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PlanarMath.GuardFinite(torque, nameof(torque));
        if (!Ready() || torque.Y == 0f) return;
        var t = -torque.Y;
        switch (mode)
        {
            case ForceMode.Force: Aether!.ApplyTorque(t); break;
            case ForceMode.Acceleration: Aether!.ApplyTorque(t * inertiaAboutCenter); break;
            case ForceMode.Impulse: Aether!.ApplyAngularImpulse(t); break;
            default: Aether!.ApplyAngularImpulse(t * inertiaAboutCenter); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(torque, mode);

    /// <summary>Velocity of the body at a world point (y = 0).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        PlanarMath.GuardFinite(worldPoint, nameof(worldPoint));
        Sync();
        if (Aether is null) return pendingVelocity;
        return PlanarMath.ToWorld(Aether.GetLinearVelocityFromWorldPoint(PlanarMath.ToPlane(worldPoint)));
    }

    /// <summary>Velocity of the body at a point given in its local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Puts a body at a pose before the next step (a teleport; the interpolated pose jumps too).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public bool IsSleeping()
    {
        Sync();
        return Aether is not null && !Aether.Awake;
    }

    public void Sleep()
    {
        Sync();
        if (Aether is not null) Aether.Awake = false;
    }

    public void WakeUp()
    {
        Sync();
        if (Aether is not null) Aether.Awake = true;
    }

    // ---- drawing ----

    /// <summary>The pose between the last two steps at the frame's interpolation point: draw this to move smoothly.</summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        if (Aether is null || World is null)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        var alpha = World.InterpolationAlpha;
        var p = PreviousPosition + (CurrentPosition - PreviousPosition) * alpha;
        var da = Mathf.DeltaAngle(PreviousAngle * Mathf.Rad2Deg, CurrentAngle * Mathf.Rad2Deg) * Mathf.Deg2Rad;
        position = new Vector3(p.X, Transform.Position.Y, p.Y);
        rotation = PlanarMath.RotationOf(PreviousAngle + da * alpha);
    }

    public Vector3 InterpolatedPosition
    {
        get
        {
            GetInterpolatedPose(out var p, out _);
            return p;
        }
    }

    public Quaternion InterpolatedRotation
    {
        get
        {
            GetInterpolatedPose(out _, out var r);
            return r;
        }
    }

    // ---- lifecycle ----

    public override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        World.Register(this);
    }

    public override void OnDisable() => World?.Unregister(this);

    public override void OnDestroy() => World?.BodyDestroyed(this);

    // ---- world side ----

    internal void ConfigureNewBody(Body body)
    {
        Aether = body;
        body.Tag = this;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.SleepingAllowed = sleepingAllowed;
        body.IsBullet = detection != CollisionDetectionMode.Discrete;
        body.FixedRotation = (constraints & RigidbodyConstraints.FreezeRotationY) != 0;
        if (EffectiveDynamic)
        {
            body.LinearVelocity = PlanarMath.ToPlane(pendingVelocity);
            if (!body.FixedRotation) body.AngularVelocity = -pendingAngularVelocity.Y;
        }
        pendingVelocity = default;
        pendingAngularVelocity = default;
        CurrentPosition = PreviousPosition = body.Position;
        CurrentAngle = PreviousAngle = body.Rotation;
        HeldPosition = body.Position;
    }

    /// <summary>The body left the world; enabled again, it starts at rest.</summary>
    internal void ReleaseBody() => Aether = null;

    /// <summary>Mass, centre and inertia from the solid colliders, scaled to <see cref="Mass"/>.</summary>
    internal void ApplyMassData()
    {
        MassDirty = false;
        WheelSharesDirty = true;
        var body = Aether;
        if (body is null) return;
        float area = 0f, inertiaOrigin = 0f;
        var centroid = AVector2.Zero;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Fixture is null) continue;
            var md = c.Fixture.Shape.MassData;
            area += md.Area;
            centroid += md.Area * md.Centroid;
            inertiaOrigin += md.Inertia;
        }
        float inertiaCentroid;
        if (area > 1e-9f)
        {
            centroid /= area;
            // Shapes have density 1, so their mass is their area.
            inertiaCentroid = (inertiaOrigin - area * (centroid.X * centroid.X + centroid.Y * centroid.Y)) * (mass / area);
        }
        else
        {
            // No solid shape: behave like a 1 m square.
            centroid = AVector2.Zero;
            inertiaCentroid = mass / 6f;
        }
        var com = centerOfMass is { } set ? new AVector2(set.X, set.Z) : centroid;
        inertiaAboutCenter = MathF.Max(inertiaCentroid, 1e-6f);
        if (!EffectiveDynamic) return;
        body.Mass = mass;
        body.LocalCenter = com;
        if (!body.FixedRotation) body.Inertia = inertiaAboutCenter + mass * (com.X * com.X + com.Y * com.Y);
    }

    private void ApplyBodyType()
    {
        var body = Aether;
        if (body is null) return;
        var dynamic = EffectiveDynamic;
        var type = dynamic ? BodyType.Dynamic : BodyType.Kinematic;
        if (body.BodyType != type)
        {
            body.BodyType = type;
            // A kinematic body here is held by its transform, not carried along by a velocity.
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        body.FixedRotation = (constraints & RigidbodyConstraints.FreezeRotationY) != 0;
        HeldPosition = body.Position;
        body.Awake = true;
        ApplyMassData();
    }

    private void Apply(AVector2 f, ForceMode mode, AVector2? point)
    {
        if (f.X == 0f && f.Y == 0f) return;
        var body = Aether!;
        switch (mode)
        {
            case ForceMode.Force:
                if (point is { } p) body.ApplyForce(f, p);
                else body.ApplyForce(f);
                break;
            case ForceMode.Acceleration:
                if (point is { } pa) body.ApplyForce(f * mass, pa);
                else body.ApplyForce(f * mass);
                break;
            case ForceMode.Impulse:
                if (point is { } pi) body.ApplyLinearImpulse(f, pi);
                else body.ApplyLinearImpulse(f);
                break;
            default:
                if (point is { } pv) body.ApplyLinearImpulse(f * mass, pv);
                else body.ApplyLinearImpulse(f * mass);
                break;
        }
    }

    /// <summary>True when forces can act now (the body exists and is simulated).</summary>
    private bool Ready()
    {
        Sync();
        return Aether is not null && EffectiveDynamic;
    }

    private void Sync()
    {
        if (QueuedForSync || MassDirty) World?.Sync();
    }

    private void MarkMassDirty()
    {
        if (Aether is null) return;
        MassDirty = true;
        World?.MarkDirty();
    }

    private static void GuardDamping(float value) => PlanarMath.NonNegative(value, "Drag");
}
