using BenchmarkDotNet.Running;
using Tarnwick.Benchmarks.Physics;

// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- --filter '*FrameLoop*'
// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- physics-probe
if (args.Length > 0 && args[0] == "physics-probe")
{
    PhysicsStepProbe.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
