/*
 * Checks the text tables and the localizer: lookup, language switching, parse errors, loading a
 * folder and the stored language choice. xUnit builds a new instance for each test, so the
 * constructor sets up a headless host, a log sink and a localizer with an English and a Russian
 * table, and Dispose takes the sink and host away again. The localizer is registered as a runtime
 * service because LocalizedText.Attach is not handed one. Tests that touch files work in a
 * temporary folder of their own.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.Localization;

public class TextLocalizerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MemoryLogSink log = new();
    private readonly TextLocalizer localizer = new();

    public TextLocalizerTests()
    {
        Log.AddSink(log);
        // Log is static and shared by the tests, so the memory of messages already reported once
        // is cleared here. Otherwise the count of one in the missing-key test could depend on what
        // ran before.
        Log.ResetOnce();
        localizer.Add(Table("English", "{ \"hello\": \"Hello\", \"bye\": \"Bye\" }"));
        // "bye" is left out on purpose to give a missing key, and this is the table with a font,
        // which the label test looks for after switching.
        localizer.Add(Table("Russian", "{ \"hello\": \"Привет\" }", font: "{ \"name\": \"Cyrillic Sans\", \"sizeScale\": 1.1 }"));
        host.Runtime.SetService(localizer);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// The texts and font arguments are raw JSON pasted in unescaped, so callers must pass valid
    /// JSON. With no font the property is left out entirely, not written as null.
    /// </summary>
    private static LanguageTable Table(string language, string texts, string? font = null) =>
        LanguageTable.Parse($"{{ \"language\": \"{language}\", {(font is null ? "" : $"\"font\": {font},")} \"texts\": {texts} }}", $"{language}.json");

    [Fact]
    public void A_missing_key_shows_the_key_itself_and_is_logged_once()
    {
        Assert.True(localizer.SetLanguage("Russian"));
        Assert.Equal("Привет", localizer.GetText("hello"));
        // English has "bye", yet the key comes back: a lookup does not fall back to another
        // language. The second call is there to show that the log line is not repeated.
        Assert.Equal("bye", localizer.GetText("bye"));
        Assert.Equal("bye", localizer.GetText("bye"));
        Assert.Equal(1, log.Lines.Count(l => l.Contains("'bye'") && l.Contains("Russian")));
        Assert.Equal(string.Empty, localizer.GetText(""));
    }

    [Fact]
    public void Changing_the_language_refreshes_localized_labels_with_text_and_font()
    {
        var canvas = Canvas.Create("c");
        var label = UIFactory.Label(canvas.RectTransform, "");
        LocalizedText.Attach(label, "hello");
        // No language has been set yet, so this also shows that English, the first table added, is
        // already current.
        Assert.Equal("Hello", label.Content);
        var changes = 0;
        localizer.LanguageChanged.Add(() => changes++);

        Assert.True(localizer.SetLanguage("Russian"));
        Assert.Equal("Привет", label.Content);
        Assert.Equal("Cyrillic Sans", label.Font.Name);
        Assert.Equal(1.1f, label.Font.SizeScale, 3);
        Assert.True(localizer.SetLanguage("Russian")); // already current: no notification
        Assert.False(localizer.SetLanguage("Klingon"));
        Assert.Equal("Russian", localizer.CurrentLanguage);
        // Three calls, one notification: the first switched, the second asked for the current
        // language and the third was refused.
        Assert.Equal(1, changes);

        EngineObject.DestroyImmediate(label.GameObject);
        localizer.SetLanguage("English"); // a destroyed label no longer listens
        // The one listener left is the counting lambda above.
        Assert.Equal(1, localizer.LanguageChanged.Count);
    }

    /// <summary>
    /// Each row holds the JSON and two fragments the message must contain. A repeated key is an
    /// error, not a case of the last one winning, and the last row is cut short to reach the JSON
    /// reader's own failure.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"English\", \"texts\": { \"a\": \"A\", \"a\": \"B\" } }", "'a'", "twice")]
    [InlineData("{ \"language\": \"English\", \"texts\": { \"distKM\": 5 } }", "'distKM'", "string")]
    [InlineData("{ \"language\": \"English\", \"texts\": { \"\": \"x\" } }", "empty key", "texts")]
    [InlineData("{ \"texts\": { } }", "'language'", "name")]
    [InlineData("{ \"language\": \"English\", \"texts\": [ ] }", "'texts'", "object")]
    [InlineData("{ \"language\": \"English\", \"font\": { \"sizeScale\": 1 }, \"texts\": { } }", "'font.name'", "string")]
    [InlineData("{ \"language\": \"English\", \"texts\": { \"a\": \"A\" ", "JSON", "line")]
    public void A_malformed_table_fails_naming_the_file_and_the_key(string json, string key, string what)
    {
        var e = Assert.Throws<ContentFileException>(() => LanguageTable.Parse(json, "Broken.json"));
        Assert.Contains("'Broken.json'", e.Message);
        Assert.Contains(key, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Loading_a_folder_names_the_bad_file()
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(dir.File("English.json"), "{ \"language\": \"English\", \"texts\": { \"a\": \"A\" } }");
        File.WriteAllText(dir.File("Russian.json"), "{ \"language\": \"Russian\", \"texts\": { \"a\": null } }");
        var e = Assert.Throws<ContentFileException>(() => TextLocalizer.Load(dir.Path));
        Assert.Contains("'Russian.json'", e.Message);
        Assert.Contains("'a'", e.Message);
    }

    [Fact]
    public void With_preferences_the_language_is_restored_and_kept()
    {
        using var dir = TempDataFolder.AsGameData();
        Preferences.SetString(TextLocalizer.PreferenceKey, "Russian");
        localizer.UsePreferences();
        Assert.Equal("Russian", localizer.CurrentLanguage);

        // No save is called, so SetLanguage itself must get the choice to disk. The reset drops
        // the values in memory, and a choice kept only there would be lost.
        localizer.SetLanguage("English");
        Preferences.Reset(); // read back from the file
        Assert.Equal("English", Preferences.GetString(TextLocalizer.PreferenceKey));
        Assert.True(File.Exists(System.IO.Path.Combine(dir.ConfigPath, Preferences.DefaultFileName)));
    }

    [Fact]
    public void The_shipped_tables_load_with_english_and_russian()
    {
        // Loads the real tables into a separate localizer, so the two small tables from the
        // constructor cannot make this pass.
        var shipped = TextLocalizer.Load(TextLocalizer.DefaultDirectory);
        Assert.Contains("English", shipped.Languages);
        Assert.Contains("Russian", shipped.Languages);
        Assert.True(shipped.SetLanguage("Russian"));
        Assert.Equal("Русский", shipped.GetText("languageN"));
    }
}
