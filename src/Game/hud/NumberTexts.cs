using System.Globalization;

namespace Tarnwick.Game;

/// <summary>
/// The texts of the whole numbers 0…<see cref="Max"/>, made once, so gauges that change every frame
/// show a number without making a string for it; numbers outside the range are formatted on demand.
/// </summary>
public sealed class NumberTexts
{
    private readonly string[] texts;

    public NumberTexts(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        texts = new string[max + 1];
        for (var i = 0; i <= max; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public int Max => texts.Length - 1;

    public string this[int value] => value >= 0 && value < texts.Length ? texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
