using BenchmarkDotNet.Running;
using Tarnwick.Benchmarks.Physics;
using Tarnwick.Benchmarks.Vehicles;

// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- --filter '*FrameLoop*'
// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- physics-probe
// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- handling [--truck KEY|all] [solo] [20t] [32t]
// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- fuel
// xvfb-run -a dotnet run -c Release --project bench/Tarnwick.Benchmarks -- world-render [--quality 0-5] [--hour H] [--no-map]
// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- road-builds [N] [--sustained-low-latency]
if (args.Length > 0 && args[0] == "fuel")
{
    HandlingCommand.Fuel(Tarnwick.Game.CatalogueFiles.LoadVehicles(Tarnwick.Platform.Assets.ContentFolder.Default.Path).trucks);
    return;
}
if (args.Length > 0 && args[0] == "handling")
{
    HandlingCommand.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "road-builds")
{
    Tarnwick.Benchmarks.World.RoadBuildProbe.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "world-render")
{
    Tarnwick.Benchmarks.Rendering.WorldRenderProbe.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "physics-probe")
{
    PhysicsStepProbe.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
