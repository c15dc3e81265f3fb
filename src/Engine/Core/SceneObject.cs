namespace Engine;

/// <summary>
/// A node of a scene: a name, one tag, a layer, an own active flag, a transform and components.
/// Objects made with <c>new</c> join the active scene; templates (loaded from files, or made with
/// <see cref="CreateTemplate"/>) belong to no scene, never run and are never found.
/// </summary>
public sealed class SceneObject : EngineObject, IAsset
{
    internal readonly List<Component> components = new();
    internal Transform _transform;
    internal bool activeSelfFlag = true;
    internal Scene? sceneRef;
    internal bool isTemplate;

    /// <summary>A new active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, template: false) { }

    /// <summary>A new object with components of the given types added in order.</summary>
    public SceneObject(string name, params Type[] components) : this(name, template: false)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal SceneObject(string name, bool template)
    {
        this.name = name;
        isTemplate = template;
        _transform = new Transform();
        _transform.Attach(this);
        components.Add(_transform);
        World.current.Register(this);
        World.current.Register(_transform);
        if (!template)
        {
            sceneRef = Scenes.activeSceneForNewObjects;
            sceneRef.roots.Add(this);
        }
    }

    /// <summary>A template object: part of no scene, inert until instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public Transform transform => _transform;

    private string _tag = "Untagged";

    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            World.current.TagChanged(this, old, value);
        }
    }

    public int layer { get; set; }

    /// <summary>This object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and through every ancestor, and part of a scene (templates never are).</summary>
    public bool activeInHierarchy => !destroyed && !isTemplate && activeSelfFlag && (_transform.parent == null || _transform.parent.sceneObject.activeInHierarchy);

    /// <summary>True for template objects and their children.</summary>
    public bool isTemplateObject => isTemplate;

    /// <summary>The scene this object belongs to (null for templates).</summary>
    public Scene? scene => isTemplate ? null : _transform.root.sceneObject.sceneRef;

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        var before = activeInHierarchy;
        activeSelfFlag = value;
        var after = activeInHierarchy;
        if (before != after) World.current.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {type.Name} to a destroyed object");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(_transform)) return _transform;
            return ReplaceTransform(type);
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        components.Add(c);
        World.current.Register(c);
        if (activeInHierarchy) World.current.Activate(c);
        return c;
    }

    private Transform ReplaceTransform(Type type)
    {
        var old = _transform;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.Attach(this);
        t.CopyFrom(old);
        components[components.IndexOf(old)] = t;
        _transform = t;
        old.destroyed = true;
        World.current.Unregister(old);
        World.current.Register(t);
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Called by the UI passes every frame: count first so the result is the only allocation.
        var n = 0;
        foreach (var c in components)
            if (c is T && !c.destroyed) n++;
        if (n == 0) return Array.Empty<T>();
        var result = new T[n];
        n = 0;
        foreach (var c in components)
            if (c is T t && !c.destroyed) result[n++] = t;
        return result;
    }

    /// <summary>First T on this object or a descendant (depth first, sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, includeInactive, result);
        return result.ToArray();
    }

    private static void Collect<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy && !o.isTemplate) return;
        if (!includeInactive && o.isTemplate && !o.activeSelf) return;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in o._transform.children) Collect(child.sceneObject, includeInactive, into);
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject.activeInHierarchy && !isTemplate) continue;
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this exact name, in creation order.</summary>
    public static SceneObject? Find(string name) =>
        World.current.SceneObjects().FirstOrDefault(o => o.activeInHierarchy && o.name == name);

    /// <summary>The first active object carrying this tag, in creation order.</summary>
    public static SceneObject? FindWithTag(string tag) => World.current.FirstWithTag(tag);

    /// <summary>Every active object carrying this tag, in creation order.</summary>
    public static SceneObject[] FindObjectsWithTag(string tag) => World.current.AllWithTag(tag);

    internal IReadOnlyList<Component> componentList => components;

    /// <summary>Sets the template flag of this object and every descendant.</summary>
    internal void SetTemplateTree(bool template)
    {
        isTemplate = template;
        foreach (var child in _transform.children) child.sceneObject.SetTemplateTree(template);
    }
}
