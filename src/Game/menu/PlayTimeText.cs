using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform.Localization;

namespace Tarnwick.Menu;

/// <summary>The statistics' texts: owned of all, and the play time with no-break spaces that keep each figure with its unit.</summary>
public static class PlayTimeText
{
    public const char NoBreakSpace = '\u00A0';

    /// <summary>"2/7": owned, a slash, all.</summary>
    public static string OwnedOfAll(int owned, int all) =>
        owned.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);

    public static string OwnedTrucks(Data catalogue) => OwnedOfAll(catalogue.trucks.Count(t => t.bought), catalogue.trucks.Length);

    public static string OwnedTrailers(Data catalogue) => OwnedOfAll(catalogue.trailers.Count(t => t.bought), catalogue.trailers.Length);

    /// <summary>"1 h 2 min 3 s" with every gap a no-break space and nothing after the seconds' unit; carriage returns become spaces.</summary>
    public static string Of(int hours, int minutes, int seconds, TextLocalizer texts)
    {
        var format = "{0}" + NoBreakSpace + "{1}" + NoBreakSpace;
        var text = string.Format(CultureInfo.InvariantCulture, format, hours, texts.GetText("hoursShort"))
            + string.Format(CultureInfo.InvariantCulture, format, minutes, texts.GetText("minutesShort"))
            + string.Format(CultureInfo.InvariantCulture, "{0}" + NoBreakSpace + "{1}", seconds, texts.GetText("secondsShort"));
        return text.Replace('\r', ' ');
    }
}
