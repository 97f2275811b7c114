/*
 * Checks how DriverInput.Read turns held keys or on-screen widgets into steer, throttle, brake and
 * handbrake values, and how Sanitized cleans bad numbers. Tests that read input open a headless
 * host first, then fill an InputState or the current OnScreenControls and compare the result. The
 * settings decide which source counts: controllerType picks keyboard or touch, and
 * mobileController picks the steering widget.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class DriverInputTests
{
    /// <summary>
    /// Opposite keys cancel: A and D together give a steer of 0, not the last one pressed.
    /// </summary>
    [Theory]
    // keys held, expected steer, throttle, brake, handbrake
    [InlineData(new[] { Key.W }, 0f, 1f, 0f, false)]
    [InlineData(new[] { Key.Up, Key.Right }, 1f, 1f, 0f, false)]
    [InlineData(new[] { Key.S, Key.A }, -1f, 0f, 1f, false)]
    [InlineData(new[] { Key.Down, Key.Space }, 0f, 0f, 1f, true)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, false)]
    public void Keys_map_to_the_pedals_and_the_wheel(Key[] keys, float steer, float throttle, float brake, bool handbrake)
    {
        using var host = new HeadlessHost();
        var state = new InputState();
        foreach (var k in keys) state.SetKey(k, true);
        var input = DriverInput.Read(state, VehicleSettings.Current, null);
        Assert.Equal(new DriverInput(steer, throttle, brake, handbrake, false), input);
    }

    [Theory]
    [InlineData(SteeringMode.TouchScreen, 0.5f)]
    [InlineData(SteeringMode.Gyro, 0f)]
    [InlineData(SteeringMode.SteeringWheel, -0.75f)]
    [InlineData(SteeringMode.Joystick, 0.25f)]
    public void Touch_controls_drive_only_when_chosen_and_only_the_chosen_steering_mode_steers(SteeringMode mode, float expectedSteer)
    {
        // Each steering widget holds a different value, so the expected steer shows which one was
        // read; tilt gets no input, hence 0 for Gyro.
        using var host = new HeadlessHost();
        var ui = new GameObject("controls");
        var controls = OnScreenControls.Current;
        controls.gasPedal = ui.AddComponent<VehicleButtonInput>();
        controls.steerRight = ui.AddComponent<VehicleButtonInput>();
        controls.steeringWheel = ui.AddComponent<SteeringWheelInput>();
        controls.joystick = ui.AddComponent<JoystickInput>();
        controls.tilt = ui.AddComponent<TiltInput>();
        controls.gasPedal.input = 0.6f;
        controls.steerRight.input = 0.5f;
        controls.steeringWheel.maximumSteeringAngle = 120f;
        controls.steeringWheel.BeginDrag(new Vector2(200f, 100f), new Vector2(100f, 100f));
        // The drag goes from angle 0 to -90° round the centre (100, 100), ending at (100, 0);
        // against the 120° maximum that is -90 / 120 = -0.75.
        controls.steeringWheel.Drag(new Vector2(100f + 100f * MathF.Cos(-MathF.PI / 2f), 100f + 100f * MathF.Sin(-MathF.PI / 2f)));
        controls.joystick.BeginDrag(new Vector2(127.5f, 100f), new Vector2(100f, 100f));
        var settings = VehicleSettings.Current;
        settings.mobileController = mode;

        // The pedal and steering widgets are still held here, so None proves that keyboard mode
        // ignores them.
        settings.controllerType = ControllerType.Keyboard;
        Assert.Equal(DriverInput.None, DriverInput.Read(new InputState(), settings, controls));

        settings.controllerType = ControllerType.Mobile;
        var input = DriverInput.Read(new InputState(), settings, controls);
        Assert.Equal(expectedSteer, input.Steer, 3);
        Assert.Equal(0.6f, input.Throttle, 3);
    }

    [Fact]
    public void A_destroyed_widget_reads_as_released()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("controls");
        var controls = OnScreenControls.Current;
        controls.gasPedal = ui.AddComponent<VehicleButtonInput>();
        controls.gasPedal.input = 1f;
        // The controls object still refers to the destroyed pedal, whose input was left at 1.
        EngineObject.DestroyImmediate(ui);
        VehicleSettings.Current.controllerType = ControllerType.Mobile;
        Assert.Equal(0f, DriverInput.Read(new InputState(), VehicleSettings.Current, controls).Throttle);
    }

    [Fact]
    public void Nan_values_are_clamped_to_zero()
    {
        // Infinities become 0 as NaN does, not the nearest limit, while a finite 7 is clamped to
        // 1.
        var input = new DriverInput(float.NaN, float.PositiveInfinity, float.NegativeInfinity, false, true).Sanitized();
        Assert.Equal(new DriverInput(0f, 0f, 0f, false, true), input);
        Assert.Equal(1f, new DriverInput(0f, 7f, 0f, false, false).Sanitized().Throttle);
    }
}
