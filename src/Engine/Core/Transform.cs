/*
 * Places scene objects in a tree and converts between local and world space. Each node stores
 * local values, and world position, rotation and scale are worked out on every read by walking up
 * the parents. A link is held on both sides, in the child's _parent and the parent's children
 * list, while an object without a parent is listed in its scene's roots, so code that moves a node
 * must update both. SetParent does this with the scene, template and activation bookkeeping;
 * SetParentRaw, CopyFrom and DetachFromParentForDestroy are narrower paths for copying, replacing
 * and destroying.
 */
namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among
/// its siblings.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Returns a snapshot, so a caller may reparent or destroy children while looping over it.
    /// </summary>
    public IEnumerable<Transform> Children() => children.ToArray();

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnTransformChanged(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; OnTransformChanged(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; OnTransformChanged(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        // Goes through the localPosition setter, so OnTransformChanged runs for world moves too.
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent == null ? value : _parent.rotation.Inverse() * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    /// <summary>
    /// Scales, then rotates, then shifts: at position (10,0,0) with scale 2 and no rotation, local
    /// (3,0,0) becomes (16,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => position + rotation * Vector3.Scale(lossyScale, local);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = lossyScale;
        var v = rotation.Inverse() * (world - position);
        // Undoes TransformPoint in reverse order, (16 - 10) / 2 = 3. An axis with zero scale
        // yields 0 instead of infinity or NaN.
        return new Vector3(s.x != 0 ? v.x / s.x : 0, s.y != 0 ? v.y / s.y : 0, s.z != 0 ? v.z / s.z : 0);
    }

    public void Translate(Vector3 delta) => position += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so self-parenting is refused as well. It runs before
        // any state changes, so a throw leaves the tree as it was.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var obj = sceneObject;
        var wasActive = obj.activeInHierarchy;
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // Read while the old parent is still linked, because these values are derived from it.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var oldParent = _parent;
        World.current.canvasGroupVersion++;
        if (_parent != null) _parent.children.Remove(this);
        else obj.sceneRef?.roots.Remove(obj);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            // Templates own their children; a child moved out of a template into a scene joins it.
            obj.SetTemplateTree(newParent.sceneObject.isTemplate);
            // A child carries no scene reference of its own; if it becomes a root again, the scene
            // is taken from the parent it leaves.
            obj.sceneRef = null;
        }
        else if (!obj.isTemplate)
        {
            obj.sceneRef = oldParent?.sceneObject.scene ?? Scenes.activeSceneForNewObjects;
            obj.sceneRef.roots.Add(obj);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.one;
            // Writes the fields directly, so OnTransformChanged does not run here; subclasses hear
            // of the move through OnParentChanged.
            _localRotation = newParent == null ? worldRot : newParent.rotation.Inverse() * worldRot;
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            // World scale 6 under a parent scale of 2 gives local 3; a parent axis of zero scale
            // gives 0.
            _localScale = new Vector3(ps.x != 0 ? worldScale.x / ps.x : 0, ps.y != 0 ? worldScale.y / ps.y : 0, ps.z != 0 ? worldScale.z / ps.z : 0);
        }
        OnParentChanged(oldParent);
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
        var nowActive = obj.activeInHierarchy;
        // Comes last, so enable and disable calls see the finished links and values, and runs only
        // when the move flipped the active state.
        if (wasActive != nowActive) World.current.OnHierarchyActiveChanged(obj, nowActive);
    }

    public int GetSiblingIndex() => _parent == null ? (sceneObject.sceneRef?.roots.IndexOf(sceneObject) ?? 0) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list == null)
        {
            var roots = sceneObject.sceneRef?.roots;
            if (roots == null) return;
            roots.Remove(sceneObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), sceneObject);
            return;
        }
        list.Remove(this);
        // The count is read after the removal, so it is a valid append position: with four
        // siblings, int.MaxValue clamps to 3, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent!.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A direct child by name, or a descendant by path "A/B/C".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first live match at each level and never backtracks: if two children are
            // named "A", "A/B" searches just the first.
            foreach (var c in t.children)
                if (!c.destroyed && c.sceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Called after any local value changed (rect layouts listen).</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after this transform got a new parent.</summary>
    protected virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Copies local values, parent link and children from the transform this one replaces.</summary>
    protected internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _parent = other._parent;
        // Takes over the slot of the replaced transform, which keeps the sibling order; the other
        // transform must still be in its parent's list.
        if (_parent != null) _parent.children[_parent.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        foreach (var c in children) c._parent = this;
        other.children.Clear();
    }

    /// <summary>Links a parent without any lifecycle or scene bookkeeping (building copies).</summary>
    internal void SetParentRaw(Transform parent)
    {
        // Expects a transform without a parent: it leaves the scene roots, but would not be
        // removed from an old parent's children.
        sceneObject.sceneRef?.roots.Remove(sceneObject);
        sceneObject.sceneRef = null;
        _parent = parent;
        parent.children.Add(this);
    }

    /// <summary>
    /// World.DestroyNow calls this for the top object alone; descendants keep their links while
    /// their disable and destroy calls run.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null)
        {
            _parent.children.Remove(this);
            _parent.OnChildrenChanged();
            _parent = null;
        }
        else sceneObject.sceneRef?.roots.Remove(sceneObject);
    }
}
