namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>A fact that needs a virtual display and GL; skipped, saying why, when the machine has neither.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (SmokeEnvironment.WhyUnavailable() is { } reason) Skip = reason;
    }
}
