/*
 * Steps the game in a plain loop without a window, then reports timing, allocation and errors.
 * Seed and step are settled before composing, so the host and any recording share them. The loop
 * ends at the frame count or when the game asks to quit, and the quit is raised afterwards in
 * either case. The result is 0 without game errors, 1 with some, and 2 when the run is refused
 * before its first scene.
 */
using System.Diagnostics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.App;

/// <summary>
/// Runs the game without a window for a number of frames, from the same first scene as the
/// window, ends with the same quit (so the game saves) and prints frame statistics.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(AppOptions options, TextWriter output)
    {
        // Zero or a negative count falls back to 600 frames.
        var frames = options.Frames > 0 ? options.Frames : 600;
        var seed = options.Recording.Seed ?? HeadlessHost.DefaultSeed;
        using var host = new HeadlessHost(seed: seed);
        // A game exception does not end the loop; the host's error list decides the exit code at
        // the end.
        host.ThrowOnGameException = false;
        double step = host.FrameDelta;
        RunRecording? recording = null;
        if (options.Recording.RecordPath is not null)
        {
            (step, var note) = RunRecording.FrameStepFor(options);
            if (note is not null) output.WriteLine(note);
            (recording, var cannot) = RunRecording.Begin(host.Runtime, options, seed, step, RunRecording.QualityOf(options, appliesStored: false), window: false, Startup.Version());
            if (cannot is not null)
            {
                Console.Error.WriteLine(cannot);
                return 2;
            }
        }
        using var recordingFile = recording;
        if (options.Quality is { } level)
        {
            QualitySettings.SetQualityLevel(level);
            QualitySettings.GivenForThisRun = true;
        }
        if (GameComposition.Compose(host.Runtime, options) is { } error)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        GameComposition.OpenStartScene(host.Runtime, options);

        // Taken after the start scene call, so composing is left out. The counter covers this
        // thread only.
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        var stopwatch = Stopwatch.StartNew();
        var worst = 0.0;
        for (var i = 0; i < frames && !host.Runtime.Application.QuitRequested; i++)
        {
            var before = stopwatch.Elapsed.TotalMilliseconds;
            host.Step(step);
            // Keeps the longest single step: steps of 2, 9 and 3 ms leave 9.
            worst = Math.Max(worst, stopwatch.Elapsed.TotalMilliseconds - before);
        }
        stopwatch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        // Completed before the quit is raised, so the work done on quitting falls outside the
        // recording, as it does outside the time and byte totals taken above.
        recording?.Complete();
        host.RaiseApplicationQuit();
        var clock = host.Runtime.Clock;
        output.WriteLine($"frames: {clock.FrameCount}");
        output.WriteLine($"fixed steps: {clock.FixedStepCount}");
        output.WriteLine($"game time: {clock.GameTime:F2} s");
        output.WriteLine($"wall time: {stopwatch.Elapsed.TotalMilliseconds:F1} ms ({stopwatch.Elapsed.TotalMilliseconds / frames:F3} ms/frame, worst {worst:F3} ms)");
        output.WriteLine($"allocated: {bytes} bytes ({(double)bytes / frames:F1} bytes/frame)");
        output.WriteLine($"scenes: {string.Join(", ", host.Runtime.Scenes.Scenes.Select(s => s.Name))}");
        output.WriteLine($"errors: {host.Errors.Count}");
        // Read after the quit, so an error the host collects while quitting also makes the run
        // fail.
        return host.Errors.Count == 0 ? 0 : 1;
    }
}
