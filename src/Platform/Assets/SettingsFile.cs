using System.Text.Json;
using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// Deployment settings kept in a JSON file of the content folder (camelCase names, comments and
/// trailing commas allowed, unknown names ignored). A missing, unreadable or invalid file gives the
/// defaults, said in one log line that never quotes the file's values.
/// </summary>
public static class SettingsFile
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads <paramref name="fileName"/> from <paramref name="folder"/>; <paramref name="problem"/> names
    /// what is wrong with a parsed value (null when it is sound).
    /// </summary>
    public static T Load<T>(ContentFolder folder, string fileName, T defaults, Func<T, string?> problem, string what) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(problem);
        try
        {
            var read = folder.ReadJson<T>(fileName, Options);
            var why = problem(read);
            if (why is null) return read;
            Log.Warning($"The {what} in \"{fileName}\" are not valid ({why}); using the defaults.");
        }
        catch (ContentFileException e)
        {
            Log.Warning($"{e.Message} Using the default {what}.");
        }
        return defaults;
    }
}
