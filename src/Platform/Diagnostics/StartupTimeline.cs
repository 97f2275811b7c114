using System.Globalization;

namespace Tarnwick.Platform.Diagnostics;

/// <summary>
/// Writes how far start-up has got, in seconds since the process started, so a slow start can be
/// read off the log: the first line gives the process start time, each later milestone
/// ("first menu frame after 0.84 s") is written once, however often it is reached.
/// </summary>
public sealed class StartupTimeline
{
    private readonly Func<DateTime> now;
    private readonly Dictionary<string, double> marks = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public StartupTimeline(DateTime processStart, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        ProcessStart = processStart;
        this.now = now;
    }

    /// <summary>The timeline of this process, measured from the moment the operating system started it.</summary>
    public static StartupTimeline Process { get; } = new(ProcessStartTime(), () => DateTime.Now);

    /// <summary>When the process started, in local time.</summary>
    public DateTime ProcessStart { get; }

    public double SecondsSinceStart => Math.Max(0.0, (now() - ProcessStart).TotalSeconds);

    /// <summary>Writes the first line of a run: what starts, when its process started and how long ago that was.</summary>
    public string Begin(string what)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{what} starting: process started {ProcessStart:yyyy-MM-dd HH:mm:ss.fff}, {SecondsSinceStart:0.00} s ago");
        Log.Info(line);
        return line;
    }

    /// <summary>
    /// Writes "<paramref name="what"/> after N s" the first time it is reached, and, when an earlier
    /// milestone is named in <paramref name="since"/>, how long after that one; null when it was reached before.
    /// </summary>
    public string? Mark(string what, string? since = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(what);
        string line;
        lock (gate)
        {
            var at = SecondsSinceStart;
            if (!marks.TryAdd(what, at)) return null;
            line = since is not null && marks.TryGetValue(since, out var earlier)
                ? string.Create(CultureInfo.InvariantCulture, $"{what} after {at:0.00} s, {at - earlier:0.00} s after {since}")
                : string.Create(CultureInfo.InvariantCulture, $"{what} after {at:0.00} s");
        }
        Log.Info(line);
        return line;
    }

    /// <summary>Seconds since start at which a milestone was first reached, if it was.</summary>
    public double? SecondsAt(string what)
    {
        lock (gate) return marks.TryGetValue(what, out var at) ? at : null;
    }

    private static DateTime ProcessStartTime()
    {
        try
        {
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            return process.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the system's figure, count from the first use.
            return DateTime.Now;
        }
    }
}
