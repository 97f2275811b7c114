/*
 * Tests the three pointer-driven steering inputs on their own, without the panel: the wheel, the
 * joystick and the tilt. The wheel and joystick are driven by calling BeginDrag, Drag and EndDrag
 * directly with screen points, and the tilt by reading a hand-made input state. A headless host is
 * created first in each test, and its frame time sets how far a released wheel turns back per
 * step.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class OnScreenSteeringTests
{
    private static Vector2 OnCircle(Vector2 centre, float degreesClockwiseFromEast, float r = 80f)
    {
        var a = degreesClockwiseFromEast * MathF.PI / 180f;
        // Screen y grows downwards: clockwise as seen is +angle.
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    [Theory]
    // drag from → to (degrees clockwise from east, in small steps), expected wheel angle
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, -60f, -60f)]
    [InlineData(170f, 190f, 20f)]
    [InlineData(0f, 400f, 200f)]
    public void Wheel_turns_with_the_pointer_round_its_hub_and_stops_at_full_lock(float from, float to, float expected)
    {
        using var host = new HeadlessHost();
        var wheel = new GameObject("wheel").AddComponent<SteeringWheelInput>();
        var c = new Vector2(300f, 300f);
        wheel.BeginDrag(OnCircle(c, from), c);
        var steps = 40;
        // Forty small steps keep the direction clear: even the 400° drag moves 10° at a time. The
        // row from 170° to 190° crosses the half-turn where an angle flips sign, and must give
        // 20°, not -340°. The 400° row stops at the 200° lock, a steer of 1.
        for (var i = 1; i <= steps; i++) wheel.Drag(OnCircle(c, from + (to - from) * i / steps));
        Assert.Equal(expected, wheel.WheelAngle, 2);
        Assert.Equal(expected / 200f, wheel.Steer, 3);
    }

    [Fact]
    public void Released_wheel_spins_back_to_the_middle()
    {
        using var host = new HeadlessHost(0.1f);
        var wheel = new GameObject("wheel").AddComponent<SteeringWheelInput>();
        var c = new Vector2(300f, 300f);
        wheel.BeginDrag(OnCircle(c, 0f), c);
        for (var i = 1; i <= 10; i++) wheel.Drag(OnCircle(c, 9f * i));
        host.Step();
        // A step with the wheel still held must not move it; the return starts after EndDrag.
        Assert.Equal(90f, wheel.WheelAngle, 2);
        wheel.EndDrag();
        host.Step();
        // One 0.1 s step takes off 40°, a rate of 400° per second. The next three would go 50, 10,
        // 0 and stay there, so the return must not overshoot the middle.
        Assert.Equal(50f, wheel.WheelAngle, 2);
        host.RunFrames(3);
        Assert.Equal(0f, wheel.WheelAngle);
    }

    [Theory]
    [InlineData(155f, 100f, 0.5f, 0f)]
    [InlineData(100f, 45f, 0f, 0.5f)]
    [InlineData(400f, 100f, 1f, 0f)]
    [InlineData(103f, 100f, 0f, 0f)]
    public void Joystick_follows_the_pointer_within_its_ring(float x, float y, float h, float v)
    {
        using var host = new HeadlessHost();
        var stick = new GameObject("stick").AddComponent<JoystickInput>();
        // With a ring of 110, 55 px gives 0.5 and 300 px is held at 1. The 3 px row, under 0.03 of
        // the radius, must read as 0. Moving up the screen (y from 100 to 45) counts as positive.
        stick.radius = 110f;
        stick.BeginDrag(new Vector2(x, y), new Vector2(100f, 100f));
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        stick.EndDrag();
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Theory]
    // mouse x in a 1000 px window, gamepad stick, expected steer
    [InlineData(500f, 0f, 0f)]
    [InlineData(520f, 0f, 0f)]
    [InlineData(900f, 0f, 1f)]
    [InlineData(100f, 0f, -1f)]
    [InlineData(500f, -0.4f, -0.4f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Tilt_follows_the_pointer_across_the_window_or_the_stick(float mouseX, float stick, float expected)
    {
        using var host = new HeadlessHost();
        var tilt = new GameObject("tilt").AddComponent<TiltInput>();
        var state = new InputState { MousePosition = new Vector2(mouseX, 10f), GamepadConnected = true };
        state.SetAxis(GamepadAxis.LeftX, stick);
        // Half the window is 500 px: 20 px off the middle (0.04) still reads 0, and 400 px (0.8)
        // is already full steer. A NaN pointer counts as centred.
        Assert.Equal(expected, tilt.Read(state, 1000), 3);
    }
}
