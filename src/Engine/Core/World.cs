/*
 * Drives behaviours through start, the per-frame passes and destruction, with static lists as the
 * shared state. RegisterEnabled enters a behaviour in the list of each hook it has and queues its
 * start. RunPendingStarts drains that queue, and Run then walks one hook list, passing over
 * behaviours whose started flag is not set. PropagateActive turns a change of hierarchy state into
 * lifecycle calls down the tree. At the end of a frame RunDelayedDestroys comes first, then
 * FlushDestroyed frees what QueueFree collected. Nothing here locks, so calls must come from one
 * thread.
 */
namespace Engine;

/// <summary>
/// The process-wide registry behind the frame: behaviours per hook, pending starts, destroyed
/// objects waiting to be freed. Lists are walked by index; removal during a pass leaves a hole that
/// is compacted after the pass, and behaviours added during a pass join from the next one.
/// </summary>
internal static class World
{
    /// <summary>
    /// A behaviour stores its own position in the list, read and written through the two delegates,
    /// so Remove finds it without a search. A negative position means "not in this list"; a
    /// behaviour must have one before its first Add. For an entry that is present,
    /// items[getIndex(b)] == b holds at all times.
    /// </summary>
    internal sealed class HookList
    {
        public readonly List<Behavior?> items = new(256);
        public int holes;
        /// <summary>
        /// Number of passes now walking the list, counted rather than flagged because a hook may
        /// start another pass over the same list.
        /// </summary>
        public int passDepth;
        public readonly Func<Behavior, int> getIndex;
        public readonly Action<Behavior, int> setIndex;

        public HookList(Func<Behavior, int> get, Action<Behavior, int> set)
        {
            getIndex = get;
            setIndex = set;
        }

        public void Add(Behavior b)
        {
            // A second Add is ignored, so a behaviour runs at most once per pass.
            if (getIndex(b) >= 0) return;
            setIndex(b, items.Count);
            items.Add(b);
        }

        public void Remove(Behavior b)
        {
            int i = getIndex(b);
            if (i < 0) return;
            items[i] = null;
            setIndex(b, -1);
            holes++;
            // Compacting while a pass runs would slide entries under its loop index and make it
            // skip some; Run compacts when the outermost pass ends.
            if (passDepth == 0) Compact();
        }

        public void Compact()
        {
            if (holes == 0) return;
            int w = 0;
            // Slides the survivors down in order and corrects their stored positions. With [A,
            // null, C], A stays at 0, C moves from 2 to 1, w ends at 2 and the one slot left over
            // is cut off.
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b == null) continue;
                if (w != r)
                {
                    items[w] = b;
                    setIndex(b, w);
                }
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }

        public void Clear()
        {
            // Positions are reset so that a behaviour outliving the clear can be added again.
            foreach (var b in items)
                if (b != null) setIndex(b, -1);
            items.Clear();
            holes = 0;
        }
    }

    internal static readonly HookList updates = new(b => b.updateIndex, (b, i) => b.updateIndex = i);
    internal static readonly HookList fixedUpdates = new(b => b.fixedIndex, (b, i) => b.fixedIndex = i);
    internal static readonly HookList lateUpdates = new(b => b.lateIndex, (b, i) => b.lateIndex = i);

    /// <summary>Behaviours that woke and want pause/quit/GUI messages (kept while alive).</summary>
    internal static readonly List<Behavior> messageListeners = new();
    /// <summary>Enabled behaviours with an immediate-mode GUI pass, in the order they were enabled.</summary>
    internal static readonly List<Behavior> guiBehaviors = new();

    /// <summary>
    /// Work queues come in pairs: the first collects, the second holds the batch being run, so
    /// hooks can queue more without disturbing the loop.
    /// </summary>
    static readonly List<Behavior> pendingStarts = new(64);
    static readonly List<Behavior> startBatch = new(64);
    static readonly List<EngineObject> freeQueue = new(64);
    static readonly List<EngineObject> freeBatch = new(64);
    static readonly List<(EngineObject obj, float due)> delayed = new();

    internal static void RegisterAwake(Behavior b)
    {
        // One list serves three messages, so the Deliver methods test their own flag again before
        // calling.
        if (b.Has(HookMask.ApplicationPause | HookMask.ApplicationQuit | HookMask.ApplicationFocus)) messageListeners.Add(b);
    }

    internal static void UnregisterAwake(Behavior b)
    {
        if (b.Has(HookMask.ApplicationPause | HookMask.ApplicationQuit | HookMask.ApplicationFocus)) messageListeners.Remove(b);
    }

    internal static void RegisterEnabled(Behavior b)
    {
        if (b.Has(HookMask.Update)) updates.Add(b);
        if (b.Has(HookMask.FixedUpdate)) fixedUpdates.Add(b);
        if (b.Has(HookMask.LateUpdate)) lateUpdates.Add(b);
        if (b.Has(HookMask.Gui)) guiBehaviors.Add(b);
        // The pendingStart flag keeps a behaviour that is disabled and enabled again before its
        // start from being queued twice.
        if (!b.started && !b.pendingStart)
        {
            b.pendingStart = true;
            pendingStarts.Add(b);
        }
    }

    internal static void UnregisterEnabled(Behavior b)
    {
        // No mask test is needed here, since Remove ignores a behaviour without a position. A
        // queued start is not withdrawn.
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
        if (b.Has(HookMask.Gui)) guiBehaviors.Remove(b);
    }

    /// <summary>Start hooks of behaviours enabled since the last call; a start may enable more, which start too.</summary>
    internal static void RunPendingStarts()
    {
        // Must not be called from within a start hook: a nested call would clear the startBatch
        // that the outer loop is still reading.
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBatch.Count; i++) startBatch[i].Lifecycle_Start();
        }
        startBatch.Clear();
    }

    internal static void RunUpdate() => Run(updates, 0);
    internal static void RunFixedUpdate() => Run(fixedUpdates, 1);
    internal static void RunLateUpdate() => Run(lateUpdates, 2);

    static void Run(HookList list, int kind)
    {
        list.passDepth++;
        var items = list.items;
        // The count is fixed up front, so behaviours appended by a hook wait for the next pass.
        // Removal only nulls a slot, which keeps i below n valid.
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null || !b.started) continue;
            // Caught per behaviour: one failing hook does not stop the others, and passDepth is
            // still lowered afterwards.
            try
            {
                switch (kind)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
        list.passDepth--;
        if (list.passDepth == 0) list.Compact();
    }

    /// <summary>
    /// Activation or deactivation of a subtree whose hierarchy state changes: awake and enable hooks
    /// top-down on activation; disable hooks and routine stops on deactivation.
    /// </summary>
    internal static void PropagateActive(SceneObject o, bool active)
    {
        if (active)
        {
            // An object switched off itself stays inactive when its parent is activated, and its
            // whole subtree is skipped with it.
            if (!o.ActiveSelf) return;
            if (o.ActiveInHierarchy) return;
            // Set before any hook runs, so hooks see the new state and a nested activation of the
            // same object returns at once.
            o.SetActiveInHierarchyFlag(true);
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behavior b) continue;
                b.Lifecycle_Awake();
                // A hook may deactivate or destroy the object. The nested call has then cleared
                // the flag, and going on would enable behaviours on an inactive object.
                if (!o.ActiveInHierarchy || o.destroyed) return;
                b.Lifecycle_Enable();
                if (!o.ActiveInHierarchy || o.destroyed) return;
            }
            var ch = o.Transform.children;
            for (int i = 0; i < ch.Count; i++)
            {
                if (!o.ActiveInHierarchy) return;
                PropagateActive(ch[i].SceneObject, true);
            }
        }
        else
        {
            // Already inactive means the subtree was handled earlier, so disable hooks do not run
            // twice.
            if (!o.ActiveInHierarchy) return;
            o.SetActiveInHierarchyFlag(false);
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behavior b) continue;
                b.Lifecycle_Disable();
                b.StopAllRoutines();
            }
            var ch = o.Transform.children;
            for (int i = 0; i < ch.Count; i++) PropagateActive(ch[i].SceneObject, false);
        }
    }

    internal static void QueueFree(EngineObject o) => freeQueue.Add(o);

    internal static void ScheduleDestroy(EngineObject o, float due) => delayed.Add((o, due));

    /// <summary>Delayed destroys that are due; run at the end of the frame before freeing.</summary>
    internal static void RunDelayedDestroys(float now)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited. An entry with due
        // equal to now is destroyed.
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (delayed[i].due > now) continue;
            var o = delayed[i].obj;
            // Removed before Destroy runs, so i still points at the right entry; anything
            // scheduled during that call lands behind i and waits for the next run.
            delayed.RemoveAt(i);
            EngineObject.Destroy(o);
        }
    }

    /// <summary>Destroy hooks of everything destroyed since the last call.</summary>
    internal static void FlushDestroyed()
    {
        // Freeing can queue further objects, so batches repeat until the queue stays empty.
        while (freeQueue.Count > 0)
        {
            freeBatch.Clear();
            freeBatch.AddRange(freeQueue);
            freeQueue.Clear();
            for (int i = 0; i < freeBatch.Count; i++)
            {
                try
                {
                    switch (freeBatch[i])
                    {
                        case SceneObject so: SceneObject.FreeTree(so); break;
                        case Component c: c.FreeNow(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        freeBatch.Clear();
    }

    internal static void DeliverApplicationPause(bool paused)
    {
        for (int i = messageListeners.Count - 1; i >= 0; i--)
        {
            // A handler may unregister several listeners, leaving i past the end; the loop then
            // steps down to a valid index. Listeners added meanwhile are appended and miss this
            // message. The enabled state is not tested, only that the object is active.
            if (i >= messageListeners.Count) continue;
            var b = messageListeners[i];
            if (!b.Has(HookMask.ApplicationPause) || b.destroyed || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void DeliverApplicationFocus(bool focused)
    {
        for (int i = messageListeners.Count - 1; i >= 0; i--)
        {
            if (i >= messageListeners.Count) continue;
            var b = messageListeners[i];
            if (!b.Has(HookMask.ApplicationFocus) || b.destroyed || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationFocus(focused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void DeliverApplicationQuit()
    {
        for (int i = messageListeners.Count - 1; i >= 0; i--)
        {
            if (i >= messageListeners.Count) continue;
            var b = messageListeners[i];
            if (!b.Has(HookMask.ApplicationQuit) || b.destroyed || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The GUI pass over enabled behaviours (called by the backend after rendering).</summary>
    internal static void RunGui()
    {
        // The count is read anew each round, so a behaviour enabled by an OnGUI call is drawn in
        // the same pass, unlike in Run.
        for (int i = 0; i < guiBehaviors.Count; i++)
        {
            var b = guiBehaviors[i];
            try { b.OnGUI(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        // HookList.Clear also resets the stored positions, which a plain list clear would leave
        // stale.
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        messageListeners.Clear();
        guiBehaviors.Clear();
        pendingStarts.Clear();
        freeQueue.Clear();
        delayed.Clear();
    }
}
