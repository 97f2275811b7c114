using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Couples a semi-trailer to a tractor. When a tractor backs its fifth wheel to within
/// <see cref="reach"/> of this trailer's kingpin, slowly and with headings within
/// <see cref="maxHeadingDifference"/>, the trailer is hitched through a <see cref="HingeJoint"/>
/// and the kingpin's listener is told; the hitch then draws the kingpin onto the fifth wheel over
/// a few steps. Uncoupled, the trailer stands on its landing legs with its
/// brakes on; coupled, it brakes with the tractor.
/// </summary>
public sealed class TrailerCoupling : Behaviour
{
    private Rigidbody? body;
    private readonly List<WheelCollider> wheels = new();
    private HingeJoint? joint;
    private TrailerAttachPoint? kingpin;
    private TrailerAttachPoint? awaySince;
    private Vector3 tractorCentreOfMass;
    private Vector3 fifthWheelPoint;

    /// <summary>Largest distance between fifth wheel and kingpin that still couples, metres.</summary>
    public float reach = 1f;

    /// <summary>Largest heading difference that still couples, degrees.</summary>
    public float maxHeadingDifference = 30f;

    /// <summary>Largest closing speed that still couples, m/s.</summary>
    public float maxCouplingSpeed = 2.5f;

    /// <summary>Brake torque per wheel while uncoupled (the trailer stands still), N·m.</summary>
    public float parkingBrakeTorque = 20000f;

    /// <summary>How far the trailer may swing either way about the hitch, degrees from straight.</summary>
    public float hitchLimit = 80f;

    /// <summary>Speed at which a coupled kingpin is drawn onto the fifth wheel, m/s.</summary>
    public float drawInSpeed = 0.6f;

    /// <summary>Friction torque in the hitch, N·m: a little, so the trailer does not shimmy.</summary>
    public float hitchFriction = 4000f;

    public bool IsAttached => Tractor is not null;

    public VehicleController? Tractor { get; private set; }

    public TrailerAttachPoint Kingpin => kingpin ?? throw new InvalidOperationException($"Trailer '{Name}' has no kingpin.");

    public Rigidbody Rigidbody => body ?? throw new InvalidOperationException($"Trailer '{Name}' has not woken up yet.");

    public IReadOnlyList<WheelCollider> Wheels => wheels;

    /// <summary>Brake torque per wheel that decelerates the trailer's present mass at <paramref name="deceleration"/> m/s², shared by wheel load.</summary>
    public float BrakeTorquePerWheel(float deceleration)
    {
        if (body is null || wheels.Count == 0 || !(deceleration > 0f)) return 0f;
        return body.Mass * deceleration * wheels[0].Radius / wheels.Count;
    }

    public HingeJoint? Joint => joint;

    public override void Awake()
    {
        body = GameObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"Trailer '{Name}' has no Rigidbody: a trailer needs a body on the same object as its coupling.");
        wheels.AddRange(GameObject.GetComponentsInChildren<WheelCollider>(includeInactive: true));
        if (wheels.Count == 0) throw new InvalidOperationException($"Trailer '{Name}' has no wheels: add WheelColliders under its object.");
        foreach (var p in GameObject.GetComponentsInChildren<TrailerAttachPoint>(includeInactive: true))
        {
            if (p.isTrailer) { kingpin = p; break; }
        }
        if (kingpin is null) throw new InvalidOperationException($"Trailer '{Name}' has no kingpin: add a TrailerAttachPoint with isTrailer set as a child.");
    }

    public override void FixedUpdate()
    {
        if (body is null || kingpin is null) return;
        if (Tractor is { } tractor)
        {
            if (tractor.IsDestroyed || joint is null || joint.IsDestroyed || joint.IsBroken) DetachTrailer();
            else
            {
                DrawIn(Time.DeltaTime);
                ShareWeightWithTractor(tractor.Rigidbody);
            }
            return;
        }
        for (var i = 0; i < wheels.Count; i++)
        {
            wheels[i].MotorTorque = 0f;
            wheels[i].BrakeTorque = parkingBrakeTorque;
            wheels[i].AntiLock = false;
        }
        TryCouple();
    }

    /// <summary>
    /// Brakes the trailer with its tractor (called by the tractor each physics step): at the
    /// tractor's own deceleration, so the hitch is neither pushed nor pulled.
    /// </summary>
    public void ApplyBrakes(float brakeShare, bool handbrake, float deceleration, bool antiLock = true)
    {
        var share = float.IsFinite(brakeShare) ? Mathf.Clamp01(brakeShare) : 0f;
        if (handbrake) share = MathF.Max(share, 0.5f);
        var perWheel = share * BrakeTorquePerWheel(float.IsFinite(deceleration) ? deceleration : 0f);
        var totalLoad = 0f;
        for (var i = 0; i < wheels.Count; i++) totalLoad += wheels[i].Load;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.MotorTorque = 0f;
            w.BrakeTorque = totalLoad > 0f ? perWheel * w.Load * wheels.Count / totalLoad : perWheel;
            w.AntiLock = antiLock;
        }
    }

    /// <summary>Uncouples. The trailer stays where it is on its landing legs.</summary>
    public void DetachTrailer()
    {
        if (joint is not null && !joint.IsDestroyed) DestroyImmediate(joint);
        joint = null;
        if (EngineObject.IsAlive(Tractor) && ReferenceEquals(Tractor!.AttachedTrailer, this))
        {
            Tractor.AttachedTrailer = null;
            Tractor.Rigidbody.CenterOfMass = tractorCentreOfMass;
        }
        if (EngineObject.IsAlive(Tractor))
        {
            // Do not hitch again until the fifth wheel has left the kingpin.
            awaySince = Tractor!.GetComponentInChildren<TrailerAttachPoint>();
        }
        Tractor = null;
    }

    private void TryCouple()
    {
        var fifthWheels = CouplingRegistry.Current.fifthWheels;
        var pin = kingpin!.Transform.Position;
        var trailerYaw = Rotations.YawOf(Transform.Rotation);
        for (var i = 0; i < fifthWheels.Count; i++)
        {
            var fw = fifthWheels[i];
            if (fw.IsDestroyed || !fw.IsActiveAndEnabled) continue;
            var tractor = fw.Vehicle;
            if (tractor is null || tractor.AttachedTrailer is not null || tractor.IsDestroyed) continue;
            var offset = fw.Transform.Position - pin;
            var distance = new Vector2(offset.X, offset.Z).Length();
            if (ReferenceEquals(awaySince, fw))
            {
                if (distance > reach * 1.5f) awaySince = null;
                continue;
            }
            if (distance > reach) continue;
            var heading = MathF.Abs(Mathf.DeltaAngle(trailerYaw, Rotations.YawOf(tractor.Transform.Rotation)));
            if (heading > maxHeadingDifference) continue;
            var closing = (tractor.Rigidbody.Velocity - body!.Velocity).Length();
            if (closing > maxCouplingSpeed) continue;
            Couple(tractor, fw);
            return;
        }
    }

    private void Couple(VehicleController tractor, TrailerAttachPoint fifthWheel)
    {
        body!.Velocity = tractor.Rigidbody.GetPointVelocity(kingpin!.Transform.Position);
        body.AngularVelocity = Vector3.Zero;

        // The hitch takes hold where the kingpin is now and then draws it onto the fifth wheel.
        joint = GameObject.AddComponent<HingeJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = Transform.InverseTransformPoint(kingpin.Transform.Position);
        joint.ConnectedBody = tractor.Rigidbody;
        joint.ConnectedAnchor = tractor.Transform.InverseTransformPoint(kingpin.Transform.Position) with { Y = 0f };
        fifthWheelPoint = tractor.Transform.InverseTransformPoint(fifthWheel.Transform.Position) with { Y = 0f };
        // Swing is measured from straight, whatever angle it coupled at.
        joint.ZeroAngle = 0f;
        joint.UseLimits = true;
        joint.Limits = new JointLimits(-hitchLimit, hitchLimit);
        joint.Friction = hitchFriction;
        joint.EnableCollision = false;

        Tractor = tractor;
        tractor.AttachedTrailer = this;
        MoveTractorLoadOverTheFifthWheel(tractor, fifthWheel);
        kingpin.NotifyAttached(this);
    }

    /// <summary>True until the kingpin sits on the fifth wheel after coupling.</summary>
    public bool IsDrawingIn => joint is not null && Vector3.DistanceSquared(joint.ConnectedAnchor, fifthWheelPoint) > 1e-8f;

    private void DrawIn(float dt)
    {
        if (!IsDrawingIn) return;
        var anchor = joint!.ConnectedAnchor;
        var to = fifthWheelPoint - anchor;
        var step = drawInSpeed * dt;
        joint.ConnectedAnchor = to.Length() <= step ? fifthWheelPoint : anchor + Vector3.Normalize(to) * step;
    }

    /// <summary>
    /// The trailer's front rests on the fifth wheel: that part of its weight presses the tractor's
    /// wheels instead of its own, as on the road. Without it a light tractor has too little grip to
    /// hold a heavy trailer straight.
    /// </summary>
    private void ShareWeightWithTractor(Rigidbody tractorBody)
    {
        var load = KingpinLoad;
        if (load <= 0f) return;
        body!.AddForce(new Vector3(0f, load, 0f));
        tractorBody.AddForce(new Vector3(0f, -load, 0f));
    }

    /// <summary>Weight the kingpin carries, N: the lever of the centre of mass between the axles and the kingpin.</summary>
    public float KingpinLoad
    {
        get
        {
            if (body is null || kingpin is null || wheels.Count == 0) return 0f;
            var axles = 0f;
            for (var i = 0; i < wheels.Count; i++) axles += Transform.InverseTransformPoint(wheels[i].Transform.Position).Z;
            axles /= wheels.Count;
            var pin = Transform.InverseTransformPoint(kingpin.Transform.Position).Z;
            var span = pin - axles;
            if (span <= 0.1f) return 0f;
            var share = Mathf.Clamp01((body.CenterOfMass.Z - axles) / span);
            return share * body.Mass * 9.81f;
        }
    }

    /// <summary>
    /// The weight on the fifth wheel sits over the tractor's driven axles, not at its own centre
    /// of mass: the ground shares a body's weight among its wheels about that centre, so move it to
    /// where the combined load acts. Without this the steered axle takes most of the trailer's
    /// weight, the driven axles lose grip in a bend and the rig jack-knifes.
    /// </summary>
    private void MoveTractorLoadOverTheFifthWheel(VehicleController tractor, TrailerAttachPoint fifthWheel)
    {
        var tractorBody = tractor.Rigidbody;
        tractorCentreOfMass = tractorBody.CenterOfMass;
        var kingpinMass = KingpinLoad / 9.81f;
        if (kingpinMass <= 0f) return;
        var hitch = tractor.Transform.InverseTransformPoint(fifthWheel.Transform.Position);
        var combined = (tractorCentreOfMass * tractorBody.Mass + hitch * kingpinMass) / (tractorBody.Mass + kingpinMass);
        tractorBody.CenterOfMass = new Vector3(tractorCentreOfMass.X, tractorCentreOfMass.Y, combined.Z);
    }
}
