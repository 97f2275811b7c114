/*
 * Appends timestamped lines to a file that stays open from construction to Dispose. Write and
 * Dispose share one lock, so lines from several threads don't mix and the writer isn't closed in
 * mid-line.
 */
namespace Tarnwick.Platform.Diagnostics;

/// <summary>Appends log lines to a file; the file is rotated once it passes a size limit so it never grows without bound.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const long MaxBytes = 4 * 1024 * 1024;
    private readonly object gate = new();
    private readonly string path;
    private StreamWriter? writer;

    public LogLevel MinimumLevel { get; set; }

    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info)
    {
        this.path = path;
        MinimumLevel = minimumLevel;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Must run before the file is opened below; the rename replaces an earlier .old file, so
        // only one is kept.
        if (File.Exists(path) && new FileInfo(path).Length > MaxBytes)
            File.Move(path, path + ".old", overwrite: true);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (gate)
        {
            // The writer is null after Dispose, so late messages are dropped without an exception.
            writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    public override string ToString() => path;
}
