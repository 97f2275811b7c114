using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Sandbox;

namespace Tarnwick.Benchmarks.Rendering;

/// <summary>
/// One frame of the 2 000-box sandbox (four materials) drawn by the real renderer into a hidden
/// window, with and without batching. Needs a display: run under xvfb-run; never caps the frame rate.
/// xvfb-run -a dotnet run -c Release --project bench/Tarnwick.Benchmarks -- --filter '*SceneRender*'
/// </summary>
[MemoryDiagnoser]
public class SceneRenderBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private GameRuntime runtime = null!;
    private SceneRenderer renderer = null!;
    private RenderWorld world = null!;

    [Params(true, false)]
    public bool Batching { get; set; }

    [Params(2, 3)]
    public int Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No display: run this benchmark under xvfb-run.");
        QualitySettings.SetQualityLevel(Quality);
        runtime = new GameRuntime();
        Screen.SetSize(Width, Height);
        SandboxScene.RegisterBoxes(runtime, 2000);
        runtime.Scenes.LoadScene(SandboxScene.BoxesSceneName);
        world = runtime.GetOrCreateService(static _ => new RenderWorld());
        renderer = new SceneRenderer { Batching = Batching };
        for (var i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        runtime.Tick(1.0 / 60.0);
        Raylib.BeginDrawing();
        renderer.Render(world, Width, Height);
        Raylib.EndDrawing();
        return renderer.Stats.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        GpuResources.ReleaseAll();
        runtime.Dispose();
        Raylib.CloseWindow();
    }
}
