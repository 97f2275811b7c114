/*
 * Drives the truck through a fixed run of phases until the driver takes over. FixedUpdate writes
 * the truck's external input for the current phase and tests whether to move on; Update reads the
 * keys, watches for a takeover and refreshes the readout. Phase changes after the initial Couple
 * go through Enter, which restarts the phase clock, switches the camera or releases the truck, and
 * raises PhaseChanged. Follow sets throttle and brake for a target speed, and Steer aims at a
 * point ahead on the road path. Manual is the final phase: nothing here leaves it.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Sandbox;

/// <summary>
/// Runs the driving sandbox: a scripted demo first (back onto the trailer, pull away in the chase
/// view, cab view down the road, chase view through the bend, stop), handed to the driver as soon as
/// a driving key or on-screen control is used. Keys: C camera, T on-screen controls, M steering
/// mode, J uncouple, K engine off/on, F repair, H horn.
/// </summary>
public sealed class DrivingSandboxScript : Behaviour
{
    public enum Phase
    {
        Couple,
        PullAway,
        CabView,
        Bend,
        Stop,
        Manual,
    }

    /// <summary>
    /// Filled in Start; Steer needs at least two points in it.
    /// </summary>
    private Vector3[] path = [];
    /// <summary>
    /// Start of the road segment the truck is on. It only moves forward, so the truck can't be
    /// drawn back to a stretch it has passed.
    /// </summary>
    private int pathIndex;
    /// <summary>
    /// Seconds in the current phase, counted in FixedUpdate and set to zero by Enter.
    /// </summary>
    private float phaseTime;
    private bool midBendLogged;
    private float readoutClock;

    public VehicleController? truck;
    public TrailerCoupling? trailer;
    public VehicleCamera? chaseCamera;
    public Text? readout;
    public AudioSource? horn;

    /// <summary>
    /// Couple is set here and not through Enter, so PhaseChanged isn't raised for it.
    /// </summary>
    public Phase CurrentPhase { get; private set; } = Phase.Couple;

    /// <summary>Raised with each new phase of the demo.</summary>
    public GameEvent<Phase> PhaseChanged { get; } = new();

    public override void Start()
    {
        path = DrivingSandbox.RoadPath();
        if (truck is not null) truck.useExternalInput = true;
        Log.Info("sandbox: demo starts (any driving key takes over)");
    }

    public override void Update()
    {
        if (truck is null || truck.IsDestroyed) return;
        var keys = Platform.Input.Input.State;
        HandleKeys(keys);
        // Keys such as camera or horn are handled above without ending the demo; only driving
        // input does.
        if (CurrentPhase != Phase.Manual && DriverTookOver(keys)) Enter(Phase.Manual);
        readoutClock -= Time.UnscaledDeltaTime;
        if (readout is not null && readoutClock <= 0f)
        {
            // A few times a second is plenty for a readout, and keeps string building off most frames.
            readoutClock = 0.25f;
            var gear = truck.CurrentGear < 0 ? "R" : truck.CurrentGear.ToString(CultureInfo.InvariantCulture);
            var coupled = trailer is { IsAttached: true } ? "coupled" : "solo";
            readout.Content = $"{truck.speed:0} km/h   gear {gear}   {truck.engineRPM:0} rpm   {coupled}   {CurrentPhase}\n" +
                "C camera · T on-screen controls · M steering mode · J uncouple · K engine · F repair · H horn";
        }
    }

    public override void FixedUpdate()
    {
        if (truck is null || truck.IsDestroyed || CurrentPhase == Phase.Manual) return;
        phaseTime += Time.DeltaTime;
        var v = truck.speed;
        switch (CurrentPhase)
        {
            case Phase.Couple:
                // The brake held at rest selects reverse; then it backs up slowly and straight.
                truck.externalInput = new DriverInput(0f, 0f, 0.45f, false, true);
                // Without a trailer, or if the coupling misses, the demo stays in this phase until
                // the driver takes over.
                if (trailer is { IsAttached: true }) Enter(Phase.PullAway);
                break;
            case Phase.PullAway:
                truck.externalInput = Follow(45f);
                if (phaseTime > 9f) Enter(Phase.CabView);
                break;
            case Phase.CabView:
                truck.externalInput = Follow(50f);
                // At z = 170 the view changes, 70 before the bend, which leaves room to slow from
                // 50 to 28 km/h.
                if (truck.Transform.Position.Z > DrivingSandbox.BendStartZ - 70f) Enter(Phase.Bend);
                break;
            case Phase.Bend:
                truck.externalInput = Follow(28f);
                if (!midBendLogged && Rotations.YawOf(truck.Transform.Rotation) is > 45f and < 180f)
                {
                    midBendLogged = true;
                    Log.Info($"sandbox: half way round the bend at frame {Time.FrameCount}, {Time.GameTime:0.0} s");
                }
                // The bend ends at x = 40, so the truck has 70 of straight road to line up before
                // it stops.
                if (truck.Transform.Position.X > 110f) Enter(Phase.Stop);
                break;
            case Phase.Stop:
                // The brake is let go once the truck is nearly still, because holding it at rest
                // would select reverse.
                truck.externalInput = v > 0.5f ? new DriverInput(Steer(), 0f, 0.6f, false, true) : DriverInput.None;
                if (v <= 0.5f && phaseTime > 1f) Enter(Phase.Manual);
                break;
        }
    }

    /// <summary>
    /// The phase and its clock are updated before the event is raised, so a listener reads the new
    /// values. Entering Manual gives the truck back to the driver's own input.
    /// </summary>
    private void Enter(Phase phase)
    {
        CurrentPhase = phase;
        phaseTime = 0f;
        Log.Info($"sandbox: {phase} at frame {Time.FrameCount}, {Time.GameTime:0.0} s");
        switch (phase)
        {
            case Phase.CabView: chaseCamera?.SetMode(VehicleCameraMode.FPS); break;
            case Phase.Bend: chaseCamera?.SetMode(VehicleCameraMode.TPS); break;
            case Phase.Manual:
                if (truck is not null) truck.useExternalInput = false;
                break;
        }
        PhaseChanged.Raise(phase);
    }

    /// <summary>Keeps a speed and steers along the road.</summary>
    private DriverInput Follow(float kmh)
    {
        var v = truck!.speed;
        // Throttle fades over the last 6 km/h and braking starts 4 km/h above the target, with
        // coasting between. For a target of 45, a speed of 42 gives half throttle, 47 gives
        // neither, and 54 gives half brake.
        var throttle = Mathf.Clamp01((kmh - v) / 6f);
        var brake = v > kmh + 4f ? Mathf.Clamp01((v - kmh - 4f) / 10f) : 0f;
        return new DriverInput(Steer(), throttle, brake, false, true);
    }

    /// <summary>Pure pursuit of a point on the road ahead.</summary>
    private float Steer()
    {
        // The loop below moves to the next segment once the truck has passed the current one's
        // end, where the dot product turns negative. It stops at the last segment so that
        // pathIndex + 1 stays a valid index.
        var t = truck!.Transform;
        var position = t.Position with { Y = 0f };
        while (pathIndex < path.Length - 2 && Vector3.Dot(path[pathIndex + 1] - position, path[pathIndex + 1] - path[pathIndex]) < 0f) pathIndex++;
        // Looks 1.3 seconds ahead, with 3.6 turning km/h into m/s: 45 km/h gives 16.25 m. Below
        // about 33 km/h the minimum of 12 applies, since a very near target would make the
        // steering jerky.
        var lookahead = MathF.Max(12f, truck.speed / 3.6f * 1.3f);
        var target = path[^1];
        // Walks the distance along the road from the nearest point. With 16.25 to go and 10 left
        // on the straight, 6.25 carries into the bend; its first chord takes about 5.23, and the
        // target lies about 1.02 into the next. If the road runs out, the target stays its last
        // point.
        var remaining = lookahead;
        var from = Closest(path[pathIndex], path[pathIndex + 1], position);
        for (var i = pathIndex + 1; i < path.Length; i++)
        {
            var step = Vector3.Distance(from, path[i]);
            if (step >= remaining)
            {
                target = from + (path[i] - from) * (remaining / step);
                break;
            }
            remaining -= step;
            from = path[i];
        }
        var alpha = Rotations.SignedAngle(t.Forward with { Y = 0f }, target - position, Vector3.UnitY) * Mathf.Deg2Rad;
        // The steering angle of the arc that meets the target. For a wheelbase of 4, a lookahead
        // of 12 and a target 30 degrees to the side, it is atan(0.333), about 18.4 degrees; with a
        // limit of 40 the input becomes 0.46.
        var angle = MathF.Atan(2f * truck.Wheelbase * MathF.Sin(alpha) / lookahead) * Mathf.Rad2Deg;
        // At least one degree, so that the division holds when the limit is zero.
        var max = MathF.Max(1f, truck.MaxSteerAngleNow);
        return Mathf.Clamp(angle / max, -1f, 1f);
    }

    /// <summary>
    /// Clamping keeps the result between a and b; a segment of almost no length gives a.
    /// </summary>
    private static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 1e-6f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared()) : 0f;
        return a + ab * t;
    }

    private static bool DriverTookOver(InputState keys)
    {
        if (keys.GetKey(Key.W) || keys.GetKey(Key.S) || keys.GetKey(Key.A) || keys.GetKey(Key.D)) return true;
        if (keys.GetKey(Key.Up) || keys.GetKey(Key.Down) || keys.GetKey(Key.Left) || keys.GetKey(Key.Right) || keys.GetKey(Key.Space)) return true;
        var touch = OnScreenControls.Current;
        // Touch values count only while touch controls are selected.
        return VehicleSettings.Current.UsesTouchControls && (touch.Throttle > 0f || touch.Brake > 0f || MathF.Abs(touch.SteerFor(VehicleSettings.Current.mobileController)) > 0f);
    }

    private void HandleKeys(InputState keys)
    {
        var settings = VehicleSettings.Current;
        if (keys.GetKeyDown(Key.C)) chaseCamera?.ChangeCamera();
        if (keys.GetKeyDown(Key.T)) settings.controllerType = settings.UsesTouchControls ? ControllerType.Keyboard : ControllerType.Mobile;
        // Steps through values 0 to 3 and wraps back to 0.
        if (keys.GetKeyDown(Key.M)) settings.mobileController = (SteeringMode)(((int)settings.mobileController + 1) % 4);
        if (keys.GetKeyDown(Key.J)) trailer?.DetachTrailer();
        if (horn is not null)
        {
            if (keys.GetKeyDown(Key.H)) horn.Play();
            if (keys.GetKeyUp(Key.H)) horn.Stop();
        }
        if (keys.GetKeyDown(Key.K))
        {
            // An engine still starting counts as on, so a second press cancels the start.
            if (truck!.engineRunning || truck.EngineStarting) truck.KillEngine();
            else truck.StartEngine();
        }
        if (keys.GetKeyDown(Key.F))
        {
            truck!.repairNow = true;
            truck.Repair();
        }
    }
}
