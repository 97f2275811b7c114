using System.Diagnostics;

namespace Tarnwick.Platform.Runtime;

/// <summary>The parts of a frame, in the order <see cref="GameRuntime"/> runs them.</summary>
public enum FramePhase
{
    FrameStart,
    SceneLoads,
    FixedSteps,
    Update,
    Continuations,
    Systems,
    LateUpdate,
    RenderSync,
    Render,
    EndOfFrame,
    Destroys,
    FrameEnd,
}

/// <summary>
/// Where the last frame's time went, part by part (<see cref="FramePhase"/>), for probes that look
/// for the cause of a long frame. A runtime records only while one is set on
/// <see cref="GameRuntime.Timings"/>, so frames pay nothing for it otherwise.
/// </summary>
public sealed class FrameTimings
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly double[] milliseconds = new double[PhaseCount];
    private long last;

    public double this[FramePhase phase] => milliseconds[(int)phase];

    /// <summary>The whole last frame.</summary>
    public double Total { get; private set; }

    internal void Begin()
    {
        Array.Clear(milliseconds);
        Total = 0;
        last = Stopwatch.GetTimestamp();
    }

    internal void End(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        milliseconds[(int)phase] += ms;
        Total += ms;
        last = now;
    }

    /// <summary>The phases that took at least <paramref name="atLeast"/> ms, longest first ("Systems 3.1, Render 0.8").</summary>
    public string Describe(double atLeast = 0.1)
    {
        var parts = new List<(FramePhase Phase, double Ms)>();
        for (var i = 0; i < PhaseCount; i++)
        {
            if (milliseconds[i] >= atLeast) parts.Add(((FramePhase)i, milliseconds[i]));
        }
        parts.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        return string.Join(", ", parts.Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Phase} {p.Ms:0.00}")));
    }
}
