using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// Keeps a label showing the keys of one action ("W / ↑", "Space") in the current language:
/// keys named by a word take their name from the text tables, letters, digits, F-keys and arrows
/// are shown as they are printed on the key.
/// </summary>
public sealed class KeyNamesText : Behaviour
{
    public InputAction action;

    private TextLocalizer? subscribed;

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
        if (IsDestroyed || GetComponent<Text>() is not { } label || !GameRuntime.HasCurrent) return;
        var texts = TextLocalizer.Current;
        label.Content = KeyNames(action, texts);
        label.Font = texts.GetFont();
    }

    public static string KeyNames(InputAction action, TextLocalizer texts) =>
        string.Join(" / ", InputBindings.Keys(action).Select(k => KeyName(k, texts)));

    public static string KeyName(Key key, TextLocalizer texts) => key switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        _ when IsNamedByWord(key) => texts.GetText(TextKey(key)),
        _ => key.ToString(),
    };

    /// <summary>A key whose name is a word of the language (Space), not what is printed on it (W, 3, F11).</summary>
    public static bool IsNamedByWord(Key key)
    {
        if (key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Escape) return false;
        var name = key.ToString();
        if (name.Length == 1) return false;
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return false;
        return !(name[0] == 'F' && name.Skip(1).All(char.IsAsciiDigit));
    }

    public static string TextKey(Key key) => "keyName" + key;

    public static KeyNamesText Attach(Text label, InputAction action)
    {
        var k = label.GameObject.AddComponent<KeyNamesText>();
        k.action = action;
        k.Refresh();
        return k;
    }
}
