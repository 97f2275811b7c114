/*
 * Runs the built game in its own process, with no window and a temporary data folder, and checks
 * its exit code, output, log and save. One test drives from a chosen city and reads the save back
 * after the quit; the other asks for a misspelt city and expects a refusal. Run is the shared way
 * in and adds the headless and data folder options itself.
 */
using System.Diagnostics;
using Tarnwick.Desktop.Tests.Hosting;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Desktop.Tests.App;

/// <summary>Runs the built game headless from its menu, with start pressed, and reads what it left behind.</summary>
public sealed class HeadlessStartTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    private (int ExitCode, string Output) Run(params string[] options)
    {
        var game = SmokeEnvironment.FindGame() ?? throw new InvalidOperationException("The built game (tarnwick.dll) is not next to the tests.");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--data-dir", folder.Path }.Concat(options)) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read in the background so that a full error pipe cannot block the game while standard
        // output is being read.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not stop within a minute.");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void A_headless_start_drives_from_the_asked_city_and_the_quit_at_the_end_saves_it()
    {
        var (exit, output) = Run("--frames", "300", "--start", "--city", "Kaluga");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.Contains("scenes: menu, DontDestroyOnLoad, driving, Kaluga", output);
        var log = File.ReadAllText(folder.File("tarnwick.log"));
        Assert.Contains("first driving frame after", log);
        // Reads the save through the platform's own store class, under the game's default file
        // name, so the check covers what a later start would load.
        var save = new KeyValueFile(folder.Path, SaveStore.DefaultFileName);
        save.Load();
        Assert.Equal("Kaluga", save.GetString("currentCity", "none"));
    }

    [Fact]
    public void An_unknown_start_city_stops_the_game_with_code_2_naming_the_nearest_city()
    {
        var (exit, output) = Run("--frames", "10", "--city", "Kaluja");

        Assert.Equal(2, exit);
        // Comparing the whole trimmed output proves that nothing else was printed on either
        // stream.
        Assert.Equal("--city: there is no city 'Kaluja'; the nearest is 'Kaluga'.", output.Trim());
    }
}
