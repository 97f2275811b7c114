/*
 * Turns the command line into one AppOptions and starts the game with it; the number returned
 * becomes the exit code. Values that need parsing (window size, sandbox, quality, recording) are
 * checked before AppOptions is built and number ranges after it, and each failed check prints one
 * line and returns 2 before any folder or log is touched. Startup.Run then sets the static data
 * paths and log, checks the content and opens the window or runs headless. A replay goes to
 * ReplayRun first, which calls Startup.Run with its own delegate and so gets the same set-up.
 */
using System.CommandLine;
using System.Reflection;
using Tarnwick.App;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;
using Tarnwick.Sandbox;

var headless = new Option<bool>("--headless") { Description = "Run without a window (with --frames)." };
var frames = new Option<int>("--frames") { Description = "Quit after this many frames." };
var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, settings and logs." };
var verbose = new Option<bool>("--verbose") { Description = "Write debug lines to the console." };
var windowed = new Option<string?>("--windowed") { Description = "Open a window of this size, e.g. 1280x720." };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file (with --frames)." };
// The name may be left out, so the action has to tell three cases apart: no option, the option
// alone, and the option with a name.
var sandbox = new Option<string?>("--sandbox")
{
    Description = "Open a sandbox (default " + Sandboxes.Default.Name + "): " + string.Join(", ", Sandboxes.All.Select(e => $"{e.Name} ({e.Summary})")) + ".",
    Arity = ArgumentArity.ZeroOrOne,
};
var font = new Option<string?>("--font") { Description = "TTF font with Latin and Cyrillic glyphs to use." };
var noBatching = new Option<bool>("--no-batching") { Description = "Draw every object on its own (to measure batching)." };
var props = new Option<int>("--sandbox-props") { Description = "Props in the sandbox (default 400; boxes: 2000)." };
var debugOverlay = new Option<bool>("--debug-overlay") { Description = "Show the F3 statistics from the start." };
var sandboxImage = new Option<string?>("--sandbox-image") { Description = "PNG shown on the sandbox billboard." };
var sandboxRoad = new Option<string?>("--sandbox-road") { Description = "Road for --sandbox world, e.g. Kaluga-Tula." };
var frameStep = new Option<double?>("--frame-step") { Description = "Advance the game by this many seconds each frame, whatever the clock says (reproducible runs)." };
var pressStart = new Option<bool>("--start") { Description = "Press the main menu's start button at once." };
var city = new Option<string?>("--city") { Description = "Start in this city (and keep it as the current city), e.g. Kaluga." };
var dev = new Option<bool>("--dev") { Description = "Run as a development build." };
var contentDir = new Option<string?>("--content-dir") { Description = "Read the game's content (catalogues, texts) from this folder instead of the one beside the program." };
var noAds = new Option<bool>("--no-ads") { Description = "The ad network never has an ad ready (no breaks, no rewarded videos)." };
var quality = new Option<string?>("--quality") { Description = "Graphics quality for this run: 0-5 or VeryLow, Low, Medium, High, VeryHigh, Ultra." };

var root = new RootCommand("Tarnwick Haul: a truck-driving and cargo-hauling game.")
{
    headless, frames, dataDir, contentDir, verbose, pressStart, city, dev, windowed, fullscreen, screenshot, sandbox, font, noBatching, props, debugOverlay, quality, sandboxImage, sandboxRoad, frameStep, noAds,
};
// Read looks the values up through these same static option objects, so they have to be on the
// root command before it parses.
RecordingOptions.AddTo(root);

root.SetAction(parse =>
{
    (int, int)? size = null;
    if (parse.GetValue(windowed) is { } sizeText)
    {
        if (!AppOptions.TryParseSize(sizeText, out var parsed))
        {
            Console.Error.WriteLine($"--windowed expects WIDTHxHEIGHT between 320x200 and 16384x16384, got '{sizeText}'.");
            return 2;
        }
        size = parsed;
    }
    SandboxEntry? sandboxEntry = null;
    // GetValue is null both without the option and for a bare --sandbox, so GetResult decides
    // whether it was given. A bare --sandbox then opens the default one, while "--sandbox world"
    // goes through Find, where null means an unknown name.
    if (parse.GetResult(sandbox) is not null)
    {
        var name = parse.GetValue(sandbox);
        sandboxEntry = name is null ? Sandboxes.Default : Sandboxes.Find(name);
        if (sandboxEntry is null)
        {
            Console.Error.WriteLine($"--sandbox takes one of {Sandboxes.Names}, got '{name!.Trim()}'.");
            return 2;
        }
    }
    // Stays null when no level was given; RunRecording.QualityOf then records "stored" or "none"
    // instead of "given:N".
    int? qualityLevel = null;
    if (parse.GetValue(quality) is { } qualityText)
    {
        if (!AppOptions.TryParseQuality(qualityText, out var level))
        {
            Console.Error.WriteLine($"--quality takes 0-5 or a level name, got '{qualityText}'.");
            return 2;
        }
        qualityLevel = level;
    }
    // Options come back even when there is an error, so the error has to be looked at before they
    // are used. The flag is passed because recording and replay are refused together with a
    // sandbox.
    var (recording, recordingError) = RecordingOptions.Read(parse, sandboxEntry is not null);
    if (recordingError is not null)
    {
        Console.Error.WriteLine(recordingError);
        return 2;
    }
    // SandboxProps asks GetResult so that an explicit 0 survives: "--sandbox-props 0" gives 0,
    // while leaving it out gives the chosen sandbox's default, or 400 without a sandbox.
    var options = new AppOptions
    {
        Recording = recording,
        Quality = qualityLevel,
        SandboxImage = parse.GetValue(sandboxImage),
        SandboxRoad = parse.GetValue(sandboxRoad),
        FrameStep = parse.GetValue(frameStep),
        Headless = parse.GetValue(headless),
        Frames = parse.GetValue(frames),
        DataDir = parse.GetValue(dataDir),
        ContentDir = parse.GetValue(contentDir),
        Verbose = parse.GetValue(verbose),
        PressStart = parse.GetValue(pressStart),
        City = parse.GetValue(city),
        Development = parse.GetValue(dev),
        Windowed = size,
        Fullscreen = parse.GetValue(fullscreen),
        ScreenshotPath = parse.GetValue(screenshot),
        Sandbox = sandboxEntry?.Name,
        FontPath = parse.GetValue(font),
        NoBatching = parse.GetValue(noBatching),
        SandboxProps = parse.GetResult(props) is null ? sandboxEntry?.DefaultProps ?? 400 : parse.GetValue(props),
        DebugOverlay = parse.GetValue(debugOverlay),
        NoAds = parse.GetValue(noAds),
    };
    // An absent --frames reads as 0, so 0 has to pass.
    if (options.Frames < 0)
    {
        Console.Error.WriteLine("--frames must be 0 or more.");
        return 2;
    }
    // The negated range also refuses NaN, for which both comparisons are false. 1 passes, 0 and
    // 1.5 do not, and null (not given) skips the check.
    if (options.FrameStep is { } step && !(step > 0 && step <= 1))
    {
        Console.Error.WriteLine("--frame-step must be more than 0 and at most 1 second.");
        return 2;
    }
    if (options.SandboxProps is < 0 or > 100_000)
    {
        Console.Error.WriteLine("--sandbox-props must be between 0 and 100000.");
        return 2;
    }
    // Read has already refused --record together with --replay, so the replay path alone decides;
    // a recording run starts like a normal one.
    return options.Recording.ReplayPath is not null ? ReplayRun.Run(options, Console.Out, Console.Error) : Startup.Run(options);
});

return root.Parse(args).Invoke();

namespace Tarnwick.App
{
    internal static class Startup
    {
        /// <summary>
        /// The version without its build suffix: "1.4.0+abc" becomes "1.4.0", and "?" stands for a
        /// missing attribute. ReplayRun compares this short form with the one in a recording.
        /// </summary>
        public static string Version()
        {
            var version = typeof(Startup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? version : version[..plus];
        }

        /// <param name="run">What runs once the log and the content are ready; the window or the headless run unless given.</param>
        public static int Run(AppOptions options, Func<AppOptions, int>? run = null)
        {
            // Comes first because the log file is placed in this data folder; a replay passes its
            // scratch folder here.
            DataPaths.Current = DataPaths.Resolve(options.DataDir);
            Log.Level = options.Verbose ? LogLevel.Debug : LogLevel.Info;
            // The log is static, so sinks from an earlier Run in the same process would otherwise
            // still be attached.
            Log.ClearSinks();
            // Without --verbose the log level admits Info, but the console takes just warnings and
            // worse.
            Log.AddSink(new ConsoleLogSink(options.Verbose ? LogLevel.Debug : LogLevel.Warning));
            FileLogSink? fileSink = null;
            string? noLogFile = null;
            try
            {
                DataPaths.Current.EnsureCreated();
                fileSink = new FileLogSink(Path.Combine(DataPaths.Current.DataDirectory, "tarnwick.log"));
                Log.AddSink(fileSink);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not fatal: the run goes on without a log file. The message is kept and logged
                // after the start line, which has to stay first.
                noLogFile = e.Message;
            }
            // The first line of every run says when the process started, so the log shows how long start-up took.
            StartupTimeline.Process.Begin($"Tarnwick Haul {Version()}{(options.Headless ? " (headless)" : string.Empty)}");
            if (noLogFile is not null) Log.Warning($"No log file: {noLogFile}");

            try
            {
                // Has to precede the check, which reads ContentFolder.Default.
                if (options.ContentDir is { } content) ContentFolder.UseAsDefault(content);
                ContentCheck.Run(ContentFolder.Default);
                StartupTimeline.Process.Mark("content read");
                if (run is not null) return run(options);
                return options.Headless ? HeadlessRun.Run(options, Console.Out) : DesktopRun.Run(options);
            }
            catch (ContentFileException e)
            {
                // A broken install is the player's to mend: one line that says how, no stack trace.
                Log.Error(ContentCheck.Describe(e));
                return ContentCheck.ExitCode;
            }
            finally
            {
                // Closes the log file however the run ended, also when an exception passes
                // through; null when the file could not be opened.
                fileSink?.Dispose();
            }
        }
    }
}
