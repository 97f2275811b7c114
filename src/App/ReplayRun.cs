using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Storage;
using Tarnwick.Settings;

namespace Tarnwick.App;

/// <summary>
/// Plays a recording back without a window (<c>--replay FILE</c>): the same start (seed, frame
/// step, quality, start options, the profile it began from, in a scratch data folder that is
/// removed afterwards), the recorded input frame by frame, and a hash of the game state every 1000
/// steps, compared with the one the recording run took.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Exit code of a replay that ran but did not come out as recorded.</summary>
    public const int DiffersExitCode = 1;

    /// <summary>The recording's start, checked; or the one line that says why it cannot be played.</summary>
    public sealed record Start(InputRecording Recording, int Seed, double FrameStep, string Quality, bool Window, AppOptions Options);

    public static int Run(AppOptions options, TextWriter output, TextWriter errors)
    {
        var path = options.Recording.ReplayPath!;
        Start start;
        try
        {
            start = Read(path, options);
        }
        catch (InputRecordingException e)
        {
            errors.WriteLine($"--replay: '{path}' cannot be played: {e.Message}.");
            return 2;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "tarnwick-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteProfile(start.Recording, new DataPaths(scratch, Path.Combine(scratch, "config")));
            var game = start.Recording.Field(RunRecording.GameField);
            var machine = start.Recording.Field(RunRecording.MachineField);
            if (game != Startup.Version() || machine != RuntimeInformation.RuntimeIdentifier)
                output.WriteLine($"The recording was made by Tarnwick Haul {game} on {machine}; this is {Startup.Version()} on {RuntimeInformation.RuntimeIdentifier}, so its hashes may differ here.");
            return Startup.Run(start.Options with { DataDir = scratch }, o => Play(start with { Options = o }, output));
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temp folder is harmless.
            }
        }
    }

    /// <summary>Puts the profile and settings files the recording started from into a data folder.</summary>
    public static void WriteProfile(InputRecording recording, DataPaths data)
    {
        data.EnsureCreated();
        foreach (var (name, bytes) in recording.Files)
        {
            var folder = RunRecording.SettingsFiles.Contains(name) ? data.ConfigDirectory : data.DataDirectory;
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }
    }

    /// <summary>Reads and checks a recording and the start it describes.</summary>
    public static Start Read(string path, AppOptions options)
    {
        var recording = InputRecording.Read(path);
        if (!int.TryParse(recording.Field(RunRecording.SeedField), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            throw new InputRecordingException("its seed is not a number");
        if (!double.TryParse(recording.Field(RunRecording.FrameStepField), NumberStyles.Float, CultureInfo.InvariantCulture, out var step) || !(step > 0 && step <= 1))
            throw new InputRecordingException("its frame step is not a number of seconds between 0 and 1");
        var quality = recording.Field(RunRecording.QualityField);
        int? level = null;
        if (quality.StartsWith("given:", StringComparison.Ordinal))
        {
            if (!int.TryParse(quality.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var given) || given >= QualitySettings.LevelCount)
                throw new InputRecordingException($"its quality '{quality}' is not a level");
            level = given;
        }
        else if (quality is not ("stored" or "none")) throw new InputRecordingException($"its quality '{quality}' is not a level");
        var city = recording.Field(RunRecording.CityField);
        var runOptions = options with
        {
            Headless = true,
            FrameStep = step,
            Quality = level,
            City = city.Length == 0 ? null : city,
            PressStart = recording.Field(RunRecording.StartField) == "1",
            Development = recording.Field(RunRecording.DevelopmentField) == "1",
            NoAds = recording.Field(RunRecording.NoAdsField) == "1",
        };
        return new Start(recording, seed, step, quality, recording.Field(RunRecording.WindowField) == "1", runOptions);
    }

    /// <summary>Runs the replay in <paramref name="data"/> (the current data folder when null); prints the hashes and a summary.</summary>
    public static int Play(Start start, TextWriter output, DataPaths? data = null)
    {
        var recording = start.Recording;
        var content = RunRecording.ContentFingerprint(ContentFolder.Default.Path);
        if (content != recording.Field(RunRecording.ContentField))
            output.WriteLine($"The content folder differs from the one the recording was made with ({content}, recorded {recording.Field(RunRecording.ContentField)}), so its hashes may differ.");
        using var host = new HeadlessHost(seed: start.Seed);
        host.ThrowOnGameException = false;
        var runtime = host.Runtime;
        if (data is not null) DataPaths.Current = data;
        if (start.Quality.StartsWith("given:", StringComparison.Ordinal))
        {
            QualitySettings.SetQualityLevel(start.Options.Quality!.Value);
            QualitySettings.GivenForThisRun = true;
        }
        else if (start.Quality == "stored") GraphicSettingsArrows.ApplyStored();
        // The window takes the language from the settings; a run without one keeps the default.
        if (start.Window) TextLocalizer.Current.UsePreferences();
        if (GameComposition.Compose(runtime, start.Options) is { } error)
        {
            output.WriteLine($"--replay: the recording cannot be started: {error}");
            return 2;
        }
        using var player = new InputPlayer(runtime, recording, () => GameStateHash.Compute(runtime));
        runtime.AddSystem(player);
        GameComposition.OpenStartScene(runtime, start.Options);

        var equal = 0;
        var checkpoints = 0;
        long? differsFrom = null;
        player.Checkpoint += (frames, recorded, replayed) =>
        {
            checkpoints++;
            if (recorded == replayed) equal++;
            else differsFrom ??= frames;
            output.WriteLine(FormattableString.Invariant($"step {frames}: {replayed:x16}{(recorded == replayed ? string.Empty : $" (recorded {recorded:x16})")}"));
        };
        var stopwatch = Stopwatch.StartNew();
        while (!player.Finished) host.Step(start.FrameStep);
        stopwatch.Stop();
        host.RaiseApplicationQuit();
        var clock = runtime.Clock;
        output.WriteLine(FormattableString.Invariant(
            $"replayed {player.Frames} steps ({clock.GameTime:F2} s of game time, frame step {start.FrameStep:0.0######} s, fixed step {clock.FixedDeltaTime:0.0###} s, {clock.FixedStepCount} fixed steps) in {stopwatch.Elapsed.TotalSeconds:F2} s"));
        output.WriteLine(differsFrom is { } at
            ? FormattableString.Invariant($"the replay differs from the recording from step {at} on ({equal} of {checkpoints} hashes equal)")
            : FormattableString.Invariant($"{equal} of {checkpoints} hashes equal the recording"));
        if (host.Errors.Count > 0) output.WriteLine($"errors: {host.Errors.Count} (first: {host.Errors[0].Context}: {host.Errors[0].Error.Message})");
        return differsFrom is null && host.Errors.Count == 0 ? 0 : DiffersExitCode;
    }
}
