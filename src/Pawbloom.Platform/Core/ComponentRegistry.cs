namespace Pawbloom.Platform;

/// <summary>
/// Every live component of a runtime, and the lists the frame walks (updaters, late updaters, debug-panel
/// drawers, components waiting for their start). It runs the lifecycle calls that follow from adding,
/// enabling, activating and destroying; the frame loop only reads its lists.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly Runtime _runtime;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _startWaiting = new();
    private bool _hasDestroyed;

    internal ComponentRegistry(Runtime runtime) => _runtime = runtime;

    // Fields, not properties: the frame loop walks them by index every step.
    internal readonly List<Component> all = new();
    internal readonly List<Component> updaters = new();
    internal readonly List<Component> lateUpdaters = new();
    internal readonly List<Component> guiDrawers = new();

    // The cameras, in the order made: the main camera is asked for many times a frame.
    internal readonly List<Camera> cameras = new();

    public int count => all.Count;

    internal void Add(Component c)
    {
        all.Add(c);
        if (c is Camera camera) cameras.Add(camera);
        LifecycleFlags flags = Component.FlagsOf(c.GetType());
        if ((flags & LifecycleFlags.Update) != 0) updaters.Add(c);
        if ((flags & LifecycleFlags.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((flags & LifecycleFlags.OnGUI) != 0) guiDrawers.Add(c);
        _pendingStart.Add(c);
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        // Flags are set before the callback, so a nested Wake during it does not run the same
        // callback twice.
        if (!c._awoken)
        {
            c._awoken = true;
            _runtime.Invoke(c, static (x, _) => x.CallAwake(), false);
        }
        // Checked afresh because the awake call may have disabled or destroyed the component or
        // deactivated its object. A disabled component on an active object is thus awoken but not
        // enabled.
        if (c.enabled && !c._enabledCalled && !c.isDestroyed && c.gameObject.activeInHierarchy)
        {
            c._enabledCalled = true;
            _runtime.Invoke(c, static (x, _) => x.CallOnEnable(), false);
        }
    }

    private void Sleep(Component c)
    {
        // Pairs each disable call with an earlier enable call; a component that was never enabled
        // gets none.
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        _runtime.Invoke(c, static (x, _) => x.CallOnDisable(), false);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.isDestroyed) return;
        // Enabling under an inactive object does nothing yet; RefreshActive wakes the component
        // once the object becomes active.
        if (c.enabled && c.gameObject.activeInHierarchy) Wake(c);
        else if (!c.enabled) Sleep(c);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object and everything below it.</summary>
    internal void RefreshActive(GameObject go)
    {
        // A root has no parent and counts as having an active one. An object with activeSelf true
        // under an inactive parent still comes out inactive.
        bool parentActive = go.transform.parent?.gameObject._activeInHierarchy ?? true;
        bool now = go.activeSelf && parentActive;
        if (now == go._activeInHierarchy)
        {
            // Still propagate: a child may differ after a re-parent.
            foreach (Transform child in go.transform.children) RefreshActive(child.gameObject);
            return;
        }
        // Stored before any callback and before the children, since Wake and the children's own
        // refresh both read it.
        go._activeInHierarchy = now;
        if (!now)
        {
            // Walks a copy, because callbacks may add or remove components.
            foreach (Component c in go.components.ToArray())
            {
                _runtime.routines.StopAll(c);
                if (!c.isDestroyed) Sleep(c);
            }
        }
        else
        {
            foreach (Component c in go.components.ToArray())
                if (!c.isDestroyed) Wake(c);
        }
        foreach (Transform child in go.transform.children.ToArray()) RefreshActive(child.gameObject);
    }

    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may create components; those start in this same pass.
        // The batch and the waiting lists are kept: inactive objects' components wait here every frame.
        try
        {
            for (int guard = 0; guard < 64 && _pendingStart.Count > 0; guard++)
            {
                _startBatch.Clear();
                _startBatch.AddRange(_pendingStart);
                _pendingStart.Clear();
                _startWaiting.Clear();
                for (int i = 0; i < _startBatch.Count; i++)
                {
                    Component c = _startBatch[i];
                    if (c.isDestroyed || c._started) continue;
                    if (!c.enabled || !c.gameObject.activeInHierarchy)
                    {
                        _startWaiting.Add(c);
                        continue;
                    }
                    c._started = true;
                    _runtime.Invoke(c, static (x, _) => x.CallStart(), false);
                }
                bool madeMore = _pendingStart.Count > 0;
                _pendingStart.AddRange(_startWaiting);
                if (!madeMore) break;
            }
        }
        finally
        {
            _startBatch.Clear();
            _startWaiting.Clear();
        }
    }

    /// <summary>Destroys an object, its children and their components at once.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.isDestroyed) return;
        // Children go first, each detaching itself from this object's child list, hence the copy.
        foreach (Transform child in go.transform.children.ToArray()) DestroyNow(child.gameObject);
        foreach (Component c in go.components.ToArray()) DestroyNow(c);
        go.isDestroyed = true;
        UI.LayoutVersion.Bump(_runtime);
        go._activeInHierarchy = false;
        if (go.transform.parent != null) go.transform.DetachFromParentForDestroy();
        else go.scene.RemoveRoot(go);
        _hasDestroyed = true;
    }

    internal void DestroyNow(Component c)
    {
        if (c.isDestroyed) return;
        _runtime.routines.StopAll(c);
        // The disable call comes before the destroy call, and both run while isDestroyed is still
        // false. A component that was never awoken gets neither.
        Sleep(c);
        if (c._awoken) _runtime.Invoke(c, static (x, _) => x.CallOnDestroy(), false);
        c.isDestroyed = true;
        c.gameObject.RemoveComponentEntry(c);
        _hasDestroyed = true;
    }

    /// <summary>Drops the destroyed from every list, once after a frame's destruction rather than per component.</summary>
    internal void Sweep()
    {
        if (!_hasDestroyed) return;
        all.RemoveAll(static c => c.isDestroyed);
        cameras.RemoveAll(static c => c.isDestroyed);
        updaters.RemoveAll(static c => c.isDestroyed);
        lateUpdaters.RemoveAll(static c => c.isDestroyed);
        guiDrawers.RemoveAll(static c => c.isDestroyed);
        _pendingStart.RemoveAll(static c => c.isDestroyed);
        _hasDestroyed = false;
    }

    internal T? FindOfType<T>(bool includeInactive) where T : class
    {
        // Goes in the order of adding, so the oldest match wins. Destroyed components can still be
        // listed before a sweep, hence the check.
        foreach (Component c in all)
            if (c is T t && !c.isDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        return null;
    }

    internal List<T> FindAllOfType<T>(bool includeInactive) where T : class => FindAllOfType(includeInactive, new List<T>());

    /// <summary>Fills <paramref name="into"/> (emptied first) and returns it: for callers that look every frame.</summary>
    internal List<T> FindAllOfType<T>(bool includeInactive, List<T> into) where T : class
    {
        into.Clear();
        foreach (Component c in all)
            if (c is T t && !c.isDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) into.Add(t);
        return into;
    }
}
