/*
 * Checks the split of a number of seconds into minutes, seconds and text, and that the level clock
 * of a running driving scene stops while paused.
 */
namespace Tarnwick.Game.Tests.core;

public class GameTimeTests
{
    [Theory]
    [InlineData(59.9f, 0, 59, "0:59")]
    [InlineData(60f, 1, 0, "1:00")]
    [InlineData(187f, 3, 7, "3:07")]
    [InlineData(605.5f, 10, 5, "10:05")]
    [InlineData(765f, 12, 45, "12:45")]
    [InlineData(0.4f, 0, 0, "0:00")]
    public void Seconds_become_whole_minutes_and_seconds(float seconds, int minutes, int secs, string text)
    {
        // Fractions are cut, not rounded: 59.9 stays 0:59, and 605.5 gives 10 and 5, with the
        // seconds padded to 10:05.
        var time = new GameTime(seconds);
        Assert.Equal((minutes, secs, text), (time.Minutes, time.Seconds, time.ToString()));
    }

    [Fact]
    public void The_level_clock_counts_game_time_since_the_driving_scene_loaded_and_stands_still_while_paused()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var time = game.gameTimeController!;
        var start = time.GetLevelTime();
        rig.RunSeconds(61f);
        time.Pause();
        rig.RunSeconds(30f);

        var after = time.GetLevelTime();
        // Both readings are whole seconds, so their difference may be one off from 61. Had the 30
        // paused seconds counted, it would be about 91.
        var elapsed = (after.Minutes * 60 + after.Seconds) - (start.Minutes * 60 + start.Seconds);
        Assert.InRange(elapsed, 60, 62);
    }
}
