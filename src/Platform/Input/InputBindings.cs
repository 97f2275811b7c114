namespace Tarnwick.Platform.Input;

/// <summary>
/// The desktop controls: W/↑ throttle, S/↓ brake and reverse, A/D or ←/→ steer, Space handbrake,
/// H horn, C camera, M map, Esc pause/back, F11 fullscreen, F12 screenshot, F3 debug overlay; the
/// gamepad drives with the left stick and the triggers.
/// </summary>
public static class InputBindings
{
    private const float StickThreshold = 0.5f;

    private static readonly Key[][] KeysOf =
    [
        [Key.W, Key.Up],
        [Key.S, Key.Down],
        [Key.A, Key.Left],
        [Key.D, Key.Right],
        [Key.Space],
        [Key.H],
        [Key.C],
        [Key.M],
        [Key.Escape],
        [Key.F11],
        [Key.F12],
        [Key.F3],
    ];

    private static readonly GamepadButton[][] ButtonsOf =
    [
        [],
        [],
        [GamepadButton.DPadLeft],
        [GamepadButton.DPadRight],
        [GamepadButton.West],
        [GamepadButton.North],
        [GamepadButton.RightBumper],
        [GamepadButton.Back],
        [GamepadButton.Start, GamepadButton.East],
        [],
        [],
        [],
    ];

    public static IReadOnlyList<Key> Keys(InputAction action) => KeysOf[(int)action];

    /// <summary>Held this frame (a key, a button, or for driving actions the stick or trigger past half way).</summary>
    public static bool IsDown(this InputState state, InputAction action)
    {
        foreach (var k in KeysOf[(int)action])
        {
            if (state.GetKey(k)) return true;
        }
        foreach (var b in ButtonsOf[(int)action])
        {
            if (state.GetButton(b)) return true;
        }
        return action switch
        {
            InputAction.Throttle => state.GetAxis(GamepadAxis.RightTrigger) > StickThreshold,
            InputAction.Brake => state.GetAxis(GamepadAxis.LeftTrigger) > StickThreshold,
            InputAction.SteerLeft => state.GetAxis(GamepadAxis.LeftX) < -StickThreshold,
            InputAction.SteerRight => state.GetAxis(GamepadAxis.LeftX) > StickThreshold,
            _ => false,
        };
    }

    /// <summary>Went down this frame (keys and buttons only).</summary>
    public static bool WasPressed(this InputState state, InputAction action)
    {
        foreach (var k in KeysOf[(int)action])
        {
            if (state.GetKeyDown(k)) return true;
        }
        foreach (var b in ButtonsOf[(int)action])
        {
            if (state.GetButtonDown(b)) return true;
        }
        return false;
    }

    /// <summary>Steering −1 (left) … 1 (right): the keys give full lock, the stick its position.</summary>
    public static float Steering(this InputState state)
    {
        var keys = (KeyHeld(state, InputAction.SteerRight) ? 1f : 0f) - (KeyHeld(state, InputAction.SteerLeft) ? 1f : 0f);
        return keys != 0f ? keys : Math.Clamp(state.GetAxis(GamepadAxis.LeftX), -1f, 1f);
    }

    /// <summary>Throttle 0 … 1 from the keys or the right trigger.</summary>
    public static float ThrottleAmount(this InputState state) =>
        KeyHeld(state, InputAction.Throttle) ? 1f : Math.Clamp(state.GetAxis(GamepadAxis.RightTrigger), 0f, 1f);

    /// <summary>Brake (and reverse) 0 … 1 from the keys or the left trigger.</summary>
    public static float BrakeAmount(this InputState state) =>
        KeyHeld(state, InputAction.Brake) ? 1f : Math.Clamp(state.GetAxis(GamepadAxis.LeftTrigger), 0f, 1f);

    private static bool KeyHeld(InputState state, InputAction action)
    {
        foreach (var k in KeysOf[(int)action])
        {
            if (state.GetKey(k)) return true;
        }
        foreach (var b in ButtonsOf[(int)action])
        {
            if (state.GetButton(b)) return true;
        }
        return false;
    }
}
