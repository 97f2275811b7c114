/*
 * Moves the truck in one of two modes that share speed and yaw. At first angle advances round the
 * ring and Place turns it into a pose; the first driving input sets manual for good, and Update
 * then integrates position from yaw and speed. The route line is drawn from angle, and LateUpdate
 * sets the cameras from the pose Update left.
 */
using System.Numerics;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>Drives the sandbox truck round the ring until a driving key is pressed, then follows the keys; moves the chase and map cameras.</summary>
public sealed class SandboxDriver : Behaviour
{
    private const int RoutePoints = 24;
    private readonly Vector3[] routeBuffer = new Vector3[RoutePoints];
    private float angle;
    private float speed = 14f;
    private float yaw;
    private bool manual;

    public LineRenderer? Route { get; set; }
    public Camera? ChaseCamera { get; set; }
    public Camera? MapCamera { get; set; }
    public AudioSource? Engine { get; set; }
    public AudioSource? Horn { get; set; }

    public override void Start()
    {
        Place();
        // A toot on arrival: the sandbox plays a one-off sound as well as the engine loop.
        Horn?.Play();
        if (Horn?.Clip is { } clip) Horn.PlayOneShot(clip, 0.3f);
    }

    public override void Update()
    {
        var input = Tarnwick.Platform.Input.Input.State;
        var dt = Time.DeltaTime;
        if (!manual && (input.IsDown(InputAction.Throttle) || input.IsDown(InputAction.Brake) || input.Steering() != 0f)) manual = true;
        if (manual)
        {
            // Drag is 0.15 of speed: from 14 at a throttle amount of 1 the gain is 8 - 2.1 = 5.9 a
            // second. Braking carries on through zero into reverse, down to the clamp at -8.
            speed += (input.ThrottleAmount() * 8f - input.BrakeAmount() * 12f - speed * 0.15f) * dt;
            speed = Math.Clamp(speed, -8f, 30f);
            // The turn rate grows with speed up to 10: 25 degrees a second at 5, none at
            // standstill, and the opposite way in reverse.
            yaw += input.Steering() * 50f * dt * Math.Clamp(speed / 10f, -1f, 1f);
            Transform.Position += Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw)) * speed * dt;
            Transform.Rotation = Rotations.Yaw(yaw);
        }
        else
        {
            // Clockwise round the ring seen from above.
            angle += speed / SandboxScene.RingRadius * dt;
            Place();
        }
        if (input.WasPressed(InputAction.Horn)) Horn?.Play();
        // Pitch runs from 0.8 at rest to 2.2 at 30; Abs makes reversing rev up too.
        if (Engine is not null) Engine.Pitch = 0.8f + MathF.Abs(speed) / 30f * 1.4f;
        UpdateRoute();
    }

    public override void LateUpdate()
    {
        if (ChaseCamera is { } cam)
        {
            var back = Transform.Position - Transform.Forward * 26f + new Vector3(0f, 13f, 0f);
            cam.Transform.Position = back;
            cam.Transform.LookAt(Transform.Position + Transform.Forward * 10f + new Vector3(0f, 2f, 0f));
        }
        if (MapCamera is { } map)
        {
            var p = Transform.Position;
            // Only the position follows, so the map keeps its heading while the truck turns.
            map.Transform.Position = new Vector3(p.X, 300f, p.Z);
        }
    }

    /// <summary>
    /// Writes yaw as well, so manual steering starts from the heading the ring drive left. Angle 0
    /// is (0, 0, 92), facing +X.
    /// </summary>
    private void Place()
    {
        var p = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (SandboxScene.RingRadius + 2f);
        // Tangent of a clockwise circle: +90° from the radius.
        yaw = angle * Mathf.Rad2Deg + 90f;
        Transform.SetPositionAndRotation(p, Rotations.Yaw(yaw));
    }

    private void UpdateRoute()
    {
        if (Route is null) return;
        for (var i = 0; i < RoutePoints; i++)
        {
            // Covers 0.05 to 0.97 radians ahead, about 4 to 85 units at radius 88.
            var a = angle + 0.05f + i * 0.04f;
            routeBuffer[i] = new Vector3(MathF.Sin(a), 0.3f, MathF.Cos(a)) * new Vector3(SandboxScene.RingRadius - 2f, 1f, SandboxScene.RingRadius - 2f);
        }
        Route.SetPositions(routeBuffer.AsSpan());
    }
}
