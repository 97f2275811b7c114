namespace Tarnwick.Desktop.Hosting;

/// <summary>How the window host starts.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Tarnwick Haul";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Save the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>F12 screenshots go here.</summary>
    public string? ScreenshotDirectory { get; init; }

    public string? FontPath { get; init; }

    public bool Batching { get; init; } = true;

    /// <summary>Advance the game by exactly this much each frame instead of the measured time (reproducible runs); null uses the clock.</summary>
    public double? FrameStep { get; init; }

    /// <summary>Show the F3 debug overlay from the start.</summary>
    public bool ShowDebugOverlay { get; init; }
}
