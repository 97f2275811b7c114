using System.CommandLine;
using Tarnwick.App;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;

var headless = new Option<bool>("--headless") { Description = "Run without a window (with --frames)." };
var frames = new Option<int>("--frames") { Description = "Quit after this many frames." };
var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, settings and logs." };
var verbose = new Option<bool>("--verbose") { Description = "Write debug lines to the console." };

var root = new RootCommand("Tarnwick Haul: a truck-driving and cargo-hauling game.")
{
    headless, frames, dataDir, verbose,
};

root.SetAction(parse =>
{
    var options = new AppOptions
    {
        Headless = parse.GetValue(headless),
        Frames = parse.GetValue(frames),
        DataDir = parse.GetValue(dataDir),
        Verbose = parse.GetValue(verbose),
    };
    if (options.Frames < 0)
    {
        Console.Error.WriteLine("--frames must be 0 or more.");
        return 2;
    }
    return Startup.Run(options);
});

return root.Parse(args).Invoke();

namespace Tarnwick.App
{
    internal static class Startup
    {
        public static int Run(AppOptions options)
        {
            DataPaths.Current = DataPaths.Resolve(options.DataDir);
            Log.Level = options.Verbose ? LogLevel.Debug : LogLevel.Info;
            Log.ClearSinks();
            Log.AddSink(new ConsoleLogSink(options.Verbose ? LogLevel.Debug : LogLevel.Warning));
            FileLogSink? fileSink = null;
            try
            {
                DataPaths.Current.EnsureCreated();
                fileSink = new FileLogSink(Path.Combine(DataPaths.Current.DataDirectory, "tarnwick.log"));
                Log.AddSink(fileSink);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file: {e.Message}");
            }

            try
            {
                return HeadlessRun.Run(options, Console.Out);
            }
            finally
            {
                fileSink?.Dispose();
            }
        }
    }
}
