using System.Text;
using Raylib_cs;
using Tarnwick.Platform.Input;

namespace Tarnwick.Desktop.Input;

/// <summary>Copies the window's keyboard, mouse, wheel, gamepad and typed text into an <see cref="InputState"/> once per frame.</summary>
internal static class WindowInput
{
    private const float StickDeadZone = 0.12f;

    public static void Fill(InputState state, bool focused)
    {
        state.BeginFrame();
        if (!focused)
        {
            // Keys held while the window lost focus would otherwise stay down for ever.
            state.Clear();
            return;
        }
        var keys = KeyMap.Keys;
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i] != KeyboardKey.Null) state.SetKey((Key)i, Raylib.IsKeyDown(keys[i]));
        }
        foreach (var (button, rl) in KeyMap.Mouse) state.SetMouseButton(button, Raylib.IsMouseButtonDown(rl));
        state.MousePosition = Raylib.GetMousePosition();
        state.MouseWheel = Raylib.GetMouseWheelMove();

        var pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        foreach (var (button, rl) in KeyMap.Buttons) state.SetButton(button, pad && Raylib.IsGamepadButtonDown(0, rl));
        foreach (var (axis, rl, trigger) in KeyMap.Axes)
        {
            var v = pad ? Raylib.GetGamepadAxisMovement(0, rl) : (trigger ? -1f : 0f);
            // raylib reports triggers as −1 (released) … 1 (pressed).
            if (trigger) v = (v + 1f) * 0.5f;
            else if (MathF.Abs(v) < StickDeadZone) v = 0f;
            state.SetAxis(axis, v);
        }

        Span<char> utf16 = stackalloc char[2];
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(cp, out var rune)) continue;
            var n = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < n; i++) state.AddText(utf16[i]);
        }
    }

}
