/*
 * Plays one session in a window and returns the host's exit code, or 2 when the recording or the
 * start city is refused. Everything the window depends on is settled first: recording step, size,
 * full screen and quality. The game is then composed on the runtime, but its first scene or
 * sandbox opens only in the WindowReady handler, once the host can supply fonts. After the host's
 * run returns, the recording is completed and measurements may be printed.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Sandbox;
using Tarnwick.Settings;

namespace Tarnwick.App;

/// <summary>Runs the game in a window.</summary>
internal static class DesktopRun
{
    public static int Run(AppOptions options)
    {
        using var runtime = new GameRuntime(options.Recording.Seed);
        RunRecording? recording = null;
        if (options.Recording.RecordPath is not null)
        {
            // The step goes back into the options because the host reads it from there later; the
            // recording and the window must advance by the same step.
            var (step, note) = RunRecording.FrameStepFor(options);
            if (note is not null) Console.WriteLine(note);
            options = options with { FrameStep = step };
            (recording, var cannot) = RunRecording.Begin(runtime, options, options.Recording.Seed ?? Random.Shared.Next(), step, RunRecording.QualityOf(options, appliesStored: true), window: true, Startup.Version());
            if (cannot is not null)
            {
                Console.Error.WriteLine(cannot);
                return 2;
            }
        }
        // Declared at method level so that every later exit disposes the recording, after the host
        // and before the runtime. Null is fine here.
        using var recordingFile = recording;
        // The stored window and quality, unless the command line says otherwise for this run; the
        // window's anti-aliasing is chosen when it opens, so the level must be known before.
        var size = options.Windowed ?? DisplaySettings.StoredWindowSize;
        // An explicit window size overrides a stored full screen, but the full-screen option beats
        // both: with 1280x720 and that option, the window opens full screen with 1280x720 as its
        // size.
        var fullscreen = options.Fullscreen || (options.Windowed is null && DisplaySettings.StoredFullScreen);
        if (options.Quality is { } level)
        {
            QualitySettings.SetQualityLevel(level);
            QualitySettings.GivenForThisRun = true;
        }
        else GraphicSettingsArrows.ApplyStored();
        var hostOptions = new DesktopHostOptions
        {
            Width = size.Width,
            Height = size.Height,
            Fullscreen = fullscreen,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = options.FontPath,
            Batching = !options.NoBatching,
            ShowDebugOverlay = options.DebugOverlay,
            FrameStep = options.FrameStep,
            // Fixed frame counts are for measuring: do not wait for the display.
            VSync = options.Frames == 0,
        };
        using var host = new DesktopHost(hostOptions);
        if (GameComposition.Compose(runtime, options) is { } error)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // Looked up before the window runs, so an unknown name throws here instead of inside the
        // handler.
        var sandbox = options.Sandbox is { } name
            ? Sandboxes.Find(name) ?? throw new ArgumentException($"Unknown sandbox '{name}'; there are {Sandboxes.Names}.")
            : null;
        var settings = new SandboxSettings(options.SandboxProps, options.SandboxImage, options.SandboxRoad);
        // Must be subscribed before the run starts. The overlay and language preferences come
        // first, so they are in place when the scene opens.
        host.WindowReady += h =>
        {
            GameComposition.ComposeDesktop(h, runtime);
            if (sandbox is not null) sandbox.Open(h, runtime, settings);
            else GameComposition.OpenStartScene(runtime, options);
        };
        runtime.UnhandledException += (e, context) => Log.Error($"{context}: {e.Message}");
        var exit = host.Run(runtime);
        // Reached only when the run returns normally; an exception skips completion and leaves
        // just the disposal.
        recording?.Complete();
        if (options.Frames > 0 && host.SteadyFrames > 0)
        {
            // Measurement runs print what they saw (the steady part, after a warm-up).
            Console.WriteLine($"frames: {host.Frames}");
            Console.WriteLine($"steady frame time: {host.SteadyMilliseconds / host.SteadyFrames:F3} ms over {host.SteadyFrames} frames");
            Console.WriteLine($"scene draw submission: {host.SteadyRenderCpuMilliseconds / host.SteadyFrames:F3} ms/frame on the main thread");
            // The cast keeps the fraction: 150 bytes over 100 frames prints 1.5.
            Console.WriteLine($"steady allocation: {(double)host.SteadyAllocatedBytes / host.SteadyFrames:F1} bytes/frame");
            Console.WriteLine($"allocating frames: {host.SteadyAllocatingFrames} of {host.SteadyFrames}");
            Console.WriteLine($"draw calls: {host.LastDrawCalls}");
            Console.WriteLine($"triangles: {host.LastTriangles}");
            Console.WriteLine($"batching: {(options.NoBatching ? "off" : "on")}");
        }
        return exit;
    }
}
