namespace Tarnwick.Platform.Runtime;

/// <summary>The time state of one runtime. Game time is scaled and capped; real time is what the host measured.</summary>
public sealed class GameClock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private int holds;

    /// <summary>Game time in seconds (scaled; stops while the time scale is 0).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled time since the runtime started, as supplied by the host.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game time at the last fixed step.</summary>
    public double FixedTime { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    /// <summary>Fixed steps run in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Leftover game time past the last fixed step, as a fraction of the step (for interpolating what is drawn).</summary>
    public float InterpolationAlpha { get; internal set; }

    /// <summary>The scale game time runs at: the one set, or 0 while a hold lasts (<see cref="HoldStill"/>).</summary>
    public float TimeScale
    {
        get => holds > 0 ? 0f : timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number ≥ 0.");
            timeScale = value;
        }
    }

    /// <summary>Holds still for an overlay (an ad card, a break) that stops the game above whatever set the scale.</summary>
    public int Holds => holds;

    /// <summary>
    /// Stops game time until the matching <see cref="ReleaseHold"/> without taking the scale over: a
    /// pause or resume set meanwhile is what applies once the last hold ends, so an overlay never
    /// brings back a scale that went stale under it.
    /// </summary>
    public void HoldStill() => holds++;

    public void ReleaseHold()
    {
        if (holds > 0) holds--;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value < 0.0001f || value > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step lies between 0.0001 and 1 s.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>A frame's game delta never exceeds this, so a long stall does not become a huge step.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal double Accumulator;
}
