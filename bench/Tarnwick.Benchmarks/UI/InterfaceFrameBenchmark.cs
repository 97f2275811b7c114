using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

namespace Tarnwick.Benchmarks.UI;

/// <summary>
/// One frame of a menu with its list of offers (layout twice, hit testing, hover, looks), with the
/// pointer moving over it; and one frame of many running tweens.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmark
{
    private HeadlessHost host = null!;
    private InputState input = null!;
    private int frame;

    [Params(40, 200)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        input = Input.State;
        MenuScreen.Build(Rows);
        var canvas = Canvas.Create("tweens");
        for (var i = 0; i < 300; i++)
        {
            var image = UIFactory.Panel(canvas.RectTransform, "dot");
            image.ColorTo(Color.Red, 1f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            image.RectTransform.MoveTo(new Vector2(i, i), 2f).SetLoops(-1, LoopType.Yoyo);
        }
        host.RunFrames(10);
    }

    [Benchmark]
    public void Frame()
    {
        input.BeginFrame();
        frame++;
        input.MousePosition = new Vector2(300 + frame % 1200, 200 + frame % 600);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
