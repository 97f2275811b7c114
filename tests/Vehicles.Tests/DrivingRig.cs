using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Game;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

/// <summary>A flat, empty world with the vehicle templates, stepped one physics step per frame.</summary>
internal sealed class DrivingRig : IDisposable
{
    public DrivingRig(float step = 0.02f)
    {
        Step = step;
        Host = new HeadlessHost(step, step);
        VehicleTemplates.RegisterAll(Host.Templates);
    }

    public HeadlessHost Host { get; }

    /// <summary>Seconds per physics step (one per frame).</summary>
    public float Step { get; }

    public float Seconds { get; private set; }

    public VehicleController SpawnTractor(Vector3 position = default, float yaw = 0f)
    {
        var go = Host.Templates.Instantiate(VehicleTemplates.Tractor, position, Rotations.Yaw(yaw));
        var controller = go.GetComponent<VehicleController>()!;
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
        var rotation = tractor.Transform.Rotation;
        var back = -tractor.Transform.Forward;
        var kingpinAt = fifth + back * gap;
        var origin = kingpinAt - Vector3.Transform(new Vector3(0f, 0f, VehicleTemplates.KingpinZ), rotation);
        origin.Y = 0f;
        var go = Host.Templates.Instantiate(VehicleTemplates.SemiTrailer, origin, rotation);
        var body = go.GetComponent<Rigidbody>()!;
        body.Mass = mass;
        return go.GetComponent<TrailerCoupling>()!;
    }

    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Host.Step();
            Seconds += Step;
        }
    }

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

    public void Dispose() => Host.Dispose();
}
