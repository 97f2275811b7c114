using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// The steering of one vehicle: above walking pace the largest angle falls with the square of the
/// speed, so that the cornering force it can ask for stays what the high-speed angle asks at the
/// high speed (the tyres never have to save the rig); digital input (keys, buttons) moves the
/// wheel at a limited rate scaled by the steering sensitivity, and the front wheels get Ackermann
/// angles.
/// </summary>
public sealed class SteeringModel
{
    /// <summary>Steering angle of the front axle's centre at full lock, degrees.</summary>
    public float LowSpeedAngle { get; set; } = 30f;

    /// <summary>Steering angle at <see cref="HighSpeedKmh"/>, degrees; it sets the cornering force at every speed.</summary>
    public float HighSpeedAngle { get; set; } = 6f;

    /// <summary>Speed the <see cref="HighSpeedAngle"/> belongs to, km/h.</summary>
    public float HighSpeedKmh { get; set; } = 90f;

    /// <summary>Driver's sensitivity setting (0–10, 5 is neutral): scales how fast keys turn the wheel.</summary>
    public float Sensitivity { get; set; } = 5f;

    /// <summary>Lock-to-centre time per second at sensitivity 5: 2 means full lock in half a second.</summary>
    public float LocksPerSecond { get; set; } = 2f;

    /// <summary>Current centre steering angle, degrees, positive to the right.</summary>
    public float Angle { get; private set; }

    /// <summary>Largest steering angle at a speed (km/h, sign ignored).</summary>
    public float MaxAngleAt(float speedKmh)
    {
        if (!float.IsFinite(speedKmh)) speedKmh = 0f;
        var lockAngle = MathF.Max(0f, LowSpeedAngle);
        var high = Mathf.Clamp(HighSpeedAngle, 0f, lockAngle);
        var v = MathF.Abs(speedKmh);
        if (v < 1e-3f || HighSpeedKmh <= 0f) return lockAngle;
        // On a given wheelbase the lateral acceleration goes with v² · tan(angle): hold it constant.
        var ratio = HighSpeedKmh / v;
        var tan = MathF.Tan(high * Mathf.Deg2Rad) * ratio * ratio;
        return MathF.Min(lockAngle, MathF.Atan(tan) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// Moves the angle towards <paramref name="input"/> (−1 left … 1 right) of the speed's largest
    /// angle. Digital input is rate limited; an analogue axis follows directly.
    /// </summary>
    public float Step(float dt, float input, float speedKmh, bool rateLimited)
    {
        input = float.IsFinite(input) ? Mathf.Clamp(input, -1f, 1f) : 0f;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var max = MaxAngleAt(speedKmh);
        var target = input * max;
        if (!rateLimited)
        {
            Angle = target;
            return Angle;
        }
        var sensitivity = float.IsFinite(Sensitivity) ? Mathf.Clamp(Sensitivity, 0f, 10f) : 5f;
        var rate = max * LocksPerSecond * (0.4f + 0.12f * sensitivity);
        // Letting go returns to centre faster than turning in.
        var returning = MathF.Abs(target) < MathF.Abs(Angle) || (Angle != 0f && MathF.Sign(target) != MathF.Sign(Angle));
        if (returning) rate *= 1.5f;
        Angle = Mathf.Clamp(Mathf.MoveTowards(Angle, target, rate * dt), -max, max);
        return Angle;
    }

    public void Reset() => Angle = 0f;

    /// <summary>
    /// Angles of the left and right front wheels for a centre angle (positive right), so that both
    /// wheels roll about the same centre on the rear axle's line.
    /// </summary>
    public static (float Left, float Right) Ackermann(float centreAngle, float wheelbase, float track)
    {
        if (!float.IsFinite(centreAngle) || MathF.Abs(centreAngle) < 1e-4f || wheelbase <= 0f) return (centreAngle, centreAngle);
        var radius = MathF.Max(wheelbase / MathF.Tan(MathF.Abs(centreAngle) * Mathf.Deg2Rad), track * 0.5f + 0.1f);
        var inner = MathF.Atan(wheelbase / (radius - track * 0.5f)) * Mathf.Rad2Deg;
        var outer = MathF.Atan(wheelbase / (radius + track * 0.5f)) * Mathf.Rad2Deg;
        return centreAngle > 0f ? (outer, inner) : (-inner, -outer);
    }
}
