using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform.Runtime;
using Tarnwick.Testing;

namespace Tarnwick.Benchmarks.Navigation;

/// <summary>
/// Route keeping over a whole road (Kaluga to Tula): the scripted driver's drive is recorded once,
/// then replayed frame by frame with a bare marker in the truck's place, once with route keeping,
/// the route line and the arrow following it and once without (the baseline): the difference per
/// frame is what guidance costs. Allocation is reported per frame of the replay.
/// </summary>
[MemoryDiagnoser]
public class RouteKeepingBenchmark
{
    private HaulDriveRig rig = null!;
    private readonly List<(Vector3 Position, Quaternion Rotation)> poses = new();
    private Transform marker = null!;

    public int Frames => poses.Count;

    [GlobalSetup]
    public void Setup()
    {
        rig = new HaulDriveRig("Kaluga", "Tula");
        rig.SetOff();
        while (!rig.Driver!.IsDone && poses.Count < 30_000)
        {
            rig.World.Frame();
            poses.Add((rig.Truck.Transform.Position, rig.Truck.Transform.Rotation));
        }
        // The truck leaves the scene; a bare object takes its place so that only guidance runs.
        rig.Driver.Release();
        rig.Truck.GameObject.SetActive(false);
        marker = new GameObject("replayed truck").Transform;
        rig.Navigation.playerTransform = () => marker;
        rig.Drawer.player = () => marker;
        rig.Arrow.arrow!.SetParent(marker, worldPositionStays: false);
        rig.Events.PlayerFinishedMission();
        Replay(guided: true);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = 12_000)]
    public void ReplayWithoutGuidance() => Replay(guided: false);

    [Benchmark(OperationsPerInvoke = 12_000)]
    public void ReplayWithRouteKeeping() => Replay(guided: true);

    // 12 000 frames: the drive (about 240 s at 50 frames a second) and a little more from its start.
    private void Replay(bool guided)
    {
        // The graph of the haul was built once when it was taken; each replay couples and delivers.
        if (guided) rig.Events.PlayerAttachedTrailer();
        for (var i = 0; i < 12_000; i++)
        {
            var (p, r) = poses[i % poses.Count];
            marker.SetPositionAndRotation(p, r);
            rig.World.Frame();
        }
        if (guided) rig.Events.PlayerFinishedMission();
    }
}
