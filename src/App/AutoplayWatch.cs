using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;

namespace Tarnwick.App;

/// <summary>What an auto play printed and how it ended; times each haul on the wall clock.</summary>
internal sealed class AutoplayWatch(AutoPlayer player)
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private TimeSpan last;

    public AutoPlayer Player { get; } = player;

    public void Print(HaulRecord record, TextWriter output)
    {
        var now = wall.Elapsed;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{record}, wall {(now - last).TotalSeconds:0.00} s"));
        output.Flush();
        last = now;
    }

    /// <summary>Prints the summary and the reason for a failure; the exit code.</summary>
    public int Finish(IReadOnlyList<string> errors, TextWriter output)
    {
        var delivered = Player.Records.Count(r => r.Delivered);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: {delivered} of {Player.hauls} hauls delivered in {wall.Elapsed.TotalSeconds:0.0} s"));
        string? reason = null;
        if (Player.Failure is { } failure) reason = failure;
        else if (!Player.IsDone) reason = $"stopped in the {Player.CurrentStage} stage before the last haul";
        if (errors.Count > 0) reason = (reason is null ? string.Empty : reason + "; ") + $"{errors.Count} error(s) in the game, the first: {errors[0]}";
        if (reason is null && delivered == Player.hauls) return 0;
        output.WriteLine("reason: " + reason);
        return AutoplayRun.Failed;
    }
}
