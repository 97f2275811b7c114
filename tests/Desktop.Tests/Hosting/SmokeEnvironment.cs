using System.Diagnostics;

namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>Finds what the window smoke test needs: xvfb-run, an OpenGL library and the built game.</summary>
internal static class SmokeEnvironment
{
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static bool HasOpenGl()
    {
        string[] dirs = ["/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib", "/lib/x86_64-linux-gnu"];
        return dirs.Any(d => File.Exists(Path.Combine(d, "libGL.so.1")) || File.Exists(Path.Combine(d, "libGLX_mesa.so.0")));
    }

    /// <summary>The game next to the tests: the App project is built into its own folder of the same configuration.</summary>
    public static string? FindGame()
    {
        var baseDir = AppContext.BaseDirectory;
        // tests/Desktop.Tests/bin/<Configuration>/net10.0/ → src/App/bin/<Configuration>/net10.0/tarnwick.dll
        var tfmDir = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfmDir.Parent?.Name;
        var root = tfmDir.Parent?.Parent?.Parent?.Parent?.Parent;
        if (config is null || root is null) return null;
        var game = Path.Combine(root.FullName, "src", "App", "bin", config, tfmDir.Name, "tarnwick.dll");
        return File.Exists(game) ? game : null;
    }

    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "The window smoke test runs on Linux under xvfb-run.";
        if (FindOnPath("xvfb-run") is null) return "Skipped: xvfb-run is not installed (apt-get install xvfb xauth), so no virtual display for the window smoke test.";
        if (!HasOpenGl()) return "Skipped: no OpenGL library (install libgl1-mesa-dri libglx-mesa0) for the window smoke test.";
        if (FindGame() is null) return "Skipped: the built game (tarnwick.dll) was not found next to the tests.";
        return null;
    }

    /// <summary>
    /// Runs the built game under xvfb-run on a virtual screen of the given size and returns its exit
    /// code and everything it printed; fails the test if it does not finish within two minutes.
    /// </summary>
    public static (int ExitCode, string Output) RunGame(int width, int height, IEnumerable<string> gameArguments, string what)
    {
        var info = new ProcessStartInfo(FindOnPath("xvfb-run")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Software GL would take every core; leave room for the other test projects running beside this one.
        info.Environment["LP_NUM_THREADS"] = "3";
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {width}x{height}x24", "dotnet", FindGame()! }) info.ArgumentList.Add(a);
        foreach (var a in gameArguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{what} did not finish within two minutes.");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }
}
