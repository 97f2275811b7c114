using System.Globalization;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Localization;

/// <summary>
/// Texts by key in the current language, the font of that language, and a notification when the
/// language changes. Tables are the JSON files of <c>content/localization/</c> (one per language).
/// A key missing from the current table shows as the key itself and is logged once. The localizer
/// keeps the current language itself: after <see cref="UsePreferences"/> it is read from and
/// written to the stored preferences under "language".
/// </summary>
public sealed class TextLocalizer
{
    public const string English = "English";
    public const string Russian = "Russian";
    public const string PreferenceKey = "language";

    private readonly Dictionary<string, LanguageTable> tables = new(StringComparer.Ordinal);
    private readonly List<string> languages = new();
    private LanguageTable? table;
    private bool persist;

    public TextLocalizer() => CurrentLanguage = English;

    /// <summary>The localizer of the current runtime: the shipped tables, loaded on first use.</summary>
    public static TextLocalizer Current => GameRuntime.Current.GetOrCreateService(static _ => LoadDefault());

    public const string FolderName = "localization";

    /// <summary>Where the shipped tables are: the content folder's "localization".</summary>
    public static string DefaultDirectory => ContentFolder.Default.Folder(FolderName).Path;

    /// <summary>Raised after the current language changed (labels refresh their text and font).</summary>
    public GameEvent LanguageChanged { get; } = new();

    public string CurrentLanguage { get; private set; }

    /// <summary>Languages with a table, in load order.</summary>
    public IReadOnlyList<string> Languages => languages;

    public LanguageTable? CurrentTable => table;

    /// <summary>Loads every table of a folder (sorted by file name); a malformed table throws naming its file and key.</summary>
    public static TextLocalizer Load(string directory)
    {
        var localizer = new TextLocalizer();
        if (!Directory.Exists(directory))
        {
            Log.Warning($"No localization tables: folder '{Path.GetFileName(directory)}' is missing; texts show as their keys.");
            return localizer;
        }
        foreach (var file in Directory.GetFiles(directory, "*.json").Order(StringComparer.Ordinal)) localizer.Add(LanguageTable.Load(file));
        localizer.SelectInitialLanguage(null);
        return localizer;
    }

    private static TextLocalizer LoadDefault() => Load(DefaultDirectory);

    /// <summary>Adds (or replaces) a language's table.</summary>
    public void Add(LanguageTable languageTable)
    {
        ArgumentNullException.ThrowIfNull(languageTable);
        if (!tables.ContainsKey(languageTable.Language)) languages.Add(languageTable.Language);
        tables[languageTable.Language] = languageTable;
        if (languageTable.Language == CurrentLanguage) table = languageTable;
    }

    public bool HasLanguage(string language) => tables.ContainsKey(language);

    public LanguageTable? GetTable(string language) => tables.TryGetValue(language, out var t) ? t : null;

    /// <summary>
    /// Keeps the current language in the stored preferences from now on, starting with the stored one
    /// (or, when none is stored, the system's language if there is a table for it).
    /// </summary>
    public void UsePreferences()
    {
        persist = true;
        string? stored = null;
        try
        {
            stored = Preferences.GetString(PreferenceKey, string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The stored language could not be read: {e.Message}");
        }
        SelectInitialLanguage(string.IsNullOrEmpty(stored) ? null : stored);
        if (!string.IsNullOrEmpty(stored) && !tables.ContainsKey(stored))
        {
            // A hand-edited language: say so once and keep the one chosen instead.
            Log.Warning($"Stored setting \"{PreferenceKey}\" was \"{stored}\", a language without a table; using {CurrentLanguage}.");
            try
            {
                Preferences.SetString(PreferenceKey, CurrentLanguage);
                Preferences.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The language could not be stored: {e.Message}");
            }
        }
    }

    private void SelectInitialLanguage(string? preferred)
    {
        var system = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "ru" ? Russian : English;
        foreach (var candidate in new[] { preferred, system, English })
        {
            if (candidate is not null && tables.ContainsKey(candidate))
            {
                Switch(candidate, notify: candidate != CurrentLanguage);
                return;
            }
        }
        if (languages.Count > 0) Switch(languages[0], notify: languages[0] != CurrentLanguage);
    }

    /// <summary>Makes <paramref name="language"/> current and raises <see cref="LanguageChanged"/>. A language without a table is refused (false).</summary>
    public bool SetLanguage(string language)
    {
        if (string.IsNullOrEmpty(language) || !tables.ContainsKey(language))
        {
            Log.Warning($"There is no localization table for the language '{language}'; keeping {CurrentLanguage}.");
            return false;
        }
        if (language == CurrentLanguage) return true;
        Switch(language, notify: true);
        if (persist)
        {
            try
            {
                Preferences.SetString(PreferenceKey, language);
                Preferences.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The language could not be stored: {e.Message}");
            }
        }
        return true;
    }

    private void Switch(string language, bool notify)
    {
        CurrentLanguage = language;
        table = tables[language];
        if (notify) LanguageChanged.Raise();
    }

    /// <summary>The text for <paramref name="key"/> in the current language; the key itself when the table lacks it (logged once per key and language).</summary>
    public string GetText(string key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        if (table is not null && table.TryGet(key, out var text)) return text;
        Log.Once(LogLevel.Warning, $"localization:{CurrentLanguage}:{key}", $"Missing text '{key}' in the {CurrentLanguage} localization table.");
        return key;
    }

    public string this[string key] => GetText(key);

    public bool TryGetText(string key, out string text)
    {
        if (table is not null && table.TryGet(key, out text)) return true;
        text = key;
        return false;
    }

    public bool HasKey(string key) => table?.Contains(key) ?? false;

    /// <summary>The font of the current language.</summary>
    public UIFont GetFont() => table?.Font ?? UIFont.Default;

    public UIFont GetFont(string language) => tables.TryGetValue(language, out var t) ? t.Font : UIFont.Default;
}
