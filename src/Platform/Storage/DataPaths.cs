using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Storage;

/// <summary>Where the game keeps its files: progress and logs in the data folder, device settings in the config folder.</summary>
public sealed class DataPaths
{
    public const string AppFolderName = "tarnwick";

    public DataPaths(string dataDirectory, string configDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.GetFullPath(configDirectory);
    }

    public string DataDirectory { get; }

    public string ConfigDirectory { get; }

    /// <summary>$XDG_DATA_HOME/tarnwick and $XDG_CONFIG_HOME/tarnwick, or one override folder for both (with config/ inside).</summary>
    public static DataPaths Resolve(string? overrideDirectory = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            var root = Path.GetFullPath(overrideDirectory);
            return new DataPaths(root, Path.Combine(root, "config"));
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome)) dataHome = Path.Combine(home, ".local", "share");
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(configHome) || !Path.IsPathRooted(configHome)) configHome = Path.Combine(home, ".config");
        return new DataPaths(Path.Combine(dataHome, AppFolderName), Path.Combine(configHome, AppFolderName));
    }

    private static readonly RuntimeLocal<DataPaths> Local = new(static start => start ?? Resolve());

    /// <summary>Paths of the current runtime; the host sets them from the command line (a runtime starts with the process's).</summary>
    public static DataPaths Current
    {
        get => Local.Value;
        set => Local.Set(value);
    }

    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(ConfigDirectory);
    }
}
