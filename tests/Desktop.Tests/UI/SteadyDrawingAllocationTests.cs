using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Tests.Hosting;

namespace Tarnwick.Desktop.Tests.UI;

/// <summary>
/// Runs the game in a real window and reads the allocation it measured over the steady frames:
/// drawing the interface (labels, a pulsing badge, lists, the message line) must not allocate.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public sealed partial class SteadyDrawingAllocationTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [GeneratedRegex(@"allocating frames: ([0-9]+) of ([0-9]+)")]
    private static partial Regex AllocatingFrames();

    // A first use (a font atlas for a size the pulse reaches now and then, a message's fade wait) may
    // allocate in a frame or two; anything the interface costs per frame shows in nearly all of them.
    [DisplayTheory]
    [InlineData(null)] // the start scene: free driving with the message line fading
    [InlineData("ui")] // the widget gallery
    public void Steady_frames_with_the_interface_drawn_allocate_nothing(string? sandbox)
    {
        string[] mode = sandbox is null ? [] : ["--sandbox", sandbox];
        var (exitCode, output) = SmokeEnvironment.RunGame(1280, 720,
            [.. mode, "--frames", "600", "--frame-step", "0.0166667", "--windowed", "1280x720", "--data-dir", folder.File("data")],
            "The game's 600 frames");
        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        var match = AllocatingFrames().Match(output);
        Assert.True(match.Success, $"No allocation figures in the output:\n{output}");
        var allocating = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var steady = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(steady >= 500, $"Only {steady} steady frames:\n{output}");
        Assert.True(allocating <= steady / 50, $"{allocating} of {steady} steady frames allocated:\n{output}");
    }
}
