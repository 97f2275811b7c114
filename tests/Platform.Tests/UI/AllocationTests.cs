/*
 * Measures the managed memory a busy interface allocates per thousand frames and compares it with
 * a runtime that has nothing in it. AllocatedOver does the measuring for both hosts, which live
 * one after the other.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

public class AllocationTests
{
    /// <summary>
    /// The counter is cumulative for this thread and garbage collections do not lower it, so the
    /// difference is what the frames allocated. The callback runs after BeginFrame and before Step,
    /// so the step sees its input.
    /// </summary>
    private static long AllocatedOver(HeadlessHost host, int frames, Action<int>? perFrame = null)
    {
        var input = Input.Input.State;
        for (var i = 0; i < 20; i++) host.Step(); // warm up: lists grow, handlers settle
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            input.BeginFrame();
            perFrame?.Invoke(i);
            host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Steady_frames_of_an_interface_with_running_tweens_allocate_no_more_than_an_empty_runtime()
    {
        long baseline;
        using (var empty = new HeadlessHost()) baseline = AllocatedOver(empty, 1000);

        using var host = new HeadlessHost();
        var canvas = Canvas.Create("menu");
        var list = UIFactory.ScrollView(canvas.RectTransform);
        list.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        for (var i = 0; i < 30; i++)
        {
            var row = UIFactory.Button(list.Content!, $"<color=red>row</color> {i}");
            row.RectTransform.SizeDelta = new Vector2(0, 80);
        }
        var slider = UIFactory.Slider(canvas.RectTransform, 0, 1, 0.5f);
        var panel = UIFactory.Panel(canvas.RectTransform);
        // Both tweens loop forever, so they are still running in the last measured frame.
        panel.ColorTo(Color.Red, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealtime();
        panel.RectTransform.ScaleTo(1.1f, 0.4f).SetLoops(-1, LoopType.Yoyo);
        var input = Input.Input.State;

        // The delegate is created before the call and so stays outside the measured span.
        var used = AllocatedOver(host, 1000, i =>
        {
            // The pointer sweeps over the rows (hover changes), the wheel turns now and then.
            input.MousePosition = new Vector2(960, 300 + i % 500);
            input.MouseWheel = i % 50 == 0 ? -1f : 0f;
        });
        // The slack is about one byte per frame; a single 24-byte object per frame would add
        // 24,000 bytes and fail.
        Assert.True(used <= baseline + 1024, $"1000 interface frames allocated {used} bytes (an empty runtime: {baseline}).");
        _ = slider;
    }
}
