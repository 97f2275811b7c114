/*
 * Forwards static input queries to the InputState of whichever runtime is current. State is looked
 * up again on every call and nothing is cached here, so a change of current runtime shows at the
 * next query. InputPlayer and InputRecorder ask their own runtime for the same service type, which
 * is how game code comes to read replayed input.
 */
using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Input;

/// <summary>The input of the current runtime, the way game code reads it.</summary>
public static class Input
{
    /// <summary>The current runtime's input state (created on first use).</summary>
    public static InputState State => GameRuntime.Current.GetOrCreateService(static _ => new InputState());

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => State.GetMouseButtonUp(b);
    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseWheel => State.MouseWheel;
    public static float GetAxis(GamepadAxis axis) => State.GetAxis(axis);
    public static bool GetButton(GamepadButton b) => State.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => State.GetButtonDown(b);
}
