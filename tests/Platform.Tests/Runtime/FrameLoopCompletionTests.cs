/*
 * Checks when and where code awaiting a TaskCompletionSource resumes if the source is completed
 * through FrameLoopCompletion. A helper behaviour completes its sources from Update, inside a
 * frame, and the test then looks at the frame and thread in which the awaiting method went on. The
 * other case makes the call with no frame running and expects the task to be complete on return.
 */
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

public class FrameLoopCompletionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Completer : Behaviour
    {
        public readonly List<TaskCompletionSource> Sources = new();
        public bool Fire;

        public override void Update()
        {
            // Fire works once: it is cleared before the sources complete, because a second
            // SetResult on the same source would throw.
            if (!Fire) return;
            Fire = false;
            foreach (var s in Sources) FrameLoopCompletion.SetResult(s);
        }
    }

    [Fact]
    public void WhenAll_over_tasks_completed_inside_a_frame_resumes_on_the_main_thread_within_a_frame()
    {
        var completer = new GameObject("completer").AddComponent<Completer>();
        for (var i = 0; i < 3; i++) completer.Sources.Add(new TaskCompletionSource());
        long resumedAt = -1;
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedThread = -1;
        // Wait runs synchronously to its await, so it is already waiting on all three tasks before
        // any of them completes.
        var waiting = Wait();
        host.Step();
        completer.Fire = true;
        // Read before the frame runs, so this is the number of the frame whose Update completes
        // the sources.
        var firedFrame = host.FrameCount;
        // The sources complete in this frame's continuation phase; the chain resumes there or in the next one.
        host.RunFrames(2);
        Assert.True(waiting.IsCompleted);
        Assert.InRange(resumedAt, firedFrame, firedFrame + 1);
        Assert.Equal(mainThread, resumedThread);

        async Task Wait()
        {
            await Task.WhenAll(completer.Sources.Select(s => s.Task));
            resumedAt = Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Outside_a_frame_a_source_completes_at_once()
    {
        var source = new TaskCompletionSource<int>();
        FrameLoopCompletion.SetResult(source, 7);
        Assert.True(source.Task.IsCompletedSuccessfully);
    }
}
