using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tarnwick.Platform.Hosting;
using Tarnwick.Testing;

namespace Tarnwick.Benchmarks.World;

/// <summary>
/// Builds the longest three-road haul many times in one process, frame by frame, as the game does:
/// each build releases the one before it, so the frames that unload the old world count toward the
/// new build. Prints the longest frame of every build as percentiles with the garbage collections
/// behind them (a single build's peak hides the builds that a collection lands in), and the cold
/// first build of the process.
/// <code>
/// road-builds [N] [--sustained-low-latency] [--no-collect] [--release-apart] [--time-budget[=MS]] [--phases]
/// </code>
/// The headless host's loader creates a fixed number of objects a frame; --time-budget gives it the
/// game's budget of milliseconds a frame instead (the desktop's way, so frames depend on the machine).
/// --no-collect leaves out the young-generation collection a build makes after releasing the old
/// world; --release-apart releases outside the measured frames (how this probe measured before);
/// --phases prints where the time of every longest frame over the goal went, and of every frame of the last build.
/// </summary>
public static class RoadBuildProbe
{
    private const double FrameGoalMilliseconds = 8.0;

    public static void Run(string[] args)
    {
        var builds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        var sustained = args.Contains("--sustained-low-latency");
        var releaseApart = args.Contains("--release-apart");
        using var rig = new WorldRig();
        var host = rig.Host;
        var controller = rig.Controller;
        controller.pathInstantiator.collectAfterRelease = !args.Contains("--no-collect");
        var haul = rig.Catalogue.LongestHaul(3).Roads!;
        var loader = Tarnwick.Platform.Assets.AssetLoader.Of(host.Runtime);
        var budgetArg = Array.Find(args, a => a.StartsWith("--time-budget", StringComparison.Ordinal));
        if (budgetArg is not null)
        {
            // Setting the clock makes the budget one of time again.
            loader.TimeSource = loader.TimeSource;
            loader.WaitsForPreparations = false;
            if (budgetArg.StartsWith("--time-budget=", StringComparison.Ordinal))
                loader.FrameBudgetMilliseconds = double.Parse(budgetArg["--time-budget=".Length..], CultureInfo.InvariantCulture);
        }
        if (args.Contains("--phases")) host.Runtime.Timings = new Tarnwick.Platform.Runtime.FrameTimings();
        host.RunFrames(2);

        // The process's first build: nothing is warm (code, meshes, the collector's budgets).
        var cold = Measure(host, () => controller.InstantiatePath(haul));

        var previousMode = GCSettings.LatencyMode;
        // To compare: the collector asked to avoid blocking full collections while the builds run.
        if (sustained) GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        var peaks = new double[builds];
        var peakHadGc = new bool[builds];
        // Which frame of a build was its longest, counted over the builds: where the time goes.
        var peakAt = new SortedDictionary<int, int>();
        var overPhases = new List<string>();
        long lastYoung = GC.GetGCMemoryInfo(GCKind.Ephemeral).Index, promoted = 0, youngCount = 0;
        var lastBuild = host.Runtime.Timings is null ? null : new List<string>();
        var frames = 0;
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var total = Stopwatch.StartNew();
        for (var b = 0; b < builds; b++)
        {
            if (releaseApart)
            {
                controller.pathInstantiator.ReleaseAllData();
                host.RunFrames(2);
            }
            var build = Measure(host, () => controller.InstantiatePath(haul), b == builds - 1 ? lastBuild : null);
            peaks[b] = build.Peak;
            peakHadGc[b] = build.PeakHadGc;
            peakAt[build.PeakFrame] = peakAt.GetValueOrDefault(build.PeakFrame) + 1;
            frames += build.Frames;
            // The build's young collection (after releasing the world before it): what outlived the old world.
            var young = GC.GetGCMemoryInfo(GCKind.Ephemeral);
            if (young.Index != lastYoung)
            {
                lastYoung = young.Index;
                promoted += young.PromotedBytes;
                youngCount++;
            }
            if (build.Peak > FrameGoalMilliseconds && build.PeakPhases is { } phases)
                overPhases.Add(string.Create(CultureInfo.InvariantCulture, $"  build {b}, frame {build.PeakFrame}: {build.Peak:0.00} ms, collection pause {build.PeakPause:0.00} ms; {phases}"));
        }
        total.Stop();
        var pauses = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
        var bytes = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)builds;
        var collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        var mode = GCSettings.LatencyMode;
        GCSettings.LatencyMode = previousMode;

        var sorted = peaks.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        var over = 0;
        var overWithGc = 0;
        for (var i = 0; i < peaks.Length; i++)
        {
            if (peaks[i] <= FrameGoalMilliseconds) continue;
            over++;
            if (peakHadGc[i]) overWithGc++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"road builds: {builds} of {string.Join("+", haul.Select(r => r.name))}, {frames / (double)builds:0.0} frames each (release {(releaseApart ? "apart" : "included")}; loader budget {(loader.CreationsPerFrame > 0 ? $"{loader.CreationsPerFrame} objects" : $"{loader.FrameBudgetMilliseconds:0.#} ms")} a frame), all {total.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cold first build: {cold.Milliseconds:0} ms over {cold.Frames} frames, longest frame {cold.Peak:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"longest frame per build (ms): p50 {At(0.5):0.00}, p90 {At(0.9):0.00}, p99 {At(0.99):0.00}, max {sorted[^1]:0.00}; {over} builds over {FrameGoalMilliseconds:0} ms, {overWithGc} of them with a collection in that frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"collections: gen0 {collections.Item1}, gen1 {collections.Item2}, gen2 {collections.Item3} (a gen1 counts in gen0 too); pauses {pauses:0} ms in all; " +
            $"allocated {bytes / (1024 * 1024):0.00} MB per build, young collections promoted {(youngCount == 0 ? 0 : promoted / 1024.0 / youngCount):0} KB each; collect after release {controller.pathInstantiator.collectAfterRelease}, latency mode {mode}, server GC {GCSettings.IsServerGC}"));
        Console.WriteLine("longest frame of a build was its frame (count of builds): " + string.Join(", ", peakAt.Select(kv => $"{kv.Key} ({kv.Value})")));
        if (overPhases.Count > 0) Console.WriteLine("longest frames over the goal, by part of the frame (ms):" + Environment.NewLine + string.Join(Environment.NewLine, overPhases));
        if (lastBuild is not null) Console.WriteLine("the last build frame by frame (ms):" + Environment.NewLine + string.Join(Environment.NewLine, lastBuild));
    }

    private readonly record struct Build(double Milliseconds, int Frames, double Peak, bool PeakHadGc, int PeakFrame, double PeakPause, string? PeakPhases);

    /// <summary>Starts a build (the call counts toward its first frame, as a game frame makes it) and steps until it is done.</summary>
    private static Build Measure(HeadlessHost host, Func<Task> start, List<string>? everyFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var collections = GC.CollectionCount(0);
        var begin = Stopwatch.GetTimestamp();
        var task = start();
        var call = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        var peak = 0.0;
        var peakHadGc = false;
        var peakFrame = 0;
        var peakPause = 0.0;
        string? peakPhases = null;
        var frames = 0;
        while (!task.IsCompleted)
        {
            var paused = GC.GetTotalPauseDuration();
            var before = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds + (frames == 0 ? call : 0);
            var now = GC.CollectionCount(0);
            everyFrame?.Add(string.Create(CultureInfo.InvariantCulture, $"  frame {frames}: {ms:0.00}; {host.Runtime.Timings?.Describe()}"));
            if (ms > peak)
            {
                peak = ms;
                peakHadGc = now != collections;
                peakFrame = frames;
                peakPause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                peakPhases = host.Runtime.Timings?.Describe();
                if (peakPhases is not null && now != collections)
                {
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    peakPhases += string.Create(CultureInfo.InvariantCulture, $" (a gen{info.Generation} collection, {info.PromotedBytes / 1024.0:0} KB promoted, {(info.Compacted ? "compacting" : "sweeping")})");
                }
            }
            frames++;
            collections = now;
        }
        task.GetAwaiter().GetResult();
        return new Build(clock.Elapsed.TotalMilliseconds, frames, peak, peakHadGc, peakFrame, peakPause, peakPhases);
    }
}
