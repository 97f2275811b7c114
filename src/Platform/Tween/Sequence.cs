namespace Tarnwick.Platform.Tween;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> adds after what is there,
/// <see cref="Join"/> runs alongside the last appended, intervals wait. Each child reads its start
/// value when the timeline reaches it. The sequence's own clock (game or real time), loops and
/// delay apply to the whole; its children's own clock settings are ignored.
/// </summary>
public sealed class Sequence : Tweener
{
    private readonly List<(float Start, Tweener? Tween, Action? Callback)> items = new();
    private float lastAppendStart;
    private float lastTime = -1f;

    public Sequence() => SetEase(Ease.Linear);

    public Sequence Append(Tweener tween)
    {
        Adopt(tween);
        lastAppendStart = Duration;
        items.Add((Duration, tween, null));
        Duration += tween.TotalDuration;
        return this;
    }

    public Sequence Join(Tweener tween)
    {
        Adopt(tween);
        items.Add((lastAppendStart, tween, null));
        Duration = Math.Max(Duration, lastAppendStart + tween.TotalDuration);
        return this;
    }

    /// <summary>Starts a tween at a given time of the timeline.</summary>
    public Sequence Insert(float time, Tweener tween)
    {
        Adopt(tween);
        time = Math.Max(0f, time);
        items.Add((time, tween, null));
        Duration = Math.Max(Duration, time + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        items.Add((Duration, null, callback));
        return this;
    }

    private void Adopt(Tweener tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.InSequence) throw new InvalidOperationException("A tween belongs to one sequence at most.");
        if (float.IsInfinity(tween.TotalDuration)) throw new InvalidOperationException("An endlessly looping tween cannot be part of a sequence.");
        tween.InSequence = true;
        // The sequence drives it from now on; the tween system must not.
        TweenSystem.Existing?.Detach(tween);
    }

    protected override void Begin() { }

    protected override void Apply(float t)
    {
        var time = t * Duration;
        if (time < lastTime)
        {
            // A new round (or a yoyo going back): callbacks fire again going forwards.
            lastTime = -1f;
            foreach (var item in items) item.Tween?.ResetChildClock();
        }
        foreach (var (start, tween, callback) in items)
        {
            if (tween is not null)
            {
                if (time >= start || lastTime >= start) tween.EvaluateAsChild(time - start);
            }
            else if (callback is not null && lastTime < start && time >= start)
            {
                callback();
            }
        }
        lastTime = time;
    }
}
