namespace Tarnwick.Platform.Runtime;

/// <summary>Time of the current runtime, the way game code reads it.</summary>
public static class Time
{
    private static GameClock Clock => GameRuntime.Current.Clock;

    /// <summary>Seconds of game time of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>The scale set by the game; reads 0 while an overlay holds the game still.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Stops game time for an overlay until <see cref="ReleaseHold"/>; see <see cref="GameClock.HoldStill"/>.</summary>
    public static void HoldStill() => Clock.HoldStill();

    public static void ReleaseHold() => Clock.ReleaseHold();

    /// <summary>Game time in seconds; inside a fixed step, the time of that step.</summary>
    public static float GameTime
    {
        get
        {
            var c = Clock;
            return (float)(c.InFixedStep ? c.FixedTime : c.GameTime);
        }
    }

    public static float RealtimeSinceStartup => (float)Clock.RealTime;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>Game time since the active scene finished loading.</summary>
    public static float TimeSinceSceneLoad => GameRuntime.Current.Scenes.ActiveScene?.TimeSinceLoad ?? GameTime;
}
