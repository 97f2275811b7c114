using System.Globalization;
using System.Runtime.InteropServices;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.App;

/// <summary>
/// What decides a run besides its input, as the fields of a recording: the game's version and the
/// machine, the seed, the frame step, the quality, the start options and a fingerprint of the
/// content. With the profile files the run starts from, a replay can start the same game again.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    public const string GameField = "game";
    public const string MachineField = "machine";
    public const string SeedField = "seed";
    public const string FrameStepField = "frameStep";
    public const string QualityField = "quality";
    public const string CityField = "city";
    public const string StartField = "start";
    public const string DevelopmentField = "dev";
    public const string NoAdsField = "noAds";
    public const string WindowField = "window";
    public const string ContentField = "content";

    /// <summary>The data folder's files a run starts from, under their names in the recording.</summary>
    public static readonly string[] ProfileFiles = [SaveStore.DefaultFileName, SaveStore.DefaultFileName + ".bak"];

    public static readonly string[] SettingsFiles = [Preferences.DefaultFileName];

    private readonly InputRecordingWriter writer;

    private RunRecording(InputRecordingWriter writer, InputRecorder recorder)
    {
        this.writer = writer;
        Recorder = recorder;
    }

    public InputRecorder Recorder { get; }

    /// <summary>The frame step a recorded run uses, and the line that says it was chosen for it (null when the command line gave it).</summary>
    public static (double Step, string? Note) FrameStepFor(AppOptions options) => options.FrameStep is { } step
        ? (step, null)
        : (RecordingOptions.DefaultFrameStep, $"Recording: the game runs at a fixed step of {RecordingOptions.DefaultFrameStep:0.0######} s per frame (--frame-step was not given).");

    /// <summary>"given:N" for a level the command line set for this run, "stored" for the settings' one, "none" where the host applies none.</summary>
    public static string QualityOf(AppOptions options, bool appliesStored) =>
        options.Quality is { } level ? $"given:{level}" : appliesStored ? "stored" : "none";

    /// <summary>
    /// Starts recording <paramref name="runtime"/>, which must not have run a frame: it becomes
    /// deterministic, takes the seed, and every frame from the first on goes to the file.
    /// Returns null with the reason when the file cannot be written.
    /// </summary>
    public static (RunRecording? Recording, string? Error) Begin(GameRuntime runtime, AppOptions options, int seed, double frameStep, string quality, bool window, string version)
    {
        var path = options.Recording.RecordPath ?? throw new InvalidOperationException("The run is not being recorded.");
        runtime.Seed = seed;
        // Budgets by counts, not by the wall clock, so the frame a road piece appears in does not depend on the machine.
        runtime.Deterministic = true;
        var fields = new List<KeyValuePair<string, string>>
        {
            new(GameField, version),
            new(MachineField, RuntimeInformation.RuntimeIdentifier),
            new(SeedField, seed.ToString(CultureInfo.InvariantCulture)),
            new(FrameStepField, frameStep.ToString("R", CultureInfo.InvariantCulture)),
            new(QualityField, quality),
            new(CityField, options.City ?? string.Empty),
            new(StartField, options.PressStart ? "1" : "0"),
            new(DevelopmentField, options.Development ? "1" : "0"),
            new(NoAdsField, options.NoAds ? "1" : "0"),
            new(WindowField, window ? "1" : "0"),
            new(ContentField, ContentFingerprint(ContentFolder.Default.Path)),
        };
        var files = new List<KeyValuePair<string, byte[]>>();
        var paths = DataPaths.Current;
        foreach (var name in ProfileFiles) AddIfPresent(files, Path.Combine(paths.DataDirectory, name), name);
        foreach (var name in SettingsFiles) AddIfPresent(files, Path.Combine(paths.ConfigDirectory, name), name);
        InputRecordingWriter writer;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            writer = new InputRecordingWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), fields, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"--record cannot write '{path}': {e.Message}");
        }
        var recorder = new InputRecorder(runtime, writer, () => GameStateHash.Compute(runtime));
        runtime.AddSystem(recorder);
        return (new RunRecording(writer, recorder), null);
    }

    private static void AddIfPresent(List<KeyValuePair<string, byte[]>> files, string path, string name)
    {
        if (File.Exists(path)) files.Add(new(name, File.ReadAllBytes(path)));
    }

    /// <summary>CRC-32 over the content files' names and bytes, in name order: equal when the catalogues and texts are.</summary>
    public static string ContentFingerprint(string folder)
    {
        if (!Directory.Exists(folder)) return "none";
        var crc = 0u;
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            crc = Crc32.Append(crc, System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/')));
            crc = Crc32.Append(crc, File.ReadAllBytes(file));
        }
        return crc.ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the end of the recording; the file can be replayed after this.</summary>
    public void Complete() => writer.Complete();

    public void Dispose() => writer.Dispose();
}
