/*
 * Checks game time, fixed steps, coroutines, awaited tasks and the main-thread dispatcher against
 * a host whose frames have a set length. With 0.1 s frames and 0.02 s fixed steps, the tests
 * choose a number of frames and work out how much time or how many resumes must follow. Coroutines
 * are started on a small Host behaviour and run to their first yield at once; later progress needs
 * host frames. Worker threads are joined before the next step, so the results do not depend on
 * timing.
 */
using System.Collections;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

public class TimeAndRoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDeltaSeconds: 0.1f, fixedDeltaSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    private sealed class Host : Behaviour
    {
        public int FixedSteps;
        public override void FixedUpdate() => FixedSteps++;
    }

    private Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Theory]
    // frame dt, time scale, frames, expected fixed steps (20 ms step, at most 8 a frame)
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 4, 10)] // 2, 3, 2, 3: the remainder carries over
    [InlineData(0.01f, 1f, 6, 3)]
    [InlineData(0.1f, 0f, 5, 0)] // paused: no fixed steps
    [InlineData(0.1f, 0.5f, 4, 10)]
    [InlineData(0.3f, 1f, 2, 16)] // capped at 8 per frame, backlog dropped
    public void Fixed_steps_follow_the_accumulated_game_time(float frameDt, float scale, int frames, int expected)
    {
        var h = NewHost();
        host.Step(0f); // Start runs before the counted frames
        // Clears whatever the warm-up frame counted, so only the frames under test are compared.
        h.FixedSteps = 0;
        Time.TimeScale = scale;
        // Scaled time adds up and is paid out in 20 ms steps: 0.1 s at scale 0.5 gives 50 ms a
        // frame, so four frames make 200 ms, or 10 steps. A 0.3 s frame would need 15 steps but
        // gets 8, so two frames make 16.
        host.RunFrames(frames, frameDt);
        Assert.Equal(expected, h.FixedSteps);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var h = NewHost();
        var gameDone = false;
        var realDone = false;
        h.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => gameDone = true));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        Time.TimeScale = 0f;
        // Ten frames are 1 s of real time, well past the 0.5 s wait, while game time stays at 0.
        host.RunFrames(10);
        Assert.True(realDone);
        Assert.False(gameDone);
        Assert.Equal(0f, Time.GameTime);
        Time.TimeScale = 1f;
        // Six frames give 0.6 s of game time, one frame more than the 0.5 s wait needs, which
        // leaves room for rounding.
        host.RunFrames(6);
        Assert.True(gameDone);
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_resumes_once_a_frame()
    {
        var h = NewHost();
        var steps = new List<long>();
        h.StartCoroutine(Count());
        // No frame has run yet, so the first entry is frame 0 and was written inside
        // StartCoroutine.
        Assert.Equal(new long[] { 0 }, steps);
        host.RunFrames(3);
        // It does not step again in the frame it was started in.
        Assert.Equal(new long[] { 0, 1, 2 }, steps);

        IEnumerator Count()
        {
            while (true)
            {
                steps.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void Nested_routines_resume_the_parent_when_they_end()
    {
        var h = NewHost();
        var log = new List<string>();
        var outer = h.StartCoroutine(Outer());
        // Frames 0 to 9 are enough for the two-frame wait and for the child's wait for frame 5.
        host.RunFrames(10);
        Assert.True(outer.IsDone);
        // IsDone is also true for a stopped routine; WasStopped tells the two endings apart.
        Assert.False(outer.WasStopped);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "child", "outer-done" }, log);

        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an enumerator runs it as part of this routine, whereas the child below is
            // started on its own and waited for through its handle.
            yield return Inner();
            var child = h.StartCoroutine(Child());
            yield return child;
            log.Add("outer-done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForFrames(2);
            log.Add("inner-done");
        }

        IEnumerator Child()
        {
            yield return new WaitUntil(() => Time.FrameCount >= 5);
            log.Add("child");
        }
    }

    [Fact]
    public void Routines_end_on_stop_on_deactivation_and_with_their_behaviour_but_not_when_disabled()
    {
        var h = NewHost();
        var ticks = 0;
        var a = h.StartCoroutine(Forever(() => ticks++));
        host.Step();
        h.Enabled = false;
        host.Step();
        Assert.False(a.IsDone); // disabling a behaviour keeps its routines
        h.Enabled = true;

        h.StopCoroutine(a);
        Assert.True(a.IsDone);
        h.StopCoroutine(a); // stopping a finished routine does nothing

        var b = h.StartCoroutine(Forever(() => ticks++));
        h.GameObject.SetActive(false);
        // Deactivating the object ends its routines within the call, with no step in between.
        Assert.True(b.IsDone);
        h.GameObject.SetActive(true);

        var c = h.StartCoroutine(Forever(() => ticks++));
        EngineObject.Destroy(h.GameObject);
        // Destroy is deferred, so the routine is only certain to be over after this frame.
        host.Step();
        Assert.True(c.IsDone);
        // Taken after all three routines have ended; any later tick would mean that one is still
        // running.
        var before = ticks;
        host.RunFrames(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Routine_yielding_a_task_resumes_after_the_task_completes()
    {
        var h = NewHost();
        var tcs = new TaskCompletionSource();
        var resumed = false;
        h.StartCoroutine(WaitTask());
        host.RunFrames(3);
        Assert.False(resumed);
        tcs.SetResult();
        // The task is already complete, but the routine goes on only when a frame steps it.
        host.Step();
        Assert.True(resumed);

        IEnumerator WaitTask()
        {
            yield return tcs.Task;
            resumed = true;
        }
    }

    [Fact]
    public void Awaited_task_continuation_resumes_on_the_main_thread_inside_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var h = NewHost();
        int? continuationThread = null;
        long continuationFrame = -1;
        // This option keeps SetResult from running continuations inline on the worker thread.
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var asyncOp = Run(done.Task);
        var worker = new Thread(() => done.SetResult(1));
        worker.Start();
        // After the join the result is certainly set, so the incomplete operation below can only
        // be waiting for a frame.
        worker.Join();
        Assert.False(asyncOp.IsCompleted); // the continuation waits for the frame loop
        host.Step();
        Assert.True(asyncOp.IsCompleted);
        Assert.Equal(mainThread, continuationThread);
        // This is the first step of the host, so the frame count seen inside it is 0.
        Assert.Equal(0, continuationFrame);

        async Task Run(Task<int> work)
        {
            await work;
            continuationThread = Environment.CurrentManagedThreadId;
            continuationFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Main_thread_dispatcher_runs_actions_queued_from_other_threads_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var dispatcher = host.Runtime.Dispatcher;
        var worker = new Thread(() => dispatcher.Enqueue(() => ran.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        worker.Join();
        // The worker has finished queueing, so an empty list shows that Enqueue itself runs
        // nothing.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { mainThread }, ran);
    }

    [Fact]
    public void Time_since_scene_load_counts_game_time_from_the_load()
    {
        host.Scenes.Register("drive", _ => new GameObject("road"));
        host.RunFrames(5);
        var scene = host.LoadScene("drive");
        host.RunFrames(3);
        // Only the three frames after the load count, 3 × 0.1 s = 0.3 s; the five before it do
        // not.
        Assert.Equal(0.3f, scene.TimeSinceLoad, 3);
    }

    [Fact]
    public void A_time_scale_below_zero_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
        // For the fixed step, zero is refused as well, whereas a time scale of zero is valid and
        // means paused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0f);
    }

    /// <summary>
    /// Calls done only once the instruction lets the routine resume, so the same helper tests
    /// game-time and real-time waits.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// Ticks once inside StartCoroutine, then once for each resume, and ends only when something
    /// stops it.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
