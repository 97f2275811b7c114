/*
 * Checks how the game reports broken content by running it as a separate process. A test copies
 * the shipped content into a temporary folder, spoils one file, starts the game for one headless
 * frame and examines its exit code and combined output. Two further tests cover a content folder
 * that was never created and an unspoilt copy, which must start and write its log. xUnit builds a
 * new instance for each case, so no case sees another's folder.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Tests.Hosting;

namespace Tarnwick.Desktop.Tests.App;

/// <summary>Starts the built game on a copy of its content with one file broken and reads what it says.</summary>
public sealed class ContentStartupTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The space in the name also makes each run prove that a path with spaces reaches the game
    /// whole.
    /// </summary>
    private string Content => folder.File("game content");

    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    private (int ExitCode, string Output) Start(string contentDir)
    {
        var game = SmokeEnvironment.FindGame() ?? throw new InvalidOperationException("The built game (tarnwick.dll) is not next to the tests.");
        // ArgumentList passes each entry as one argument without manual quoting; redirecting the
        // streams requires UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--frames", "1", "--content-dir", contentDir, "--data-dir", folder.File("data") }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could deadlock once the game filled the pipe nobody was
        // reading.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not stop within a minute.");
        }
        // Standard output comes first and standard error after it, whatever order the game wrote
        // them in.
        return (process.ExitCode, stdout + stderr.Result);
    }

    private void CopyShippedContent()
    {
        foreach (var file in Directory.GetFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as localization in place, so the cases can
            // name files as the game does.
            var target = Path.Combine(Content, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without overwrite throws if the target exists, so this runs once per test
            // folder.
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The expected texts are only the start of the line, so most of the advice after "Fix:" can
    /// change freely. The {world} entry is a marker the test expands, not content written to the
    /// file.
    /// </summary>
    public static TheoryData<string, string?, string> Faults => new()
    {
        // file, what it holds instead (null: it is gone), what the one line says
        { "vehicles.json", null, "Content file \"vehicles.json\" could not be read: it is missing. Fix: put \"vehicles.json\" back" },
        { "world.json", "\u00ff\u00fe\u0000\u0001 not json", "Content file \"world.json\" is not valid: it stops being JSON at line 1, column 1. Fix:" },
        { "prices.json", "{ \"costOfGasolinePerLitre\": \"cheap\" }", "Content file \"prices.json\" is not valid: field $.costOfGasolinePerLitre (line 1" },
        { "upgrades.json", "{ \"elements\": [ { \"name\": \"speed\", \"maxUpgradeLevel\": 3, \"startPrice\": 0 } ] }", "Content file \"upgrades.json\" is not valid: upgrade 0 (speed) has no start price. Fix:" },
        { "world.json", "{world}", "Content file \"world.json\" is not valid: The default city 'Atlantis' is not a city of the world. Fix:" },
        { "localization/Russian.json", "{ \"language\": ", "Localization table 'Russian.json': not valid JSON from line 1" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_or_malformed_content_file_stops_the_game_with_one_line_and_code_4(string file, string? replacement, string says)
    {
        CopyShippedContent();
        var path = Path.Combine(Content, file);
        // The marker case edits the shipped world file and changes only the default city's name.
        // The file stays valid JSON, so the failure must come from checking the city against the
        // world's list.
        if (replacement is null) File.Delete(path);
        else if (replacement == "{world}") File.WriteAllText(path, Regex.Replace(File.ReadAllText(path), "\"defaultCity\": \"[^\"]+\"", "\"defaultCity\": \"Atlantis\""));
        else File.WriteAllText(path, replacement);

        var (exit, output) = Start(Content);

        Assert.True(exit == 4, $"The game exited with {exit}:\n{output}");
        // Both streams are joined, so a second non-blank line on either one fails the test.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith(says, line);
        Assert.Contains("Fix: ", line);
        // The player should see the file's short name, not the full path on this machine or an
        // exception's type.
        Assert.DoesNotContain(folder.Path, line);
        Assert.DoesNotContain("Exception", line);
    }

    [Fact]
    public void A_missing_content_folder_says_where_the_game_looks_for_it_without_naming_the_path()
    {
        // Nothing was copied, so the path handed over has no content folder behind it.
        var (exit, output) = Start(Content);

        Assert.Equal(4, exit);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("The game's content folder is missing. Fix: ", line);
        Assert.Contains("--content-dir", line);
        Assert.DoesNotContain(folder.Path, line);
    }

    [Fact]
    public void The_shipped_content_starts_and_the_log_opens_with_the_process_start()
    {
        CopyShippedContent();
        var (exit, output) = Start(Content);

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        // The log is looked for in the data folder that Start passed with --data-dir.
        var log = File.ReadAllLines(Path.Combine(folder.File("data"), "tarnwick.log"));
        // Tied to index 0, so a line logged before the process start line breaks this test; the
        // content timing below may stand on any line.
        Assert.Matches(@"\[Info\] Tarnwick Haul \S+ \(headless\) starting: process started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}, \d+\.\d\d s ago$", log[0]);
        Assert.Contains(log, l => Regex.IsMatch(l, @"\[Info\] content read after \d+\.\d\d s$"));
    }
}
