using System.Collections;

namespace Tarnwick.Platform.Runtime;

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte
    {
        NextFrame,
        GameTime,
        RealTime,
        Frame,
        Until,
        While,
        Routine,
        Task,
        FixedStep,
        EndOfFrame,
    }

    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Func<bool>? Predicate;
    internal Coroutine? Awaited;
    internal Task? AwaitedTask;
    internal long LastStepFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Stack.Add(root);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it was stopped rather than run to its end.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Set when a step threw; the routine ends there.</summary>
    public Exception? Fault { get; internal set; }

    internal void Finish(bool stopped)
    {
        if (IsDone) return;
        IsDone = true;
        WasStopped = stopped;
        for (var i = Stack.Count - 1; i >= 0; i--)
        {
            if (Stack[i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch { /* a routine's finally block must not break the loop */ }
            }
        }
        Stack.Clear();
        Predicate = null;
        Awaited = null;
        AwaitedTask = null;
        Owner.coroutines?.Remove(this);
    }

    /// <summary>Stops the routine; stopping a finished routine does nothing.</summary>
    public void Stop() => Finish(stopped: true);
}
