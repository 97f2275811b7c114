/*
 * Takes each behaviour from being added to being torn down, keeping its progress in flags on the
 * behaviour itself. A new behaviour waits in the open construction batch or, with none open and
 * its object active, goes straight to Activate, which runs Awake and OnEnable and queues Start.
 * RunStarts empties that queue and enters the started ones in the update lists, which the frame
 * loop then walks through Run. Each flag changes before the callback it stands for, so a callback
 * that re-enters this class sees the new state. Exceptions from callbacks are reported to the
 * runtime and the work goes on.
 */
namespace Tarnwick.Platform.Runtime;

/// <summary>Drives Awake/OnEnable/Start/updates/OnDisable/OnDestroy for every behaviour of a runtime.</summary>
internal sealed class LifecycleManager
{
    private readonly GameRuntime runtime;
    private readonly BehaviourList fixedUpdates = new(BehaviourCallbacks.FixedUpdate);
    private readonly BehaviourList updates = new(BehaviourCallbacks.Update);
    private readonly BehaviourList lateUpdates = new(BehaviourCallbacks.LateUpdate);
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startScratch = new();
    /// <summary>
    /// One entry per open level, so a nested batch appears here several times.
    /// </summary>
    private readonly Stack<ConstructionBatch> batches = new();
    // Batches this manager opened, kept for the next object built: each piece of a road opens one.
    private readonly Stack<ConstructionBatch> spareBatches = new();

    public LifecycleManager(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Sums list entries, not distinct behaviours: one with both Update and LateUpdate adds two,
    /// and one still waiting for Start adds none.
    /// </summary>
    public int ActiveBehaviourCount => updates.Count + fixedUpdates.Count + lateUpdates.Count;

    // ---- construction batches ----

    public ConstructionBatch BeginBatch(ConstructionBatch? resume = null)
    {
        // Without a batch to resume, a nested call joins the open one. Two nested calls give one
        // batch at depth 2: the inner EndBatch leaves 1 and wakes nothing, the outer reaches 0 and
        // flushes.
        var batch = resume ?? (batches.Count > 0 ? batches.Peek() : spareBatches.Count > 0 ? spareBatches.Pop() : new ConstructionBatch { Reusable = true });
        batch.Depth++;
        batches.Push(batch);
        return batch;
    }

    /// <summary>Closes one level; when the outermost level closes (and the batch is not kept open) pending components wake.</summary>
    public void EndBatch(ConstructionBatch batch, bool keepOpen = false)
    {
        if (batches.Count == 0 || !ReferenceEquals(batches.Peek(), batch))
            throw new InvalidOperationException("Construction batches closed out of order.");
        batches.Pop();
        batch.Depth--;
        // With keepOpen the pending components stay asleep until the batch is passed to BeginBatch
        // as resume and closed again.
        if (batch.Depth == 0 && !keepOpen) Flush(batch);
    }

    private void Flush(ConstructionBatch batch)
    {
        // Components added by an Awake during the flush wake immediately (no batch is open). The
        // pending ones are copied out first: an Awake may build another object, opening a new batch.
        var count = batch.Pending.Count;
        // The rented array may be longer than asked for, so the loops below stop at count, not at
        // its length.
        var pending = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        batch.Pending.CopyTo(pending);
        batch.Pending.Clear();
        try
        {
            // Clears the mark on the whole batch before waking any of it, so an Awake can enable a
            // behaviour further along; Activate's flags then make that one's own turn harmless.
            for (var i = 0; i < count; i++)
            {
                if (pending[i] is Behaviour b) b.inBatch = false;
            }
            for (var i = 0; i < count; i++)
            {
                var c = pending[i];
                if (c.IsDestroyed) continue;
                var go = c.GameObjectOrNull;
                if (go is null || !go.activeInHierarchy) continue;
                if (c is Behaviour b) Activate(b);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(pending, clearArray: true);
            // Returned only after the loop, so an object built by an Awake meanwhile cannot pick
            // this batch from the spares.
            if (batch.Reusable && batch.Depth == 0 && batch.Pending.Count == 0) spareBatches.Push(batch);
        }
    }

    // ---- component added ----

    public void ComponentAdded(Component component)
    {
        if (component is not Behaviour b) return;
        // Needed before any activation, since AddToLists reads these flags to choose the lists.
        b.callbacks = BehaviourCallbackCache.For(b.GetType());
        if (batches.Count > 0)
        {
            b.inBatch = true;
            batches.Peek().Pending.Add(b);
            return;
        }
        if (b.GameObject.activeInHierarchy) Activate(b);
    }

    // ---- activation ----

    /// <summary>Sets the effective activity of an object and its subtree, running the callbacks of those that change.</summary>
    public void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.activeInHierarchy == active)
        {
            // Activity unchanged here, but a child may differ (its own flag) — nothing to do: children follow this object.
            return;
        }
        go.activeInHierarchy = active;
        var comps = go.Components;
        if (active)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) Activate(b);
            }
        }
        else
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) Deactivate(b, objectDeactivated: true);
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // Parents change before children, and a child's own flag still counts: under a parent
            // switched on, a child with ActiveSelf false is passed false and stays as it was.
            SetHierarchyActive(child, active && child.ActiveSelf);
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        var go = b.GameObjectOrNull;
        // Nothing is lost by returning here: activating the object or flushing the batch reads
        // Enabled later.
        if (go is null || !go.activeInHierarchy || b.inBatch) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b, objectDeactivated: false);
    }

    private void Activate(Behaviour b)
    {
        if (b.inBatch || b.IsDestroyed) return;
        var go = b.GameObject;
        if (go.IsDestroying || b.IsDestroying) return;
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            Invoke(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed or deactivated the object, or disabled the behaviour.
            if (b.IsDestroying || go.IsDestroying || !go.activeInHierarchy || b.IsDestroyed) return;
        }
        // Tested only after Awake, so a disabled behaviour on an active object still gets Awake,
        // but no OnEnable or Start.
        if (!b.Enabled || b.enableCalled) return;
        b.enableCalled = true;
        Invoke(b, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled its own behaviour; Deactivate has then already run OnDisable,
        // and queuing Start would be wrong.
        if (!b.enableCalled || b.IsDestroying || go.IsDestroying) return;
        if (!b.startCalled)
        {
            // Disabling leaves the queue entry in place, so switching off and on before Start must
            // not add a second one.
            if (!b.startQueued)
            {
                b.startQueued = true;
                startQueue.Add(b);
            }
        }
        else
        {
            AddToLists(b);
        }
    }

    private void Deactivate(Behaviour b, bool objectDeactivated)
    {
        // Disabling only the behaviour leaves its routines running; deactivating the object stops
        // them, even for a behaviour that was not enabled.
        if (objectDeactivated) runtime.Coroutines.StopAll(b);
        if (!b.enableCalled) return;
        b.enableCalled = false;
        RemoveFromLists(b);
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    private void AddToLists(Behaviour b)
    {
        if ((b.callbacks & BehaviourCallbacks.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((b.callbacks & BehaviourCallbacks.Update) != 0) updates.Add(b);
        if ((b.callbacks & BehaviourCallbacks.LateUpdate) != 0) lateUpdates.Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        fixedUpdates.Remove(b);
        updates.Remove(b);
        lateUpdates.Remove(b);
    }

    // ---- frame phases ----

    // Its loop runs over every object woken in a frame (a whole city when one loads): compiled
    // optimised at once, since the tiered JIT would recompile it on the spot mid-loop (a long frame).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startScratch.Clear();
        // Works on a copy because a Start may enable or build others; those join startQueue and
        // wait for the next call.
        startScratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startScratch)
        {
            // Cleared before the checks, so a behaviour skipped here for being disabled can queue
            // again when it is next enabled.
            b.startQueued = false;
            if (b.startCalled || b.IsDestroyed) continue;
            if (!b.enableCalled || b.IsDestroying || b.GameObject.IsDestroying) continue;
            b.startCalled = true;
            Invoke(b, static x => x.Start(), "Start");
            // Joins the lists only if Start left it enabled; a Start that threw still counts as
            // done.
            if (b.enableCalled && !b.IsDestroying) AddToLists(b);
        }
        startScratch.Clear();
    }

    public void RunFixedUpdate() => Run(fixedUpdates, "FixedUpdate");

    public void RunUpdate() => Run(updates, "Update");

    public void RunLateUpdate() => Run(lateUpdates, "LateUpdate");

    private void Run(BehaviourList list, string phase)
    {
        list.BeginIteration();
        // The count is fixed up front, so entries added beyond it during the phase wait for the
        // next run.
        var count = list.Count;
        var items = list.Items;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            // Queued destruction marks an object at once but tears it down at the end of the
            // frame; this check keeps it from updating in between.
            if (b is null || b.IsDestroying) continue;
            try
            {
                switch (list.Kind)
                {
                    case BehaviourCallbacks.FixedUpdate: b.FixedUpdate(); break;
                    case BehaviourCallbacks.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                runtime.ReportException(e, $"{phase} of {b}");
            }
        }
        list.EndIteration();
    }

    // ---- destruction ----

    /// <summary>Runs the teardown of one behaviour: OnDisable (if enabled), OnDestroy (if awoken).</summary>
    public void TearDown(Behaviour b)
    {
        // Expects one call per behaviour: awakeCalled stays set, so a second call would run
        // OnDestroy again. GameRuntime sets IsDestroyed only after this returns, so OnDisable and
        // OnDestroy still see it false.
        runtime.Coroutines.StopAll(b);
        if (b.enableCalled)
        {
            b.enableCalled = false;
            RemoveFromLists(b);
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
        RemoveFromLists(b);
        if (b.awakeCalled) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        if (b.startQueued)
        {
            startQueue.Remove(b);
            b.startQueued = false;
        }
    }

    public void ForEachActiveBehaviour(Action<Behaviour> action, GameObject root)
    {
        // Children of an inactive object are inactive too, so the whole subtree can be skipped.
        if (!root.activeInHierarchy) return;
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Goes by enableCalled, so behaviours still waiting for Start are included.
            if (comps[i] is Behaviour { enableCalled: true } b && !b.IsDestroying)
            {
                try { action(b); }
                catch (Exception e) { runtime.ReportException(e, $"callback of {b}"); }
            }
        }
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) ForEachActiveBehaviour(action, t.GetChild(i).GameObject);
    }

    private void Invoke(Behaviour b, Action<Behaviour> call, string phase)
    {
        // Catching per call keeps one failing behaviour from stopping a flush, a start pass or a
        // teardown for the rest.
        try { call(b); }
        catch (Exception e) { runtime.ReportException(e, $"{phase} of {b}"); }
    }
}
