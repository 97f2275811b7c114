using System.Diagnostics;

namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>Presses F12 in the real window and looks where the pictures went.</summary>
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Holds F12 down until the game says it saved the picture (so a frame surely sees the press), then ends the game.
    private const string Script = """
        dotnet "$1" --sandbox axes --verbose --windowed 640x360 --data-dir "$2" > "$3" 2>&1 &
        game=$!
        xdotool search --sync --name "Tarnwick" > /dev/null
        xdotool mousemove 10 10 keydown F12
        tries=0
        until grep -q "Screenshot saved" "$3" || [ $tries -ge 600 ] || ! kill -0 $game 2>/dev/null; do sleep 0.05; tries=$((tries + 1)); done
        xdotool keyup F12
        kill $game 2>/dev/null
        wait $game
        exit 0
        """;

    [KeyboardFact]
    public void F12_saves_one_picture_in_the_data_folder_and_none_where_the_game_was_started()
    {
        var startedIn = Directory.CreateDirectory(folder.File("started here")).FullName;
        var data = folder.File("data");
        var log = folder.File("game.out");
        var script = folder.File("press-f12.sh");
        File.WriteAllText(script, Script);
        var info = new ProcessStartInfo(SmokeEnvironment.FindOnPath("xvfb-run")!) { UseShellExecute = false, WorkingDirectory = startedIn };
        info.Environment["LP_NUM_THREADS"] = "3";
        foreach (var a in new[] { "-a", "-s", "-screen 0 640x360x24", "sh", script, SmokeEnvironment.FindGame()!, data, log }) info.ArgumentList.Add(a);
        using (var process = Process.Start(info)!)
        {
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The F12 run did not finish within two minutes.");
            }
        }
        var output = File.Exists(log) ? File.ReadAllText(log) : "(no output)";

        var shots = Directory.Exists(Path.Combine(data, "screenshots")) ? Directory.GetFiles(Path.Combine(data, "screenshots")) : [];
        var shot = Assert.Single(shots);
        Assert.Matches(@"tarnwick-\d{8}-\d{6}\.png$", shot);
        Assert.Empty(Directory.GetFileSystemEntries(startedIn));
        var image = new ScreenshotImage(shot);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // The test ground's red box east of the centre is in the picture: it is the frame, not an empty buffer.
        var red = image.CountWhere(0, 0, 640, 360, (r, g, b) => r > 170 && g < 90 && b < 90);
        Assert.True(red > 200, $"Only {red} red pixels in the F12 picture.\n{output}");
        Assert.DoesNotContain("Screenshot could not be saved", output);
    }
}
