namespace Tarnwick.Game.Tests.Missions;

/// <summary>A random source that answers the draws it is given, in order, and fails on one more.</summary>
public sealed class ScriptedRandom(params int[] draws) : Random
{
    private readonly Queue<int> draws = new(draws);

    public int Left => draws.Count;

    public void Add(params int[] more)
    {
        foreach (var d in more) draws.Enqueue(d);
    }

    public override int Next(int maxValue)
    {
        if (!draws.TryDequeue(out var value)) throw new InvalidOperationException("A draw nobody expected.");
        if (value < 0 || value >= maxValue) throw new InvalidOperationException($"Scripted draw {value} is outside [0, {maxValue}).");
        return value;
    }
}
