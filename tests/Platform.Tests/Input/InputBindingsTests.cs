/*
 * Checks how InputState turns keys, sticks and triggers into game actions and driving amounts. The
 * tests play the host's part: they set raw keys and axes on a fresh state and read back actions or
 * amounts. No window or device is needed.
 */
using Tarnwick.Platform.Input;

namespace Tarnwick.Platform.Tests.Controls;

public class InputBindingsTests
{
    [Theory]
    [InlineData(Key.W, InputAction.Throttle)]
    [InlineData(Key.Up, InputAction.Throttle)]
    [InlineData(Key.S, InputAction.Brake)]
    [InlineData(Key.Down, InputAction.Brake)]
    [InlineData(Key.A, InputAction.SteerLeft)]
    [InlineData(Key.Left, InputAction.SteerLeft)]
    [InlineData(Key.D, InputAction.SteerRight)]
    [InlineData(Key.Right, InputAction.SteerRight)]
    [InlineData(Key.Space, InputAction.Handbrake)]
    [InlineData(Key.H, InputAction.Horn)]
    [InlineData(Key.C, InputAction.Camera)]
    [InlineData(Key.M, InputAction.Map)]
    [InlineData(Key.Escape, InputAction.Back)]
    [InlineData(Key.F11, InputAction.Fullscreen)]
    [InlineData(Key.F12, InputAction.Screenshot)]
    [InlineData(Key.F3, InputAction.DebugOverlay)]
    public void Each_desktop_key_triggers_its_action_and_no_other(Key key, InputAction action)
    {
        var state = new InputState();
        // Presses are judged against the frame before, so the key goes down after BeginFrame to
        // count as new in this frame.
        state.BeginFrame();
        state.SetKey(key, true);
        // Goes through the whole enum, so a key that is also bound to a second action fails here.
        foreach (var a in Enum.GetValues<InputAction>()) Assert.Equal(a == action, state.IsDown(a));
        Assert.True(state.WasPressed(action));
        // The key is not set again: it stays down across frames until the host releases it, while
        // the press lasts one frame.
        state.BeginFrame();
        Assert.True(state.IsDown(action));
        Assert.False(state.WasPressed(action), "held is not pressed again");
    }

    /// <summary>
    /// A key beats the stick: A gives -1 although the stick is at 0.3. A and D together cancel to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0.3f, 0.3f)]
    [InlineData(new[] { Key.A }, 0.3f, -1f)]
    [InlineData(new[] { Key.D }, -0.8f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Steering_keys_give_full_lock_and_otherwise_the_stick_decides(Key[] keys, float stick, float expected)
    {
        var state = new InputState();
        foreach (var k in keys) state.SetKey(k, true);
        state.SetAxis(GamepadAxis.LeftX, stick);
        Assert.Equal(expected, state.Steering(), 3);
    }

    [Fact]
    public void Triggers_drive_throttle_and_brake_in_proportion()
    {
        var state = new InputState();
        state.SetAxis(GamepadAxis.RightTrigger, 0.4f);
        state.SetAxis(GamepadAxis.LeftTrigger, 0.7f);
        Assert.Equal(0.4f, state.ThrottleAmount(), 3);
        Assert.Equal(0.7f, state.BrakeAmount(), 3);
        // As an on/off action a trigger needs a certain pull: 0.4 is too little and 0.7 is enough,
        // though both count in the amounts above.
        Assert.False(state.IsDown(InputAction.Throttle));
        Assert.True(state.IsDown(InputAction.Brake));
    }
}
