/*
 * Takes components from attachment to destruction. Activation runs Awake and OnEnable and queues
 * Start, RunStarts drains that queue, and the update, late and fixed passes then call the
 * components that are Callable. Callbacks may add, switch off or destroy objects midway, so state
 * flags are set before a callback, lists are walked as copies or up to a fixed count, and state is
 * checked again afterwards. A destroyed component stays in the pass lists until the next pass
 * prunes them. An exception from a callback is logged and the walk goes on.
 */
namespace Tolva.Engine;

/// <summary>Keeps the live components and runs their lifecycle calls in creation order.</summary>
internal sealed class Lifecycle
{
    readonly Runtime rt;
    int nextIndex;
    readonly List<Component> live = new();
    // The live components that have a frame, late or step method of their own, in creation order: each
    // pass walks only its own list, in place.
    readonly List<Component> updates = new(), lates = new(), fixeds = new();
    readonly List<Component> pendingStart = new();
    readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    readonly List<EngineObject> endOfFrameDestroys = new();
    // While a scene or a copy is being assembled, awakening waits until it is complete.
    int suspend;
    readonly List<GameObject> suspendedRoots = new();
    bool liveDirty;

    public Lifecycle(Runtime rt) { this.rt = rt; }

    public int NextIndex() => ++nextIndex;
    /// <summary>
    /// Still counts destroyed components until the next pass prunes them.
    /// </summary>
    public int LiveCount => live.Count;

    public void Suspend() => suspend++;

    /// <summary>
    /// Closes one Suspend; pairs may nest. With two open, the first Resume only stores its roots,
    /// and the second brings the count to 0 and activates the stored roots, then its own.
    /// </summary>
    public void Resume(IEnumerable<GameObject> roots)
    {
        suspend--;
        if (suspend > 0) { suspendedRoots.AddRange(roots); return; }
        var all = new List<GameObject>(suspendedRoots);
        // Emptied before activation, because an Awake may open another Suspend and Resume pair
        // that fills this list again.
        suspendedRoots.Clear();
        all.AddRange(roots);
        foreach (var go in all) ActivateTree(go);
    }

    /// <summary>
    /// Needs the component's object to be set already, as AttachComponent does. Components on
    /// inactive objects are listed too, since Callable filters them during a pass.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        if (c is Transform) return;
        var go = c.GameObject;
        if (go.isTemplate) return;
        live.Add(c);
        int mask = c.OverrideMask;
        if ((mask & Component.HasUpdate) != 0) updates.Add(c);
        if ((mask & Component.HasLate) != 0) lates.Add(c);
        if ((mask & Component.HasFixed) != 0) fixeds.Add(c);
        if (suspend > 0) return;
        if (go.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Awake (once) and OnEnable for every component of the tree that is active now.</summary>
    void ActivateTree(GameObject go)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        using (var cs = Snapshot<Component>.Of(go.components))
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c is Transform || c.destroyed) continue;
                Activate(c);
                // The callbacks just run may have destroyed or switched off this object; the rest
                // of the tree must then stay asleep. Components they added are not in the snapshot
                // but were activated by ComponentAdded.
                if (go.destroyed || !go.ActiveInHierarchy) return;
            }
        using var children = Snapshot<Transform>.Of(go.Transform.children);
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    /// <summary>
    /// Safe to repeat: awoken, enabledCalled and startQueued let each stage through only when it is
    /// due. A disabled component still gets Awake; OnEnable and Start wait until EnabledChanged
    /// brings it back here.
    /// </summary>
    void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.CallAwake(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            try { c.CallOnEnable(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
        QueueStart(c);
    }

    void QueueStart(Component c)
    {
        if (!c.started && !c.startQueued && c.Enabled && c.awoken)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    /// <summary>
    /// The flag pairs OnDisable with an earlier OnEnable, so a component that was never enabled
    /// hears nothing. A queued Start stays queued, and RunStarts decides whether it still applies.
    /// </summary>
    void Deactivate(Component c)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            try { c.CallOnDisable(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
    }

    public void HierarchyActiveChanged(GameObject go, bool active)
    {
        if (suspend > 0 || go.isTemplate) return;
        if (active) ActivateTree(go);
        else DeactivateTree(go);
    }

    void DeactivateTree(GameObject go)
    {
        using (var cs = Snapshot<Component>.Of(go.components))
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c is Transform || c.destroyed) continue;
                // Switching the object off ends its routines, whereas disabling only the component
                // goes through Deactivate alone and leaves them running.
                rt.Routines.StopAll(c);
                Deactivate(c);
            }
        using var children = Snapshot<Transform>.Of(go.Transform.children);
        // A child that is switched off itself was already inactive, so its subtree has nothing to
        // undo.
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.activeSelf) DeactivateTree(children[i].GameObject);
    }

    public void EnabledChanged(Component c)
    {
        // The owner is null when Enabled is set before the component is attached; ComponentAdded
        // reads the flag later.
        if (suspend > 0 || c.destroyed || c.gameObjectRef == null || c.GameObject.isTemplate) return;
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Start for every component that became active since the last call, in creation order.</summary>
    public void RunStarts()
    {
        // A Start may activate further components, which queue themselves; looping gives them
        // their Start within this same call.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                // Cleared before the checks, so a component skipped here because it is inactive
                // can be queued again by its next activation.
                c.startQueued = false;
                if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
                c.started = true;
                try { c.CallStart(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
            }
        }
    }

    void Prune()
    {
        if (!liveDirty) return;
        live.RemoveAll(static c => c.destroyed);
        updates.RemoveAll(static c => c.destroyed);
        lates.RemoveAll(static c => c.destroyed);
        fixeds.RemoveAll(static c => c.destroyed);
        liveDirty = false;
    }

    public void CallUpdate() => CallEach<UpdateCall>(updates);
    public void CallLateUpdate() => CallEach<LateCall>(lates);
    public void CallFixedUpdate() => CallEach<FixedCall>(fixeds);

    /// <summary>
    /// Struct type arguments let the runtime compile a separate CallEach for each pass, with a
    /// direct call instead of a delegate.
    /// </summary>
    interface IPassCall { void Call(Component c); }
    struct UpdateCall : IPassCall { public void Call(Component c) => c.CallUpdate(); }
    struct LateCall : IPassCall { public void Call(Component c) => c.CallLateUpdate(); }
    struct FixedCall : IPassCall { public void Call(Component c) => c.CallFixedUpdate(); }

    /// <summary>One pass over the components alive at its start. During a pass the list only grows (a
    /// destroy marks, the next pass prunes), and a component added meanwhile has not started yet.</summary>
    void CallEach<T>(List<Component> list) where T : struct, IPassCall
    {
        Prune();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Callable) continue;
            try { default(T).Call(c); }
            catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
    }

    /// <summary>Calls OnPostRender on every live component of the camera's object.</summary>
    public void PostRender(GameObject cameraObject)
    {
        using var cs = Snapshot<Component>.Of(cameraObject.components);
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is Transform || !c.started || !c.IsActiveAndEnabled) continue;
            try { c.CallPostRender(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
    }

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A delayed request leaves destroyPending unset, so an earlier Destroy of the same object
        // still works. Asked at game time 2.0 with delay 0.5, it falls due at 2.5.
        if (delay > 0) delayedDestroys.Add((obj, rt.Time.GameTimeExact + delay));
        else if (!obj.destroyPending)
        {
            obj.destroyPending = true;
            endOfFrameDestroys.Add(obj);
        }
    }

    /// <summary>End of frame: destroys that were asked for this frame and delayed ones that are due.</summary>
    public void FlushDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            // The small tolerance keeps rounding in the summed time from pushing a due destroy
            // into the next frame.
            if (rt.Time.GameTimeExact >= at - 1e-9)
            {
                delayedDestroys.RemoveAt(i);
                if (!obj.destroyPending) { obj.destroyPending = true; endOfFrameDestroys.Add(obj); }
            }
        }
        // OnDisable and OnDestroy may ask for more destroys; undelayed ones are carried out in
        // this same flush.
        while (endOfFrameDestroys.Count > 0)
        {
            var batch = endOfFrameDestroys.ToArray();
            endOfFrameDestroys.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyTree(go, true); break;
            // Must come before the Component case, as a Transform is one too; destroying it takes
            // the whole object.
            case Transform t: DestroyTree(t.GameObject, true); break;
            // Removed from the object only after its callbacks, which can therefore still find the
            // object and its other components.
            case Component c: DestroyComponent(c); c.gameObjectRef?.components.Remove(c); break;
            default: obj.destroyed = true; break;
        }
    }

    void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        foreach (var c in go.components.ToArray()) if (c is not Transform) DestroyComponent(c);
        foreach (var ch in go.Transform.children.ToArray()) DestroyTree(ch.GameObject, false);
        // Marked after the components and children are gone, so their callbacks still see this
        // object as alive.
        go.destroyed = true;
        go.Transform.destroyed = true;
        if (detach)
        {
            // Only the top of the destroyed tree is unlinked; descendants stay linked to their
            // dead parents.
            if (go.Transform.parent != null) go.Transform.parent.children.Remove(go.Transform);
            else go.scene?.roots.Remove(go);
        }
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        rt.Routines.StopAll(c);
        // A component that never woke, or belongs to a template, gets neither OnDisable nor
        // OnDestroy.
        bool wasAwake = c.awoken && !c.GameObject.isTemplate;
        if (wasAwake && c.enabledCalled)
        {
            c.enabledCalled = false;
            try { c.CallOnDisable(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
        // Set before OnDestroy, so a destroy request for this component from inside that callback
        // returns at once.
        c.destroyed = true;
        liveDirty = true;
        if (wasAwake)
        {
            try { c.CallOnDestroy(); } catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
        rt.Physics.ComponentDestroyed(c);
    }
}

/// <summary>A copy of a list to walk while callbacks change the list, in a pooled array: switching
/// objects on and off (which help pages and effects do all the time) allocates nothing.</summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    readonly T[] items;
    public int Count { get; }

    Snapshot(T[] items, int count) { this.items = items; Count = count; }

    public static Snapshot<T> Of(List<T> list)
    {
        if (list.Count == 0) return new Snapshot<T>(Array.Empty<T>(), 0);
        // The rented array may be longer than the list, so callers must stop at Count.
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(a);
        return new Snapshot<T>(a, list.Count);
    }

    public T this[int i] => items[i];

    public void Dispose()
    {
        if (items.Length == 0) return;
        // Clears the references so the pool does not keep dead objects in memory.
        Array.Clear(items, 0, Count);
        System.Buffers.ArrayPool<T>.Shared.Return(items);
    }
}
