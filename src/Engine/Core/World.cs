namespace Engine;

/// <summary>
/// The engine's object registry and lifecycle driver. Objects and components are kept in creation
/// order; every pass over them (start, update, late update, finds) follows that order.
/// </summary>
internal static class World
{
    private static readonly List<SceneObject> _objects = new();
    private static readonly List<Component> _components = new();
    private static readonly List<(EngineObject obj, float at)> _destroyQueue = new();
    private static readonly List<Behaviour> _passBuffer = new();
    private static bool _compactPending;

    public static void Register(SceneObject o) => _objects.Add(o);
    public static void Register(Component c) => _components.Add(c);
    public static void Unregister(Component c) { _compactPending = true; }

    public static IEnumerable<SceneObject> SceneObjects()
    {
        // Index loop: finds may run while objects are being created.
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && !o.isTemplate) yield return o;
        }
    }

    public static IEnumerable<Component> FindComponents(Type type, bool includeInactive, bool includeTemplates)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.destroyed || !type.IsInstanceOfType(c)) continue;
            var o = c.sceneObject;
            if (o.destroyed) continue;
            if (o.isTemplate) { if (includeTemplates) yield return c; continue; }
            if (includeInactive || o.activeInHierarchy) yield return c;
        }
    }

    /// <summary>
    /// Live behaviours in creation order, copied so a pass is not disturbed by objects made or
    /// destroyed during it. One buffer serves every pass (passes never nest).
    /// </summary>
    private static List<Behaviour> BehavioursSnapshot()
    {
        _passBuffer.Clear();
        foreach (var c in _components)
            if (c is Behaviour b && !b.destroyed) _passBuffer.Add(b);
        return _passBuffer;
    }

    // ---- lifecycle -------------------------------------------------------------------------

    /// <summary>A component added to an active object: Awake, then OnEnable when enabled.</summary>
    public static void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            if (c is Behaviour b0) Safe(b0, static x => x.CallAwake());
        }
        if (c is Behaviour b && b.enabled && !b.destroyed && b.sceneObject.activeInHierarchy && !b.enabledCalled) CallEnable(b);
    }

    public static void CallEnable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Safe(b, static x => x.CallOnEnable());
    }

    public static void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Safe(b, static x => x.CallOnDisable());
    }

    /// <summary>The object's activeInHierarchy flipped: walk it and its subtree.</summary>
    public static void OnHierarchyActiveChanged(SceneObject root, bool nowActive)
    {
        if (nowActive) ActivateTree(root);
        else DeactivateTree(root);
    }

    private static void ActivateTree(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        foreach (var c in o.componentList.ToArray())
            if (!c.destroyed) Activate(c);
        foreach (var child in o.transform.children.ToArray())
            if (!child.destroyed) ActivateTree(child.sceneObject);
    }

    private static void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.componentList.ToArray())
        {
            if (c is not Behaviour b || b.destroyed) continue;
            Routines.StopAll(b);
            CallDisable(b);
        }
        foreach (var child in o.transform.children.ToArray())
            if (child.sceneObject.activeSelf) DeactivateTree(child.sceneObject);
    }

    /// <summary>Runs a lifecycle call; a failing behaviour is logged and the pass goes on.</summary>
    public static void Safe<T>(T target, Action<T> call)
    {
        // Callers pass static lambdas: cached, so the per-frame passes allocate nothing.
        try { call(target); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- destruction -----------------------------------------------------------------------

    public static void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) throw new InvalidOperationException("a transform is destroyed with its object");
        obj.destroyQueued = true;
        _destroyQueue.Add((obj, Time.time + Math.Max(0f, delay)));
    }

    /// <summary>Runs the destroys that are due (end of frame).</summary>
    public static void FlushDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        var now = Time.time;
        var due = new List<EngineObject>();
        for (var i = 0; i < _destroyQueue.Count;)
        {
            if (_destroyQueue[i].at <= now) { due.Add(_destroyQueue[i].obj); _destroyQueue.RemoveAt(i); }
            else i++;
        }
        foreach (var o in due) DestroyNow(o);
    }

    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so:
                so.transform.DetachFromParentForDestroy();
                DestroyTree(so);
                break;
            case Transform:
                throw new InvalidOperationException("a transform is destroyed with its object");
            case Component c:
                DestroyComponent(c);
                c.sceneObject.components.Remove(c);
                break;
        }
        _compactPending = true;
    }

    private static void DestroyTree(SceneObject o)
    {
        foreach (var child in o.transform.children.ToArray()) DestroyTree(child.sceneObject);
        foreach (var c in o.componentList.ToArray()) DestroyComponent(c);
        o.destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            CallDisable(b);
            if (b.awoken) Safe(b, static x => x.CallOnDestroy());
        }
        c.destroyed = true;
    }

    /// <summary>Drops destroyed entries from the registries (after a frame's passes).</summary>
    public static void Compact()
    {
        if (!_compactPending) return;
        _compactPending = false;
        _objects.RemoveAll(o => o.destroyed);
        _components.RemoveAll(c => c.destroyed);
    }

    /// <summary>Forgets every object (tests).</summary>
    public static void Reset()
    {
        foreach (var o in _objects) o.destroyed = true;
        foreach (var c in _components) c.destroyed = true;
        _objects.Clear();
        _components.Clear();
        _destroyQueue.Clear();
        _compactPending = false;
    }

    // ---- frame passes ----------------------------------------------------------------------

    public static void StartPass()
    {
        foreach (var b in BehavioursSnapshot())
        {
            if (b.started || b.destroyed || !b.isActiveAndEnabled || !b.enabledCalled) continue;
            b.started = true;
            Safe(b, static x => x.CallStart());
        }
    }

    public static void UpdatePass()
    {
        foreach (var b in BehavioursSnapshot())
            if (b.started && !b.destroyed && b.isActiveAndEnabled) Safe(b, static x => x.CallUpdate());
    }

    public static void LateUpdatePass()
    {
        foreach (var b in BehavioursSnapshot())
            if (b.started && !b.destroyed && b.isActiveAndEnabled) Safe(b, static x => x.CallLateUpdate());
    }
}
