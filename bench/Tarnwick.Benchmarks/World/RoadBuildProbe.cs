using System.Diagnostics;
using System.Globalization;
using Tarnwick.Platform.Hosting;
using Tarnwick.Testing;

namespace Tarnwick.Benchmarks.World;

/// <summary>
/// Builds and releases the longest three-road haul many times in one process, frame by frame, and
/// prints the longest frame of every build as percentiles with the garbage collections behind them:
/// a single build's peak hides the builds that a collection lands in.
/// </summary>
public static class RoadBuildProbe
{
    public static void Run(string[] args)
    {
        var builds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        // To compare: the collector asked to avoid blocking collections while the builds run.
        if (args.Contains("--sustained-low-latency")) System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        using var rig = new WorldRig();
        var host = rig.Host;
        var controller = rig.Controller;
        var haul = rig.Catalogue.LongestHaul(3).Roads!;
        host.RunFrames(2);

        var peaks = new double[builds];
        var peakHadGc = new bool[builds];
        var frames = 0;
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var first = 0.0;
        var total = Stopwatch.StartNew();
        for (var b = 0; b < builds; b++)
        {
            var build = Stopwatch.StartNew();
            var task = controller.InstantiatePath(haul);
            while (!task.IsCompleted)
            {
                var collections = GC.CollectionCount(0);
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frames++;
                if (ms <= peaks[b]) continue;
                peaks[b] = ms;
                peakHadGc[b] = GC.CollectionCount(0) != collections;
            }
            task.GetAwaiter().GetResult();
            if (b == 0) first = build.Elapsed.TotalMilliseconds;
            controller.pathInstantiator.ReleaseAllData();
            host.RunFrames(2);
        }
        total.Stop();

        var sorted = peaks.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        var over8 = peaks.Count(p => p > 8.0);
        var over8Gc = peaks.Where((p, i) => p > 8.0 && peakHadGc[i]).Count();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"road builds: {builds} of {string.Join("+", haul.Select(r => r.name))}, {frames / (double)builds:0.0} frames each, first build {first:0} ms, all {total.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"longest frame per build (ms): p50 {At(0.5):0.00}, p90 {At(0.9):0.00}, p99 {At(0.99):0.00}, max {sorted[^1]:0.00}; {over8} builds over 8 ms, {over8Gc} of them with a collection in that frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}; pauses {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0} ms in all; " +
            $"allocated {(GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)builds / (1024 * 1024):0.00} MB per build; latency mode {System.Runtime.GCSettings.LatencyMode}, server GC {System.Runtime.GCSettings.IsServerGC}"));
    }
}
