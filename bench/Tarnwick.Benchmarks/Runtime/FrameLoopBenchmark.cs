using BenchmarkDotNet.Attributes;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Benchmarks.Runtime;

/// <summary>One frame of the loop with 10 000 active behaviours that each do a little work in FixedUpdate, Update and LateUpdate.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost host = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDeltaSeconds: 1f / 60f);
        for (var i = 0; i < Behaviours; i++)
        {
            var parent = new GameObject("b" + i);
            parent.AddComponent<Spinner>();
        }
        // Warm up: starts run, lists settle.
        host.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    public sealed class Spinner : Behaviour
    {
        private float angle;
        private int ticks;

        public override void FixedUpdate() => ticks++;

        public override void Update() => angle += Time.DeltaTime * 90f;

        public override void LateUpdate()
        {
            if (angle > 360f) angle -= 360f;
        }
    }
}
