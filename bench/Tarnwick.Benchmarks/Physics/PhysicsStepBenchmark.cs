using BenchmarkDotNet.Attributes;

namespace Tarnwick.Benchmarks.Physics;

/// <summary>
/// One fixed step of the traffic scene (50 cars on 4 wheels, 2 000 node triggers, 90 rays) on
/// the game's physics layer and on bare Aether, side by side in the same run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private WrappedTrafficScene wrapped = null!;
    private BareAetherTrafficScene bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        wrapped = new WrappedTrafficScene();
        bare = new BareAetherTrafficScene();
        // Warm up: cars up to speed, contact pools and pair tables filled.
        for (var i = 0; i < 500; i++)
        {
            wrapped.Step();
            bare.Step();
        }
    }

    [Benchmark(Baseline = true)]
    public void BareAether() => bare.Step();

    [Benchmark]
    public void Wrapped() => wrapped.Step();

    [GlobalCleanup]
    public void Cleanup() => wrapped.Dispose();
}
