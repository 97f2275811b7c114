/*
 * Times a road build and its release by stepping the host by hand, and keeps frame and object
 * figures beside the benchmark's own. Setup makes the rig once, picks the haul and counts the
 * objects present before any build. Each run then starts the build, steps until its task
 * completes, counts, releases and counts again. The figures sit in fields that every run
 * overwrites, so Cleanup prints those of the last run.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Testing;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Benchmarks.World;

/// <summary>
/// Builds the longest three-road haul of the shipped world through the asset loader, frame by frame
/// on the headless host, then releases it. Besides time and allocations it reports the longest
/// frame of main-thread work and the object count before the build, when built, and after release.
/// </summary>
[MemoryDiagnoser]
public class WorldBuildBenchmark
{
    private WorldRig rig = null!;
    private HeadlessHost host = null!;
    private PathController controller = null!;
    private Path[] haul = null!;
    private int objectsBefore;
    private readonly List<double> frameTimes = new();
    private readonly List<double> releaseFrames = new();

    public double PeakFrameMilliseconds { get; private set; }
    public int Frames { get; private set; }
    public int ObjectsBuilt { get; private set; }
    public int ObjectsAfterRelease { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = new WorldRig();
        host = rig.Host;
        controller = rig.Controller;
        haul = rig.Catalogue.LongestHaul(3).Roads!;
        host.RunFrames(2);
        // Counted after two frames, so whatever those frames add or remove is already in the
        // baseline.
        objectsBefore = CountObjects();
    }

    [Benchmark]
    public void BuildAndReleaseLongestHaul()
    {
        var task = controller.InstantiatePath(haul);
        var peak = 0.0;
        var frames = 0;
        frameTimes.Clear();
        // Only the host's steps are timed here; the time of the starting call above is in neither
        // the peak nor the list.
        while (!task.IsCompleted)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frameTimes.Add(ms);
            peak = Math.Max(peak, ms);
            frames++;
        }
        // The loop also ends when the build fails; this rethrows its exception, so a broken build
        // is not reported as a result.
        task.GetAwaiter().GetResult();
        ObjectsBuilt = CountObjects();
        var release = Stopwatch.GetTimestamp();
        controller.pathInstantiator.ReleaseAllData();
        var releaseCall = Stopwatch.GetElapsedTime(release).TotalMilliseconds;
        releaseFrames.Clear();
        // The release call's time is added to the first frame after it: a 3 ms call and a 2 ms
        // step are listed as 5 ms. Objects are counted after both frames, so removals made during
        // them show in the figure.
        for (var i = 0; i < 2; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            releaseFrames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds + (i == 0 ? releaseCall : 0));
        }
        ObjectsAfterRelease = CountObjects();
        PeakFrameMilliseconds = peak;
        Frames = frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// world build: {Frames} frames, longest frame {PeakFrameMilliseconds:0.00} ms, loader peak {AssetLoader.Current.PeakFrameMilliseconds:0.00} ms; " +
            $"objects {objectsBefore} before, {ObjectsBuilt} built, {ObjectsAfterRelease} after release; last build's frames (ms): " +
            string.Join(" ", frameTimes.Select(f => f.ToString("0.0"))) + "; release frames (ms): " +
            string.Join(" ", releaseFrames.Select(f => f.ToString("0.0"))));
        rig.Dispose();
    }

    private int CountObjects() => ObjectCount.Objects(host.Runtime);
}
