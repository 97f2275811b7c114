using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Settings;

/// <summary>The language control: either arrow switches between English and Russian; another language leaves the arrows without effect.</summary>
public sealed class LanguageSettings : Behaviour
{
    public Button? moveRightButton;
    public Button? moveLeftButton;
    public Text? textCurrentState;
    public string currentLocalization = string.Empty;

    public override void Start()
    {
        Show();
        moveLeftButton?.OnClick.Add(Toggle);
        moveRightButton?.OnClick.Add(Toggle);
    }

    /// <summary>The other offered language, or null for a language that is not offered.</summary>
    public static string? Other(string language) => language switch
    {
        TextLocalizer.English => TextLocalizer.Russian,
        TextLocalizer.Russian => TextLocalizer.English,
        _ => null,
    };

    public void Toggle()
    {
        if (Other(TextLocalizer.Current.CurrentLanguage) is { } other) ChangeLanguage(other);
    }

    public void ChangeLanguage(string name)
    {
        TextLocalizer.Current.SetLanguage(name);
        Show();
    }

    private void Show()
    {
        var texts = TextLocalizer.Current;
        currentLocalization = texts.CurrentLanguage;
        if (textCurrentState is null) return;
        textCurrentState.Font = texts.GetFont();
        textCurrentState.Content = texts.GetText("languageN");
    }
}
