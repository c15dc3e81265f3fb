using Engine;

namespace Muro;

/// <summary>
/// Reusable instances of named templates. <see cref="Require"/> hands one out; <see cref="Release"/>
/// takes it back, strips what was added to it since it was made, and parks it inactive under
/// "[Resource Pool]" until it is asked for again. Each pool entry is one instance.
/// </summary>
public class ResourcePool
{
    private const string _ROOT = "[Resource Pool]";

    // Instances in the order they were made; dead ones are dropped by rebuilding, so the order holds.
    private static Dictionary<SceneObject, ResourcePool> _pools = new();
    private static SceneObject? _root;

    private readonly string _name;
    private readonly SceneObject _instance;
    private readonly List<Component> _components;
    private int _freeTime;

    private ResourcePool(string name, SceneObject instance)
    {
        _name = name;
        _instance = instance;
        _components = instance.GetComponentsInChildren<Component>(includeInactive: true).ToList();
    }

    /// <summary>Release callbacks, run once at the next give-back and then cleared.</summary>
    private event Action<SceneObject>? _onBack;

    public bool isTaken => _freeTime < 0;

    public bool isFree => !isTaken && Time.frameCount >= _freeTime;

    /// <summary>An active instance of template <paramref name="name"/> under <paramref name="parent"/> at a local position.</summary>
    public static SceneObject Require(string name, Transform? parent = null, Vector3 position = default)
    {
        var entry = FirstFree(name) ?? Create(name);
        entry.TakeOut(parent, position);
        return entry._instance;
    }

    // The first of GetFreePools without building the list: a lattice asks once per tile.
    private static ResourcePool? FirstFree(string name)
    {
        foreach (var (instance, entry) in _pools)
            if (instance && entry.isFree && entry._name == name) return entry;
        return null;
    }

    /// <summary>Gives back a taken instance; false for anything else (never pooled, free already, destroyed, null).</summary>
    public static bool Release(SceneObject? required)
    {
        if (GetRequiredPool(required) is not { } entry) return false;
        entry.GiveBack();
        return true;
    }

    /// <summary>Makes sure at least <paramref name="count"/> free instances of <paramref name="name"/> exist.</summary>
    public static void Prepare(string name, int count)
    {
        var made = new List<ResourcePool>();
        for (var missing = count - GetFreePools(name).Count; missing > 0; missing--)
        {
            var entry = Create(name);
            entry.TakeOut(null, Vector3.zero);
            made.Add(entry);
        }
        foreach (var entry in made) entry.GiveBack();
    }

    public static bool IsRequired(SceneObject? required) => GetRequiredPool(required) != null;

    /// <summary>Adds a release callback to a taken instance; nothing for a null releaser or anything not taken.</summary>
    public static void AddReleaser(SceneObject? required, Action<SceneObject>? releaser)
    {
        if (releaser != null && GetRequiredPool(required) is { } entry) entry._onBack += releaser;
    }

    public void TakeOut(Transform? parent, Vector3 position)
    {
        if (isTaken) throw new InvalidOperationException("物件池實例已借出：" + _instance);
        _freeTime = -1;
        SetHierarchy(true, parent, position);
    }

    public void GiveBack()
    {
        if (!isTaken) throw new InvalidOperationException("物件池實例未借出：" + _instance);
        var back = _onBack;
        _onBack = null;
        back?.Invoke(_instance);
        _freeTime = Time.frameCount;
        if (CleanUp()) _freeTime++;
        if (_components.Any(c => !c))
        {
            // Not in its template state any more: it goes, and its entry is never handed out again.
            _freeTime = int.MaxValue;
            EngineObject.Destroy(_instance);
            return;
        }
        SetHierarchy(false, GetContainer(_name), Vector3.zero);
    }

    public void SetHierarchy(bool active, Transform? parent, Vector3 position)
    {
        if (!active) _instance.SetActive(false);
        _instance.name = _name;
        _instance.transform.SetParent(parent, worldPositionStays: false);
        _instance.transform.localPosition = position;
        if (active) _instance.SetActive(true);
    }

    /// <summary>Releases pooled descendants and destroys the objects and components added since the instance was made.</summary>
    public bool CleanUp()
    {
        var changed = ReleaseChildren(_instance.transform);
        var known = new HashSet<Component>(_components);
        var knownObjects = new HashSet<SceneObject>(_components.Where(c => c).Select(c => c.sceneObject));
        foreach (var transform in _instance.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (!transform || knownObjects.Contains(transform.sceneObject)) continue;
            // The topmost added object goes with everything under it.
            if (transform.parent != null && knownObjects.Contains(transform.parent.sceneObject))
            {
                EngineObject.Destroy(transform.sceneObject);
                changed = true;
            }
        }
        foreach (var component in _instance.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (!component || known.Contains(component) || !knownObjects.Contains(component.sceneObject)) continue;
            EngineObject.Destroy(component);
            changed = true;
        }
        return changed;
    }

    /// <summary>Releases every taken pool instance below <paramref name="transform"/>; their own children are theirs to clean.</summary>
    public static bool ReleaseChildren(Transform transform)
    {
        var released = false;
        // A snapshot: a released child leaves the list, and its next sibling must not be skipped.
        foreach (var child in transform.Children().ToList())
        {
            if (!child) continue;
            if (GetRequiredPool(child.sceneObject) is { } entry)
            {
                entry.GiveBack();
                released = true;
            }
            else released |= ReleaseChildren(child);
        }
        return released;
    }

    /// <summary>The free entries of a template name, in the order they were made.</summary>
    public static List<ResourcePool> GetFreePools(string name)
    {
        if (_pools.Keys.Any(k => !k)) _pools = _pools.Where(p => p.Key).ToDictionary(p => p.Key, p => p.Value);
        return _pools.Values.Where(p => p.isFree && p._name == name).ToList();
    }

    /// <summary>The entry of a taken instance, or null.</summary>
    public static ResourcePool? GetRequiredPool(SceneObject? required) =>
        required && _pools.TryGetValue(required!, out var entry) && entry.isTaken ? entry : null;

    /// <summary>The inactive holder of one template's parked instances, made on demand.</summary>
    public static Transform GetContainer(string name)
    {
        if (!_root) _root = new SceneObject(_ROOT);
        var container = _root!.transform.Children().FirstOrDefault(c => c.name == name);
        if (container != null) return container;
        var made = new SceneObject(name);
        made.transform.SetParent(_root.transform, worldPositionStays: false);
        made.SetActive(false);
        return made.transform;
    }

    private static ResourcePool Create(string name)
    {
        var template = ResourceLoader.Load<SceneObject>(name)
            ?? throw new ArgumentException($"物件池找不到樣板：{name}", nameof(name));
        var entry = new ResourcePool(name, EngineObject.Instantiate(template));
        _pools.Add(entry._instance, entry);
        return entry;
    }
}
