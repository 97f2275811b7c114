/*
 * Flies the transform from held keys. Yaw and pitch live in fields, in degrees, and each Update
 * rebuilds the whole rotation from them. A turn made by other code is therefore overwritten unless
 * Follow reads it back first, as Start does.
 */
using System.Numerics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using PlatformInput = Tarnwick.Platform.Input.Input;

namespace Tarnwick.Sandbox;

/// <summary>A free camera for previews: W/S forward and back, A/D sideways, ←/→ turn, ↑/↓ pitch, PageUp/PageDown height, Shift faster.</summary>
internal sealed class PreviewFlyCamera : Behaviour
{
    private float yaw;
    private float pitch;

    public override void Start() => Follow();

    /// <summary>Takes over the camera's present heading after something else has turned it.</summary>
    public void Follow()
    {
        var e = Rotations.ToEuler(Transform.Rotation);
        yaw = e.Y;
        // Folds 180-360 into negatives so the clamp in Update works: 350 becomes -10, where
        // unfolded it would be clamped to 89.
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    public override void Update()
    {
        var input = PlatformInput.State;
        // Unscaled time keeps the camera moving while the game's time scale is 0.
        var dt = Time.UnscaledDeltaTime;
        var speed = (input.GetKey(Key.LeftShift) ? 120f : 35f) * dt;
        yaw += ((input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.Left) ? 1f : 0f)) * 70f * dt;
        pitch = Math.Clamp(pitch + ((input.GetKey(Key.Down) ? 1f : 0f) - (input.GetKey(Key.Up) ? 1f : 0f)) * 50f * dt, -10f, 89f);
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        // Directions come from yaw alone, so W holds its height even when looking down.
        var flatForward = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw));
        var right = Vector3.Transform(Vector3.UnitX, Rotations.Yaw(yaw));
        var move = flatForward * ((input.GetKey(Key.W) ? 1f : 0f) - (input.GetKey(Key.S) ? 1f : 0f))
                 + right * ((input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.A) ? 1f : 0f))
                 + Vector3.UnitY * ((input.GetKey(Key.PageUp) ? 1f : 0f) - (input.GetKey(Key.PageDown) ? 1f : 0f));
        Transform.SetPositionAndRotation(Transform.Position + move * speed, rotation);
    }
}
