using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// Share of peak torque an engine gives at an RPM: rises from idle to a plateau around the peak
/// RPM, falls gently beyond it, and the governor takes it smoothly to nothing over the last few
/// hundred RPM before the red line (no limiter that cuts and bounces).
/// </summary>
public readonly record struct EngineTorqueCurve(float IdleRpm, float PeakRpm, float RedLineRpm)
{
    /// <summary>Share of the red line where the governor starts to take the torque away.</summary>
    public const float GovernorStart = 0.92f;

    /// <summary>A diesel truck engine: flat torque low down, red line at 2 500.</summary>
    public static EngineTorqueCurve Truck => new(600f, 1300f, 2500f);

    /// <summary>A petrol car engine revving to 6 000.</summary>
    public static EngineTorqueCurve Car => new(800f, 4000f, 6000f);

    /// <summary>Share of peak torque (0–1) at <paramref name="rpm"/>.</summary>
    public float Evaluate(float rpm)
    {
        if (!float.IsFinite(rpm) || rpm >= RedLineRpm) return 0f;
        if (rpm <= IdleRpm) return 0.6f;
        float share;
        if (rpm <= PeakRpm)
        {
            // Smooth rise 0.6 → 1 so launch torque is usable but peak stays near the middle.
            var t = Mathf.InverseLerp(IdleRpm, PeakRpm, rpm);
            share = 0.6f + 0.4f * t * (2f - t);
        }
        else
        {
            // Gentle fall to 70 % at the red line.
            var f = Mathf.InverseLerp(PeakRpm, RedLineRpm, rpm);
            share = 1f - 0.3f * f * f;
        }
        var governor = GovernorStart * RedLineRpm;
        return rpm <= governor ? share : share * (RedLineRpm - rpm) / (RedLineRpm - governor);
    }
}
