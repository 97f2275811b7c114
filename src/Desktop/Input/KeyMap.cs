/*
 * Holds the fixed tables that translate the platform's input ids into raylib's. Keys are looked up
 * by position, with the numeric value of a Key as the index, while buttons, axes and mouse buttons
 * are lists of pairs to walk through. The tables are filled once, when the type is initialised,
 * and are shared from then on.
 */
using Raylib_cs;
using Tarnwick.Platform.Input;
using GamepadAxis = Tarnwick.Platform.Input.GamepadAxis;
using GamepadButton = Tarnwick.Platform.Input.GamepadButton;
using MouseButton = Tarnwick.Platform.Input.MouseButton;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Tarnwick.Desktop.Input;

/// <summary>The game's key, button and axis ids mapped to raylib's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Indexed by (int)Key. An id that BuildKeys doesn't assign keeps the default value 0, which is
    /// KeyboardKey.Null, so a new Key member needs its own entry there.
    /// </summary>
    public static readonly KeyboardKey[] Keys = BuildKeys();

    /// <summary>
    /// Face buttons are paired by position on the pad, not by the letter printed on them: South is
    /// the lowest of the four. The bumpers go to raylib's Trigger1 buttons; the analogue triggers
    /// are listed under Axes instead.
    /// </summary>
    public static readonly (GamepadButton Button, RlGamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.South, RlGamepadButton.RightFaceDown),
        (GamepadButton.East, RlGamepadButton.RightFaceRight),
        (GamepadButton.West, RlGamepadButton.RightFaceLeft),
        (GamepadButton.North, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlGamepadButton.RightTrigger1),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RlGamepadButton.LeftThumb),
        (GamepadButton.RightStick, RlGamepadButton.RightThumb),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// The flag is true for the two triggers and false for the stick axes, so that code walking the
    /// list can tell them apart.
    /// </summary>
    public static readonly (GamepadAxis Axis, RlGamepadAxis Raylib, bool Trigger)[] Axes =
    [
        (GamepadAxis.LeftX, RlGamepadAxis.LeftX, false),
        (GamepadAxis.LeftY, RlGamepadAxis.LeftY, false),
        (GamepadAxis.RightX, RlGamepadAxis.RightX, false),
        (GamepadAxis.RightY, RlGamepadAxis.RightY, false),
        (GamepadAxis.LeftTrigger, RlGamepadAxis.LeftTrigger, true),
        (GamepadAxis.RightTrigger, RlGamepadAxis.RightTrigger, true),
    ];

    public static readonly (MouseButton Button, RlMouseButton Raylib)[] Mouse =
    [
        (MouseButton.Left, RlMouseButton.Left),
        (MouseButton.Right, RlMouseButton.Right),
        (MouseButton.Middle, RlMouseButton.Middle),
    ];

    private static KeyboardKey[] BuildKeys()
    {
        var values = Enum.GetValues<Key>();
        // The array is as long as the highest Key value plus one, so each defined id is a valid
        // index: a highest value of 120 gives 121 slots. Gaps in the numbering just leave unused
        // slots.
        var map = new KeyboardKey[values.Max(v => (int)v) + 1];
        // The three loops map by offset, so letters, digits and function keys must each be
        // numbered consecutively and in the same order in both enums. Key.C is 2 past Key.A and
        // becomes KeyboardKey.A + 2, which is raylib's C. A member inserted inside one of these
        // ranges of Key would shift the mapping of those after it.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        // The remaining keys have no shared numbering to rely on, so they are paired by name. Left
        // and right modifiers keep separate entries, so either side can be told from the other.
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        return map;
    }
}
