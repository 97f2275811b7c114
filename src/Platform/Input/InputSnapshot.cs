using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Input;

/// <summary>
/// Everything the host hands a frame before it runs: the input state (keys, buttons, axes, the
/// pointer, the wheel, typed text), the window size and whether the application has focus or is
/// paused. A recording stores, per frame, what changed since the frame before.
/// </summary>
public sealed class InputSnapshot
{
    private const int KeyCount = 128;
    private const int AxisCount = 6;

    [Flags]
    private enum Changes : ushort
    {
        None = 0,
        Keys = 1 << 0,
        Mouse = 1 << 1,
        Pad = 1 << 2,
        Axes = 1 << 3,
        Pointer = 1 << 4,
        Wheel = 1 << 5,
        Text = 1 << 6,
        Screen = 1 << 7,
        Flags = 1 << 8,
        Known = (1 << 9) - 1,
    }

    [Flags]
    private enum StateFlags : byte
    {
        None = 0,
        Gamepad = 1 << 0,
        Touch = 1 << 1,
        Unfocused = 1 << 2,
        Paused = 1 << 3,
        Known = (1 << 4) - 1,
    }

    private readonly bool[] keys = new bool[KeyCount];
    private readonly float[] axes = new float[AxisCount];
    private readonly byte[] toggled = new byte[KeyCount];
    private byte mouse;
    private ushort pad;
    private Vector2 pointer;
    private float wheel;
    private string text = string.Empty;
    private int width;
    private int height;
    private StateFlags flags;

    /// <summary>Takes what the host has set for the frame about to run.</summary>
    public void Capture(InputState state, ApplicationState application)
    {
        for (var i = 0; i < KeyCount; i++) keys[i] = state.GetKey((Key)i);
        mouse = 0;
        for (var i = 0; i < 3; i++)
        {
            if (state.GetMouseButton((MouseButton)i)) mouse |= (byte)(1 << i);
        }
        pad = 0;
        for (var i = 0; i < 16; i++)
        {
            if (state.GetButton((GamepadButton)i)) pad |= (ushort)(1 << i);
        }
        for (var i = 0; i < AxisCount; i++) axes[i] = state.GetAxis((GamepadAxis)i);
        pointer = state.MousePosition;
        wheel = state.MouseWheel;
        // Typed text is rare; reading it every frame would allocate.
        text = state.HasText ? state.TextInput : string.Empty;
        width = Screen.Width;
        height = Screen.Height;
        flags = (state.GamepadConnected ? StateFlags.Gamepad : 0) | (state.TouchScreenPresent ? StateFlags.Touch : 0)
            | (application.IsFocused ? 0 : StateFlags.Unfocused) | (application.IsPaused ? StateFlags.Paused : 0);
    }

    /// <summary>Hands the frame what was captured, in the order the desktop host does: focus, pause, window size, input.</summary>
    public void Apply(InputState state, ApplicationState application)
    {
        application.RaiseFocus((flags & StateFlags.Unfocused) == 0);
        application.RaisePause((flags & StateFlags.Paused) != 0);
        Screen.SetSize(width, height);
        state.BeginFrame();
        for (var i = 0; i < KeyCount; i++) state.SetKey((Key)i, keys[i]);
        for (var i = 0; i < 3; i++) state.SetMouseButton((MouseButton)i, (mouse & (1 << i)) != 0);
        for (var i = 0; i < 16; i++) state.SetButton((GamepadButton)i, (pad & (1 << i)) != 0);
        for (var i = 0; i < AxisCount; i++) state.SetAxis((GamepadAxis)i, axes[i]);
        state.MousePosition = pointer;
        state.MouseWheel = wheel;
        if (text.Length > 0) state.AddText(text);
        state.GamepadConnected = (flags & StateFlags.Gamepad) != 0;
        state.TouchScreenPresent = (flags & StateFlags.Touch) != 0;
    }

    /// <summary>Same as <paramref name="other"/> in every recorded value (wheel and text count as changes whenever present).</summary>
    public bool SameAs(InputSnapshot other) => Differences(other) == Changes.None;

    private Changes Differences(InputSnapshot previous)
    {
        var changes = Changes.None;
        if (!keys.AsSpan().SequenceEqual(previous.keys)) changes |= Changes.Keys;
        if (mouse != previous.mouse) changes |= Changes.Mouse;
        if (pad != previous.pad) changes |= Changes.Pad;
        for (var i = 0; i < AxisCount; i++)
        {
            if (BitConverter.SingleToInt32Bits(axes[i]) != BitConverter.SingleToInt32Bits(previous.axes[i])) changes |= Changes.Axes;
        }
        if (BitConverter.SingleToInt32Bits(pointer.X) != BitConverter.SingleToInt32Bits(previous.pointer.X)
            || BitConverter.SingleToInt32Bits(pointer.Y) != BitConverter.SingleToInt32Bits(previous.pointer.Y)) changes |= Changes.Pointer;
        if (wheel != 0f) changes |= Changes.Wheel;
        if (text.Length > 0) changes |= Changes.Text;
        if (width != previous.width || height != previous.height) changes |= Changes.Screen;
        if (flags != previous.flags) changes |= Changes.Flags;
        return changes;
    }

    /// <summary>Writes what differs from <paramref name="previous"/>: a mask, then only the changed parts.</summary>
    public void WriteChanges(BinaryWriter writer, InputSnapshot previous)
    {
        var changes = Differences(previous);
        writer.Write((ushort)changes);
        if ((changes & Changes.Keys) != 0)
        {
            var n = 0;
            for (var i = 0; i < KeyCount; i++)
            {
                if (keys[i] != previous.keys[i]) toggled[n++] = (byte)i;
            }
            writer.Write((byte)n);
            writer.Write(toggled, 0, n);
        }
        if ((changes & Changes.Mouse) != 0) writer.Write(mouse);
        if ((changes & Changes.Pad) != 0) writer.Write(pad);
        if ((changes & Changes.Axes) != 0)
        {
            byte which = 0;
            for (var i = 0; i < AxisCount; i++)
            {
                if (BitConverter.SingleToInt32Bits(axes[i]) != BitConverter.SingleToInt32Bits(previous.axes[i])) which |= (byte)(1 << i);
            }
            writer.Write(which);
            for (var i = 0; i < AxisCount; i++)
            {
                if ((which & (1 << i)) != 0) writer.Write(axes[i]);
            }
        }
        if ((changes & Changes.Pointer) != 0)
        {
            writer.Write(pointer.X);
            writer.Write(pointer.Y);
        }
        if ((changes & Changes.Wheel) != 0) writer.Write(wheel);
        if ((changes & Changes.Text) != 0) writer.Write(text);
        if ((changes & Changes.Screen) != 0)
        {
            writer.Write(width);
            writer.Write(height);
        }
        if ((changes & Changes.Flags) != 0) writer.Write((byte)flags);
    }

    /// <summary>
    /// Turns this snapshot (the previous frame's) into the next one by reading its changes; wheel and
    /// text hold only for the frame that has them. Throws <see cref="InvalidDataException"/> on values no writer makes.
    /// </summary>
    public void ReadChanges(BinaryReader reader)
    {
        var changes = (Changes)reader.ReadUInt16();
        if ((changes & ~Changes.Known) != 0) throw new InvalidDataException($"unknown input changes 0x{(ushort)changes:x4}");
        wheel = 0f;
        text = string.Empty;
        if ((changes & Changes.Keys) != 0)
        {
            int n = reader.ReadByte();
            for (var i = 0; i < n; i++)
            {
                int key = reader.ReadByte();
                if (key >= KeyCount) throw new InvalidDataException($"key {key} out of range");
                keys[key] = !keys[key];
            }
        }
        if ((changes & Changes.Mouse) != 0) mouse = reader.ReadByte();
        if ((changes & Changes.Pad) != 0) pad = reader.ReadUInt16();
        if ((changes & Changes.Axes) != 0)
        {
            var which = reader.ReadByte();
            for (var i = 0; i < AxisCount; i++)
            {
                if ((which & (1 << i)) != 0) axes[i] = reader.ReadSingle();
            }
        }
        if ((changes & Changes.Pointer) != 0) pointer = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        if ((changes & Changes.Wheel) != 0) wheel = reader.ReadSingle();
        if ((changes & Changes.Text) != 0) text = reader.ReadString();
        if ((changes & Changes.Screen) != 0)
        {
            width = reader.ReadInt32();
            height = reader.ReadInt32();
        }
        if ((changes & Changes.Flags) != 0)
        {
            flags = (StateFlags)reader.ReadByte();
            if ((flags & ~StateFlags.Known) != 0) throw new InvalidDataException($"unknown state flags 0x{(byte)flags:x2}");
        }
    }

    /// <summary>Forgets the wheel and the text, which belong to one frame only.</summary>
    public void ClearMomentary()
    {
        wheel = 0f;
        text = string.Empty;
    }

}
