using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// Share of peak torque an engine gives at an RPM: rises from idle to a plateau around the peak
/// RPM, falls towards the red line, and is cut above it (the rev limiter).
/// </summary>
public readonly record struct EngineTorqueCurve(float IdleRpm, float PeakRpm, float RedLineRpm)
{
    /// <summary>A diesel truck engine: flat torque low down, red line at 2 500.</summary>
    public static EngineTorqueCurve Truck => new(600f, 1300f, 2500f);

    /// <summary>A petrol car engine revving to 6 000.</summary>
    public static EngineTorqueCurve Car => new(800f, 4000f, 6000f);

    /// <summary>Share of peak torque (0–1) at <paramref name="rpm"/>.</summary>
    public float Evaluate(float rpm)
    {
        if (!float.IsFinite(rpm) || rpm >= RedLineRpm) return 0f;
        if (rpm <= IdleRpm) return 0.6f;
        if (rpm <= PeakRpm)
        {
            // Smooth rise 0.6 → 1 so launch torque is usable but peak stays near the middle.
            var t = Mathf.InverseLerp(IdleRpm, PeakRpm, rpm);
            return 0.6f + 0.4f * t * (2f - t);
        }
        // Gentle fall to 70 % at the red line.
        var f = Mathf.InverseLerp(PeakRpm, RedLineRpm, rpm);
        return 1f - 0.3f * f * f;
    }
}
