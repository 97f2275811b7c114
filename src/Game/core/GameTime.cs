using System.Globalization;

namespace Tarnwick.Game;

/// <summary>A stretch of play in whole minutes and seconds, as the level clock reports it.</summary>
public readonly struct GameTime
{
    private readonly int minutes;
    private readonly int seconds;

    /// <summary>From a count of seconds, truncated toward zero to whole seconds.</summary>
    public GameTime(float sec)
    {
        var s = (int)sec;
        if (s >= 60)
        {
            minutes = s / 60;
            seconds = s % 60;
        }
        else
        {
            minutes = 0;
            seconds = s;
        }
    }

    public int Minutes => minutes;

    public int Seconds => seconds;

    /// <summary>"3:07", "12:45".</summary>
    public override string ToString() =>
        minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : string.Empty) + seconds.ToString(CultureInfo.InvariantCulture);
}
