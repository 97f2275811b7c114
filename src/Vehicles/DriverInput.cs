using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Vehicles;

/// <summary>
/// What the driver asks of a vehicle in one step. Keyboard and gamepad always drive; the
/// on-screen controls add to them when the settings say the touch controls are in use.
/// </summary>
public readonly record struct DriverInput(float Steer, float Throttle, float Brake, bool Handbrake, bool SteerIsAnalogue)
{
    public static DriverInput None => default;

    /// <summary>The same input with every value finite and in range (NaN counts as 0).</summary>
    public DriverInput Sanitized() => new(
        float.IsFinite(Steer) ? Mathf.Clamp(Steer, -1f, 1f) : 0f,
        float.IsFinite(Throttle) ? Mathf.Clamp01(Throttle) : 0f,
        float.IsFinite(Brake) ? Mathf.Clamp01(Brake) : 0f,
        Handbrake,
        SteerIsAnalogue);

    /// <summary>Reads keys, gamepad and (for touch controls) the on-screen widgets.</summary>
    public static DriverInput Read(InputState state, VehicleSettings settings, OnScreenControls? controls)
    {
        var keySteer = (state.GetKey(Key.D) || state.GetKey(Key.Right) ? 1f : 0f) - (state.GetKey(Key.A) || state.GetKey(Key.Left) ? 1f : 0f);
        var throttle = state.GetKey(Key.W) || state.GetKey(Key.Up) ? 1f : 0f;
        var brake = state.GetKey(Key.S) || state.GetKey(Key.Down) ? 1f : 0f;
        var handbrake = state.GetKey(Key.Space);

        var steer = keySteer;
        var analogue = false;
        if (state.GamepadConnected)
        {
            var stick = state.GetAxis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.08f && MathF.Abs(stick) > MathF.Abs(steer))
            {
                steer = stick;
                analogue = true;
            }
            throttle = MathF.Max(throttle, state.GetAxis(GamepadAxis.RightTrigger));
            brake = MathF.Max(brake, state.GetAxis(GamepadAxis.LeftTrigger));
            handbrake |= state.GetButton(GamepadButton.South);
        }

        if (controls is not null && settings.UsesTouchControls)
        {
            var touch = controls.SteerFor(settings.mobileController);
            if (MathF.Abs(touch) > MathF.Abs(steer))
            {
                steer = touch;
                // The touch widgets ramp on their own (the arrows rise at the button sensitivity).
                analogue = true;
            }
            throttle = MathF.Max(throttle, controls.Throttle);
            brake = MathF.Max(brake, controls.Brake);
            handbrake |= controls.Handbrake;
        }

        return new DriverInput(steer, throttle, brake, handbrake, analogue).Sanitized();
    }
}
