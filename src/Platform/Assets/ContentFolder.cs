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
    private static volatile ContentFolder? chosen;

    public ContentFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
    }

    /// <summary>The shipped content folder, unless another was chosen with <see cref="UseAsDefault"/>.</summary>
    public static ContentFolder Default => chosen ?? Shipped.Value;

    /// <summary>Reads the game's content from another folder (a modder's copy, a test's broken one); call before anything is read.</summary>
    public static void UseAsDefault(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        chosen = new ContentFolder(System.IO.Path.GetFullPath(path));
    }

    /// <summary>True when the folder itself exists.</summary>
    public bool Exists => Directory.Exists(Path);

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
            var missing = e is FileNotFoundException or DirectoryNotFoundException;
            throw new ContentFileException(fileName, $"Content file \"{fileName}\" could not be read: {Reason(e)}.", e) { IsMissing = missing };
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
            throw Malformed(fileName, json, e, options.ReadCommentHandling, options.AllowTrailingCommas);
        }
    }

    /// <summary>
    /// The error for JSON that did not read: where the text stops being JSON, or which field holds
    /// something the reader does not take. The reader's own message is left out: it quotes raw bytes
    /// and type names that mean nothing to whoever has to mend the file.
    /// </summary>
    public static ContentFileException Malformed(string fileName, string json, JsonException error,
        JsonCommentHandling comments = JsonCommentHandling.Skip, bool trailingCommas = true)
    {
        try
        {
            using var _ = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = comments, AllowTrailingCommas = trailingCommas });
        }
        catch (JsonException syntax)
        {
            return new ContentFileException(fileName, $"Content file \"{fileName}\" is not valid: it stops being JSON at {Where(syntax)}.", error);
        }
        var field = string.IsNullOrEmpty(error.Path) || error.Path == "$" ? "the top level" : $"field {error.Path}";
        return new ContentFileException(fileName, $"Content file \"{fileName}\" is not valid: {field} ({Where(error)}) is unknown or holds the wrong kind of value.", error);
    }

    /// <summary>The error for content that reads but is not what the game expects.</summary>
    public static ContentFileException Invalid(string fileName, string why) => new(fileName, $"Content file \"{fileName}\" is not valid: {why}.");

    private static string Where(JsonException e) =>
        e.LineNumber is { } line
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}")
            : "the start";

    // The system's own messages carry the full path; the file's name is already in ours.
    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "it is missing",
        DirectoryNotFoundException => "the content folder is missing",
        UnauthorizedAccessException => "access to it is denied",
        _ => "the disk refused it",
    };
}
