/*
 * Keeps the latest 60 frame times and allocation counts in two parallel ring buffers that share
 * one write position, and works out averages and the worst time afresh on each read.
 */
namespace Tarnwick.Desktop.Hosting;

/// <summary>Rolling frame statistics over the last 60 frames: time, worst time, bytes allocated.</summary>
public sealed class FrameTimer
{
    private const int Size = 60;
    private readonly double[] ms = new double[Size];
    private readonly long[] bytes = new long[Size];
    private int next;
    /// <summary>
    /// Slots 0 to filled - 1 hold real samples; it stops at 60, after which new samples replace the
    /// oldest.
    /// </summary>
    private int filled;

    public void Record(double frameMs, long allocatedBytes)
    {
        ms[next] = frameMs;
        bytes[next] = allocatedBytes;
        next = (next + 1) % Size;
        if (filled < Size) filled++;
    }

    public double AverageMs
    {
        get
        {
            if (filled == 0) return 0;
            double sum = 0;
            for (var i = 0; i < filled; i++) sum += ms[i];
            return sum / filled;
        }
    }

    public double WorstMs
    {
        get
        {
            double worst = 0;
            for (var i = 0; i < filled; i++) worst = Math.Max(worst, ms[i]);
            return worst;
        }
    }

    /// <summary>
    /// Comes from the average time, not from averaged rates: frames of 10 and 30 ms average 20 ms,
    /// giving 50.
    /// </summary>
    public double Fps => AverageMs > 0 ? 1000.0 / AverageMs : 0;

    public double AverageAllocatedBytes
    {
        get
        {
            if (filled == 0) return 0;
            double sum = 0;
            for (var i = 0; i < filled; i++) sum += bytes[i];
            return sum / filled;
        }
    }
}
