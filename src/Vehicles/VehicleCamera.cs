using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// The chase camera: put it on the camera's object and give it a target. It follows the target
/// smoothly behind and above (<see cref="VehicleCameraMode.TPS"/>), sits in the cab
/// (<see cref="VehicleCameraMode.FPS"/>) or looks down from above (<see cref="VehicleCameraMode.TOP"/>).
/// A new target is taken up at once, so a respawned truck is not swept to from across the map.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private Transform? target;
    private float yaw;
    private bool snapped;
    private float trailerBlend;
    private VehicleController? targetVehicle;
    private Transform? cabPoint;
    private Transform? cabPointOwner;

    public VehicleCameraMode cameraMode = VehicleCameraMode.TPS;

    /// <summary>Distance behind the target in the chase view, metres.</summary>
    public float TPSDistance = 14f;

    /// <summary>Height above the target in the chase view, metres.</summary>
    public float TPSHeight = 5.5f;

    /// <summary>Extra distance and height of the chase view while the target pulls a trailer, so the trailer does not fill the view.</summary>
    public float TPSTrailerDistance = 14f;

    public float TPSTrailerHeight = 6f;

    /// <summary>Height above the target's origin the chase view looks at.</summary>
    public float TPSLookHeight = 2f;

    /// <summary>How quickly the chase view swings round behind the target, per second.</summary>
    public float TPSRotationDamping = 2.5f;

    /// <summary>How quickly the chase view catches up with the target's position, per second.</summary>
    public float TPSPositionDamping = 8f;

    /// <summary>Name of the child of a target that marks the driver's eye in the cab.</summary>
    public const string CabPointName = "CabCamera";

    /// <summary>Cab eye point in the target's local space, when the target has no cab point child.</summary>
    public Vector3 FPSOffset = new(-0.5f, 2.6f, 1.6f);

    public float TOPHeight = 45f;

    public float TOPDistance = 12f;

    /// <summary>Raised after the mode changed (camera button or code).</summary>
    public GameEvent<VehicleCameraMode> ModeChanged { get; } = new();

    public Transform? Target => target is { IsDestroyed: false } ? target : null;

    /// <summary>Follows a new target, placed behind it at once.</summary>
    public void SetTarget(GameObject? vehicle) => SetTarget(vehicle?.Transform);

    public void SetTarget(Transform? vehicle)
    {
        target = vehicle;
        targetVehicle = vehicle?.GameObject.GetComponent<VehicleController>();
        snapped = false;
        if (vehicle is not null) Follow(0f);
    }

    /// <summary>Next view, as the camera-change button does.</summary>
    public void ChangeCamera()
    {
        var count = Enum.GetValues<VehicleCameraMode>().Length;
        SetMode((VehicleCameraMode)(((int)cameraMode + 1) % count));
    }

    public void SetMode(VehicleCameraMode mode)
    {
        if (mode == cameraMode) return;
        cameraMode = mode;
        snapped = false;
        ModeChanged.Raise(mode);
    }

    public override void LateUpdate() => Follow(Time.DeltaTime);

    private void Follow(float dt)
    {
        var t = Target;
        if (t is null) return;
        var pose = TargetPose(t);
        var heading = Rotations.YawOf(pose.Rotation);
        var towing = targetVehicle is { AttachedTrailer: not null } ? 1f : 0f;
        if (!snapped)
        {
            yaw = heading;
            trailerBlend = towing;
            dt = float.PositiveInfinity;
            snapped = true;
        }
        trailerBlend += (towing - trailerBlend) * Blend(1.5f, dt);
        switch (cameraMode)
        {
            case VehicleCameraMode.FPS:
                {
                    var eye = CabPoint(t, pose);
                    Transform.Position = eye;
                    Transform.Rotation = Quaternion.Concatenate(Rotations.Euler(6f, 0f, 0f), pose.Rotation);
                    yaw = heading;
                    break;
                }
            case VehicleCameraMode.TOP:
                {
                    yaw = Damp(yaw, heading, TPSRotationDamping, dt);
                    var back = Vector3.Transform(-Vector3.UnitZ, Rotations.Yaw(yaw));
                    var desired = pose.Position + back * (TOPDistance + TPSTrailerDistance * 0.5f * trailerBlend) + Vector3.UnitY * TOPHeight;
                    Transform.Position = Vector3.Lerp(Transform.Position, desired, Blend(TPSPositionDamping, dt));
                    Transform.Rotation = Rotations.LookRotation(pose.Position - Transform.Position, Vector3.UnitY);
                    break;
                }
            default:
                {
                    yaw = Damp(yaw, heading, TPSRotationDamping, dt);
                    var back = Vector3.Transform(-Vector3.UnitZ, Rotations.Yaw(yaw));
                    var desired = pose.Position + back * (TPSDistance + TPSTrailerDistance * trailerBlend) + Vector3.UnitY * (TPSHeight + TPSTrailerHeight * trailerBlend);
                    Transform.Position = Vector3.Lerp(Transform.Position, desired, Blend(TPSPositionDamping, dt));
                    var look = pose.Position + Vector3.UnitY * TPSLookHeight;
                    Transform.Rotation = Rotations.LookRotation(look - Transform.Position, Vector3.UnitY);
                    break;
                }
        }
    }

    private Vector3 CabPoint(Transform t, (Vector3 Position, Quaternion Rotation) pose)
    {
        if (cabPoint is null || cabPoint.IsDestroyed || cabPointOwner != t)
        {
            cabPointOwner = t;
            cabPoint = FindChild(t, CabPointName);
        }
        if (cabPoint is not null) return pose.Position + Vector3.Transform(t.InverseTransformPoint(cabPoint.Position), pose.Rotation);
        return pose.Position + Vector3.Transform(FPSOffset, pose.Rotation);
    }

    private static Transform? FindChild(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindChild(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    // A body's pose between its last two physics steps: following the raw pose would judder.
    private static (Vector3 Position, Quaternion Rotation) TargetPose(Transform t)
    {
        if (t.GameObject.GetComponent<Rigidbody>() is { IsDestroyed: false } body && !body.IsKinematic)
        {
            body.GetInterpolatedPose(out var p, out var r);
            return (p, r);
        }
        return (t.Position, t.Rotation);
    }

    private static float Blend(float rate, float dt) => float.IsPositiveInfinity(dt) ? 1f : 1f - MathF.Exp(-rate * dt);

    private static float Damp(float from, float to, float rate, float dt) => from + Mathf.DeltaAngle(from, to) * Blend(rate, dt);
}
