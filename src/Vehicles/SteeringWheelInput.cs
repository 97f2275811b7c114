using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// An on-screen steering wheel that is dragged round its centre. Turning it clockwise on screen
/// steers right; let go, it spins back to the middle. Positions are screen pixels (origin top-left).
/// </summary>
public class SteeringWheelInput : Behaviour
{
    private Vector2 centre;
    private float lastPointerAngle;

    /// <summary>Wheel rotation that gives full lock, degrees.</summary>
    public float maximumSteeringAngle = 200f;

    /// <summary>Return speed to the middle once released, degrees per second.</summary>
    public float wheelReleasedSpeed = 400f;

    /// <summary>Current wheel rotation, degrees, clockwise positive.</summary>
    public float WheelAngle { get; private set; }

    public bool pressing { get; private set; }

    /// <summary>Steering value, −1 (left) … 1 (right).</summary>
    public float Steer => maximumSteeringAngle > 0f ? Mathf.Clamp(WheelAngle / maximumSteeringAngle, -1f, 1f) : 0f;

    public void BeginDrag(Vector2 pointer, Vector2 wheelCentre)
    {
        if (!IsFinite(pointer) || !IsFinite(wheelCentre)) return;
        centre = wheelCentre;
        lastPointerAngle = PointerAngle(pointer);
        pressing = true;
    }

    public void Drag(Vector2 pointer)
    {
        if (!pressing || !IsFinite(pointer)) return;
        // Too close to the hub the angle is noise.
        if (Vector2.Distance(pointer, centre) < 4f) return;
        var angle = PointerAngle(pointer);
        WheelAngle = Mathf.Clamp(WheelAngle + Mathf.DeltaAngle(lastPointerAngle, angle), -maximumSteeringAngle, maximumSteeringAngle);
        lastPointerAngle = angle;
    }

    public void EndDrag() => pressing = false;

    public override void Update()
    {
        if (!pressing) WheelAngle = Mathf.MoveTowards(WheelAngle, 0f, wheelReleasedSpeed * Time.DeltaTime);
    }

    public override void OnDisable()
    {
        pressing = false;
        WheelAngle = 0f;
    }

    // Screen y grows downwards, so atan2 grows clockwise as seen.
    private float PointerAngle(Vector2 pointer) => MathF.Atan2(pointer.Y - centre.Y, pointer.X - centre.X) * Mathf.Rad2Deg;

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
