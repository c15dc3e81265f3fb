using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Everything one run of the engine holds: objects and components (kept in creation order; every
/// pass and find follows it), routines, scenes, input, clocks, the random source, the resource
/// cache, the per-type registries and the frame pipeline. A <see cref="Host"/> creates one and
/// makes it current; the engine's static API reads the current world. Ending a world destroys its
/// objects (with their disable and destroy calls), and starting one runs every reset hook, so a
/// new host starts from nothing.
/// </summary>
public sealed class World
{
    private static World? _current;
    private static readonly List<Action> _resetHooks = new();

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<(EngineObject obj, double at)> _destroyQueue = new();
    private readonly List<EngineObject> _dueBuffer = new();
    private readonly List<Behaviour> _passBuffer = new();
    private readonly List<Behaviour> _startBuffer = new();
    private readonly Dictionary<string, List<SceneObject>> _tags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RandomStream> _streams = new(StringComparer.Ordinal);
    private readonly List<Action<StateDigest>> _digestSources = new();
    private bool _compactPending;
    private bool _ended;
    private int _tagVersion;
    private Camera? _mainCamera;
    private int _mainCameraVersion = -1;

    internal World(IRealClock clock, ulong seed)
    {
        this.clock = new WorldClock(clock);
        this.seed = seed;
        random = new RandomStream(seed);
        randomSource = random;
        routines = new RoutineScheduler();
        scenes = new SceneState();
        pipeline = new FramePipeline();
    }

    /// <summary>The world the static API works on (an empty one exists before any host).</summary>
    public static World current => _current ??= new World(new StopwatchClock(), 0);

    /// <summary>
    /// Runs <paramref name="hook"/> whenever a world ends (a new host takes over, or the host is
    /// disposed), after its objects were destroyed: state the game keeps in statics (caches, "the
    /// current X") forgets the old run there. A hook is added once.
    /// </summary>
    public static void AddResetHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_resetHooks)
            if (!_resetHooks.Contains(hook)) _resetHooks.Add(hook);
    }

    /// <summary>Ends the current world and makes a fresh one current.</summary>
    internal static World Begin(IRealClock clock, ulong seed)
    {
        _current?.End();
        var world = new World(clock, seed);
        _current = world;
        return world;
    }

    private static void RunResetHooks()
    {
        Action[] hooks;
        lock (_resetHooks) hooks = _resetHooks.ToArray();
        foreach (var hook in hooks)
        {
            try { hook(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The seed the world's random source started from.</summary>
    public ulong seed { get; }

    /// <summary>The world's own random stream; <see cref="Random"/> draws from it unless a source was injected.</summary>
    public RandomStream random { get; }

    /// <summary>Where <see cref="Random"/> draws (the world's stream unless a test or a replay set another).</summary>
    public IRandomSource randomSource { get; set; }

    /// <summary>The passes of one frame, in order.</summary>
    public FramePipeline pipeline { get; }

    internal WorldClock clock { get; }
    internal readonly InputState input = new();
    internal readonly RoutineScheduler routines;
    internal readonly SceneState scenes;
    internal readonly Dictionary<(Type, string), object> resourceCache = new();

    internal readonly Registry<Renderer2D> renderers = new();
    internal readonly Registry<Collider2D> colliders = new();
    internal readonly Registry<Canvas> canvases = new();
    internal readonly Registry<Camera> cameras = new();
    internal readonly Registry<BaseRaycaster> raycasters = new(inEnableOrder: true);
    internal readonly Registry<Animator> animators = new();
    internal readonly Registry<EventSystem> eventSystems = new(inEnableOrder: true);
    /// <summary>Switched-on behaviours that draw immediate-mode controls (<see cref="IGuiHandler"/>).</summary>
    internal readonly Registry<Behaviour> guiHandlers = new();
    internal readonly Physics2DState physics = new();

    /// <summary>Set by any change that can move a UI rect; the layout pass runs only then.</summary>
    internal bool layoutDirty = true;
    internal int layoutWidth = -1, layoutHeight = -1;

    /// <summary>How many times the layout has run in this world.</summary>
    public int layoutRuns { get; internal set; }

    /// <summary>Moves on when a canvas group is added, switched or moved: selectables look again.</summary>
    internal int canvasGroupVersion;

    /// <summary>
    /// True in headless runs (a host without a real clock): an asynchronous scene load takes the
    /// same number of frames whatever the worker's speed. With a real clock frames go on meanwhile.
    /// </summary>
    public bool framesWaitForLoads { get; internal set; }

    /// <summary>True once the world has ended (a newer host took over).</summary>
    public bool ended => _ended;

    /// <summary>
    /// A child stream of the world's random source for one independent use ("ai", "drops"): the same
    /// name gives the same stream for the whole run, and draws on it never shift another stream.
    /// </summary>
    public RandomStream Stream(string name)
    {
        if (!_streams.TryGetValue(name, out var s)) _streams[name] = s = random.Child(name);
        return s;
    }

    /// <summary>Adds a part to the state digest (a system's units, tables, cells).</summary>
    public void AddDigestSource(Action<StateDigest> source) => _digestSources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    /// <summary>
    /// A stable hash of the run's state: frame count, game time, the random stream, every digest
    /// source in the order added, then every active <see cref="IDigestSource"/> component in creation order.
    /// </summary>
    public ulong Digest()
    {
        var d = new StateDigest();
        d.Add(clock.frameCount);
        d.Add(clock.time);
        random.AddTo(d);
        foreach (var s in _digestSources) s(d);
        foreach (var c in _components)
            if (c is IDigestSource ds && !c.destroyed && c.sceneObject.activeInHierarchy) ds.AddTo(d);
        return d.value;
    }

    // ---- registry ----------------------------------------------------------------------------

    internal void Register(SceneObject o)
    {
        _objects.Add(o);
        IndexTag(o, o.tag);
    }

    internal void Register(Component c)
    {
        _components.Add(c);
        if (c is not Behaviour b) return;
        var kind = PassKinds.Of(b.GetType());
        if (kind.update) _updaters.Add(b);
        if (kind.lateUpdate) _lateUpdaters.Add(b);
    }

    internal void Unregister(Component c) => _compactPending = true;

    internal void TagChanged(SceneObject o, string oldTag, string newTag)
    {
        if (_tags.TryGetValue(oldTag, out var list)) RemoveRef(list, o);
        IndexTag(o, newTag);
        _tagVersion++;
    }

    private void IndexTag(SceneObject o, string tag)
    {
        if (!_tags.TryGetValue(tag, out var list)) _tags[tag] = list = new List<SceneObject>();
        // Kept in creation order: new objects have the highest ids, so this is nearly always an append.
        var i = list.Count;
        while (i > 0 && list[i - 1].id > o.id) i--;
        list.Insert(i, o);
    }

    private static void RemoveRef<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    /// <summary>The first active scene object with a tag, in creation order.</summary>
    internal SceneObject? FirstWithTag(string tag)
    {
        if (!_tags.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o.destroyed && !o.isTemplate && o.activeInHierarchy) return o;
        return null;
    }

    internal SceneObject[] AllWithTag(string tag)
    {
        if (!_tags.TryGetValue(tag, out var list)) return Array.Empty<SceneObject>();
        // Counted first, so the one array is the result: the AI asks for a side many times a decision.
        var count = 0;
        foreach (var o in list)
            if (Found(o)) count++;
        if (count == 0) return Array.Empty<SceneObject>();
        var result = new SceneObject[count];
        var i = 0;
        foreach (var o in list)
            if (Found(o)) result[i++] = o;
        return result;

        static bool Found(SceneObject o) => !o.destroyed && !o.isTemplate && o.activeInHierarchy;
    }

    /// <summary>The first enabled camera tagged "MainCamera", kept until a camera or a tag changes.</summary>
    internal Camera? mainCamera
    {
        get
        {
            var version = cameras.version * 31 + _tagVersion;
            if (version == _mainCameraVersion && (_mainCamera is null || !_mainCamera.destroyed)) return _mainCamera;
            _mainCamera = null;
            for (var i = 0; i < cameras.count; i++)
                if (cameras[i].CompareTag("MainCamera")) { _mainCamera = cameras[i]; break; }
            _mainCameraVersion = version;
            return _mainCamera;
        }
    }

    internal IEnumerable<SceneObject> SceneObjects()
    {
        // Index loop: finds may run while objects are being created.
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && !o.isTemplate) yield return o;
        }
    }

    internal IEnumerable<Component> FindComponents(Type type, bool includeInactive, bool includeTemplates)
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

    // ---- lifecycle ---------------------------------------------------------------------------

    /// <summary>A component added to an active object: Awake, then OnEnable when enabled.</summary>
    internal void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            if (c is Behaviour b0) Safe(b0, static x => x.CallAwake());
        }
        if (c is Behaviour b && b.enabled && !b.destroyed && b.sceneObject.activeInHierarchy && !b.enabledCalled) CallEnable(b);
    }

    internal void CallEnable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        layoutDirty = true;
        b.EnterWorld(this);
        if (b is IGuiHandler) guiHandlers.Add(b);
        if (!b.started) QueueStart(b);
        Safe(b, static x => x.CallOnEnable());
    }

    internal void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        layoutDirty = true;
        Safe(b, static x => x.CallOnDisable());
        b.LeaveWorld(this);
        if (b is IGuiHandler) guiHandlers.Remove(b);
    }

    private void QueueStart(Behaviour b)
    {
        // Starts run in creation order, whatever order the objects were switched on in.
        var i = _startQueue.Count;
        while (i > 0 && _startQueue[i - 1].id > b.id) i--;
        if (i > 0 && ReferenceEquals(_startQueue[i - 1], b)) return;
        _startQueue.Insert(i, b);
    }

    /// <summary>The object's activeInHierarchy flipped: walk it and its subtree.</summary>
    internal void OnHierarchyActiveChanged(SceneObject root, bool nowActive)
    {
        layoutDirty = true;
        if (nowActive) ActivateTree(root);
        else DeactivateTree(root);
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        foreach (var c in o.componentList.ToArray())
            if (!c.destroyed) Activate(c);
        foreach (var child in o.transform.children.ToArray())
            if (!child.destroyed) ActivateTree(child.sceneObject);
    }

    private void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.componentList.ToArray())
        {
            if (c is not Behaviour b || b.destroyed) continue;
            routines.StopAll(b);
            CallDisable(b);
        }
        foreach (var child in o.transform.children.ToArray())
            if (child.sceneObject.activeSelf) DeactivateTree(child.sceneObject);
    }

    /// <summary>Runs a lifecycle call; a failing behaviour is logged and the pass goes on.</summary>
    internal static void Safe<T>(T target, Action<T> call)
    {
        // Callers pass static lambdas: cached, so the per-frame passes allocate nothing.
        try { call(target); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) throw new InvalidOperationException("a transform is destroyed with its object");
        obj.destroyQueued = true;
        _destroyQueue.Add((obj, clock.time + Math.Max(0f, delay)));
    }

    /// <summary>Runs the destroys that are due, in the order they were asked for.</summary>
    internal void FlushDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        var now = clock.time;
        _dueBuffer.Clear();
        var kept = 0;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var entry = _destroyQueue[i];
            if (entry.at <= now) _dueBuffer.Add(entry.obj);
            else _destroyQueue[kept++] = entry;
        }
        _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
        foreach (var o in _dueBuffer) DestroyNow(o);
        _dueBuffer.Clear();
    }

    internal void DestroyNow(EngineObject? obj)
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
        layoutDirty = true;
        _compactPending = true;
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.transform.children.ToArray()) DestroyTree(child.sceneObject);
        foreach (var c in o.componentList.ToArray()) DestroyComponent(c);
        o.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            routines.StopAll(b);
            CallDisable(b);
            if (b.awoken) Safe(b, static x => x.CallOnDestroy());
        }
        c.destroyed = true;
    }

    /// <summary>Drops destroyed entries from the lists (after a frame's passes).</summary>
    internal void Compact()
    {
        if (!_compactPending) return;
        _compactPending = false;
        _objects.RemoveAll(static o => o.destroyed);
        _components.RemoveAll(static c => c.destroyed);
        _updaters.RemoveAll(static b => b.destroyed);
        _lateUpdaters.RemoveAll(static b => b.destroyed);
        foreach (var list in _tags.Values) list.RemoveAll(static o => o.destroyed);
    }

    /// <summary>
    /// Ends the run: every object tree is destroyed with its disable and destroy calls (kept ones and
    /// templates too), routines stop, scenes registered in code are dropped, and the backend lets go
    /// of what it holds for this world.
    /// </summary>
    internal void End()
    {
        if (_ended) return;
        var previous = _current;
        // Destroy calls made while ending see this world as the current one.
        _current = this;
        try
        {
            for (var i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (o.destroyed || o.transform.parent != null) continue;
                DestroyNow(o);
            }
            foreach (var o in _objects) o.destroyed = true;
            foreach (var c in _components) c.destroyed = true;
            routines.Reset();
            scenes.Clear();
            Scenes.ClearBuilders();
            Platform.current.ReleaseAll();
            RunResetHooks();
        }
        finally
        {
            _current = previous;
            _ended = true;
        }
        _objects.Clear();
        _components.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _startQueue.Clear();
        _destroyQueue.Clear();
        _tags.Clear();
        resourceCache.Clear();
        Resources.CacheDropped();
    }

    // ---- frame passes ------------------------------------------------------------------------

    /// <summary>Start for every behaviour switched on since the last start pass, in creation order.</summary>
    internal void StartPass()
    {
        while (_startQueue.Count > 0)
        {
            // A start may switch on more objects: they wait in the queue for the next round.
            _startBuffer.Clear();
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBuffer)
            {
                if (b.started || b.destroyed || !b.enabledCalled) continue;
                b.started = true;
                Safe(b, static x => x.CallStart());
            }
        }
        _startBuffer.Clear();
    }

    internal void UpdatePass() => RunPass(_updaters, static x => x.CallUpdate());

    internal void LateUpdatePass() => RunPass(_lateUpdaters, static x => x.CallLateUpdate());

    private void RunPass(List<Behaviour> members, Action<Behaviour> call)
    {
        // A copy: objects made during the pass wait for the next frame. Passes never nest.
        _passBuffer.Clear();
        _passBuffer.AddRange(members);
        foreach (var b in _passBuffer)
            if (b.started && b.enabledCalled && !b.destroyed) Safe(b, call);
        _passBuffer.Clear();
    }

    /// <summary>Advances every enabled animator, in creation order, after routines and before late updates.</summary>
    internal void AnimatorPass()
    {
        for (var i = 0; i < animators.count; i++) animators[i].AdvanceFrame();
    }
}

/// <summary>Which frame passes a behaviour type takes part in (it overrides the call).</summary>
internal static class PassKinds
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool lateUpdate)> _kinds = new();

    public static (bool update, bool lateUpdate) Of(Type type) => _kinds.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            if (t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } m
                && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        return false;
    }
}

/// <summary>
/// The switched-on components of one kind, in creation order: filled on enable, emptied on
/// disable, so a pass over them never looks at the rest of the world.
/// </summary>
internal sealed class Registry<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly bool _inEnableOrder;

    /// <param name="inEnableOrder">Keep members in the order they were switched on instead of creation order.</param>
    public Registry(bool inEnableOrder = false) => _inEnableOrder = inEnableOrder;

    /// <summary>Moves on with every change.</summary>
    public int version { get; private set; }

    public int count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        var i = _items.Count;
        if (!_inEnableOrder)
            while (i > 0 && _items[i - 1].id > item.id) i--;
        _items.Insert(i, item);
        version++;
    }

    public void Remove(T item)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_items[i], item)) { _items.RemoveAt(i); version++; return; }
    }

    /// <summary>Copies the members into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        into.AddRange(_items);
    }
}
