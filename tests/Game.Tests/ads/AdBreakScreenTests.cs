/*
 * Drives the countdown shown before an advertisement and checks how it stops and restores game
 * time. Each test calls Show with a callback, advances the rig by seconds and reads the window,
 * the dots and Time.TimeScale. The rig has no ad network, so the callback stands for the request
 * for the ad.
 */
using Tarnwick.Ad;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.ads;

public class AdBreakScreenTests : IDisposable
{
    private readonly AdRig rig = new(withNetwork: false);
    private readonly AdBreakScreen screen;

    /// <summary>
    /// xUnit builds a new instance for each case, and the field initializer has created the rig
    /// before this body makes the game object.
    /// </summary>
    public AdBreakScreenTests()
    {
        screen = AdBreakScreen.Build(new GameObject(AdBreakScreen.TemplateAddress));
        rig.Host.Step();
    }

    public void Dispose() => rig.Dispose();

    private string Countdown => screen.countdownText!.Content;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_dots_count_down_on_real_time_with_the_game_stopped_then_the_time_scale_comes_back_and_the_ad_is_asked_for(float timeScale)
    {
        Assert.False(screen.window!.ActiveSelf);
        Assert.Equal("An advertisement will start in a moment", screen.showAdWarningText!.Content);
        Time.TimeScale = timeScale;
        var asked = new List<float>();
        // Records the time scale at the moment of the call, which proves later that the scale was
        // restored before the callback ran, not after.
        screen.Show(() => asked.Add(Time.TimeScale));
        Assert.True(screen.window.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        (float At, string Dots)[] expected = [(0.85f, "..."), (0.95f, ".."), (1.75f, ".."), (1.85f, "."), (2.65f, ".")];
        // The checks sit 0.05 s either side of 0.9 and 1.8, where a dot disappears, and just
        // before 2.7, where the break ends. Run takes a duration, so the steps are 0.85, 0.1, 0.8,
        // 0.1 and 0.8.
        var elapsed = 0f;
        foreach (var (at, dots) in expected)
        {
            rig.Run(at - elapsed);
            elapsed = at;
            Assert.Equal(dots, Countdown);
            Assert.Equal(0f, Time.TimeScale);
            Assert.Empty(asked);
        }
        rig.Run(0.1f);
        Assert.False(screen.window.ActiveSelf);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(new[] { timeScale }, asked);
    }

    [Fact]
    public void A_resume_during_the_break_is_what_holds_after_it()
    {
        // The offer list that paused the game was left during the countdown.
        Time.TimeScale = 0f;
        screen.Show(() => { });
        rig.Run(1f);
        Time.TimeScale = 1f;
        // The value set during the break is held back: the scale still reads 0 and becomes 1 when
        // the window closes.
        Assert.Equal(0f, Time.TimeScale);
        rig.Run(2f);
        Assert.False(screen.window!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_break_asked_for_during_one_is_ignored_and_does_not_leave_the_game_stopped()
    {
        var first = 0;
        var second = 0;
        screen.Show(() => first++);
        rig.Run(1f);
        screen.Show(() => second++);
        rig.Run(3f);
        Assert.Equal((1, 0), (first, second));
        // Had the second Show saved the stopped scale as the one to restore, this would read 0.
        Assert.Equal(1f, Time.TimeScale);
    }
}
