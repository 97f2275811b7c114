namespace Tarnwick.Platform.Assets;

/// <summary>
/// An authored content file is missing, unreadable or not what the game expects. The message is
/// one line that names the file (never a full path) and the place in it.
/// </summary>
public sealed class ContentFileException : IOException
{
    public ContentFileException(string fileName, string message, Exception? inner = null) : base(message, inner)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        FileName = fileName;
    }

    /// <summary>The file's name inside the content folder ("world.json", "localization/English.json").</summary>
    public string FileName { get; }

    /// <summary>True when the file (or the whole folder) is not there at all.</summary>
    public bool IsMissing { get; init; }
}
