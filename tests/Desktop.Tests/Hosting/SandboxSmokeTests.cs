using System.Diagnostics;
using Tarnwick.Sandbox;

namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>Starts the real game in the sandbox under a virtual display and checks the picture it saved.</summary>
[Collection(VirtualDisplayCollection.Name)]
public sealed class SandboxSmokeTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    private (int ExitCode, string Output, ScreenshotImage? Image) RunSandbox(int frames, string[] extra) => Run(["--sandbox", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], extra);

    private (int ExitCode, string Output, ScreenshotImage? Image) Run(string[] mode, string[] extra)
    {
        var shot = folder.File("sandbox.png");
        // A fixed step makes frame 120 the same picture on any machine.
        string[] common = ["--frame-step", "0.0166667", "--screenshot", shot, "--windowed", $"{Width}x{Height}", "--data-dir", folder.File("data")];
        var (exitCode, output) = SmokeEnvironment.RunGame(Width, Height, [.. mode, .. common, .. extra], "The game's frames");
        return (exitCode, output, File.Exists(shot) ? new ScreenshotImage(shot) : null);
    }

    // Batched and one-by-one drawing must give the same picture; a missing --font falls back with one line.
    [DisplayTheory]
    [InlineData(120, new string[0], null)]
    [InlineData(40, new[] { "--no-batching" }, null)]
    [InlineData(40, new[] { "--font", "/no/such/font.ttf" }, "Font file '/no/such/font.ttf' not found")]
    [InlineData(40, new[] { "--sandbox-image", "{broken}" }, "could not be read; drawing it plain white")]
    public void Sandbox_draws_sky_scene_map_and_russian_text(int frames, string[] extra, string? expectedLine)
    {
        // "{broken}" stands for an image file that is not an image.
        var broken = folder.File("broken.png");
        File.WriteAllText(broken, "this is not a PNG");
        var (exit, output, image) = RunSandbox(frames, extra.Select(a => a == "{broken}" ? broken : a).ToArray());
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.NotNull(image);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.DoesNotContain("Using the built-in font", output);
        if (expectedLine is not null) Assert.Single(output.Split('\n'), l => l.Contains(expectedLine));

        // Not blank: a real scene has many colours.
        Assert.True(image.DistinctColours() > 500, "The screenshot is (nearly) blank.");

        // Sky at the top middle: blue dominates.
        var sky = image.Average(Width / 2 - 100, 0, 200, 12);
        Assert.True(sky.B > 150 && sky.B > sky.R + 40 && sky.B > sky.G, $"The top of the picture is not sky-blue: {sky}.");

        // The map camera's image in the corner is not sky.
        var rect = SandboxOverlay.MapRect(Width);
        var map = image.Average((int)rect.X + 8, (int)rect.Y + 8, (int)rect.Width - 16, (int)rect.Height - 16);
        var difference = Math.Abs(map.R - sky.R) + Math.Abs(map.G - sky.G) + Math.Abs(map.B - sky.B);
        Assert.True(difference > 80, $"The map corner {map} looks like the sky {sky}.");

        // The Russian line of the text panel has dark glyph pixels.
        var panel = SandboxOverlay.PanelRect(Height);
        var dark = image.CountWhere((int)panel.X + 16, (int)panel.Y + 44, 600, 36, (r, g, b) => ScreenshotImage.Luminance(r, g, b) < 70);
        Assert.True(dark > 300, $"Only {dark} dark pixels where the Russian text should be.");
    }

    [DisplayFact]
    public void A_top_down_camera_shows_east_to_the_right_and_north_at_the_top_with_lit_outer_faces()
    {
        var (exit, output, image) = Run(["--sandbox", "axes", "--frames", "10"], []);
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.NotNull(image);
        // 50 m half height over 720 px: the boxes 30 m out sit 216 px from the centre.
        var cx = Width / 2;
        var cy = Height / 2;
        var east = image.Average(cx + 216 - 8, cy - 8, 16, 16);
        var north = image.Average(cx - 8, cy - 216 - 8, 16, 16);
        var west = image.Average(cx - 216 - 8, cy - 8, 16, 16);
        Assert.True(east.R > 170 && east.B < 90, $"No lit red box east (right) of the centre: {east}.");
        Assert.True(north.B > 170 && north.R < 90, $"No lit blue box north (above) of the centre: {north}.");
        Assert.True(west.R < 110 && west.B < 110, $"Something coloured west of the centre: {west}.");
    }

    [DisplayFact]
    public void The_game_opens_on_its_first_scene_and_draws_it()
    {
        var (exit, output, image) = Run(["--frames", "120"], []);
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.NotNull(image);
        Assert.True(image.DistinctColours() > 200, "The first scene's picture is (nearly) blank.");
        // Exceptions thrown inside the frame loop are logged, not fatal: none may appear in a clean start.
        Assert.DoesNotContain("Exception", output);
        // Without a sound device the game says so once; the sound library's own chatter stays out.
        Assert.DoesNotContain("ALSA", output);
        Assert.DoesNotContain("AUDIO:", output);
        Assert.True(output.Split('\n').Count(l => l.Contains("sound device", StringComparison.OrdinalIgnoreCase)) <= 1, output);
    }
}
