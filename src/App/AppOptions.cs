namespace Tarnwick.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Where the content is read from (<c>--content-dir</c>); null reads the shipped folder.</summary>
    public string? ContentDir { get; init; }
    public bool Verbose { get; init; }

    /// <summary>Presses the main menu's start button at once (<c>--start</c>).</summary>
    public bool PressStart { get; init; }

    /// <summary>The city to start in (<c>--city</c>); null keeps the saved one.</summary>
    public string? City { get; init; }

    /// <summary>Runs as a development build (<c>--dev</c>).</summary>
    public bool Development { get; init; }

    /// <summary>Window size from <c>--windowed WxH</c>; null means the default size.</summary>
    public (int Width, int Height)? Windowed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The name of the sandbox <c>--sandbox</c> asked for, else null.</summary>
    public string? Sandbox { get; init; }

    public string? FontPath { get; init; }

    public bool NoBatching { get; init; }

    /// <summary>Props in the sandbox scene.</summary>
    public int SandboxProps { get; init; } = 400;

    public bool Fullscreen { get; init; }

    /// <summary>Image file shown on the sandbox billboard (to try textures, or a broken file).</summary>
    public string? SandboxImage { get; init; }

    /// <summary>Road built by <c>--sandbox world</c> (its name, e.g. "Kaluga-Tula"); the first road when null.</summary>
    public string? SandboxRoad { get; init; }

    public bool DebugOverlay { get; init; }

    /// <summary>Seconds of game time per frame for reproducible runs (smoke tests); null follows the clock.</summary>
    public double? FrameStep { get; init; }

    /// <summary>The ad network never fills (<c>--no-ads</c>).</summary>
    public bool NoAds { get; init; }

    /// <summary>Recording and replay (<c>--record</c>, <c>--replay</c>, <c>--seed</c>).</summary>
    public RecordingOptions Recording { get; init; } = new();

    /// <summary>Quality level for this run only (measurements); null keeps the saved setting.</summary>
    public int? Quality { get; init; }

    /// <summary>A level index 0–5 or its name (case-insensitive).</summary>
    public static bool TryParseQuality(string text, out int level)
    {
        var names = Tarnwick.Platform.Rendering.QualitySettings.Names;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level))
            return level >= 0 && level < names.Count;
        for (level = 0; level < names.Count; level++)
        {
            if (string.Equals(names[level], text.Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        }
        level = -1;
        return false;
    }

    /// <summary>Parses "WxH" (for example "1280x720"); sizes from 320×200 to 16384×16384.</summary>
    public static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)) return false;
        if (w < 320 || h < 200 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
