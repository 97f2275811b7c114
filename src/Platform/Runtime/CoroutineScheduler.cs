/*
 * Keeps started coroutines in one list and advances them whenever Run is called for a phase. Start
 * takes the first step at once; from then on Run asks Ready whether a routine's wait is over and
 * hands it to Step, which moves the enumerator on top of the routine's stack until SetWait records
 * a new wait. The wait itself is stored on the Coroutine, so the scheduler holds little more than
 * the list and a nesting counter. A finished routine stays listed, marked done, until the
 * outermost Run ends.
 */
using System.Collections;

namespace Tarnwick.Platform.Runtime;

/// <summary>Steps every running routine once per frame (after Update), and the fixed-step and end-of-frame waiters at their moments.</summary>
internal sealed class CoroutineScheduler
{
    private readonly GameRuntime runtime;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Depth of Run calls in progress; the list may shrink only at depth zero, because an outer
    /// pass still indexes into it.
    /// </summary>
    private int iterating;

    public CoroutineScheduler(GameRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    /// <summary>
    /// Runs the routine up to its first wait before returning, so the result may already be done.
    /// An inactive or dying owner gets a stopped routine that never enters the list, which spares
    /// callers a null check.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        var go = owner.GameObject;
        if (!go.ActiveInHierarchy || owner.IsDestroying)
        {
            Diagnostics.Log.Warning($"Routine not started: '{go.Name}' is inactive or being destroyed ({owner.GetType().Name}).");
            c.Finish(stopped: true);
            return c;
        }
        (owner.coroutines ??= new List<Coroutine>(2)).Add(c);
        running.Add(c);
        Step(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.coroutines;
        if (list is null) return;
        // Backwards, because Finish removes the routine from this same list.
        for (var i = list.Count - 1; i >= 0; i--) list[i].Finish(stopped: true);
    }

    /// <summary>Runs the routines whose wait of the given kind (frame-phase waits when <paramref name="phase"/> is NextFrame) is over.</summary>
    public void Run(Coroutine.WaitKind phase)
    {
        iterating++;
        var frame = runtime.Clock.FrameCount;
        // The count is fixed up front: a routine started during the pass is appended behind it and
        // has already taken its first step.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone) continue;
            var owner = c.Owner;
            if (owner.IsDestroyed || owner.IsDestroying || owner.GameObject.IsDestroying)
            {
                // While the owner is only marked for destruction its routines are frozen, neither
                // stepped nor finished; they are stopped once it is really destroyed.
                if (owner.IsDestroyed) c.Finish(stopped: true);
                continue;
            }
            if (!Ready(c, phase, frame)) continue;
            Step(c);
        }
        iterating--;
        if (iterating == 0) running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine c, Coroutine.WaitKind phase, long frame)
    {
        // These two waits skip the once-per-frame check below, so a routine waiting for fixed
        // steps can resume on several FixedStep passes within one frame.
        switch (c.Wait)
        {
            case Coroutine.WaitKind.FixedStep:
                return phase == Coroutine.WaitKind.FixedStep;
            case Coroutine.WaitKind.EndOfFrame:
                return phase == Coroutine.WaitKind.EndOfFrame;
        }
        if (phase != Coroutine.WaitKind.NextFrame) return false;
        // A routine never takes two frame steps in one frame (one that just started waits for the next).
        if (c.LastStepFrame == frame) return false;
        switch (c.Wait)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            case Coroutine.WaitKind.GameTime: return runtime.Clock.GameTime >= c.ResumeAt;
            case Coroutine.WaitKind.RealTime: return runtime.Clock.RealTime >= c.ResumeAt;
            case Coroutine.WaitKind.Frame: return frame >= c.ResumeFrame;
            case Coroutine.WaitKind.Until: return Evaluate(c, expected: true);
            case Coroutine.WaitKind.While: return Evaluate(c, expected: false);
            // A stopped or faulted routine is done too and releases its waiter. A child started by
            // the waiter sits behind it in the list, so if it ends during frame 12's pass the
            // waiter resumes in frame 13.
            case Coroutine.WaitKind.Routine: return c.Awaited is null || c.Awaited.IsDone;
            case Coroutine.WaitKind.Task: return c.AwaitedTask is null || c.AwaitedTask.IsCompleted;
            default: return true;
        }
    }

    /// <summary>
    /// A missing predicate counts as fulfilled. One that throws ends the routine, and false keeps
    /// Run from stepping it afterwards.
    /// </summary>
    private bool Evaluate(Coroutine c, bool expected)
    {
        try
        {
            return c.Predicate is null || c.Predicate() == expected;
        }
        catch (Exception e)
        {
            c.Fault = e;
            runtime.ReportException(e, $"wait condition of a routine of {c.Owner}");
            c.Finish(stopped: true);
            return false;
        }
    }

    private void Step(Coroutine c)
    {
        c.LastStepFrame = runtime.Clock.FrameCount;
        // A nested routine that ends resumes its parent in the same step.
        while (!c.IsDone && c.Stack.Count > 0)
        {
            var top = c.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                c.Fault = e;
                runtime.ReportException(e, $"routine of {c.Owner}");
                c.Finish(stopped: true);
                return;
            }
            // Finish has emptied the stack by now, so popping or reading Current below would be
            // wrong.
            if (c.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                c.Stack.RemoveAt(c.Stack.Count - 1);
                if (top is IDisposable d) d.Dispose();
                // Back to the parent enumerator, which moves on without losing a frame.
                continue;
            }
            if (SetWait(c, top.Current)) return;
        }
        if (!c.IsDone) c.Finish(stopped: false);
    }

    /// <returns>True when the routine now waits; false when a nested enumerator was pushed and must be stepped at once.</returns>
    private bool SetWait(Coroutine c, object? current)
    {
        // Dropped first, so a routine does not keep the previous wait's task, routine or closure
        // alive.
        c.Predicate = null;
        c.Awaited = null;
        c.AwaitedTask = null;
        var clock = runtime.Clock;
        switch (current)
        {
            case null:
                c.Wait = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                c.Wait = Coroutine.WaitKind.GameTime;
                c.ResumeAt = clock.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                c.Wait = Coroutine.WaitKind.RealTime;
                c.ResumeAt = clock.RealTime + w.Seconds;
                return true;
            case WaitForFrames w:
                c.Wait = Coroutine.WaitKind.Frame;
                // Yielding 3 frames in frame 10 resumes in frame 13; 0 still means frame 11, as
                // Ready refuses a second step in the same frame.
                c.ResumeFrame = clock.FrameCount + w.Frames;
                return true;
            case WaitUntil w:
                c.Wait = Coroutine.WaitKind.Until;
                c.Predicate = w.Predicate;
                return true;
            case WaitWhile w:
                c.Wait = Coroutine.WaitKind.While;
                c.Predicate = w.Predicate;
                return true;
            case WaitForFixedUpdate:
                c.Wait = Coroutine.WaitKind.FixedStep;
                return true;
            case WaitForEndOfFrame:
                c.Wait = Coroutine.WaitKind.EndOfFrame;
                return true;
            case Coroutine other:
                c.Wait = Coroutine.WaitKind.Routine;
                c.Awaited = other;
                return true;
            case SceneLoadOperation op:
                c.Wait = Coroutine.WaitKind.Task;
                c.AwaitedTask = op.Task;
                return true;
            case Task task:
                c.Wait = Coroutine.WaitKind.Task;
                c.AwaitedTask = task;
                return true;
            case IEnumerator nested:
                c.Stack.Add(nested);
                return false;
            // An unrecognised value, such as a yielded number, waits one frame just like null.
            default:
                c.Wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
