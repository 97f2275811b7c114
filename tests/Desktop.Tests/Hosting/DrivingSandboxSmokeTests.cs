using System.Diagnostics;

namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>Starts the vehicle test ground under a virtual display and checks that the rig and the road are drawn.</summary>
[Collection(VirtualDisplayCollection.Name)]
public sealed class DrivingSandboxSmokeTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [DisplayFact]
    public void Driving_sandbox_draws_sky_road_and_the_rig()
    {
        var shot = folder.File("drive.png");
        var (exitCode, output) = SmokeEnvironment.RunGame(Width, Height,
            ["--sandbox", "drive", "--frames", "90", "--screenshot", shot, "--windowed", $"{Width}x{Height}", "--data-dir", folder.File("data")],
            "The driving sandbox's 90 frames");
        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("Exception", output);
        var image = new ScreenshotImage(shot);
        Assert.True(image.DistinctColours() > 200, "The screenshot is (nearly) blank.");
        var sky = image.Average(Width / 2 - 80, 0, 160, 10);
        Assert.True(sky.B > 150 && sky.B > sky.R + 40, $"The top of the picture is not sky: {sky}.");
        // The chase view looks down the road at the rig: the middle of the lower half is asphalt or
        // the white trailer, never grass.
        var middle = image.Average(Width / 2 - 40, Height * 3 / 4 - 20, 80, 40);
        Assert.False(middle.G > middle.R + 30 && middle.G > middle.B + 30, $"The view's centre is grass {middle}: the camera does not follow the rig.");
    }
}
