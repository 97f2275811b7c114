using System.Diagnostics;
using Raylib_cs;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Text;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using InputState = Tarnwick.Platform.Input.InputState;
using PlatformInput = Tarnwick.Platform.Input.Input;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Runs a game runtime in a resizable raylib window: each frame it reads the window's input into
/// the input model, keeps the screen size current, ticks the runtime on the window's clock, draws
/// the scene and the overlays, plays the sound and raises pause, focus and quit notifications.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions options;
    private readonly List<IOverlayRenderer> overlays = new();
    private readonly FrameTimer timer = new();
    private GameRuntime? runtime;
    private DebugOverlay? debug;
    private bool screenshotRequested;
    private bool lastFrame;
    private bool paused;
    private bool focused = true;
    private bool disposed;

    public DesktopHost(DesktopHostOptions options)
    {
        this.options = options;
    }

    /// <summary>Drawn after the 3-D scene, in order. Add before or during <see cref="Run"/>.</summary>
    public IList<IOverlayRenderer> Overlays => overlays;

    public SceneRenderer? Renderer { get; private set; }

    public FontLibrary? Fonts { get; private set; }

    public AudioOutput? Audio { get; private set; }

    public FrameTimer Timer => timer;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames after the first <see cref="WarmUpFrames"/>, with their total time and allocation (for measurements).</summary>
    public long SteadyFrames { get; private set; }

    public double SteadyMilliseconds { get; private set; }

    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>Steady frames that allocated anything: a first use (a font atlas, a message's wait) shows in a few, a per-frame cost in all.</summary>
    public long SteadyAllocatingFrames { get; private set; }

    /// <summary>Draw calls and triangles of the last frame drawn.</summary>
    public int LastDrawCalls { get; private set; }

    public long LastTriangles { get; private set; }

    /// <summary>Summed main-thread time of the scene renderer over the steady frames.</summary>
    public double SteadyRenderCpuMilliseconds { get; private set; }

    public const int WarmUpFrames = 60;

    /// <summary>Called once after the window and GPU exist, before the first frame (build scenes that need fonts here).</summary>
    public event Action<DesktopHost>? WindowReady;

    /// <summary>Opens the window and runs until it is closed, the game quits or the frame limit is reached. Returns the exit code.</summary>
    public int Run(GameRuntime game)
    {
        runtime = game;
        // Awaits made during start-up (outside a frame) must also come back to the frame loop.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(game.SynchronizationContext);
        try
        {
            return RunWindow(game);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private int RunWindow(GameRuntime game)
    {
        if (WhyNoDisplay() is { } reason)
        {
            Log.Error(reason);
            return 3;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (QualitySettings.Msaa > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window: no display, or no OpenGL 3.3.");
            return 3;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 200);
            DisableBuiltInScreenshot();
            StartupTimeline.Process.Mark("window open");
            QualitySettings.WindowMsaa = (flags & ConfigFlags.Msaa4xHint) != 0 ? 4 : 0;
            if (options.Fullscreen) ToggleFullscreen();
            try
            {
                Renderer = new SceneRenderer { Batching = options.Batching };
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return 3;
            }
            Fonts = new FontLibrary(options.FontPath);
            Audio = new AudioOutput();
            StartupTimeline.Process.Mark("fonts and sound ready");
            debug = new DebugOverlay(timer, Renderer, Fonts) { Visible = options.ShowDebugOverlay };
            game.Application.UrlOpener = new SystemUrlOpener();
            game.Renderer = RenderFrame;
            WindowReady?.Invoke(this);
            Loop(game);
            return 0;
        }
        finally
        {
            game.Renderer = null;
            Shutdown();
        }
    }

    /// <summary>raylib crashes instead of failing when there is no display at all, so look first.</summary>
    internal static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland)
            ? "Could not open a window: no display (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless."
            : null;
    }

    private void Loop(GameRuntime game)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
        var input = game.GetOrCreateService(static _ => new InputState());
        input.TouchScreenPresent = TouchScreenProbe.Found();
        var audioSystem = game.GetOrCreateService(static _ => new AudioSystem());
        while (true)
        {
            if (Raylib.WindowShouldClose() || game.Application.QuitRequested) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (Screen.TakeResolutionRequest() is { } request) ApplyResolution(request);
            Screen.ReportFullScreen(Raylib.IsWindowFullscreen());
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;
            if (Raylib.IsKeyPressed(KeyboardKey.F3) && debug is not null) debug.Visible = !debug.Visible;

            var minimised = Raylib.IsWindowMinimized() || Raylib.GetScreenWidth() <= 0 || Raylib.GetScreenHeight() <= 0;
            var hasFocus = Raylib.IsWindowFocused();
            if (hasFocus != focused)
            {
                focused = hasFocus;
                game.Application.RaiseFocus(hasFocus);
            }
            var shouldPause = minimised || !hasFocus;
            if (shouldPause != paused)
            {
                paused = shouldPause;
                Log.Info(shouldPause ? $"Window {(minimised ? "minimised" : "lost focus")}: pausing." : "Window back: resuming.");
                game.Application.RaisePause(shouldPause);
            }
            if (minimised) Screen.SetSize(0, 0);
            else Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            WindowInput.Fill(input, hasFocus && !minimised);

            var now = clock.Elapsed.TotalSeconds;
            var measured = now - last;
            last = now;
            var dt = options.FrameStep ?? measured;
            lastFrame = options.MaxFrames > 0 && Frames == options.MaxFrames - 1;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var rendered = false;
            renderedThisFrame = false;
            game.Tick(dt);
            rendered = renderedThisFrame;
            Audio?.Sync(audioSystem);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            timer.Record(measured * 1000.0, allocated);
            if (Frames > WarmUpFrames)
            {
                SteadyFrames++;
                SteadyMilliseconds += measured * 1000.0;
                SteadyAllocatedBytes += allocated;
                if (allocated > 0) SteadyAllocatingFrames++;
                if (Renderer is not null) SteadyRenderCpuMilliseconds += Renderer.Stats.CpuMilliseconds;
            }
            if (Renderer is not null)
            {
                LastDrawCalls = Renderer.Stats.DrawCalls;
                LastTriangles = Renderer.Stats.Triangles;
            }
            if (!rendered)
            {
                // Nothing was drawn (minimised): still pump window events, and do not spin.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
            }
            Frames++;
            if (options.MaxFrames > 0 && Frames >= options.MaxFrames) break;
        }
    }

    private bool renderedThisFrame;

    private void RenderFrame(float alpha)
    {
        if (Screen.IsEmpty || Renderer is null || runtime is null) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Fonts?.BeginFrame();
        Raylib.BeginDrawing();
        Renderer.Render(runtime.GetOrCreateService(static _ => new RenderWorld()), width, height);
        for (var i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].Draw(width, height); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Once(LogLevel.Error, $"overlay-{overlays[i].GetType().Name}", $"Overlay {overlays[i].GetType().Name} failed: {e.Message}");
            }
        }
        debug?.Draw(width, height);
        // Pending 2-D drawing must reach the frame before it is read back.
        if ((lastFrame && options.ScreenshotPath is not null) || screenshotRequested) Rlgl.DrawRenderBatchActive();
        if (lastFrame && options.ScreenshotPath is { } path) SaveScreenshot(path);
        if (screenshotRequested)
        {
            screenshotRequested = false;
            var dir = options.ScreenshotDirectory ?? Path.Combine(Platform.Storage.DataPaths.Current.DataDirectory, "screenshots");
            SaveScreenshot(Path.Combine(dir, $"tarnwick-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        }
        // raylib's own F12 copy fails (see DisableBuiltInScreenshot); its two warnings about that are noise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        renderedThisFrame = true;
    }

    /// <summary>
    /// raylib saves a copy of the screen of its own on F12, as "screenshotNNN.png" in the folder the
    /// game was started from; ours goes to the data folder. raylib 5.5 keeps that folder as a pointer
    /// to the buffer <c>GetWorkingDirectory</c> fills, so pointing the buffer at a plain file makes
    /// its copy unwritable, and only ours is saved. (The process's working folder is not touched.)
    /// </summary>
    private static unsafe void DisableBuiltInScreenshot()
    {
        var file = Environment.ProcessPath;
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return;
        var bytes = System.Text.Encoding.UTF8.GetBytes(file);
        // The buffer holds 4096 bytes; raylib joins it with the file name in a 512-byte one.
        if (bytes.Length > 400) return;
        var buffer = (byte*)Raylib.GetWorkingDirectory();
        if (buffer == null) return;
        bytes.CopyTo(new Span<byte>(buffer, bytes.Length));
        buffer[bytes.Length] = 0;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved: {full}");
            else Log.Error($"Could not write the screenshot to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot: {e.Message}");
        }
    }

    private int windowedWidth;
    private int windowedHeight;

    /// <summary>Full screen at the monitor's size; back to the window size it had before.</summary>
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (windowedWidth > 0 && windowedHeight > 0) Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
    }

    /// <summary>The size and full-screen state the game asked for; leaving full screen later returns to the size asked.</summary>
    private void ApplyResolution(ResolutionRequest request)
    {
        if (request.FullScreen)
        {
            if (!Raylib.IsWindowFullscreen()) ToggleFullscreen();
            windowedWidth = request.Width;
            windowedHeight = request.Height;
            return;
        }
        if (Raylib.IsWindowFullscreen()) ToggleFullscreen();
        var monitor = Raylib.GetCurrentMonitor();
        // Never larger than the monitor (a virtual display may report none).
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        Raylib.SetWindowSize(monitorWidth > 0 ? Math.Min(request.Width, monitorWidth) : request.Width,
            monitorHeight > 0 ? Math.Min(request.Height, monitorHeight) : request.Height);
    }

    private void Shutdown()
    {
        if (runtime is { } game && !game.IsDisposed)
        {
            // The game saves on quit; it must hear of it before the window goes.
            game.Application.RaiseQuit();
        }
        Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio?.Dispose();
        Fonts?.Dispose();
        Renderer?.Dispose();
        GpuResources.ReleaseAll();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
