namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>A fact that presses keys in the game's window: it needs the virtual display and xdotool; skipped, saying why, without them.</summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute()
    {
        if (SmokeEnvironment.WhyUnavailable() is { } reason) Skip = reason;
        else if (SmokeEnvironment.FindOnPath("xdotool") is null) Skip = "Skipped: xdotool is not installed (apt-get install xdotool), so no keys can be pressed in the window.";
    }
}
