using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Vehicles;

namespace Tarnwick.Benchmarks.Vehicles;

/// <summary>
/// One physics step with driving vehicles: the player's rig (tractor and coupled semi-trailer)
/// plus a number of cars, every one steering, accelerating and shifting.
/// </summary>
[MemoryDiagnoser]
public class DrivingStepBenchmark
{
    private HeadlessHost host = null!;

    [Params(0, 30)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, 0.02f);
        new VehicleRegistration().Register(host.Runtime);
        var tractor = host.Templates.Instantiate(VehicleTemplates.Tractor, Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>()!;
        var fifth = tractor.Transform.Find(VehicleBuilder.FifthWheelName)!.Position;
        host.Templates.Instantiate(VehicleTemplates.SemiTrailer, fifth - new Vector3(0f, fifth.Y, VehicleTemplates.KingpinZ), Quaternion.Identity);
        Drive(tractor, 0.1f);
        for (var i = 0; i < Cars; i++)
        {
            var position = new Vector3(40f + 12f * (i % 6), 0f, 15f * (i / 6));
            var car = host.Templates.Instantiate(VehicleTemplates.Car, position, Rotations.Yaw(30f * i)).GetComponent<VehicleController>()!;
            Drive(car, 0.3f);
        }
        // Warm up: coupling, starts, list growth.
        host.RunFrames(200);
    }

    private static void Drive(VehicleController v, float steer)
    {
        v.useExternalInput = true;
        v.externalInput = new DriverInput(steer, 0.6f, 0f, false, true);
    }

    [Benchmark]
    public void Step() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
