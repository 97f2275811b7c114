using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

/// <summary>A flat, empty world with the vehicle templates, stepped one physics step per frame.</summary>
internal sealed class DrivingRig : SceneFixture
{
    public DrivingRig(float step = DefaultStep) : base(step) => new VehicleRegistration().Register(Host.Runtime);

    public VehicleController SpawnTractor(Vector3 position = default, float yaw = 0f)
    {
        var controller = RigSpawn.Tractor(Host.Templates, position, yaw);
        controller.useExternalInput = true;
        return controller;
    }

    /// <summary>A trailer placed with its kingpin on the tractor's fifth wheel, coupled after one step.</summary>
    public TrailerCoupling SpawnCoupledTrailer(VehicleController tractor, float mass = 20000f)
    {
        var trailer = SpawnTrailerBehind(tractor, 0f, mass);
        Run(1);
        if (!trailer.IsAttached) throw new InvalidOperationException("The trailer did not couple on the spot.");
        return trailer;
    }

    /// <summary>A trailer in line behind the tractor, its kingpin <paramref name="gap"/> m behind the fifth wheel.</summary>
    public TrailerCoupling SpawnTrailerBehind(VehicleController tractor, float gap, float mass = 20000f)
    {
        var fifth = tractor.Transform.Find(VehicleBuilder.FifthWheelName)!.Position;
        var trailer = RigSpawn.TrailerWithKingpinAt(Host.Templates, fifth - tractor.Transform.Forward * gap, tractor.Transform.Rotation);
        trailer.GetComponent<Rigidbody>()!.Mass = mass;
        return trailer;
    }

    public void Run(int steps) => Frames(steps);

    /// <summary>Steps with the input until the condition holds; returns the seconds it took, or NaN after <paramref name="maxSeconds"/>.</summary>
    public float DriveUntil(VehicleController v, DriverInput input, Func<bool> done, float maxSeconds = 120f)
    {
        v.externalInput = input;
        var start = Seconds;
        while (!done())
        {
            if (Seconds - start > maxSeconds) return float.NaN;
            Run(1);
        }
        return Seconds - start;
    }

    public static DriverInput Throttle(float amount = 1f, float steer = 0f) => new(steer, amount, 0f, false, true);

    public static DriverInput Brake(float amount = 1f) => new(0f, 0f, amount, false, true);
}
