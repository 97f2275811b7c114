using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarnwick.Platform.Storage;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Autoplay;

/// <summary>
/// The built game, auto playing without a window, killed outright (SIGKILL) at random moments and
/// started again on the same data folder: every start finds a readable profile that is the last
/// save point, and no delivery is booked twice. TARNWICK_KILLS sets the number of kills (10 by default).
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed partial class AutoplayKillTests(ITestOutputHelper output)
{
    // A full repair (900 at the most) and a full tank (2 a litre, tanks under 150 l).
    private const int MaxServiceSpend = 1_200;

    private sealed record Haul(int Number, int MoneyBefore, int MoneyAfter, int Reward, int Spent, bool Delivered);

    [GeneratedRegex(@"^haul (\d+): .* money (\d+) -> (\d+) \(reward (\d+), spent (\d+)\).*, (delivered|FAILED)")]
    private static partial Regex HaulLine();

    [Fact]
    public void Killed_at_random_moments_every_restart_loads_the_last_save_point()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10;
        using var folder = new TempDataFolder();
        var random = new Random(26);
        var delivered = 0;
        var money = 0;
        var unprinted = 0;
        // The kills, then one haul played to its end, so a delivery is checked however slow the machine is.
        for (var kill = 1; kill <= kills + 1; kill++)
        {
            var last = kill > kills;
            var hauls = last
                ? RunAndKill(folder.Path, TimeSpan.FromMinutes(5), hauls: 1)
                : RunAndKill(folder.Path, TimeSpan.FromMilliseconds(random.Next(500, 8_000)));
            if (last) Assert.True(hauls.Count == 1 && hauls[0].Delivered, "The run after the kills did not deliver its one haul.");
            var saved = new KeyValueFile(folder.Path, SaveStore.DefaultFileName);
            var load = saved.Load();
            var bookedNow = saved.GetInt("deliveredCargo", 0);
            var moneyNow = saved.GetInt("money", 0);
            output.WriteLine($"kill {kill}: {hauls.Count(h => h.Delivered)} haul(s) printed, profile {load}: {bookedNow} delivered, money {moneyNow}");
            Assert.True(load is StoreLoadResult.Loaded or StoreLoadResult.Created, $"kill {kill}: the profile was {load}");

            // The run went on from the profile the last kill left.
            if (hauls.Count > 0) Assert.Equal(money, hauls[0].MoneyBefore);
            foreach (var h in hauls.Where(h => h.Delivered))
            {
                Assert.Equal(money - h.Spent + h.Reward, h.MoneyAfter);
                money = h.MoneyAfter;
                delivered++;
            }
            // Every printed delivery is in the profile, and at most one more that was booked (and saved) before its line came.
            Assert.InRange(bookedNow, delivered, delivered + 1);
            if (bookedNow == delivered)
            {
                // A refuel or repair since the last delivery is a save point too: it may have cost a tank and a repair, never more.
                Assert.InRange(money - moneyNow, 0, MaxServiceSpend);
            }
            else unprinted++;
            delivered = bookedNow;
            money = moneyNow;
        }
        output.WriteLine($"{kills} kills: {delivered} deliveries booked ({unprinted} killed between the booking and its line), money {money}");
    }

    private List<Haul> RunAndKill(string dataDir, TimeSpan after, int hauls = 50)
    {
        var bin = Path.Combine(Repository.Root, "src", "App", "bin", Configuration, "net10.0");
        var dll = Path.Combine(bin, "tarnwick.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The game is not built: {dll} is missing (build the solution first).");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--autoplay", hauls.ToString(CultureInfo.InvariantCulture), "--no-ads", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        var lines = new List<string>();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The kill comes at a moment of the run, whatever the game is doing then.
        var killed = !process.WaitForExit(after);
        if (killed) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (lines)
        {
            if (!killed) output.WriteLine($"the run ended by itself (exit code {process.ExitCode}): {string.Join(" / ", lines.TakeLast(2))}");
        }
        lock (lines)
        {
            return lines.Select(l => HaulLine().Match(l)).Where(m => m.Success).Select(m => new Haul(
                Int(m.Groups[1].Value), Int(m.Groups[2].Value), Int(m.Groups[3].Value), Int(m.Groups[4].Value), Int(m.Groups[5].Value), m.Groups[6].Value == "delivered")).ToList();
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif
}
