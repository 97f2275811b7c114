/*
 * Checks the tables that translate the game's keys and gamepad controls into raylib's. KeyMap.Keys
 * is indexed by the numeric value of a Key, so one test walks the enum for gaps and duplicates
 * while another pins chosen entries. The gamepad tables are compared with their enums as sorted
 * sequences.
 */
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Platform.Input;

namespace Tarnwick.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_maps_to_its_own_window_key()
    {
        // Remembers which game key claimed a window key, so that a clash can name both.
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var rl = KeyMap.Keys[(int)key];
            Assert.True(rl != KeyboardKey.Null, $"{key} is not mapped to a window key.");
            Assert.False(seen.TryGetValue(rl, out var other), $"{key} and {other} both map to {rl}.");
            seen[rl] = key;
        }
    }

    /// <summary>
    /// A range shifted by one could still be free of gaps and duplicates, so the end points are
    /// compared by value.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    public void Ranges_line_up_at_both_ends(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.Keys[(int)key]);

    [Fact]
    public void Every_gamepad_button_and_axis_is_read()
    {
        // Sorting makes table order irrelevant, while a missing or repeated entry still fails.
        Assert.Equal(Enum.GetValues<Tarnwick.Platform.Input.GamepadButton>().OrderBy(b => b), KeyMap.Buttons.Select(b => b.Button).OrderBy(b => b));
        Assert.Equal(Enum.GetValues<Tarnwick.Platform.Input.GamepadAxis>().OrderBy(a => a), KeyMap.Axes.Select(a => a.Axis).OrderBy(a => a));
        // Catches two game buttons that read the same raylib button, which the comparison above
        // would let through.
        Assert.Equal(KeyMap.Buttons.Length, KeyMap.Buttons.Select(b => b.Raylib).Distinct().Count());
    }
}
