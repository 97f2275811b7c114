/*
 * Checks where VehicleCamera places itself around a truck: on taking a target, after a turn, when
 * the view changes, when the target is replaced or destroyed, and with a trailer coupled. Rig
 * builds a bare truck with a cab point and a camera in a HeadlessHost; the trailer test uses a
 * DrivingRig instead, because it needs a real coupling. SetTarget places the camera at once, while
 * later movement is followed as the host steps.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class VehicleCameraTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests put it into a
    /// using variable.
    /// </summary>
    private static (HeadlessHost Host, VehicleCamera Camera, GameObject Truck) Rig(float yaw = 0f)
    {
        var host = new HeadlessHost();
        var truck = new GameObject("truck");
        truck.Transform.Position = new Vector3(100f, 0f, 50f);
        truck.Transform.Rotation = Rotations.Yaw(yaw);
        var cab = new GameObject(VehicleCamera.CabPointName, truck.Transform);
        cab.Transform.LocalPosition = new Vector3(-0.6f, 2.5f, 1.8f);
        var camera = new GameObject("camera").AddComponent<VehicleCamera>();
        return (host, camera, truck);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void New_target_is_taken_up_at_once_behind_and_above(float yaw)
    {
        var (host, camera, truck) = Rig(yaw);
        using var _ = host;
        camera.SetTarget(truck);
        // No step has run yet, so SetTarget itself must have placed the camera. At yaw 0 the
        // expected point lies TPSDistance towards -Z from the truck, raised by TPSHeight.
        var behind = truck.Transform.Position - truck.Transform.Forward * camera.TPSDistance + Vector3.UnitY * camera.TPSHeight;
        Assert.True(Vector3.Distance(behind, camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}, expected {behind}");
        // It looks towards the truck.
        var toTruck = Vector3.Normalize(truck.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTruck) > 0.98f);
    }

    [Fact]
    public void Chase_view_swings_round_smoothly_after_a_turn()
    {
        var (host, camera, truck) = Rig();
        using var _ = host;
        camera.SetTarget(truck);
        host.Step();
        truck.Transform.Rotation = Rotations.Yaw(90f);
        host.Step();
        var yawAfterOneFrame = Rotations.YawOf(camera.Transform.Rotation);
        // After one frame the camera must have begun to turn but be far from done: a snap would
        // read 90°, a stuck camera 0°.
        Assert.InRange(yawAfterOneFrame, 0.1f, 20f);
        host.RunSeconds(5f);
        Assert.Equal(90f, Rotations.YawOf(camera.Transform.Rotation), 0);
    }

    [Fact]
    public void Camera_button_cycles_the_views_and_the_cab_view_sits_at_the_cab_point()
    {
        var (host, camera, truck) = Rig(90f);
        using var _ = host;
        camera.SetTarget(truck);
        var seen = new List<VehicleCameraMode>();
        camera.ModeChanged.Add(seen.Add);
        camera.ChangeCamera();
        host.Step();
        Assert.Equal(VehicleCameraMode.FPS, camera.cameraMode);
        var cab = truck.Transform.Find(VehicleCamera.CabPointName)!.Position;
        Assert.True(Vector3.Distance(cab, camera.Transform.Position) < 1e-3f);
        Assert.Equal(90f, Rotations.YawOf(camera.Transform.Rotation), 1);
        camera.ChangeCamera();
        camera.ChangeCamera();
        // Three presses starting from TPS must end at TPS again, with one event for each change.
        Assert.Equal([VehicleCameraMode.FPS, VehicleCameraMode.TOP, VehicleCameraMode.TPS], seen);
    }

    [Fact]
    public void Respawned_truck_is_followed_without_a_sweep_and_a_destroyed_one_is_let_go()
    {
        var (host, camera, truck) = Rig();
        using var _ = host;
        camera.SetTarget(truck);
        host.Step();
        var second = new GameObject("truck2");
        second.Transform.Position = new Vector3(-3000f, 0f, 2000f);
        camera.SetTarget(second);
        // The trucks are more than 3600 m apart, so being within 20 m before any step runs rules
        // out a sweep.
        Assert.True(Vector3.Distance(camera.Transform.Position, second.Transform.Position) < 20f);
        EngineObject.Destroy(second);
        host.RunFrames(2);
        Assert.Null(camera.Target);
    }

    [Fact]
    public void Chase_view_pulls_back_over_a_coupled_trailer_and_returns_when_uncoupled()
    {
        using var rig = new DrivingRig();
        var truck = rig.SpawnTractor();
        var trailer = rig.SpawnCoupledTrailer(truck);
        var camera = new GameObject("camera").AddComponent<VehicleCamera>();
        camera.SetTarget(truck.GameObject);
        var towing = Vector3.Distance(camera.Transform.Position, truck.Transform.Position);
        // Behind the whole trailer, not inside it.
        var trailerRear = trailer.Transform.TransformPoint(new Vector3(0f, 0f, -VehicleTemplates.TrailerLength / 2f));
        // A negative dot product puts the camera behind the rear point along the truck's forward
        // axis. That point is half a length back, which takes the trailer's origin as its middle.
        Assert.True(Vector3.Dot(camera.Transform.Position - trailerRear, truck.Transform.Forward) < 0f, "the camera sits over the trailer");
        trailer.DetachTrailer();
        rig.Run(300);
        var solo = Vector3.Distance(camera.Transform.Position, truck.Transform.Position);
        Assert.True(solo < towing - 10f);
    }
}
