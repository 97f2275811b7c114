using System.Numerics;
using Tarnwick.Platform.Runtime;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// Pins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to a point of the
/// world when there is none) at a common point, free to turn about the vertical: a trailer hitch.
/// <see cref="Anchor"/> is in this body's local space, <see cref="ConnectedAnchor"/> in the
/// connected body's (world space without one). With <see cref="AutoConfigureConnectedAnchor"/>
/// the connected anchor is taken, each time the joint is made, as the point where the anchor is
/// then. When a connected body is destroyed the joint breaks: it lets go, <see cref="IsBroken"/>
/// turns true and <see cref="Broken"/> is raised; giving it a body again rejoins it.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigure = true;
    private bool useLimits;
    private JointLimits limits = new(-90f, 90f);
    private float friction;
    private float breakForce = float.PositiveInfinity;
    private bool enableCollision;
    private float? zeroAngle;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal RevoluteJoint? Joint;
    internal bool Registered;
    internal Rigidbody? Own;
    internal Rigidbody? JoinedTo;

    /// <summary>Raised once when the joint breaks (its connected body was destroyed, or it pulled harder than <see cref="BreakForce"/>).</summary>
    public event Action<HingeJoint>? Broken;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            IsBroken = value is not null && !EngineObject.IsAlive(value);
            Rebuild();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            PlanarMath.GuardFinite(value, nameof(Anchor));
            anchor = value;
            Rebuild();
        }
    }

    /// <summary>
    /// The anchor on the connected body. Moving it on a joined hinge slides the joint's point along
    /// without remaking the joint, so a hitch can draw its pin in over a few steps.
    /// </summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            PlanarMath.GuardFinite(value, nameof(ConnectedAnchor));
            connectedAnchor = value;
            if (Joint is { } j && !autoConfigure && JoinedTo is { } c && ReferenceEquals(c, connectedBody)) j.LocalAnchorA = PhysicsWorld.LocalAnchorOn(c, value);
            else Rebuild();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            autoConfigure = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Yaw of this body relative to the connected one, in degrees (clockwise positive), that counts
    /// as 0 for <see cref="Angle"/> and <see cref="Limits"/>. Unset, the pose when the joint is made
    /// counts as 0.
    /// </summary>
    public float? ZeroAngle
    {
        get => zeroAngle;
        set
        {
            if (value is { } v && !float.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(value), value, "A hinge's zero angle is a finite number of degrees.");
            zeroAngle = value;
            Rebuild();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Apply();
        }
    }

    public JointLimits Limits
    {
        get => limits;
        set
        {
            if (!float.IsFinite(value.Min) || !float.IsFinite(value.Max) || value.Min > value.Max)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Joint limits need finite angles with Min ≤ Max.");
            limits = value;
            Apply();
        }
    }

    /// <summary>Torque in N·m the hinge resists turning with (0 = free).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = PlanarMath.NonNegative(value, "Joint friction");
            Apply();
        }
    }

    /// <summary>The joint breaks when it has to pull harder than this, in newtons.</summary>
    public float BreakForce
    {
        get => breakForce;
        set
        {
            if (float.IsNaN(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A break force is a positive number (or infinity).");
            breakForce = value;
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (Joint is not null) Joint.CollideConnected = value;
        }
    }

    public bool IsBroken { get; private set; }

    /// <summary>True while the joint holds two bodies (or a body and the world) together.</summary>
    public bool IsJoined
    {
        get
        {
            World?.Sync();
            return Joint is not null;
        }
    }

    /// <summary>Yaw of this body relative to the connected one, from <see cref="ZeroAngle"/> (or the pose it was joined in), degrees clockwise positive.</summary>
    public float Angle => Joint is null ? 0f : -Joint.JointAngle * (180f / MathF.PI);

    /// <summary>Distance between the two anchor points in the world: how far the hitch has come apart.</summary>
    public float Separation
    {
        get
        {
            if (Joint is null) return 0f;
            return (Joint.WorldAnchorA - Joint.WorldAnchorB).Length();
        }
    }

    /// <summary>Force the joint applied in the last step of <paramref name="dt"/> seconds, in newtons (y = 0).</summary>
    public Vector3 GetReactionForce(float dt)
    {
        if (Joint is null || !(dt > 0f)) return Vector3.Zero;
        var f = Joint.GetReactionForce(1f / dt);
        return new Vector3(f.X, 0f, f.Y);
    }

    public override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        World.Register(this);
    }

    public override void OnDisable() => World?.Unregister(this);

    internal void SetConnectedAnchorFromAuto(Vector3 value) => connectedAnchor = value;

    internal void MarkBroken()
    {
        IsBroken = true;
        connectedBody = null;
        try
        {
            Broken?.Invoke(this);
        }
        catch (Exception e)
        {
            GameObject.Runtime.ReportException(e, $"joint break handler of {this}");
        }
    }

    /// <summary>Limits and friction onto the live joint.</summary>
    internal void Apply()
    {
        var j = Joint;
        if (j is null) return;
        j.LimitEnabled = useLimits;
        // Aether turns counter-clockwise: a clockwise yaw range maps to the mirrored angle range.
        j.SetLimits(-limits.Max * (MathF.PI / 180f), -limits.Min * (MathF.PI / 180f));
        j.MotorEnabled = friction > 0f;
        j.MotorSpeed = 0f;
        j.MaxMotorTorque = friction;
        j.CollideConnected = enableCollision;
    }

    private void Rebuild()
    {
        if (Registered) World!.Requeue(this);
    }
}
