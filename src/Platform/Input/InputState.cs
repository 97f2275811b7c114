using System.Numerics;
using System.Text;

namespace Tarnwick.Platform.Input;

/// <summary>
/// The input of one frame, filled by the host before the frame runs (the desktop backend from
/// the window, tests and bots by hand). Pressed and released are true only in the frame of the edge.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 128;
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] wasDown = new bool[KeyCount];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseWasDown = new bool[3];
    private readonly bool[] padDown = new bool[16];
    private readonly bool[] padWasDown = new bool[16];
    private readonly float[] axes = new float[6];
    private readonly StringBuilder text = new();

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>The machine has a touch screen (the host looks once at start-up).</summary>
    public bool TouchScreenPresent { get; set; }

    /// <summary>Text typed this frame.</summary>
    public string TextInput => text.ToString();

    /// <summary>Some text was typed this frame (without building the string).</summary>
    public bool HasText => text.Length > 0;

    // ---- reading ----

    public bool GetKey(Key key) => down[(int)key];
    public bool GetKeyDown(Key key) => down[(int)key] && !wasDown[(int)key];
    public bool GetKeyUp(Key key) => !down[(int)key] && wasDown[(int)key];

    public bool GetMouseButton(MouseButton b) => mouseDown[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouseDown[(int)b] && !mouseWasDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !mouseDown[(int)b] && mouseWasDown[(int)b];

    public bool GetButton(GamepadButton b) => padDown[(int)b];
    public bool GetButtonDown(GamepadButton b) => padDown[(int)b] && !padWasDown[(int)b];

    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    public bool AnyKey
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (down[i]) return true;
            }
            return false;
        }
    }

    // ---- writing (hosts) ----

    /// <summary>Moves this frame's state to "previous" so edges are detected; call once at the start of a frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(down, wasDown, KeyCount);
        Array.Copy(mouseDown, mouseWasDown, mouseDown.Length);
        Array.Copy(padDown, padWasDown, padDown.Length);
        MouseWheel = 0f;
        text.Clear();
    }

    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown;

    public void SetMouseButton(MouseButton b, bool isDown) => mouseDown[(int)b] = isDown;

    public void SetButton(GamepadButton b, bool isDown) => padDown[(int)b] = isDown;

    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void AddText(char c) => text.Append(c);

    public void AddText(string s) => text.Append(s);

    /// <summary>Releases everything (focus lost).</summary>
    public void Clear()
    {
        Array.Clear(down);
        Array.Clear(mouseDown);
        Array.Clear(padDown);
        Array.Clear(axes);
        MouseWheel = 0f;
        text.Clear();
    }
}
