using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// An automatic gearbox: forward gears and one reverse through a final drive. Shifts up when the
/// engine passes a throttle-dependent shift point and down when it falls below a much lower one
/// (hysteresis), never twice within the lock-out, and back the other way only after a hold time.
/// </summary>
public sealed class Gearbox
{
    public const int Reverse = -1;

    private readonly float[] ratios;
    private float lockout;
    private float shifting;
    private float sinceShift;
    private int lastShift;

    public Gearbox(float[] forwardRatios, float reverseRatio, float finalDrive)
    {
        ArgumentNullException.ThrowIfNull(forwardRatios);
        if (forwardRatios.Length == 0) throw new ArgumentException("A gearbox needs at least one forward gear.", nameof(forwardRatios));
        for (var i = 0; i < forwardRatios.Length; i++)
        {
            if (!(forwardRatios[i] > 0f) || !float.IsFinite(forwardRatios[i]))
                throw new ArgumentException($"Gear {i + 1} has ratio {forwardRatios[i]}; ratios must be positive.", nameof(forwardRatios));
            if (i > 0 && forwardRatios[i] >= forwardRatios[i - 1])
                throw new ArgumentException("Forward ratios must fall from first gear to top gear.", nameof(forwardRatios));
        }
        if (!(reverseRatio > 0f)) throw new ArgumentOutOfRangeException(nameof(reverseRatio), "The reverse ratio is given as a positive number.");
        if (!(finalDrive > 0f)) throw new ArgumentOutOfRangeException(nameof(finalDrive));
        ratios = (float[])forwardRatios.Clone();
        ReverseRatio = reverseRatio;
        FinalDrive = finalDrive;
    }

    /// <summary>Current gear: −1 reverse, 1…<see cref="GearCount"/> forward.</summary>
    public int Gear { get; private set; } = 1;

    public int GearCount => ratios.Length;

    public float ReverseRatio { get; }

    public float FinalDrive { get; }

    /// <summary>Seconds after a shift before the next one is allowed.</summary>
    public float ShiftLockout { get; set; } = 0.8f;

    /// <summary>Seconds the drive is interrupted while a shift takes place.</summary>
    public float ShiftDuration { get; set; } = 0.2f;

    public bool IsShifting => shifting > 0f;

    public bool InReverse => Gear == Reverse;

    /// <summary>Gear ratio times final drive; negative in reverse.</summary>
    public float TotalRatio => TotalRatioOf(Gear);

    public float TotalRatioOf(int gear) =>
        gear == Reverse ? -ReverseRatio * FinalDrive : ratios[Math.Clamp(gear, 1, ratios.Length) - 1] * FinalDrive;

    /// <summary>Engine RPM in a gear for a given wheel RPM (sign ignored).</summary>
    public float EngineRpmFor(int gear, float wheelRpm) => MathF.Abs(wheelRpm * TotalRatioOf(gear));

    /// <summary>
    /// Advances the shift timers and makes the automatic choice for forward gears: up past
    /// <paramref name="upshiftRpm"/> while <paramref name="pulling"/> (or near the red line), down
    /// below <paramref name="downshiftRpm"/>. A shift the other way than the last one waits for
    /// <see cref="HoldTime"/>, unless the engine would labour below idle.
    /// </summary>
    public void Update(float dt, float wheelRpm, float upshiftRpm, float downshiftRpm, bool pulling = true)
    {
        if (dt > 0f)
        {
            lockout = MathF.Max(0f, lockout - dt);
            shifting = MathF.Max(0f, shifting - dt);
            sinceShift += dt;
        }
        if (Gear == Reverse || lockout > 0f) return;
        var rpm = EngineRpmFor(Gear, wheelRpm);
        if (Gear < GearCount && rpm > upshiftRpm && (pulling || rpm > OverRevRpm) && (lastShift >= 0 || sinceShift >= HoldTime))
        {
            Shift(Gear + 1);
        }
        else if (Gear > 1 && rpm < downshiftRpm && (lastShift <= 0 || sinceShift >= HoldTime || rpm < LabourRpm))
        {
            // Slowing hard, go straight to the gear that fits rather than one step per lock-out.
            var gear = Gear - 1;
            while (gear > 1 && EngineRpmFor(gear, wheelRpm) < downshiftRpm * 1.2f) gear--;
            Shift(gear);
        }
    }

    /// <summary>Engine RPM below which a down-shift need not wait for the hold time.</summary>
    public float LabourRpm { get; set; }

    /// <summary>Engine RPM above which the box shifts up even with the throttle closed.</summary>
    public float OverRevRpm { get; set; } = float.MaxValue;

    /// <summary>Seconds in a gear before the box may shift back the other way (up after a down-shift, down after an up-shift).</summary>
    public float HoldTime { get; set; } = 3f;

    /// <summary>Selects reverse (from a standstill: the caller checks).</summary>
    public void EngageReverse()
    {
        if (Gear != Reverse) Select(Reverse);
    }

    /// <summary>Selects first gear (from reverse or after a stop).</summary>
    public void EngageFirst()
    {
        if (Gear != 1) Select(1);
    }

    /// <summary>A gear chosen for a direction or a fresh start: it does not count as a shift that the hold time guards.</summary>
    private void Select(int gear)
    {
        Shift(gear);
        lastShift = 0;
    }

    public void Reset()
    {
        Gear = 1;
        lockout = 0f;
        shifting = 0f;
        sinceShift = 0f;
        lastShift = 0;
    }

    private void Shift(int gear)
    {
        lastShift = Math.Sign(gear - Gear);
        sinceShift = 0f;
        Gear = gear;
        lockout = ShiftLockout;
        shifting = ShiftDuration;
    }

    /// <summary>The shift-up point: early and calm on light throttle, just short of the governor on full throttle.</summary>
    public static float UpshiftRpm(EngineTorqueCurve curve, float throttle)
    {
        var light = curve.IdleRpm + 0.45f * (curve.RedLineRpm - curve.IdleRpm);
        var full = 0.9f * curve.RedLineRpm;
        return Mathf.Lerp(light, full, throttle);
    }

    /// <summary>The shift-down point: low when cruising, near peak torque when the driver asks for pull.</summary>
    public static float DownshiftRpm(EngineTorqueCurve curve, float throttle)
    {
        var light = curve.IdleRpm + 0.15f * (curve.PeakRpm - curve.IdleRpm);
        var full = 0.85f * curve.PeakRpm;
        return Mathf.Lerp(light, full, throttle);
    }
}
