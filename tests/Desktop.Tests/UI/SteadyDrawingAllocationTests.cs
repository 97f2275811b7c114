using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Tests.Hosting;

namespace Tarnwick.Desktop.Tests.UI;

/// <summary>
/// Runs the game in a real window and reads the allocation it measured over the steady frames:
/// drawing the interface (labels, a pulsing badge, lists, the message line) must not allocate.
/// </summary>
public sealed partial class SteadyDrawingAllocationTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarnwick-alloc-" + Guid.NewGuid().ToString("N"));

    public SteadyDrawingAllocationTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [GeneratedRegex(@"allocating frames: ([0-9]+) of ([0-9]+)")]
    private static partial Regex AllocatingFrames();

    // A first use (a font atlas for a size the pulse reaches now and then, a message's fade wait) may
    // allocate in a frame or two; anything the interface costs per frame shows in nearly all of them.
    [DisplayTheory]
    [InlineData(null)] // the start scene: free driving with the message line fading
    [InlineData("ui")] // the widget gallery
    public void Steady_frames_with_the_interface_drawn_allocate_nothing(string? sandbox)
    {
        var info = new ProcessStartInfo(SmokeEnvironment.FindOnPath("xvfb-run")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["LP_NUM_THREADS"] = "3";
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", SmokeEnvironment.FindGame()! }) info.ArgumentList.Add(a);
        if (sandbox is not null)
        {
            info.ArgumentList.Add("--sandbox");
            info.ArgumentList.Add(sandbox);
        }
        foreach (var a in new[] { "--frames", "600", "--frame-step", "0.0166667", "--windowed", "1280x720", "--data-dir", Path.Combine(dir, "data") })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish its frames within two minutes.");
        }
        var output = stdout + stderr.Result;
        Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}:\n{output}");
        var match = AllocatingFrames().Match(output);
        Assert.True(match.Success, $"No allocation figures in the output:\n{output}");
        var allocating = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var steady = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(steady >= 500, $"Only {steady} steady frames:\n{output}");
        Assert.True(allocating <= steady / 50, $"{allocating} of {steady} steady frames allocated:\n{output}");
    }
}
