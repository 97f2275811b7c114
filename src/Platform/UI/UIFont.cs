namespace Tarnwick.Platform.UI;

/// <summary>
/// A font as the interface model names it: a family and an optional file the backend loads, with a
/// size factor for scripts that read better a little larger. The backend falls back to its default
/// font when the file is missing.
/// </summary>
public sealed record UIFont(string Name, string? File = null, float SizeScale = 1f)
{
    public static readonly UIFont Default = new("Default");
}
