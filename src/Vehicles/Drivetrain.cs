using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// Engine, automatic gearbox and pedals of one vehicle, as plain code: from the driver's pedals
/// and the driven wheels' speed it works out the gear, the engine RPM, the drive torque at the
/// driven wheels, engine braking and the service brake share. The throttle pedal drives forward;
/// the brake pedal brakes, and pressed afresh at a standstill selects reverse, where the two swap
/// roles.
/// </summary>
public sealed class Drivetrain
{
    /// <summary>Below this ground speed (m/s) the vehicle counts as standing.</summary>
    public const float StandstillSpeed = 0.4f;

    /// <summary>Seconds over which the gearbox averages the throttle.</summary>
    public const float DemandSeconds = 1.2f;

    private float rpm;
    private float demand;
    private float reverseHold;
    private float forwardHold;
    private bool brakeHeld;
    private bool brakeFromStandstill;

    public Drivetrain(EngineTorqueCurve curve, Gearbox gearbox)
    {
        if (!(curve.IdleRpm > 0f) || !(curve.PeakRpm > curve.IdleRpm) || !(curve.RedLineRpm > curve.PeakRpm))
            throw new ArgumentException("The torque curve needs 0 < idle < peak < red line.", nameof(curve));
        Curve = curve;
        Gearbox = gearbox ?? throw new ArgumentNullException(nameof(gearbox));
        Gearbox.LabourRpm = curve.IdleRpm;
        Gearbox.OverRevRpm = 0.97f * curve.RedLineRpm;
        rpm = 0f;
    }

    public EngineTorqueCurve Curve { get; }

    public Gearbox Gearbox { get; }

    /// <summary>Peak engine torque in N·m.</summary>
    public float PeakTorque { get; set; } = 2000f;

    /// <summary>Share of the engine's torque lost between the flywheel and the wheels.</summary>
    public float Efficiency { get; set; } = 0.9f;

    /// <summary>Engine drag with the throttle closed, as a share of peak torque at the red line.</summary>
    public float EngineBrakeShare { get; set; } = 0.3f;

    /// <summary>Top speed forward, km/h.</summary>
    public float MaxSpeedKmh { get; set; } = 100f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float MaxReverseKmh { get; set; } = 15f;

    /// <summary>Seconds a fresh press of the brake at a standstill is held before reverse is selected.</summary>
    public float ReverseSelectDelay { get; set; } = 0.25f;

    /// <summary>RPM the clutch lets the engine reach while the vehicle pulls away.</summary>
    public float LaunchRpm => Curve.IdleRpm + 0.6f * (Curve.PeakRpm - Curve.IdleRpm);

    public float EngineRpm => rpm;

    public int Gear => Gearbox.Gear;

    /// <summary>Throttle after pedal mapping (0–1): the brake pedal in reverse.</summary>
    public float DriveInput { get; private set; }

    /// <summary>Service brake share (0–1) after pedal mapping: the throttle pedal in reverse.</summary>
    public float BrakeInput { get; private set; }

    /// <summary>Total drive torque at the driven wheels, N·m, signed along the vehicle's forward.</summary>
    public float WheelTorque { get; private set; }

    /// <summary>Total engine-braking torque at the driven wheels, N·m (opposes rotation).</summary>
    public float EngineBrakeTorque { get; private set; }

    /// <summary>
    /// One physics step. <paramref name="wheelRpm"/> is the mean RPM of the driven wheels (positive
    /// rolling forward), <paramref name="forwardSpeed"/> the body's speed along its forward in m/s.
    /// </summary>
    public void Step(float dt, float throttle, float brake, float wheelRpm, float forwardSpeed, bool engineRunning)
    {
        throttle = Sanitize(throttle);
        brake = Sanitize(brake);
        if (!float.IsFinite(wheelRpm)) wheelRpm = 0f;
        if (!float.IsFinite(forwardSpeed)) forwardSpeed = 0f;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;

        SelectDirection(dt, throttle, brake, forwardSpeed);
        var reverse = Gearbox.InReverse;
        DriveInput = reverse ? brake : throttle;
        BrakeInput = reverse ? throttle : brake;
        // Pressing "go" while rolling the wrong way brakes first.
        if (DriveInput > 0f && (reverse ? forwardSpeed > StandstillSpeed : forwardSpeed < -StandstillSpeed))
        {
            BrakeInput = MathF.Max(BrakeInput, DriveInput);
            DriveInput = 0f;
        }

        // The box judges the driver's demand over the last second or so, not each tap of the pedal.
        demand = dt > 0f ? demand + (DriveInput - demand) * MathF.Min(1f, dt / DemandSeconds) : DriveInput;
        if (!reverse) Gearbox.Update(dt, wheelRpm, Gearbox.UpshiftRpm(Curve, demand), Gearbox.DownshiftRpm(Curve, demand), DriveInput > 0.05f);
        else Gearbox.Update(dt, wheelRpm, float.MaxValue, 0f, false);

        var ratio = Gearbox.TotalRatio;
        var wheelDriven = Gearbox.EngineRpmFor(Gearbox.Gear, wheelRpm);
        float target;
        if (!engineRunning) target = 0f;
        else
        {
            // The clutch slips below the launch RPM, so the engine revs with the throttle while pulling away.
            var clutch = Curve.IdleRpm + DriveInput * (LaunchRpm - Curve.IdleRpm);
            target = MathF.Max(MathF.Max(wheelDriven, clutch), Curve.IdleRpm);
        }
        var rate = engineRunning ? 6000f : 1500f;
        rpm = dt > 0f ? Mathf.MoveTowards(rpm, target, rate * dt) : target;

        if (!engineRunning)
        {
            WheelTorque = 0f;
            EngineBrakeTorque = 0f;
            return;
        }

        var speedKmh = MathF.Abs(forwardSpeed) * 3.6f;
        var limit = reverse ? MaxReverseKmh : MaxSpeedKmh;
        var limiter = Mathf.Clamp01((limit - speedKmh) / 3f);
        var shiftCut = Gearbox.IsShifting ? 0.15f : 1f;
        var engine = PeakTorque * Curve.Evaluate(rpm) * DriveInput * limiter * shiftCut;
        WheelTorque = engine * ratio * Efficiency;

        if (DriveInput < 0.05f && !Gearbox.IsShifting && wheelDriven > Curve.IdleRpm * 1.05f)
        {
            var drag = PeakTorque * EngineBrakeShare * Mathf.InverseLerp(Curve.IdleRpm, Curve.RedLineRpm, wheelDriven);
            EngineBrakeTorque = drag * MathF.Abs(ratio);
        }
        else
        {
            EngineBrakeTorque = 0f;
        }
    }

    /// <summary>Stops the engine's RPM at once and puts the box back in first (a respawned vehicle).</summary>
    public void Reset()
    {
        rpm = 0f;
        demand = 0f;
        brakeHeld = false;
        brakeFromStandstill = false;
        reverseHold = 0f;
        forwardHold = 0f;
        Gearbox.Reset();
        WheelTorque = 0f;
        EngineBrakeTorque = 0f;
        DriveInput = 0f;
        BrakeInput = 0f;
    }

    private void SelectDirection(float dt, float throttle, float brake, float forwardSpeed)
    {
        var standing = MathF.Abs(forwardSpeed) < StandstillSpeed;
        // A hard stop leaves no time to step down through the gears: pull away in first.
        if (standing && Gearbox.Gear > 1) Gearbox.EngageFirst();
        // Only a press of the brake that began at a standstill asks for reverse: a driver who holds
        // the brake through a stop wants to stay stopped.
        var pressing = brake > 0.1f && throttle < 0.05f;
        if (pressing && !brakeHeld) brakeFromStandstill = standing;
        brakeHeld = pressing;
        if (!Gearbox.InReverse)
        {
            reverseHold = standing && pressing && brakeFromStandstill ? reverseHold + dt : 0f;
            if (reverseHold >= ReverseSelectDelay)
            {
                Gearbox.EngageReverse();
                reverseHold = 0f;
            }
        }
        else
        {
            forwardHold = standing && throttle > 0.1f && brake < 0.05f ? forwardHold + dt : 0f;
            if (forwardHold >= ReverseSelectDelay)
            {
                Gearbox.EngageFirst();
                forwardHold = 0f;
            }
        }
    }

    private static float Sanitize(float v) => float.IsFinite(v) ? Mathf.Clamp01(v) : 0f;
}
