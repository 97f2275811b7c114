/*
 * Checks the steering arithmetic without a world or a host: the largest angle at a speed, the rate
 * at which keys turn the wheel, and the split of one angle between two front wheels. SteeringModel
 * keeps its current angle between calls to Step, so the order of steps within a test matters.
 * Expected values are worked out again here from the formulas, so a change of tuning constants in
 * the model has to be made here too.
 */
using Tarnwick.Platform.Mathematics;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class SteeringModelTests
{
    /// <summary>
    /// Reversing uses the size of the speed, and a NaN speed falls back to the full lock as if at
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(90f, 6f)]
    [InlineData(-90f, 6f)]
    [InlineData(float.NaN, 30f)]
    public void Largest_angle_is_the_lock_at_rest_and_the_high_speed_angle_at_its_speed(float kmh, float expected)
    {
        var s = new SteeringModel { LowSpeedAngle = 30f, HighSpeedAngle = 6f, HighSpeedKmh = 90f };
        Assert.Equal(expected, s.MaxAngleAt(kmh), 3);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(150f)]
    public void Above_walking_pace_the_largest_angle_asks_for_the_same_cornering_force(float kmh)
    {
        // Lateral acceleration on a wheelbase goes with v² · tan(angle): the same at every speed.
        var s = new SteeringModel { LowSpeedAngle = 45f, HighSpeedAngle = 1.5f, HighSpeedKmh = 90f };
        // About 212, which allows roughly 7.6° at 40 km/h and 0.54° at 150 km/h. The low-speed
        // angle of 45° is well above these, so it does not cut in and spoil the comparison.
        var atHigh = 90f * 90f * MathF.Tan(1.5f * Mathf.Deg2Rad);
        Assert.Equal(atHigh, kmh * kmh * MathF.Tan(s.MaxAngleAt(kmh) * Mathf.Deg2Rad), atHigh * 1e-3f);
        Assert.True(s.MaxAngleAt(kmh) < s.MaxAngleAt(kmh - 5f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void Keys_turn_the_wheel_at_a_limited_rate_set_by_sensitivity(float sensitivity)
    {
        var s = new SteeringModel { LowSpeedAngle = 30f, Sensitivity = sensitivity };
        // At sensitivity 5 this is 30 · 2 · 1.0 = 60° per second, so 0.1 s turns the wheel 6°; at
        // 0 it is 2.4° and at 10 it is 9.6°.
        var rate = 30f * 2f * (0.4f + 0.12f * sensitivity);
        var after = s.Step(0.1f, 1f, 0f, rateLimited: true);
        Assert.Equal(Math.Min(30f, rate * 0.1f), after, 3);
        // Letting go returns to centre faster than it turned in.
        var back = s.Step(0.05f, 0f, 0f, rateLimited: true);
        // For sensitivity 5: 6 - 60 · 1.5 · 0.05 = 1.5°.
        Assert.Equal(Math.Max(0f, after - rate * 1.5f * 0.05f), back, 3);
        // An analogue axis follows at once.
        var direct = new SteeringModel { LowSpeedAngle = 30f };
        Assert.Equal(-15f, direct.Step(0.02f, -0.5f, 0f, rateLimited: false), 3);
    }

    [Fact]
    public void Rising_speed_pulls_a_held_lock_down_to_the_new_limit()
    {
        var s = new SteeringModel { LowSpeedAngle = 30f, HighSpeedAngle = 6f };
        for (var i = 0; i < 100; i++) s.Step(0.02f, 1f, 0f, true);
        Assert.Equal(30f, s.Angle, 3);
        // A single 0.02 s step has to bring 30° down to 6°, far more than the key rate allows, so
        // the speed limit must act at once.
        s.Step(0.02f, 1f, 90f, true);
        Assert.True(s.Angle <= 6f + 1e-3f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(-20f)]
    [InlineData(35f)]
    public void Ackermann_wheels_roll_about_one_centre(float centre)
    {
        const float wheelbase = 4f, track = 2f;
        var (left, right) = SteeringModel.Ackermann(centre, wheelbase, track);
        // A positive angle steers right, which makes the right wheel the inner one. For 25° the
        // centre line turns on a radius of 8.58 m, the inner wheel on 7.58 m (27.8°) and the outer
        // on 9.58 m (22.7°).
        var inner = centre > 0 ? right : left;
        var outer = centre > 0 ? left : right;
        Assert.True(MathF.Abs(inner) > MathF.Abs(centre) && MathF.Abs(outer) < MathF.Abs(centre));
        Assert.Equal(MathF.Sign(centre), MathF.Sign(inner));
        // Each wheel's axle line meets the rear axle line at the same point.
        var rInner = wheelbase / MathF.Tan(MathF.Abs(inner) * Mathf.Deg2Rad) + track / 2f;
        // Half the track is added for the inner wheel and taken off for the outer, so both give
        // the radius at the middle of the axle.
        var rOuter = wheelbase / MathF.Tan(MathF.Abs(outer) * Mathf.Deg2Rad) - track / 2f;
        Assert.Equal(rInner, rOuter, 2);
    }
}
