/*
 * Keeps behaviours in the order they were added, with each one's slot stored in the behaviour
 * itself, so adding and removing need no search. A pass must be bracketed by BeginIteration and
 * EndIteration, which may nest: while one is open, Remove only nulls the slot, and the outermost
 * EndIteration compacts. Code walking Items must therefore skip nulls.
 */
namespace Tarnwick.Platform.Runtime;

/// <summary>
/// An ordered list of behaviours for one update phase. Removal during iteration leaves a hole
/// that is compacted after the pass, so that removing never shifts what is still to run.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int iterating;

    public BehaviourList(BehaviourCallbacks kind) => Kind = kind;

    public BehaviourCallbacks Kind { get; }

    public int Count => count - holes;

    internal Behaviour?[] Items => items;

    public void Add(Behaviour b)
    {
        ref var index = ref IndexOf(b);
        if (index >= 0) return;
        // Growing replaces the array, so a reference taken from Items before an Add can be stale
        // afterwards.
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        index = count;
        count++;
    }

    public void Remove(Behaviour b)
    {
        ref var index = ref IndexOf(b);
        if (index < 0) return;
        items[index] = null;
        index = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            // With A, null, C the last moves from slot 2 to 1; its stored index must follow, or a
            // later Remove would clear the wrong slot.
            IndexOf(b) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private ref int IndexOf(Behaviour b)
    {
        switch (Kind)
        {
            case BehaviourCallbacks.FixedUpdate: return ref b.fixedUpdateIndex;
            case BehaviourCallbacks.Update: return ref b.updateIndex;
            default: return ref b.lateUpdateIndex;
        }
    }
}
