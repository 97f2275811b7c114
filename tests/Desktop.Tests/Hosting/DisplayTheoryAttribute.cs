namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>A theory that needs a virtual display and GL; skipped, saying why, when the machine has neither.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (SmokeEnvironment.WhyUnavailable() is { } reason) Skip = reason;
    }
}
