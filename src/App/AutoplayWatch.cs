using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform.Runtime;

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
        // Measured after a full collection, so haul after haul shows whether anything is kept that should go.
        var managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{record}, wall {(now - last).TotalSeconds:0.00} s, managed {managed:0.0} MB, objects {Objects(GameRuntime.Current)}"));
        output.Flush();
        last = now;
    }

    private static int Objects(GameRuntime runtime)
    {
        var n = 0;
        foreach (var scene in runtime.Scenes.Scenes)
        {
            foreach (var root in scene.RootObjects) n += Subtree(root.Transform);
        }
        return n;
    }

    private static int Subtree(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Subtree(t.GetChild(i));
        return n;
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
