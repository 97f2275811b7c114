using System.Diagnostics;

namespace Tarnwick.Benchmarks.Physics;

/// <summary>
/// A quick look without BenchmarkDotNet: `-- physics-probe` steps both scenes and prints time
/// and bytes allocated per step after warm-up, plus what the scene did (rays hit, nodes crossed).
/// </summary>
public static class PhysicsStepProbe
{
    public static void Run(int warmup = 1000, int steps = 3000)
    {
        using var wrapped = new WrappedTrafficScene();
        var bare = new BareAetherTrafficScene();
        for (var i = 0; i < warmup; i++)
        {
            wrapped.Step();
            bare.Step();
        }
        Measure("bare Aether", bare.Step, steps, () => $"rays hit {bare.RayHits}, nodes crossed {bare.TriggerEnters}, mean speed {bare.MeanSpeed:F1} m/s");
        Measure("wrapped", wrapped.Step, steps, () => $"rays hit {wrapped.RayHits}, nodes crossed {wrapped.TriggerEnters}, mean speed {wrapped.MeanSpeed:F1} m/s");
    }

    private static void Measure(string name, Action step, int steps, Func<string> summary)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) step();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name,-12} {sw.Elapsed.TotalMilliseconds * 1000.0 / steps,8:F1} µs/step {bytes / (double)steps,8:F1} B/step   {summary()}");
    }
}
