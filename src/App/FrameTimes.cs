using System.Diagnostics;
using System.Globalization;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>
/// The wall-clock time of every frame of a run in the window (from one Update to the next, so a fixed
/// <c>--frame-step</c> does not hide it), summed up as median, 99th percentile and worst.
/// </summary>
internal sealed class FrameTimes : Behaviour
{
    private readonly List<float> milliseconds = new(1 << 16);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last = -1;

    public override void Update()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (last >= 0) milliseconds.Add((float)(now - last));
        last = now;
    }

    public void Print(TextWriter output)
    {
        // The first frames load the scenes: they are start-up, not play.
        var frames = milliseconds.Skip(Math.Min(120, milliseconds.Count / 10)).Order().ToArray();
        if (frames.Length == 0) return;
        float At(double share) => frames[Math.Min(frames.Length - 1, (int)(share * frames.Length))];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame time over {frames.Length} frames: median {At(0.5):0.00} ms, 99th percentile {At(0.99):0.00} ms, max {frames[^1]:0.00} ms"));
    }
}
