/*
 * Kills a separate process while it saves and checks that the file left behind is one complete
 * generation. RunAndKill starts SaveCrashChild through the dotnet host, waits for a number of
 * reported saves, kills it and returns the last number it printed. The test then loads the file
 * and compares. All 50 rounds share one folder, so each child continues from the generation the
 * previous one left.
 */
using System.Diagnostics;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

public class SaveCrashTests
{
    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_the_old_or_the_new_complete_save()
    {
        using var folder = new TempDataFolder();
        // The fixed seed repeats the save counts; the exact moment of each kill still depends on
        // timing.
        var random = new Random(7);
        var previous = 0;
        for (var run = 0; run < 50; run++)
        {
            // Let it finish a random number of saves, then kill it wherever it is in the next one.
            var savesBeforeKill = random.Next(1, 6);
            var lastReported = RunAndKill(folder.Path, savesBeforeKill);
            // The child loads the stored generation and counts on from it, so its first report is
            // already above previous.
            Assert.True(lastReported > previous, $"run {run}: the helper reported no new save");

            var store = new KeyValueFile(folder.Path, SaveCrashChild.FileName);
            var result = store.Load();
            Assert.Equal(StoreLoadResult.Loaded, result);
            Assert.True(SaveCrashChild.IsComplete(store, out var generation), $"run {run}: generation {generation} is not complete");
            // The one it reported last, or the one it was writing when it died (already renamed in).
            Assert.InRange(generation, lastReported, lastReported + 1);
            Assert.False(Directory.GetFiles(folder.Path, "*.damaged-*").Any(), $"run {run}: a file had to be set aside");
            previous = generation;
        }
    }

    private static int RunAndKill(string folder, int savesBeforeKill)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        // The test assembly itself is run as the program, with the mode and folder as its
        // arguments. ArgumentList quotes each one, so a folder with spaces stays whole.
        info.ArgumentList.Add(typeof(SaveCrashChild).Assembly.Location);
        info.ArgumentList.Add(SaveCrashChild.Mode);
        info.ArgumentList.Add(folder);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("Could not start the helper process.");
        var reported = 0;
        var seen = 0;
        try
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                // Printed before the first save, so it does not count as one.
                if (line == "ready") continue;
                reported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                if (++seen == savesBeforeKill) break;
            }
            // A null line means the output closed before enough saves were reported, for example
            // because Run returned 1 after a failed save.
            if (line is null) throw new InvalidOperationException("The helper stopped early: " + child.StandardError.ReadToEnd());
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        // Whatever it printed before it died is complete on disk.
        string? rest;
        // Saves made between the last line read and the kill are still in the pipe. Without
        // reading them, the file could be more than one generation ahead of the returned number.
        while ((rest = child.StandardOutput.ReadLine()) is not null)
        {
            if (int.TryParse(rest, out var n)) reported = n;
        }
        return reported;
    }

    /// <summary>
    /// Prefers the host named by the SDK, then the current process if it is dotnet, and last a
    /// search of the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
