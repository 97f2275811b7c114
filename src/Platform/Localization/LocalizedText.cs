using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Localization;

/// <summary>
/// Keeps the <see cref="Text"/> on its object showing the text for <see cref="Key"/> in the current
/// language's font, refreshing when the language changes. <see cref="Format"/> can dress the text
/// (e.g. put in an amount).
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private string key = string.Empty;
    private TextLocalizer? subscribed;

    public string Key
    {
        get => key;
        set
        {
            key = value ?? string.Empty;
            Refresh();
        }
    }

    public Func<string, string>? Format { get; set; }

    /// <summary>Puts the text together from the current table instead of taking one key's (a text of several keys).</summary>
    public Func<TextLocalizer, string>? Compose { get; set; }

    public override void OnEnable()
    {
        subscribed = TextLocalizer.Current;
        subscribed.LanguageChanged.Add(Refresh);
        Refresh();
    }

    public override void OnDisable()
    {
        subscribed?.LanguageChanged.Remove(Refresh);
        subscribed = null;
    }

    public void Refresh()
    {
        if (IsDestroyed || GetComponent<Text>() is not { } label) return;
        if (!GameRuntime.HasCurrent) return;
        var localizer = TextLocalizer.Current;
        var text = Compose is null ? localizer.GetText(key) : Compose(localizer);
        label.Content = Format is null ? text : Format(text);
        label.Font = localizer.GetFont();
    }

    /// <summary>Adds a label whose text <paramref name="compose"/> puts together from the current table.</summary>
    public static LocalizedText Attach(Text label, Func<TextLocalizer, string> compose)
    {
        var l = label.GameObject.AddComponent<LocalizedText>();
        l.Compose = compose;
        l.Refresh();
        return l;
    }

    /// <summary>Adds a localized label to a text object.</summary>
    public static LocalizedText Attach(Text label, string key, Func<string, string>? format = null)
    {
        var l = label.GameObject.AddComponent<LocalizedText>();
        l.Format = format;
        l.Key = key;
        return l;
    }
}
