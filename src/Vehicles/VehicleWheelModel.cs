using System.Numerics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Turns and spins a wheel's model with its <see cref="WheelCollider"/>. Put it on the model, a
/// child of the vehicle or of the wheel's object, never the wheel's object itself (turning that
/// would turn the wheel's grip too). It writes a local pose only, so the model moves with the
/// body's smoothed pose when drawn.
/// </summary>
public sealed class VehicleWheelModel : Behaviour
{
    private float spin;

    public WheelCollider? wheel;

    /// <summary>Models made for the left side face outwards the other way; spin them the same way round.</summary>
    public bool mirrored;

    public float SpinDegrees => spin;

    public override void Start()
    {
        if (wheel is not null && ReferenceEquals(wheel.GameObject, GameObject))
        {
            Log.Error($"Wheel model '{Name}' sits on its wheel's own object; give the model an object of its own.");
            wheel = null;
        }
    }

    public override void LateUpdate()
    {
        if (wheel is null || wheel.IsDestroyed) return;
        spin = (spin + wheel.Rpm * 6f * Time.DeltaTime) % 360f;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * Mathf.Deg2Rad);
        var steer = Rotations.Yaw(wheel.SteerAngle);
        var mirror = mirrored ? Rotations.Yaw(180f) : Quaternion.Identity;
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.Concatenate(mirror, roll), steer);
    }
}
