/*
 * Drives tweens on one UI panel with a headless host whose frames last a fixed 0.1 s, so each
 * expected value follows from the number of frames run. The tests create tweens through extension
 * methods on the group, image or rectangle, advance the host, then read the properties and
 * callback counts. They cover paused time, easing, delays, sequences, loops, killing, destroyed
 * targets and waiting for the end.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.Tween;

public class TweenTests : IDisposable
{
    // 0.1 s frames keep the arithmetic readable.
    private readonly HeadlessHost host = new(frameDeltaSeconds: 0.1f);
    private readonly CanvasGroup group;
    private readonly Image image;
    private readonly RectTransform rect;

    /// <summary>
    /// The host's field initializer has already run here, so the canvas is created with a runtime
    /// in place. Group and image share the panel's game object, which the tests on killing and
    /// destroying rely on. xUnit builds a new instance for each test, so nothing here carries over.
    /// </summary>
    public TweenTests()
    {
        var canvas = Canvas.Create("canvas");
        rect = RectTransform.Create("panel", canvas.RectTransform);
        group = rect.GameObject.AddComponent<CanvasGroup>();
        image = rect.GameObject.AddComponent<Image>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_real_time_fade_finishes_while_the_game_is_paused_and_a_game_time_one_waits()
    {
        Time.TimeScale = 0f;
        var completed = new List<string>();
        group.FadeTo(0f, 1f).SetEase(Ease.Linear).SetRealtime().OnComplete(() => completed.Add("real"));
        rect.MoveTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("game"));
        host.RunFrames(5);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        // Eleven frames make 1.1 s, one frame past the end, so rounding in the summed steps cannot
        // leave the fade unfinished.
        host.RunFrames(6);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new[] { "real" }, completed);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        // The paused frames added nothing to the move, so it now needs its whole second.
        Time.TimeScale = 1f;
        host.RunFrames(11);
        Assert.Equal(new Vector2(100, 0), rect.AnchoredPosition);
        Assert.Equal(new[] { "real", "game" }, completed);
    }

    /// <summary>
    /// The expected values follow from the curves: InOutQuad gives 2 × 0.25² = 0.125 at 0.25 and 1
    /// − 2 × 0.25² = 0.875 at 0.75, while InExpo gives 2^(10 × (0.5 − 1)) = 2^-5 = 0.03125 at 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Easing_shapes_the_progress(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends must be exact. The plain InExpo formula gives 2^-10, about 0.001, at 0, so the
        // exponential curves need their ends treated specially.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void A_tween_starts_from_the_value_the_target_has_when_its_delay_ends()
    {
        group.FadeTo(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        group.Alpha = 0f; // changed after the tween was made, before it starts
        host.RunFrames(6); // 0.5 s of delay, then one frame
        // One 0.1 s step of a 1 s fade from 0 gives 0.1. Had the start been taken at creation, the
        // fade would run from 1 to 1 and show 1 here.
        Assert.Equal(0.1f, group.Alpha, 3);
    }

    [Fact]
    public void A_sequence_runs_its_parts_in_order_with_joins_intervals_and_callbacks()
    {
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(group.FadeTo(0f, 0.5f).SetEase(Ease.Linear))
            .Join(rect.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"faded {group.Alpha}"))
            .AppendInterval(0.5f)
            .Append(group.FadeTo(1f, 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        // A joined tween runs beside the one before it and adds no time here: 0.5 fade and scale,
        // 0.5 interval, 0.5 fade.
        Assert.Equal(1.5f, seq.Duration, 4);
        host.RunFrames(3);
        // After 0.3 s of 0.5 s both are 60 % done: alpha is 1 − 0.6 and scale 1 + 0.6.
        Assert.Equal(0.4f, group.Alpha, 3);
        Assert.Equal(1.6f, rect.LocalScale.X, 3);
        host.RunFrames(5); // 0.8 s: faded, waiting
        Assert.Equal(new[] { "faded 0" }, log);
        Assert.Equal(0f, group.Alpha);
        host.RunFrames(7);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new[] { "faded 0", "done" }, log);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_count_says()
    {
        var done = 0;
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.RunFrames(5);
        Assert.Equal(0f, group.Alpha, 3);
        host.RunFrames(2);
        // At 0.7 s the second round has run 0.2 s of its 0.5 s back towards 1.
        Assert.Equal(0.4f, group.Alpha, 3);
        host.RunFrames(5);
        Assert.Equal(1f, group.Alpha); // two rounds of a yoyo end at the start value
        // Completion is reported once for the whole tween, not once per round.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_without_their_callbacks_and_can_complete_them_instead()
    {
        var callbacks = 0;
        group.FadeTo(0f, 1f).OnComplete(() => callbacks++);
        image.ColorTo(Color.Red, 1f).OnComplete(() => callbacks++);
        host.RunFrames(3);
        // Only the fade counts: the image's tween has another component as its target, although
        // both sit on one game object.
        Assert.Equal(1, Tweens.Kill(group));
        Assert.False(Tweens.IsTweening(group));
        var alpha = group.Alpha;
        host.RunFrames(20);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(1, callbacks); // the colour tween finished by itself

        rect.ScaleTo(3f, 1f).OnComplete(() => callbacks++);
        // The earlier tweens are over, so only the scale is left to count. Completing it sets the
        // end value and runs its callback at once.
        Assert.Equal(1, Tweens.Kill(rect.GameObject, complete: true)); // a game object names the tweens of its components
        Assert.Equal(new Vector2(3f), rect.LocalScale);
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_silently()
    {
        var called = false;
        // Endless loops never finish by themselves, so only the destroyed target can end this one.
        var endless = image.FadeTo(0f, 0.3f).SetLoops(-1);
        group.FadeTo(0f, 1f).OnComplete(() => called = true);
        host.RunFrames(2);
        EngineObject.Destroy(rect.GameObject);
        host.RunFrames(20);
        Assert.False(called);
        Assert.True(endless.IsKilled);
        Assert.Equal(0, TweenSystem.Current.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_moving_in_the_next_one()
    {
        ValueTweener<float>? made = null;
        var maker = rect.GameObject.AddComponent<Maker>();
        maker.Make = () => made = group.FadeTo(0f, 1f).SetEase(Ease.Linear) as ValueTweener<float>;
        host.Step(); // the frame that makes it
        // Covers two things: Update ran the maker, and the chain returned a ValueTweener, since
        // the cast gives null for another type.
        Assert.NotNull(made);
        Assert.Equal(1f, group.Alpha);
        host.Step();
        Assert.Equal(0.9f, group.Alpha, 3);
    }

    private sealed class Maker : Behaviour
    {
        public Action? Make;

        public override void Update()
        {
            Make?.Invoke();
            // Cleared after one use, or each later frame would start another fade.
            Make = null;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_and_a_task_completes_with_it()
    {
        var tween = group.FadeTo(0f, 0.5f);
        var task = tween.AsTask();
        host.RunFrames(3);
        // At 0.3 s of 0.5 s the task is still pending; by 0.8 s both it and the tween must be
        // done.
        Assert.False(task.IsCompleted);
        host.RunFrames(5);
        Assert.True(task.IsCompleted);
        Assert.True(tween.IsComplete);
    }
}
