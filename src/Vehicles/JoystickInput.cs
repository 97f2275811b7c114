using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// An on-screen joystick: the knob follows the pointer within <see cref="radius"/> pixels of the
/// base and springs back when released. Sideways steers; up and down are offered as well.
/// </summary>
public class JoystickInput : Behaviour
{
    private Vector2 centre;

    /// <summary>Knob travel in screen pixels.</summary>
    public float radius = 110f;

    /// <summary>Share of the travel that counts as the middle.</summary>
    public float deadZone = 0.08f;

    public bool pressing { get; private set; }

    /// <summary>Knob offset, each axis −1 … 1, inside the unit circle; up is positive.</summary>
    public Vector2 Value { get; private set; }

    public float Horizontal => Value.X;

    public float Vertical => Value.Y;

    public void BeginDrag(Vector2 pointer, Vector2 baseCentre)
    {
        if (!float.IsFinite(baseCentre.X) || !float.IsFinite(baseCentre.Y)) return;
        centre = baseCentre;
        pressing = true;
        Drag(pointer);
    }

    public void Drag(Vector2 pointer)
    {
        if (!pressing || !float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y) || radius <= 0f) return;
        // Screen y grows downwards; the joystick's up is positive.
        var offset = new Vector2(pointer.X - centre.X, centre.Y - pointer.Y) / radius;
        var length = offset.Length();
        if (length > 1f) offset /= length;
        if (length < deadZone) offset = Vector2.Zero;
        Value = offset;
    }

    public void EndDrag()
    {
        pressing = false;
        Value = Vector2.Zero;
    }

    public override void OnDisable() => EndDrag();

    /// <summary>Knob position on screen, for drawing.</summary>
    public Vector2 KnobPosition => centre + new Vector2(Value.X, -Value.Y) * radius;
}
