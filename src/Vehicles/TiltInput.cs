using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Tilt steering on the desktop: a tilted phone becomes the pointer's horizontal position across
/// the window (middle = straight on), or a gamepad's stick when one is moved.
/// </summary>
public class TiltInput : Behaviour
{
    /// <summary>Share of the half-width around the middle that counts as straight on.</summary>
    public float deadZone = 0.05f;

    /// <summary>Share of the half-width that already gives full lock (the edges of a wide window are hard to reach).</summary>
    public float fullLockAt = 0.8f;

    public GamepadAxis axis = GamepadAxis.LeftX;

    /// <summary>Steering value, −1 … 1.</summary>
    public float Steer { get; private set; }

    public override void Update() => Steer = Read(Platform.Input.Input.State, Screen.Width);

    public override void OnDisable() => Steer = 0f;

    /// <summary>The tilt value for an input state and window width.</summary>
    public float Read(InputState state, int screenWidth)
    {
        var stick = state.GetAxis(axis);
        if (state.GamepadConnected && MathF.Abs(stick) > deadZone) return Mathf.Clamp(stick, -1f, 1f);
        if (screenWidth <= 0) return 0f;
        var x = state.MousePosition.X;
        if (!float.IsFinite(x)) return 0f;
        var half = screenWidth * 0.5f;
        var offset = (x - half) / half;
        var magnitude = Mathf.InverseLerp(deadZone, MathF.Max(fullLockAt, deadZone + 0.01f), MathF.Abs(offset));
        return MathF.Sign(offset) * magnitude;
    }
}
