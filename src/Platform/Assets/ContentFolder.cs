using System.Text.Json;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The authored content: the "content" folder copied next to the binaries, or, when a build runs
/// from a tree without the copy, the nearest "content" folder above them. Files are read by name;
/// a file that is missing, unreadable or not what its reader expects fails with an error naming it.
/// </summary>
public sealed class ContentFolder
{
    public const string FolderName = "content";

    private static readonly Lazy<ContentFolder> Shipped = new(() => new ContentFolder(Locate(AppContext.BaseDirectory)));

    public ContentFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
    }

    /// <summary>The shipped content folder.</summary>
    public static ContentFolder Default => Shipped.Value;

    /// <summary>Where the folder is.</summary>
    public string Path { get; }

    /// <summary>The "content" folder in or above <paramref name="start"/>; the one in it (even if missing) when there is none above.</summary>
    public static string Locate(string start)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(start);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return System.IO.Path.Combine(start, FolderName);
    }

    /// <summary>A folder inside this one ("localization").</summary>
    public ContentFolder Folder(string name) => new(PathOf(name));

    /// <summary>The full path of a file of the folder; the name is a plain file name, never a path.</summary>
    public string PathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or "..")
            throw new ArgumentException($"Content file \"{fileName}\" is not a plain file name.", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public string ReadText(string fileName)
    {
        var path = PathOf(fileName);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Content file \"{fileName}\" could not be read: {Reason(e)}", e);
        }
    }

    /// <summary>Reads a JSON file into <typeparamref name="T"/>; malformed or empty JSON fails naming the file.</summary>
    public T ReadJson<T>(string fileName, JsonSerializerOptions options) where T : class =>
        ParseJson<T>(fileName, ReadText(fileName), options);

    /// <summary>Parses the text of a content file; <paramref name="fileName"/> names it in errors.</summary>
    public static T ParseJson<T>(string fileName, string json, JsonSerializerOptions options) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, options) ?? throw Invalid(fileName, "it is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Content file \"{fileName}\" is not valid: {e.Message}", e);
        }
    }

    /// <summary>The error for content that reads but is not what the game expects.</summary>
    public static InvalidDataException Invalid(string fileName, string why) => new($"Content file \"{fileName}\" is not valid: {why}.");

    // A missing file's own message carries the full path: the file's name is already in ours.
    private static string Reason(Exception e) => e is FileNotFoundException or DirectoryNotFoundException ? "it is missing" : e.Message;
}
