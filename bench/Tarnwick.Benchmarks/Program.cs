using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tarnwick.Benchmarks -- --filter '*FrameLoop*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
