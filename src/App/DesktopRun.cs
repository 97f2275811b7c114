using Tarnwick.Desktop.Hosting;
using Tarnwick.Desktop.Sandbox;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Sandbox;

namespace Tarnwick.App;

/// <summary>Runs the game in a window.</summary>
internal static class DesktopRun
{
    public static int Run(AppOptions options)
    {
        var size = options.Windowed ?? (1280, 720);
        if (options.Quality is { } level) Tarnwick.Platform.Rendering.QualitySettings.SetQualityLevel(level);
        var hostOptions = new DesktopHostOptions
        {
            Width = size.Width,
            Height = size.Height,
            Fullscreen = options.Fullscreen,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = options.FontPath,
            Batching = !options.NoBatching,
            ShowDebugOverlay = options.DebugOverlay,
            FrameStep = options.FrameStep,
            // Fixed frame counts are for measuring: do not wait for the display.
            VSync = options.Frames == 0,
        };
        using var runtime = new GameRuntime();
        using var host = new DesktopHost(hostOptions);
        GameComposition.Compose(runtime);
        var sandbox = options.Sandbox ?? (GameComposition.StartScene is null ? "backend" : null);
        host.WindowReady += h =>
        {
            GameComposition.ComposeDesktop(h, runtime);
            if (sandbox == "world")
            {
                WorldPreview.Register(runtime, options.SandboxRoad);
                runtime.Scenes.LoadScene(WorldPreview.SceneName);
            }
            else if (sandbox == "axes")
            {
                SandboxScene.RegisterAxes(runtime);
                runtime.Scenes.LoadScene(SandboxScene.AxesSceneName);
            }
            else if (sandbox == "boxes")
            {
                SandboxScene.RegisterBoxes(runtime, options.SandboxProps);
                runtime.Scenes.LoadScene(SandboxScene.BoxesSceneName);
            }
            else if (sandbox == "drive")
            {
                DrivingSandbox.Register(runtime.Scenes.Registry);
                runtime.Scenes.LoadScene(DrivingSandbox.SceneName);
            }
            else if (sandbox is not null)
            {
                SandboxScene.Register(runtime, options.SandboxProps, options.SandboxImage);
                runtime.Scenes.LoadScene(SandboxScene.SceneName);
                h.Overlays.Add(new SandboxOverlay(h.Fonts!));
                if (sandbox == "ui") GameComposition.ComposeUiSandbox(h, runtime);
            }
            else
            {
                runtime.Scenes.LoadScene(GameComposition.StartScene!);
            }
        };
        runtime.UnhandledException += (e, context) => Log.Error($"{context}: {e.Message}");
        var exit = host.Run(runtime);
        if (options.Frames > 0 && host.SteadyFrames > 0)
        {
            // Measurement runs print what they saw (the steady part, after a warm-up).
            Console.WriteLine($"frames: {host.Frames}");
            Console.WriteLine($"steady frame time: {host.SteadyMilliseconds / host.SteadyFrames:F3} ms over {host.SteadyFrames} frames");
            Console.WriteLine($"scene draw submission: {host.SteadyRenderCpuMilliseconds / host.SteadyFrames:F3} ms/frame on the main thread");
            Console.WriteLine($"steady allocation: {(double)host.SteadyAllocatedBytes / host.SteadyFrames:F1} bytes/frame");
            Console.WriteLine($"allocating frames: {host.SteadyAllocatingFrames} of {host.SteadyFrames}");
            Console.WriteLine($"draw calls: {host.LastDrawCalls}");
            Console.WriteLine($"triangles: {host.LastTriangles}");
            Console.WriteLine($"batching: {(options.NoBatching ? "off" : "on")}");
        }
        return exit;
    }
}
