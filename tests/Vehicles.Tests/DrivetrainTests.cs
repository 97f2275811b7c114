/*
 * Drives Gearbox and Drivetrain directly, with no scene or physics, in fixed time steps. A test
 * passes the pedals, wheel RPM, road speed in m/s and whether the engine runs to Step, then reads
 * gear, torques and engine RPM. Both classes carry state from one step to the next, so the order
 * and number of steps matter, and each test builds its own instance. Two tests close the loop by
 * feeding the resulting torque into a point mass whose speed sets the next wheel RPM.
 */
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class DrivetrainTests
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second in the loops below.
    /// </summary>
    private const float Dt = 0.02f;

    private static Drivetrain Truck() => new(EngineTorqueCurve.Truck, new Gearbox([6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f], 5.5f, 4.1f))
    {
        PeakTorque = 1200f,
        MaxSpeedKmh = 100f,
    };

    /// <summary>
    /// Ratios must be present, finite, positive and strictly falling; the cases break these one by
    /// one: empty, equal, rising, negative and NaN.
    /// </summary>
    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 3f, 3f })]
    [InlineData(new[] { 1f, 2f })]
    [InlineData(new[] { 3f, -1f })]
    [InlineData(new[] { float.NaN })]
    public void Gearbox_refuses_ratios_that_cannot_drive(float[] ratios)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Gearbox(ratios, 4f, 4f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Gearbox_sweep_up_and_down_shifts_once_per_gear(float throttle)
    {
        // With no lock-out, only the gap between the up and down shift points keeps the wobble
        // from causing extra shifts.
        var box = new Gearbox([6.0f, 3.6f, 2.3f, 1.5f, 1.0f, 0.78f], 5.5f, 4.1f) { ShiftLockout = 0f };
        var up = Gearbox.UpshiftRpm(EngineTorqueCurve.Truck, throttle);
        var down = Gearbox.DownshiftRpm(EngineTorqueCurve.Truck, throttle);
        var shifts = 0;
        var last = box.Gear;
        // Wheel RPM up to top gear's shift point and back to rest, slowly, with small wobbles.
        var top = up / box.TotalRatioOf(box.GearCount) * 0.95f;
        // The phase is a triangle: 0 at step 0, 1 at step 2000 and 0 again at step 4000. The
        // wobble adds at most 1%, so the peak stays near 96% of the shift point in top gear.
        for (var i = 0; i <= 4000; i++)
        {
            var phase = i <= 2000 ? i / 2000f : (4000 - i) / 2000f;
            var wobble = 0.01f * MathF.Sin(i * 0.7f);
            box.Update(Dt, top * phase * (1f + wobble), up, down);
            if (box.Gear != last) { shifts++; last = box.Gear; }
            // A fresh gear never sits above the shift point it was chosen against.
            Assert.True(box.EngineRpmFor(box.Gear, top * phase * (1f + wobble)) <= up * 1.02f || box.Gear == box.GearCount);
        }
        Assert.Equal(1, box.Gear);
        // Six gears mean five shifts up and five down, 10 in all; one hunt between two gears would
        // push the count past that.
        Assert.Equal(2 * (box.GearCount - 1), shifts);
    }

    [Fact]
    public void Gearbox_waits_out_the_lockout_between_shifts()
    {
        var box = new Gearbox([6.0f, 3.6f, 2.3f, 1.5f], 5.5f, 4.1f) { ShiftLockout = 0.8f };
        var shiftTimes = new List<float>();
        var last = box.Gear;
        // 200 steps are 4 s, and the lock-out of 0.8 s lasts 40 steps, which leaves room for the
        // three shifts up to fourth. A downshift point of 0 keeps the box from stepping back.
        for (var i = 0; i < 200; i++)
        {
            // Far past every shift point: only the lock-out holds it back.
            box.Update(Dt, 400f, 1500f, 0f);
            if (box.Gear != last) { shiftTimes.Add(i * Dt); last = box.Gear; }
        }
        Assert.Equal(4, box.Gear);
        // The small tolerance absorbs float rounding in the subtracted times.
        for (var i = 1; i < shiftTimes.Count; i++) Assert.True(shiftTimes[i] - shiftTimes[i - 1] >= 0.8f - 1e-4f);
    }

    [Fact]
    public void Brake_held_at_standstill_selects_reverse_and_the_pedals_swap()
    {
        var d = Truck();
        // A single step with the brake down is too short to select reverse; the 20 after it bring
        // the hold to 0.42 s, which must outlast the select delay.
        d.Step(Dt, 0f, 1f, 0f, 0f, true);
        Assert.Equal(1, d.Gear);
        for (var i = 0; i < 20; i++) d.Step(Dt, 0f, 1f, 0f, 0f, true);
        Assert.Equal(Gearbox.Reverse, d.Gear);
        for (var i = 0; i < 20; i++) d.Step(Dt, 0f, 1f, 0f, 0f, true);
        Assert.True(d.WheelTorque < 0f, "the brake pedal drives backwards in reverse");
        // Throttle while rolling backwards brakes instead of driving.
        d.Step(Dt, 1f, 0f, -20f, -2f, true);
        Assert.Equal(0f, d.WheelTorque);
        Assert.Equal(1f, d.BrakeInput);
        // Stopped again, the throttle held takes it back to first gear.
        for (var i = 0; i < 20; i++) d.Step(Dt, 1f, 0f, 0f, 0f, true);
        Assert.Equal(1, d.Gear);
        Assert.True(d.WheelTorque > 0f);
    }

    [Fact]
    public void Brake_while_rolling_forward_brakes_and_never_selects_reverse()
    {
        var d = Truck();
        // Two seconds of braking is far longer than the hold that selects reverse at a standstill,
        // so only the forward speed can be what prevents it.
        for (var i = 0; i < 100; i++) d.Step(Dt, 0f, 1f, 60f, 3f, true);
        Assert.NotEqual(Gearbox.Reverse, d.Gear);
        Assert.Equal(1f, d.BrakeInput);
        Assert.Equal(0f, d.WheelTorque);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(0f, float.NaN)]
    public void Bad_pedal_values_count_as_released(float throttle, float brake)
    {
        var d = Truck();
        // One second at rest would be long enough to select reverse if a bad value were taken as a
        // pressed brake, so gear 1 matters here as well as the zero torques.
        for (var i = 0; i < 50; i++) d.Step(Dt, throttle, brake, 0f, 0f, true);
        Assert.Equal(0f, d.WheelTorque);
        Assert.Equal(0f, d.BrakeInput);
        Assert.Equal(1, d.Gear);
        Assert.True(float.IsFinite(d.EngineRpm));
    }

    [Fact]
    public void A_stopped_engine_gives_no_torque_and_spins_down()
    {
        var d = Truck();
        for (var i = 0; i < 50; i++) d.Step(Dt, 1f, 0f, 100f, 5f, true);
        Assert.True(d.EngineRpm > EngineTorqueCurve.Truck.IdleRpm);
        // The throttle stays fully open for these 4 s, so the engine flag alone must cut the
        // torque and bring the RPM to exactly 0.
        for (var i = 0; i < 200; i++) d.Step(Dt, 1f, 0f, 0f, 0f, false);
        Assert.Equal(0f, d.WheelTorque);
        Assert.Equal(0f, d.EngineRpm);
    }

    [Theory]
    // speed km/h, throttle, expect drive torque
    [InlineData(50f, 1f, true)]
    [InlineData(99.5f, 1f, true)]
    [InlineData(100f, 1f, false)]
    [InlineData(120f, 1f, false)]
    public void The_top_speed_cuts_the_drive(float speedKmh, float throttle, bool drives)
    {
        var d = Truck();
        var v = speedKmh / 3.6f;
        // Road speed to wheel RPM for a 0.52 m wheel: 50 km/h is 13.89 m/s, or 26.7 rad/s, about
        // 255 RPM.
        var wheelRpm = v / 0.52f * 60f / (2f * MathF.PI);
        // Six seconds at constant speed let the box settle in its gear before the torque is read.
        for (var i = 0; i < 300; i++) d.Step(Dt, throttle, 0f, wheelRpm, v, true);
        Assert.Equal(drives, d.WheelTorque > 1f);
    }

    [Fact]
    public void Engine_brakes_with_the_throttle_closed_only()
    {
        var d = Truck();
        // The first phase holds full throttle and the second closes it at the same speed, so the
        // pedal is the only difference between the two readings.
        for (var i = 0; i < 100; i++) d.Step(Dt, 1f, 0f, 150f, 8f, true);
        Assert.Equal(0f, d.EngineBrakeTorque);
        for (var i = 0; i < 100; i++) d.Step(Dt, 0f, 0f, 150f, 8f, true);
        Assert.True(d.EngineBrakeTorque > 0f);
        Assert.Equal(0f, d.WheelTorque);
    }

    [Fact]
    public void Rpm_and_gear_rise_with_speed_and_fall_when_braking()
    {
        // A point mass on the drivetrain: enough to see the engine and box react to speed.
        var d = Truck();
        const float mass = 8000f, radius = 0.52f;
        var v = 0f;
        var rpmAtIdle = 0f;
        var samples = new List<(float V, float Rpm, int Gear)>();
        // 30 s of full throttle, then 20 s of full brake.
        for (var i = 0; i < 2500; i++)
        {
            var braking = i >= 1500;
            var wheelRpm = v / radius * 60f / (2f * MathF.PI);
            d.Step(Dt, braking ? 0f : 1f, braking ? 1f : 0f, wheelRpm, v, true);
            if (i == 5) rpmAtIdle = d.EngineRpm;
            // Brakes, engine braking and rolling resistance act against the motion. The sign of v
            // is 0 at rest, so they vanish there and cannot push the stopped mass.
            var force = d.WheelTorque / radius - MathF.Sign(v) * (d.BrakeInput * 25000f + d.EngineBrakeTorque) / radius - 0.008f * mass * 9.81f * MathF.Sign(v);
            // Clamping at 0 keeps the last braking step from overshooting into reverse motion.
            v = MathF.Max(0f, v + force / mass * Dt);
            if (i % 10 == 0) samples.Add((v, d.EngineRpm, d.Gear));
        }
        Assert.True(rpmAtIdle >= EngineTorqueCurve.Truck.IdleRpm);
        // Every tenth step is kept, so the first 150 samples cover steps 0 to 1490, all under
        // throttle, and sample 150 is the first under braking.
        var accel = samples.Take(150).ToList();
        Assert.True(accel[^1].Gear >= 4, $"only reached gear {accel[^1].Gear} at {accel[^1].V * 3.6f:F0} km/h");
        for (var i = 1; i < accel.Count; i++) Assert.True(accel[i].Gear >= accel[i - 1].Gear);
        Assert.All(accel, s => Assert.True(s.Rpm <= EngineTorqueCurve.Truck.RedLineRpm + 1f));
        // Braking: the box steps down to first before the stop, and the brake held through the stop
        // does not select reverse: the truck stays stopped.
        var slowing = samples.Skip(150).ToList();
        for (var i = 1; i < slowing.Count; i++) Assert.True(slowing[i].Gear <= slowing[i - 1].Gear && slowing[i].Gear >= 1);
        Assert.Equal(1, slowing[^1].Gear);
        Assert.Equal(0f, samples[^1].V);
        Assert.True(slowing[^1].Rpm <= EngineTorqueCurve.Truck.IdleRpm + 1f);
    }

    [Fact]
    public void Only_a_fresh_press_of_the_brake_at_a_standstill_selects_reverse()
    {
        var d = Truck();
        // Rolling with the brake on, then stopped with it still held for a long while: first gear stays.
        for (var i = 0; i < 20; i++) d.Step(Dt, 0f, 1f, 30f, 2f, true);
        for (var i = 0; i < 250; i++) d.Step(Dt, 0f, 1f, 0f, 0f, true);
        Assert.Equal(1, d.Gear);
        // Let go and press again: reverse after the short delay.
        d.Step(Dt, 0f, 0f, 0f, 0f, true);
        var steps = 0;
        // The step limit ends the loop if reverse is never selected, and the gear assertion then
        // fails.
        while (d.Gear != Gearbox.Reverse && steps < 100)
        {
            d.Step(Dt, 0f, 1f, 0f, 0f, true);
            steps++;
        }
        Assert.Equal(Gearbox.Reverse, d.Gear);
        // The delay is counted in whole steps, so the range allows one step early and two late.
        Assert.InRange(steps * Dt, d.ReverseSelectDelay - Dt, d.ReverseSelectDelay + 2 * Dt);
    }

    [Fact]
    public void Tapping_the_throttle_at_cruise_does_not_make_the_box_hunt()
    {
        // A point mass at 60 km/h held by pulses of full throttle: one gear, whatever the pulses.
        var d = Truck();
        const float mass = 28000f, radius = 0.52f;
        var v = 60f / 3.6f;
        var shifts = 0;
        var last = 0;
        for (var i = 0; i < 6000; i++)
        {
            var wheelRpm = v / radius * 60f / (2f * MathF.PI);
            // Full throttle for 15 steps of every 50: 0.3 s on, 0.7 s off.
            var pressed = i % 50 < 15;
            d.Step(Dt, pressed ? 1f : 0f, 0f, wheelRpm, v, true);
            // The first 10 s are not counted, because the box starts in first and must climb to
            // its cruising gear.
            if (i > 500 && d.Gear != last) shifts++;
            last = d.Gear;
            var force = (d.WheelTorque - d.EngineBrakeTorque) / radius - 0.007f * mass * 9.81f;
            v = MathF.Max(0f, v + force / mass * Dt);
            // Speed is held between 58 and 62 km/h, so a gear change can hardly be blamed on speed
            // and must come from the pulses.
            v = Math.Clamp(v, 58f / 3.6f, 62f / 3.6f);
        }
        Assert.True(shifts <= 2, $"{shifts} shifts in {(6000 - 500) * Dt:0} s at a steady speed");
    }
}
