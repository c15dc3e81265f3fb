/*
 * Copies object trees in two passes. CopyTree first builds all objects and components and records
 * each original with its copy in a map; CopyFields then fills the components' data through
 * CopyValue, which uses that map to redirect references. CopyTemplate runs both passes and returns
 * an inert tree, and Instantiate goes on to give such a tree a parent or scene, place it and
 * activate it. Counterpart finds the matching component in a clone by position alone, so it
 * depends on both trees having the same shape.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies an object tree: objects, transforms and components with their data fields. References
/// to objects inside the copied tree point at the copies; references outside stay as they are.
/// Plain data (lists, arrays, dictionaries, serializable records) is deep-copied.
/// </summary>
internal static class Cloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays = false)
    {
        if (original is null || original.destroyed) throw new ArgumentNullException(nameof(original), "the object to instantiate is null or destroyed");

        // Build the copy as a template so nothing runs until it is complete.
        var copy = CopyTemplate(original);
        copy.name = original.name + "(Clone)";

        var t = copy.transform;
        if (parent != null)
        {
            // A template under a scene parent joins the parent's scene.
            t.SetParentRaw(parent);
            // No scene is passed because the copy hangs under a parent and must not be listed
            // among the scene's roots. Under a template parent the copy stays a template.
            if (!parent.sceneObject.isTemplate) MarkLive(copy, null);
        }
        else MarkLive(copy, Scenes.activeSceneForNewObjects);

        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;
        // Runs after the explicit position and rotation and so overrides them. Without a parent
        // the flag has no effect.
        if (worldPositionStays && parent != null)
        {
            t.position = original.transform.position;
            t.rotation = original.transform.rotation;
        }
        // Must stay last, so that whatever activation sets off finds the parent, the pose and the
        // copied fields in place.
        if (copy.activeInHierarchy) World.current.OnHierarchyActiveChanged(copy, true);
        return copy;
    }

    /// <summary>An inert template copy of a tree, named like the original, at no parent.</summary>
    public static SceneObject CopyTemplate(SceneObject original)
    {
        // Keyed by identity, so two distinct originals can't share an entry even if they compare
        // equal.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Waits for the whole tree, since a field on the root may point at a child built much
        // later. Nothing may add to the map during this loop, as that would break the enumeration.
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc) CopyFields(fc, tc, map);
        return copy;
    }

    /// <summary>
    /// The original must lie within originalRoot's tree, or the climb runs past the top and fails
    /// on a null transform.
    /// </summary>
    public static Component Counterpart(Component original, SceneObject originalRoot, SceneObject cloneRoot)
    {
        var path = new List<int>();
        // Climbs from the component to the root, inserting at the front so the path reads
        // downwards: the second child of the first child gives 0, 1.
        for (var t = original.transform; t != originalRoot.transform; t = t.parent!) path.Insert(0, t.GetSiblingIndex());
        var target = cloneRoot.transform;
        foreach (var i in path) target = target.GetChild(i);
        // CopyTree leaves out destroyed components, so they must not count here: in a list of
        // Transform, a destroyed component and a Mover, the Mover has index 1.
        var index = original.sceneObject.componentList.Where(c => !c.destroyed).ToList().IndexOf(original);
        return target.sceneObject.componentList.Where(c => !c.destroyed).ElementAt(index);
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.name, template: true) { tag = src.tag, layer = src.layer };
        dst.activeSelfFlag = src.activeSelfFlag;
        map[src] = dst;
        foreach (var c in src.componentList)
        {
            if (c.destroyed) continue;
            Component copy;
            // Transforms are copied by local pose, which keeps each child's offset from its copied
            // parent.
            if (c is Transform st)
            {
                copy = dst.AddComponent(st.GetType());
                var dt = (Transform)copy;
                dt.localPosition = st.localPosition;
                dt.localRotation = st.localRotation;
                dt.localScale = st.localScale;
            }
            else
            {
                copy = dst.AddComponent(c.GetType());
                // The enabled setter makes no lifecycle call while the copy has not awoken; it
                // only stores the flag.
                if (c is Behaviour sb && copy is Behaviour db) db.enabled = sb.enabled;
            }
            // Recorded for transforms too, so fields that refer to a Transform in the tree are
            // redirected as well.
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            // Children are copied and attached in source order, which the index path in
            // Counterpart relies on.
            var cc = CopyTree(child.sceneObject, map);
            cc.transform.SetParentRaw(dst.transform);
        }
        return dst;
    }

    /// <summary>Turns a built template tree into scene objects (a root joins <paramref name="scene"/>).</summary>
    public static void MarkLive(SceneObject root, Scene? scene)
    {
        root.SetTemplateTree(false);
        // With a null scene only the template state is cleared; joining a scene is then up to the
        // caller.
        if (scene != null)
        {
            root.sceneRef = scene;
            scene.roots.Add(root);
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldRules.DataFields(src.GetType()))
        {
            // CopyTree has already set the pose and the parent. Fields declared by a class derived
            // from Transform are still copied.
            if (f.DeclaringType == typeof(Transform)) continue;
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
        }
        // Runs once this component's own fields are filled, but other components in the tree may
        // still be waiting for theirs. The function returns an object from outside the tree
        // unchanged.
        if (src is ICloneCallback cb) cb.OnCloned((ICloneCallback)dst, o => map.TryGetValue(o, out var m) ? m : o);
    }

    /// <summary>
    /// The map covers engine objects only. Plain data is copied at each place it is met, so two
    /// fields sharing one list end up with two separate lists.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value == null) return null;
        // A field's own value is at depth 0 and each level of nesting adds one, so a non-null
        // value at depth 33 stops the copy. This ends a cycle in plain data, which the map does
        // not detect.
        if (depth > 32) throw new InvalidOperationException("data too deeply nested to copy (a cycle?)");
        switch (value)
        {
            case string or Delegate:
                return value;
            // Tested before IAsset, so an engine object inside the tree is redirected even if it
            // is also an asset.
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IAsset:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        if (type.IsValueType)
        {
            // Structs: copy field by field only when they hold references.
            if (!HasReferenceFields(type)) return value;
            // Stays boxed while its fields are set, because reflection would otherwise write into
            // a temporary copy of the struct. No constructor runs.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, CopyValue(f.GetValue(value), map, depth + 1));
            return boxed;
        }
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Matches List<> itself; a class derived from it falls through to the later cases.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (value is IDictionary table && IsTable(type))
        {
            // Each copy keeps its own table, with the original's comparer, so a copy's entries never
            // show up in the original or a sibling.
            var comparer = type.GetProperty("Comparer")?.GetValue(value);
            var copy = (IDictionary)(comparer != null ? Activator.CreateInstance(type, comparer) : Activator.CreateInstance(type))!;
            // Keys are copied like values, so an entry keyed by a component of the tree is keyed
            // by that component's copy.
            foreach (DictionaryEntry e in table) copy.Add(CopyValue(e.Key, map, depth + 1)!, CopyValue(e.Value, map, depth + 1));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            // The element type is known only at run time and HashSet<> has no non-generic Add,
            // hence the call by reflection.
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(copy, [CopyValue(item, map, depth + 1)]);
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            // Goes up class by class because GetFields on a derived type leaves out private fields
            // of its bases; DeclaredOnly keeps a field from being visited twice. Fields marked
            // NonSerialized are reset to null or their type's default.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, f.IsDefined(typeof(NonSerializedAttribute), false) ? null : CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        // Anything else is shared (services, assets, runtime handles).
        return value;
    }

    /// <summary>
    /// Compares exact types, so a class derived from one of these tables is not treated as a table.
    /// </summary>
    private static bool IsTable(Type t) =>
        t == typeof(Hashtable) || t.IsGenericType && t.GetGenericTypeDefinition() is var d
            && (d == typeof(Dictionary<,>) || d == typeof(OrderedDictionary<,>) || d == typeof(SortedDictionary<,>));

    /// <summary>
    /// Looks into nested structs: one holding only floats gives false, one with a string two levels
    /// down gives true. The test against t stops endless recursion on a type whose field has its
    /// own type.
    /// </summary>
    private static bool HasReferenceFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != t && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferenceFields(f.FieldType)));
}

/// <summary>A component that copies more than its data fields when its object is cloned.</summary>
public interface ICloneCallback
{
    /// <summary>Called on the original with its copy and a function that maps originals to copies.</summary>
    void OnCloned(ICloneCallback copy, Func<EngineObject, EngineObject> map);
}
