using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Benchmarks.Assets;

/// <summary>
/// A road's worth of pieces (150 objects of 120 children each) requested at once and created under the
/// real 4 ms frame budget; reports the frames it took and the longest frame through the console.
/// </summary>
[MemoryDiagnoser]
public class AssetLoaderBenchmark
{
    [Benchmark]
    public int LoadRoad()
    {
        using var host = new HeadlessHost();
        var loader = AssetLoader.Current;
        loader.RegisterTemplate("piece/straight100", root =>
        {
            for (var i = 0; i < 120; i++) new GameObject("part", root.Transform).Transform.LocalPosition = new Vector3(0, 0, i);
        });
        var handles = new List<AssetHandle<GameObject>>(150);
        for (var i = 0; i < 150; i++) handles.Add(loader.InstantiateAsync("piece/straight100", new Vector3(0, 0, i * 100), Quaternion.Identity));
        var frames = 0;
        while (loader.PendingCount > 0)
        {
            host.Step();
            frames++;
        }
        Console.WriteLine($"// frames {frames}, longest creation frame {loader.PeakFrameMilliseconds:F2} ms");
        return frames;
    }
}
