using System.Numerics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Drives one vehicle: reads the driver, runs the engine and gearbox, steers the front wheels and
/// turns pedals into wheel torques on the vehicle's <see cref="Rigidbody"/> and
/// <see cref="WheelCollider"/>s. Games extend it through the virtual hooks (each physics step,
/// each contact, engine start and stop) or the matching events.
/// </summary>
public class VehicleController : Behaviour
{
    private const float AirDensity = 1.2f;

    private readonly List<WheelCollider> allWheels = new();
    private Rigidbody? body;
    private Drivetrain? drivetrain;
    private readonly SteeringModel steering = new();
    private float engineStartTimer = -1f;
    private float wheelbase = 3f;
    private float track = 2f;

    // ---- driving state (names fixed by the games that use this package) ----

    /// <summary>The driver's input reaches the vehicle only while this is true.</summary>
    public bool canControl = true;

    public bool engineRunning;

    /// <summary>Starts the engine when the vehicle first wakes up.</summary>
    public bool runEngineAtAwake = true;

    /// <summary>0 cuts the engine's fuel (a killed engine); 1 runs it.</summary>
    public float fuelInput = 1f;

    /// <summary>Seconds from <see cref="StartEngine"/> to a running engine.</summary>
    public float engineStartUpTime = 1.2f;

    /// <summary>Peak engine torque, N·m.</summary>
    public float engineTorque = 1200f;

    /// <summary>Largest service-brake torque per wheel, N·m.</summary>
    public float brakeTorque = 9000f;

    /// <summary>Anti-lock brakes on every wheel (and a coupled trailer's): braked wheels keep turning and steering.</summary>
    public bool antiLockBrakes = true;

    /// <summary>Traction control on the driven wheels: full throttle pulls away without spinning them.</summary>
    public bool tractionControl = true;

    /// <summary>Handbrake torque per non-steered wheel, N·m.</summary>
    public float handbrakeTorque = 12000f;

    /// <summary>Steering lock at walking pace, degrees (the front axle's centre).</summary>
    public float steerAngle = 24f;

    /// <summary>
    /// Steering angle at <see cref="highspeedsteerAngleAtspeed"/>, degrees. It sets the cornering
    /// force the driver can ask for at any speed: above walking pace the lock narrows with the
    /// square of the speed, so a larger value corners harder everywhere.
    /// </summary>
    public float highspeedsteerAngle = 5f;

    /// <summary>Speed the <see cref="highspeedsteerAngle"/> belongs to, km/h.</summary>
    public float highspeedsteerAngleAtspeed = 90f;

    /// <summary>Top speed, km/h.</summary>
    public float maxspeed = 100f;

    public float maxReverseSpeed = 15f;

    /// <summary>How fast keys turn the wheel, 0–10 (5 neutral).</summary>
    public float steeringSensitivity = 5f;

    /// <summary>Speed over ground, km/h (magnitude of the body's velocity × 3.6).</summary>
    public float speed;

    public float engineRPM;

    public float minEngineRPM = 600f;

    public float maxEngineRPM = 2500f;

    /// <summary>RPM of peak torque.</summary>
    public float peakTorqueRPM = 1300f;

    public float[] gearRatios = [6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f];

    public float reverseGearRatio = 5.5f;

    public float finalDriveRatio = 4.1f;

    /// <summary>Drag coefficient × frontal area, m².</summary>
    public float dragArea = 5.5f;

    public bool useFuelConsumption = true;
    public float fuelTankCapacity = 62f;
    public float fuelTank = 62f;
    public float fuelConsumptionRate = 0.1f;

    public bool useDamage = true;

    /// <summary>Layers whose objects can damage the vehicle.</summary>
    public LayerMask damageFilter = LayerMask.AllLayers;

    /// <summary>Contacts slower than this (m/s of relative velocity) are ignored.</summary>
    public float minimumCollisionForce = 5f;

    public float damageMultiplier = 1f;

    /// <summary>Set to let <see cref="Repair"/> restore the body.</summary>
    public bool repairNow;

    /// <summary>Driver's eye in the cab (the chase camera's first-person view).</summary>
    public Transform? cabCameraPoint;

    /// <summary>When set, <see cref="externalInput"/> drives instead of keys and screen (bots, scripted drivers).</summary>
    public bool useExternalInput;

    public DriverInput externalInput;

    /// <summary>Wheels that steer (the front axle).</summary>
    public readonly List<WheelCollider> steerWheels = new();

    /// <summary>Wheels the engine drives.</summary>
    public readonly List<WheelCollider> driveWheels = new();

    /// <summary>Wheels the service brake acts on.</summary>
    public readonly List<WheelCollider> brakeWheels = new();

    // ---- events (for listeners that do not subclass) ----

    public GameEvent<float> PhysicsStepped { get; } = new();
    public GameEvent<Collision> Collided { get; } = new();
    public GameEvent EngineStarted { get; } = new();
    public GameEvent EngineStopped { get; } = new();

    public Rigidbody Rigidbody => body ?? throw new InvalidOperationException($"Vehicle '{Name}' has not woken up yet.");

    public IReadOnlyList<WheelCollider> Wheels => allWheels;

    public Drivetrain Drivetrain => drivetrain ?? throw new InvalidOperationException($"Vehicle '{Name}' has not woken up yet.");

    /// <summary>Current gear: −1 reverse, 1… forward.</summary>
    public int CurrentGear => drivetrain?.Gear ?? 1;

    /// <summary>Centre steering angle now, degrees, positive right.</summary>
    public float SteerAngleNow => steering.Angle;

    /// <summary>Largest centre steering angle at the present speed, degrees.</summary>
    public float MaxSteerAngleNow => steering.MaxAngleAt(speed);

    /// <summary>Distance between the steered axle and the axles behind it, metres.</summary>
    public float Wheelbase => wheelbase;

    /// <summary>What the driver asked for in the last step, after <see cref="canControl"/>.</summary>
    public DriverInput LastInput { get; private set; }

    /// <summary>Brake share (0–1) of the last step, for trailers and lights.</summary>
    public float BrakeInput => drivetrain?.BrakeInput ?? 0f;

    public bool EngineStarting => engineStartTimer >= 0f;

    /// <summary>A coupled trailer, braked with this vehicle.</summary>
    public TrailerCoupling? AttachedTrailer { get; internal set; }

    /// <summary>Body deformation, if the vehicle has one.</summary>
    public IBodyDeformation? Deformation { get; private set; }

    public override void Awake()
    {
        body = GameObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"Vehicle '{Name}' has no Rigidbody: a vehicle needs a body on the same object as its controller.");
        allWheels.Clear();
        allWheels.AddRange(GameObject.GetComponentsInChildren<WheelCollider>(includeInactive: true));
        if (allWheels.Count == 0) throw new InvalidOperationException($"Vehicle '{Name}' has no wheels: add WheelColliders under its object.");
        if (driveWheels.Count == 0)
        {
            // Without a choice, the rearmost axle drives and the frontmost steers.
            var rear = allWheels.Min(w => LocalZ(w));
            driveWheels.AddRange(allWheels.Where(w => MathF.Abs(LocalZ(w) - rear) < 0.3f));
        }
        if (steerWheels.Count == 0)
        {
            var front = allWheels.Max(w => LocalZ(w));
            steerWheels.AddRange(allWheels.Where(w => MathF.Abs(LocalZ(w) - front) < 0.3f));
        }
        // Without a choice, every wheel brakes.
        if (brakeWheels.Count == 0) brakeWheels.AddRange(allWheels);
        MeasureGeometry();
        drivetrain = CreateDrivetrain();
        Deformation = GameObject.GetComponent<IBodyDeformation>();
        if (runEngineAtAwake)
        {
            engineRunning = true;
            fuelInput = 1f;
        }
    }

    /// <summary>Rebuilds the engine and gearbox after their settings changed (RPMs, ratios).</summary>
    public void RebuildDrivetrain() => drivetrain = CreateDrivetrain();

    private Drivetrain CreateDrivetrain() =>
        new(new EngineTorqueCurve(minEngineRPM, peakTorqueRPM, maxEngineRPM), new Gearbox(gearRatios, reverseGearRatio, finalDriveRatio));

    private float LocalZ(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.Position).Z;

    private void MeasureGeometry()
    {
        var front = steerWheels.Select(LocalPoint).ToList();
        var rear = allWheels.Except(steerWheels).Select(LocalPoint).ToList();
        if (front.Count == 0 || rear.Count == 0) return;
        wheelbase = MathF.Max(0.5f, front.Average(p => p.Z) - rear.Average(p => p.Z));
        track = front.Count > 1 ? front.Max(p => p.X) - front.Min(p => p.X) : 0f;
    }

    private Vector3 LocalPoint(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.Position);

    // ---- engine ----

    /// <summary>Starts the engine after <see cref="engineStartUpTime"/> unless it is running or already starting.</summary>
    public void StartEngine()
    {
        if (engineRunning || EngineStarting) return;
        engineStartTimer = 0f;
        fuelInput = 1f;
        OnEngineStarting();
    }

    /// <summary>Stops the engine at once: no fuel, no torque.</summary>
    public void KillEngine()
    {
        var was = engineRunning || EngineStarting;
        fuelInput = 0f;
        engineRunning = false;
        engineStartTimer = -1f;
        if (was)
        {
            OnEngineStopped();
            EngineStopped.Raise();
        }
    }

    /// <summary>Restores the deformed body when <see cref="repairNow"/> is set.</summary>
    public void Repair()
    {
        if (!repairNow) return;
        Deformation?.Restore();
        repairNow = false;
    }

    /// <summary>
    /// Puts the vehicle, and a coupled trailer in the same pose relative to it, at a new place,
    /// at rest (a rescue, a move to a city). Pedals, gear and steering start afresh.
    /// </summary>
    public void TeleportTo(Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException($"Vehicle '{Name}' cannot be moved to {position}.", nameof(position));
        rotation = Quaternion.Normalize(rotation);
        Vector3 trailerOffset = default;
        Quaternion trailerTurn = Quaternion.Identity;
        var trailer = AttachedTrailer;
        if (trailer is not null)
        {
            var inverse = Quaternion.Inverse(Transform.Rotation);
            trailerOffset = Vector3.Transform(trailer.Transform.Position - Transform.Position, inverse);
            trailerTurn = Quaternion.Concatenate(trailer.Transform.Rotation, inverse);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
        Rest(body);
        if (trailer is not null)
        {
            trailer.Transform.Position = position + Vector3.Transform(trailerOffset, rotation);
            trailer.Transform.Rotation = Quaternion.Concatenate(trailerTurn, rotation);
            Rest(trailer.Rigidbody);
        }
        steering.Reset();
        drivetrain?.Reset();
        if (engineRunning) engineRPM = minEngineRPM;
    }

    private static void Rest(Rigidbody? rb)
    {
        if (rb is null || rb.IsKinematic) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    // ---- physics ----

    public override void FixedUpdate()
    {
        if (body is null || drivetrain is null) return;
        var dt = Time.DeltaTime;
        if (EngineStarting)
        {
            engineStartTimer += dt;
            if (engineStartTimer >= engineStartUpTime)
            {
                engineStartTimer = -1f;
                engineRunning = true;
                OnEngineStarted();
                EngineStarted.Raise();
            }
        }

        var input = canControl ? ReadInput().Sanitized() : DriverInput.None;
        LastInput = input;

        var velocity = body.Velocity;
        var forward = Transform.Forward;
        var forwardSpeed = Vector3.Dot(velocity, forward);
        speed = velocity.Length() * 3.6f;

        var wheelRpm = 0f;
        for (var i = 0; i < driveWheels.Count; i++) wheelRpm += driveWheels[i].Rpm;
        if (driveWheels.Count > 0) wheelRpm /= driveWheels.Count;

        var running = engineRunning && fuelInput > 0f;
        drivetrain.PeakTorque = MathF.Max(0f, engineTorque);
        drivetrain.MaxSpeedKmh = maxspeed;
        drivetrain.MaxReverseKmh = maxReverseSpeed;
        drivetrain.Step(dt, input.Throttle, input.Brake, wheelRpm, forwardSpeed, running);
        engineRPM = drivetrain.EngineRpm;

        ApplySteering(dt, input);
        ApplyWheelTorques(input, forwardSpeed);
        ApplyAirDrag(velocity);
        AttachedTrailer?.ApplyBrakes(drivetrain.BrakeInput, input.Handbrake, BrakeDeceleration, antiLockBrakes);

        OnPhysicsStep(dt);
        PhysicsStepped.Raise(dt);
    }

    /// <summary>The driver's input for this step; override to drive from elsewhere.</summary>
    protected virtual DriverInput ReadInput()
    {
        if (useExternalInput) return externalInput;
        return DriverInput.Read(Platform.Input.Input.State, VehicleSettings.Current, OnScreenControls.Current);
    }

    private void ApplySteering(float dt, DriverInput input)
    {
        steering.LowSpeedAngle = steerAngle;
        steering.HighSpeedAngle = MathF.Min(highspeedsteerAngle, steerAngle);
        steering.HighSpeedKmh = MathF.Max(1f, highspeedsteerAngleAtspeed);
        steering.Sensitivity = steeringSensitivity;
        var angle = steering.Step(dt, input.Steer, speed, rateLimited: !input.SteerIsAnalogue);
        var (left, right) = SteeringModel.Ackermann(angle, wheelbase, track);
        for (var i = 0; i < steerWheels.Count; i++)
        {
            var w = steerWheels[i];
            var isLeft = LocalPoint(w).X < 0f;
            w.SteerAngle = track > 0f ? (isLeft ? left : right) : angle;
        }
    }

    private void ApplyWheelTorques(DriverInput input, float forwardSpeed)
    {
        var d = drivetrain!;
        var motorPerWheel = driveWheels.Count > 0 ? d.WheelTorque / driveWheels.Count : 0f;
        var enginePerWheel = driveWheels.Count > 0 ? d.EngineBrakeTorque / driveWheels.Count : 0f;
        var service = d.BrakeInput * MathF.Max(0f, brakeTorque);
        // The service brake is shared by the weight each wheel carries, so no axle locks first.
        var brakedLoad = 0f;
        for (var i = 0; i < brakeWheels.Count; i++) brakedLoad += brakeWheels[i].Load;
        // Holding still: no drive asked for and barely moving, the brakes hold the vehicle.
        var holding = d.DriveInput < 0.02f && MathF.Abs(forwardSpeed) < 0.5f;
        for (var i = 0; i < allWheels.Count; i++)
        {
            var w = allWheels[i];
            var driven = driveWheels.Contains(w);
            var braked = brakeWheels.Contains(w);
            var brake = braked ? service * (brakedLoad > 0f ? w.Load * brakeWheels.Count / brakedLoad : 1f) : 0f;
            if (driven) brake += enginePerWheel;
            var handbraked = input.Handbrake && !steerWheels.Contains(w);
            if (handbraked) brake = MathF.Max(brake, handbrakeTorque);
            if (holding) brake = MathF.Max(brake, MathF.Max(brakeTorque, handbrakeTorque) * 0.5f);
            w.MotorTorque = driven ? motorPerWheel : 0f;
            w.BrakeTorque = brake;
            // The handbrake works past the anti-lock system: it locks the wheels it holds.
            w.AntiLock = antiLockBrakes && !handbraked;
            w.TractionControl = tractionControl && driven;
        }
    }

    /// <summary>
    /// Deceleration the service brakes give this vehicle's own mass at full pedal, m/s²: a coupled
    /// trailer brakes its own mass as hard, so neither pushes nor drags the other.
    /// </summary>
    public float BrakeDeceleration
    {
        get
        {
            if (body is null || brakeWheels.Count == 0 || !(body.Mass > 0f)) return 0f;
            var force = 0f;
            for (var i = 0; i < brakeWheels.Count; i++) force += MathF.Max(0f, brakeTorque) / brakeWheels[i].Radius;
            return force / body.Mass;
        }
    }

    private void ApplyAirDrag(Vector3 velocity)
    {
        var v = velocity.Length();
        if (v < 0.1f || dragArea <= 0f) return;
        body!.AddForce(-velocity * (0.5f * AirDensity * dragArea * v));
    }

    // ---- contacts ----

    public override void OnCollisionEnter(Collision collision)
    {
        OnVehicleCollision(collision);
        Collided.Raise(collision);
    }

    /// <summary>
    /// A contact began. The default dents the body near the contact when the impact reaches
    /// <see cref="minimumCollisionForce"/> and the other object is in <see cref="damageFilter"/>.
    /// </summary>
    protected virtual void OnVehicleCollision(Collision collision)
    {
        if (collision.Contacts.Count == 0) return;
        var rel = collision.RelativeVelocity;
        if (rel.Length() < minimumCollisionForce) return;
        var contact = collision.Contacts[0];
        OnCrash(contact.Point, rel.Length());
        if (!useDamage || !damageFilter.Contains(collision.GameObject.Layer)) return;
        var impact = MathF.Abs(Vector3.Dot(rel, contact.Normal)) * damageMultiplier;
        if (impact >= minimumCollisionForce) DeformMesh(contact.Point, contact.Normal, impact);
    }

    /// <summary>Dents the body meshes around a world point (bounded by the deformation's limits).</summary>
    public void DeformMesh(Vector3 point, Vector3 normal, float impact)
    {
        if (!float.IsFinite(impact) || impact <= 0f) return;
        Deformation?.Deform(point, normal, impact);
    }

    /// <summary>Crash feedback at a contact: sound and a puff of particles.</summary>
    protected virtual void OnCrash(Vector3 point, float relativeSpeed) => Deformation?.PlayCrash(point, relativeSpeed);

    // ---- hooks ----

    /// <summary>After the vehicle's forces for a physics step were set (fuel burn goes here).</summary>
    protected virtual void OnPhysicsStep(float dt) { }

    protected virtual void OnEngineStarting() { }

    protected virtual void OnEngineStarted() { }

    protected virtual void OnEngineStopped() { }
}
