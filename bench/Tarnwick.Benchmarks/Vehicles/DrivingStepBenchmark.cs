using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Testing;
using Tarnwick.Vehicles;

namespace Tarnwick.Benchmarks.Vehicles;

/// <summary>
/// One physics step with driving vehicles: the player's rig (tractor and coupled semi-trailer)
/// plus a number of traffic cars of every kind, each driven by its own driver round a ring lane
/// (steering to its nodes, casting its three rays, braking for the car ahead).
/// </summary>
[MemoryDiagnoser]
public class DrivingStepBenchmark
{
    private TrafficRig rig = null!;

    [Params(0, 30)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = new TrafficRig();
        var host = rig.Host;
        var tractor = host.Templates.Instantiate(VehicleTemplates.Tractor, Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>()!;
        var fifth = tractor.Transform.Find(VehicleBuilder.FifthWheelName)!.Position;
        host.Templates.Instantiate(VehicleTemplates.SemiTrailer, fifth - new Vector3(0f, fifth.Y, VehicleTemplates.KingpinZ), Quaternion.Identity);
        Drive(tractor, 0.1f);
        // A ring lane well away from the rig, a node every 9 m, the cars spread round it.
        var ring = rig.Ring(new Vector3(600f, 0f, 0f), 180f, 126);
        for (var i = 0; i < Cars; i++)
        {
            var node = ring[i * ring.Count / Math.Max(1, Cars)];
            var car = rig.CarAt(TrafficCarKinds.All[i % TrafficCarKinds.All.Count], node.Position, Rotations.YawOf(node.Transform.Rotation));
            car.node = node.outputNodes[0];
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
    public void Step() => rig.Frame();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
