using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tween;

/// <summary>
/// A running animation: from the value its target has when it starts (after its delay) to an end
/// value over a duration, eased, on game time (frozen while paused) or real time, looping if asked.
/// Set it up with the fluent calls right after creating it. A tween whose target object was
/// destroyed stops silently (no completion callback).
/// </summary>
public abstract class Tweener
{
    private Action? onComplete;
    private TaskCompletionSource? completion;
    private float elapsed;
    private float lastChildTime = -1f;
    private bool started;

    internal long CreatedFrame { get; set; } = -1;

    internal bool InSequence { get; set; }

    /// <summary>The object the tween animates (kill by target, stop when it is destroyed).</summary>
    public object? Target { get; private set; }

    /// <summary>Length of one round in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Rounds to play; −1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public bool Realtime { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Delay plus all rounds (infinite for endless loops).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    // ---- set-up ----

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tweener SetRealtime(bool realtime = true)
    {
        Realtime = realtime;
        return this;
    }

    public Tweener SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the tween finishes by itself or through <see cref="Complete"/>; not when killed.</summary>
    public Tweener OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    // ---- control ----

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        completion?.TrySetResult();
    }

    /// <summary>Jumps to the end value (endless loops end after their current round) and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone)
        {
            Kill();
            return;
        }
        if (!started) Start();
        Apply(Easing.Evaluate(Ease, FinalProgress));
        Finish();
    }

    /// <summary>A task that completes when the tween finishes or is killed (awaited on the main thread).</summary>
    public Task AsTask() => (completion ??= NewCompletion()).Task;

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c></summary>
    public YieldInstruction WaitForCompletion() => new WaitWhile(() => IsActive);

    private TaskCompletionSource NewCompletion()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!IsActive) tcs.SetResult();
        return tcs;
    }

    // ---- stepping ----

    internal bool TargetGone => Target is EngineObject e && !EngineObject.IsAlive(e);

    private float FinalProgress => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    /// <summary>Moves the tween on by <paramref name="dt"/>; false once it has finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (IsPaused) return true;
        if (TargetGone)
        {
            Kill();
            return false;
        }
        elapsed += dt;
        if (!Evaluate(elapsed)) return true;
        Finish();
        return false;
    }

    /// <summary>Puts the tween at a time since its start (sequences drive their children so); true when at or past the end.</summary>
    internal bool Evaluate(float time)
    {
        if (time < Delay)
        {
            if (started) Apply(Easing.Evaluate(Ease, 0f));
            return false;
        }
        if (!started) Start();
        var local = time - Delay;
        if (Duration <= 0f)
        {
            Apply(Easing.Evaluate(Ease, FinalProgress));
            return true;
        }
        var round = (int)MathF.Floor(local / Duration);
        if (Loops >= 0 && round >= Loops)
        {
            Apply(Easing.Evaluate(Ease, FinalProgress));
            return true;
        }
        var fraction = local / Duration - round;
        var forward = LoopType == LoopType.Restart || round % 2 == 0;
        Apply(Easing.Evaluate(Ease, forward ? fraction : 1f - fraction));
        return false;
    }

    /// <summary>Drives a child of a sequence; its completion callback runs each time the sequence carries it past its end.</summary>
    internal void EvaluateAsChild(float time)
    {
        if (IsKilled || TargetGone) return;
        var end = TotalDuration;
        Evaluate(Math.Min(time, end));
        if (lastChildTime < end && time >= end) InvokeComplete();
        lastChildTime = time;
    }

    internal void ResetChildClock() => lastChildTime = -1f;

    private void Start()
    {
        started = true;
        Begin();
    }

    private void Finish()
    {
        IsComplete = true;
        InvokeComplete();
        completion?.TrySetResult();
    }

    private void InvokeComplete()
    {
        try { onComplete?.Invoke(); }
        catch (Exception e)
        {
            if (GameRuntime.HasCurrent) GameRuntime.Current.ReportException(e, "tween completion callback");
        }
    }

    /// <summary>Reads the start values from the target (called once, when the delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Sets the target to the eased progress <paramref name="t"/> (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float t);
}
