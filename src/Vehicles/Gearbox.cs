using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// An automatic gearbox: forward gears and one reverse through a final drive. Shifts up when the
/// engine passes a throttle-dependent shift point and down only when the lower gear would land
/// well below that point (hysteresis), never twice within the lock-out.
/// </summary>
public sealed class Gearbox
{
    public const int Reverse = -1;

    /// <summary>A lower gear must land below this share of the shift-up point, so shifts never flip-flop.</summary>
    public const float DownshiftMargin = 0.85f;

    private readonly float[] ratios;
    private float lockout;
    private float shifting;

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

    /// <summary>Advances the shift timers and makes the automatic choice for forward gears.</summary>
    public void Update(float dt, float wheelRpm, float upshiftRpm)
    {
        if (dt > 0f)
        {
            lockout = MathF.Max(0f, lockout - dt);
            shifting = MathF.Max(0f, shifting - dt);
        }
        if (Gear == Reverse || lockout > 0f) return;
        var rpm = EngineRpmFor(Gear, wheelRpm);
        if (Gear < GearCount && rpm > upshiftRpm)
        {
            Shift(Gear + 1);
        }
        else if (Gear > 1 && EngineRpmFor(Gear - 1, wheelRpm) < upshiftRpm * DownshiftMargin)
        {
            // Slowing hard, go straight to the gear that fits rather than one step per lock-out.
            var gear = Gear - 1;
            while (gear > 1 && EngineRpmFor(gear - 1, wheelRpm) < upshiftRpm * DownshiftMargin * 0.8f) gear--;
            Shift(gear);
        }
    }

    /// <summary>Selects reverse (from a standstill: the caller checks).</summary>
    public void EngageReverse()
    {
        if (Gear != Reverse) Shift(Reverse);
    }

    /// <summary>Selects first gear (from reverse or after a stop).</summary>
    public void EngageFirst()
    {
        if (Gear != 1) Shift(1);
    }

    public void Reset()
    {
        Gear = 1;
        lockout = 0f;
        shifting = 0f;
    }

    private void Shift(int gear)
    {
        Gear = gear;
        lockout = ShiftLockout;
        shifting = ShiftDuration;
    }

    /// <summary>The shift-up point: early and calm on light throttle, near the red line on full throttle.</summary>
    public static float UpshiftRpm(EngineTorqueCurve curve, float throttle)
    {
        var light = curve.IdleRpm + 0.45f * (curve.RedLineRpm - curve.IdleRpm);
        var full = 0.92f * curve.RedLineRpm;
        return Mathf.Lerp(light, full, throttle);
    }
}
