/*
 * Exercises a HUD text line that shows a message and fades it out, in game time through Write and
 * in real time through WriteRealtime. A headless host supplies fixed 10 ms frames, and the
 * constructor creates a canvas, the line and its colour, then steps one frame. Tests write a
 * message, advance the host, and judge the line by two readings: whether the faded object is
 * active, and the alpha of its text. Time.TimeScale is set to 0 to tell the two kinds of timing
 * apart.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.hud;

public class GUITextFadeOutTests : IDisposable
{
    // 10 ms frames: a 0.04 s step is four frames, so the line's timing is exact.
    private readonly HeadlessHost host = new(frameDeltaSeconds: 0.01f);
    private readonly GUITextFadeOut line;

    public GUITextFadeOutTests()
    {
        var canvas = Canvas.Create("HUD");
        line = GUITextFadeOut.Create(canvas.RectTransform, new Vector2(0.5f, 0.8f), new Vector2(1000, 80));
        // A colour other than white lets a test tell a fade of alpha alone from a change of the
        // whole colour.
        line.TMPtext!.Color = new Tarnwick.Platform.Rendering.Color(0.2f, 0.9f, 0.3f);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private bool Visible => line.objectToFade!.ActiveSelf;

    private float Alpha => line.TMPtext!.Color.A;

    [Fact]
    public void A_second_write_replaces_the_first_and_fades_over_the_next_four_seconds()
    {
        line.Write("first");
        host.RunSeconds(1f);
        Assert.True(Alpha < 1f);
        line.Write("second");
        Assert.Equal("second", line.TMPtext!.Content);
        Assert.Equal(1f, Alpha);

        host.RunSeconds(2f);
        // Two of the four seconds have passed, so alpha is near 0.5. If the first fade were still
        // running beside the second, it would be lower.
        Assert.InRange(Alpha, 0.45f, 0.55f);
        host.RunSeconds(1.5f); // past the moment the first message would have ended
        Assert.True(Visible);
        Assert.Equal("second", line.TMPtext.Content);
        // 2 + 1.5 + 0.6 makes 4.1 seconds since the second write, just past its end.
        host.RunSeconds(0.6f);
        Assert.False(Visible);
        // The colour itself stays as set; only the alpha moved.
        Assert.Equal(0.9f, line.TMPtext.Color.G);
    }

    [Fact]
    public void A_write_while_the_game_is_paused_stays_at_full_opacity_until_it_resumes()
    {
        Time.TimeScale = 0f;
        line.Write("paused");
        // Frames still run while the time scale is 0; only game time stands still, so the fade
        // must not advance.
        host.RunSeconds(10f);
        Assert.True(Visible);
        Assert.Equal(1f, Alpha);
        Time.TimeScale = 1f;
        // The four seconds count from the resume, not from the write: the ten paused seconds take
        // nothing off them.
        host.RunSeconds(2f);
        Assert.InRange(Alpha, 0.45f, 0.55f);
        host.RunSeconds(2.2f);
        Assert.False(Visible);
    }

    [Fact]
    public void Carriage_returns_are_removed_and_line_feeds_kept()
    {
        // Covers both places for a carriage return: before a line feed and alone at the end.
        line.Write("Moscow\r\n→ Kazan\r");
        Assert.Equal("Moscow\n→ Kazan", line.TMPtext!.Content);
    }

    [Fact]
    public void A_real_time_message_holds_then_fades_about_two_seconds_also_while_paused()
    {
        Time.TimeScale = 0f;
        // The message holds for 2.5 seconds and then fades for about two. At 3.45 seconds it is
        // 0.95 seconds into the fade, near half; at 4.65 it is past the end at about 4.5.
        line.WriteRealtime("Not enough money", 0.02f, 2.5f);
        host.RunSeconds(2.45f);
        Assert.Equal(1f, Alpha);
        host.RunSeconds(1f);
        Assert.InRange(Alpha, 0.4f, 0.6f);
        Assert.True(Visible);
        host.RunSeconds(1.2f);
        Assert.False(Visible);
    }

    [Fact]
    public void Disabling_the_line_stops_the_fade_and_hides_it_and_reset_hides_it()
    {
        line.Write("bye");
        host.RunSeconds(0.5f);
        line.Enabled = false;
        // No frame runs in between, so the hiding must happen in the disabling itself.
        Assert.False(Visible);
        Assert.False(line.IsFading);

        line.Enabled = true;
        line.Write("again");
        Assert.True(Visible);
        line.Reset();
        Assert.False(Visible);
    }

    public enum Hidden { LineDisabled, ItsObjectInactive, ParentInactive }

    [Theory]
    [InlineData(Hidden.LineDisabled)]
    [InlineData(Hidden.ItsObjectInactive)]
    [InlineData(Hidden.ParentInactive)]
    public void A_message_written_while_the_line_is_hidden_is_not_shown_when_it_comes_back(Hidden how)
    {
        // The same switch hides the line and brings it back, so each case restores exactly what it
        // turned off.
        void Show(bool on)
        {
            switch (how)
            {
                case Hidden.LineDisabled: line.Enabled = on; break;
                case Hidden.ItsObjectInactive: line.GameObject.SetActive(on); break;
                default: line.Transform.Parent!.GameObject.SetActive(on); break;
            }
        }
        Show(false);
        line.Write("while hidden");
        host.RunSeconds(1f);
        Show(true);
        // A few frames after the return give a message that was merely postponed the chance to
        // appear, which would fail the test.
        host.RunSeconds(0.1f);
        Assert.False(Visible);
        Assert.False(line.IsFading);
        // The line works as before for the next message.
        line.Write("back");
        host.RunSeconds(2f);
        Assert.True(Visible);
        Assert.InRange(Alpha, 0.45f, 0.55f);
    }
}
