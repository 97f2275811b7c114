using System.CommandLine;

namespace Tarnwick.App;

/// <summary>The command line's recording and replay options (<c>--record</c>, <c>--replay</c>, <c>--seed</c>).</summary>
internal sealed record RecordingOptions
{
    public static readonly Option<string?> RecordOption = new("--record") { Description = "Record this run's input frame by frame into FILE (the run then has a fixed frame step)." };
    public static readonly Option<string?> ReplayOption = new("--replay") { Description = "Play a recording back without a window and print a hash of the game state every 1000 steps." };
    public static readonly Option<int?> SeedOption = new("--seed") { Description = "Seed of the game's random source (recorded with --record)." };

    /// <summary>Frame step of a recording run when <c>--frame-step</c> does not give one.</summary>
    public const double DefaultFrameStep = 1.0 / 60.0;

    /// <summary>Where <c>--record</c> writes; null when the run is not recorded.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recording <c>--replay</c> plays; null for a normal run.</summary>
    public string? ReplayPath { get; init; }

    public int? Seed { get; init; }

    public static void AddTo(RootCommand root)
    {
        root.Options.Add(RecordOption);
        root.Options.Add(ReplayOption);
        root.Options.Add(SeedOption);
    }

    /// <summary>The options as given, or the one line that says what is wrong with them.</summary>
    public static (RecordingOptions Options, string? Error) Read(ParseResult parse, bool sandbox)
    {
        var options = new RecordingOptions
        {
            RecordPath = parse.GetValue(RecordOption),
            ReplayPath = parse.GetValue(ReplayOption),
            Seed = parse.GetValue(SeedOption),
        };
        string? error = null;
        if (options.RecordPath is { } record && string.IsNullOrWhiteSpace(record)) error = "--record needs a file name.";
        else if (options.ReplayPath is { } replay && string.IsNullOrWhiteSpace(replay)) error = "--replay needs a file name.";
        else if (options.RecordPath is not null && options.ReplayPath is not null) error = "--record and --replay do not go together: a replay is not recorded again.";
        else if (sandbox && (options.RecordPath ?? options.ReplayPath) is not null) error = "--record and --replay work on the game, not on a sandbox.";
        return (options, error);
    }
}
