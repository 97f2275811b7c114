using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;

namespace Tarnwick.Menu;

/// <summary>
/// The keys of an action as the player reads them ("W / ↑", "Space"): keys named by a word take
/// their name from the text tables, letters, digits, F-keys and arrows are shown as printed on the key.
/// </summary>
public static class KeyNames
{
    public static string Of(InputAction action, TextLocalizer texts) =>
        string.Join(" / ", InputBindings.Keys(action).Select(k => Name(k, texts)));

    public static string Name(Key key, TextLocalizer texts) => key switch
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
}
