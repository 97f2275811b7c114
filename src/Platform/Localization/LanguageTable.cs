/*
 * Turns JSON text into a validated, read-only lookup from text key to text, along with the
 * language's name and font. Load reads the file and hands its contents to Parse, which checks the
 * root, the language, the optional font and then the texts, and stops at the first fault. ReadFont
 * handles the font part, and the constructor takes the finished pieces, so a table can also be
 * built without JSON. After construction nothing changes, and lookups go straight to the
 * dictionary.
 */
using System.Text.Json;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Localization;

/// <summary>
/// The texts of one language, read from a JSON table:
/// <code>{ "language": "English", "font": { "name": "…", "file": null, "sizeScale": 1 }, "texts": { "key": "text", … } }</code>
/// Any fault (not JSON, a missing part, a key given twice, a text that is not a string) is an
/// <see cref="ContentFileException"/> naming the file and the key.
/// </summary>
public sealed class LanguageTable
{
    private readonly Dictionary<string, string> texts;

    /// <summary>
    /// A blank language name throws, while a null font falls back to the default one.
    /// </summary>
    public LanguageTable(string language, UIFont font, IReadOnlyDictionary<string, string> texts, string source = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        Language = language;
        Font = font ?? UIFont.Default;
        // Copied, so later changes to the caller's dictionary don't reach this table. Ordinal
        // comparison makes "Title" and "title" two different keys.
        this.texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        Source = source;
    }

    public string Language { get; }

    public UIFont Font { get; }

    /// <summary>File (or other origin) the table came from, for messages.</summary>
    public string Source { get; }

    public int Count => texts.Count;

    public IEnumerable<string> Keys => texts.Keys;

    /// <summary>
    /// On false, text is null in spite of its non-nullable type, so callers must check the result
    /// first.
    /// </summary>
    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);

    public bool Contains(string key) => texts.ContainsKey(key);

    public static LanguageTable Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Messages and Source carry just the file name, without its folder.
        var file = System.IO.Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // FileNotFoundException is itself an IOException, so it is picked out by type here,
            // and it alone sets IsMissing.
            var why = e is FileNotFoundException ? "it is missing" : e is UnauthorizedAccessException ? "access to it is denied" : "the disk refused it";
            throw new ContentFileException(file, $"Localization table '{file}': cannot read the file ({why}).", e) { IsMissing = e is FileNotFoundException };
        }
        return Parse(json, file);
    }

    /// <summary>Reads a table from JSON text; <paramref name="source"/> names it in errors.</summary>
    public static LanguageTable Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The reader's own message quotes raw bytes; the place is what helps.
            throw new ContentFileException(source, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Localization table '{source}': not valid JSON from line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}."), e);
        }
        // Elements are only readable until the document is disposed; GetString makes separate
        // strings, so the table outlives it.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked first.
            if (root.ValueKind != JsonValueKind.Object) throw new ContentFileException(source, $"Localization table '{source}': expected a JSON object.");
            if (!root.TryGetProperty("language", out var languageElement) || languageElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(languageElement.GetString()))
                throw new ContentFileException(source, $"Localization table '{source}': key 'language' must be the language's name.");
            var language = languageElement.GetString()!;

            // Leaving "font" out gives the default, but an explicit null reaches ReadFont and is
            // refused as not an object.
            var font = UIFont.Default;
            if (root.TryGetProperty("font", out var fontElement)) font = ReadFont(fontElement, source);

            if (!root.TryGetProperty("texts", out var textsElement) || textsElement.ValueKind != JsonValueKind.Object)
                throw new ContentFileException(source, $"Localization table '{source}': key 'texts' must be an object of key–text pairs.");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in textsElement.EnumerateObject())
            {
                var key = property.Name;
                if (string.IsNullOrWhiteSpace(key)) throw new ContentFileException(source, $"Localization table '{source}': an empty key in 'texts'.");
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new ContentFileException(source, $"Localization table '{source}': the text of key '{key}' must be a string, not {property.Value.ValueKind.ToString().ToLowerInvariant()}.");
                // EnumerateObject yields repeated names one by one, so TryAdd catches the second;
                // the indexer would silently keep the last.
                if (!texts.TryAdd(key, property.Value.GetString()!))
                    throw new ContentFileException(source, $"Localization table '{source}': key '{key}' is given twice.");
            }
            return new LanguageTable(language, font, texts, source);
        }
    }

    private static UIFont ReadFont(JsonElement element, string source)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new ContentFileException(source, $"Localization table '{source}': key 'font' must be an object.");
        if (!element.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            throw new ContentFileException(source, $"Localization table '{source}': key 'font.name' must be a string.");
        string? file = null;
        // A missing "file" and a null one mean the same: file stays null.
        if (element.TryGetProperty("file", out var fileElement) && fileElement.ValueKind != JsonValueKind.Null)
        {
            if (fileElement.ValueKind != JsonValueKind.String) throw new ContentFileException(source, $"Localization table '{source}': key 'font.file' must be a string or null.");
            file = fileElement.GetString();
        }
        var scale = 1f;
        if (element.TryGetProperty("sizeScale", out var scaleElement))
        {
            // Both bounds are exclusive: 0.25 and 4 are refused, 0.5 passes. The kind test must
            // come first because TryGetSingle throws on a non-number. A missing sizeScale keeps 1,
            // but null is refused.
            if (scaleElement.ValueKind != JsonValueKind.Number || !scaleElement.TryGetSingle(out scale) || !(scale > 0.25f && scale < 4f))
                throw new ContentFileException(source, $"Localization table '{source}': key 'font.sizeScale' must be a number between 0.25 and 4.");
        }
        return new UIFont(name.GetString()!, file, scale);
    }
}
