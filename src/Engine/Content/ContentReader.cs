using System.Collections;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>
/// Reads the XML content files: templates ("*.prefab.xml", root &lt;Template&gt;), scenes
/// ("Scenes/&lt;name&gt;.xml", root &lt;Scene&gt;) and settings assets ("*.asset.xml", root
/// &lt;Settings&gt;). A file is read in two passes: its object tree first (objects, components,
/// placed templates), then the values, so references by path may point anywhere in the file.
/// Any fault stops the read with a <see cref="ContentException"/> naming file, line and element;
/// the objects built so far are destroyed.
/// </summary>
internal sealed class ContentReader
{
    public const string TemplateExtension = ".prefab.xml";
    public const string SettingsExtension = ".asset.xml";

    private static readonly string[] _objectAttributes = { "name", "tag", "layer", "active", "position", "rotation", "scale" };
    private static readonly string[] _instanceAttributes = [.. _objectAttributes, "template"];
    private static readonly string[] _overrideAttributes = [.. _objectAttributes, "path"];

    // Templates being read (full path -> root once built): a template may refer to itself as an
    // asset, but may not be placed inside itself.
    private static readonly Dictionary<string, SceneObject?> _reading = new(StringComparer.Ordinal);

    private readonly string _file;
    private readonly List<SceneObject> _roots = new();
    private readonly List<(XElement element, object target)> _values = new();
    private readonly List<(XElement element, SceneObject instance)> _instances = new();

    // The file's content when it comes from a bundle entry rather than from disk.
    private readonly byte[]? _bytes;

    private ContentReader(string file, byte[]? bytes = null)
    {
        _file = file;
        _bytes = bytes;
    }

    // ---- entry points ----------------------------------------------------------------------

    public static SceneObject ReadTemplate(string file, string name) => ReadTemplate(file, name, null);

    /// <summary>A template from the bytes of a bundle entry.</summary>
    public static SceneObject ReadTemplate(byte[] bytes, string name) => ReadTemplate("bundle:" + name + TemplateExtension, name, bytes);

    private static SceneObject ReadTemplate(string file, string name, byte[]? bytes)
    {
        var full = bytes == null ? Path.GetFullPath(file) : file;
        var reader = new ContentReader(file, bytes);
        var root = Expect(reader.Parse(), "Template", file);
        _reading[full] = null;
        try
        {
            return reader.Build(() =>
            {
                var o = reader.BuildObject(root, null, name);
                _reading[full] = o;
            }).Single();
        }
        finally { _reading.Remove(full); }
    }

    public static SettingsAsset ReadSettings(string file, string name) => ReadSettings(file, name, null);

    /// <summary>A settings asset from the bytes of a bundle entry.</summary>
    public static SettingsAsset ReadSettings(byte[] bytes, string name) => ReadSettings("bundle:" + name + SettingsExtension, name, bytes);

    private static SettingsAsset ReadSettings(string file, string name, byte[]? bytes)
    {
        var reader = new ContentReader(file, bytes);
        var root = Expect(reader.Parse(), "Settings", file);
        reader.Allow(root, "type");
        var typeName = reader.Required(root, "type");
        var type = reader.ResolveType(root, typeName, typeof(SettingsAsset));
        SettingsAsset asset;
        try { asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw reader.Fail(root, $"{type.Name} needs a constructor without parameters"); }
        asset.name = name;
        reader.ReadFields(root, asset);
        return asset;
    }

    public static bool SceneFileExists(string name) => SceneFile(name) is { } f && File.Exists(f);

    /// <summary>
    /// Reads and checks a scene's file (safe on a worker thread: it touches no object) and returns
    /// the step that builds it on the main thread; Awake and OnEnable run after the whole tree
    /// stands, in tree order.
    /// </summary>
    public static Action<Scene> ReadScene(string name)
    {
        var file = SceneFile(name) ?? throw new ArgumentException($"\"{name}\" is not a scene name", nameof(name));
        var reader = new ContentReader(file);
        var root = Expect(reader.Parse(), "Scene", file);
        reader.Allow(root);
        return scene =>
        {
            var roots = reader.Build(() =>
            {
                foreach (var e in root.Elements()) reader.BuildChild(e, null);
            });
            foreach (var r in roots) Cloner.MarkLive(r, scene);
            foreach (var r in roots)
                if (r.activeInHierarchy) World.current.OnHierarchyActiveChanged(r, true);
        };
    }

    /// <summary>Builds a scene from its file now.</summary>
    public static void LoadScene(string name, Scene scene) => ReadScene(name)(scene);

    private static string? SceneFile(string name)
    {
        var rel = "Scenes/" + name;
        return string.IsNullOrEmpty(name) || !Resources.IsSafeRelative(rel) ? null : Path.Combine(Application.assetsPath, rel + ".xml");
    }

    // ---- structure -------------------------------------------------------------------------

    private XElement Parse()
    {
        try { return (_bytes != null ? XDocument.Load(new MemoryStream(_bytes, writable: false), LoadOptions.SetLineInfo) : XDocument.Load(_file, LoadOptions.SetLineInfo)).Root!; }
        catch (XmlException e) { throw new ContentException(_file, e.LineNumber, "", "not well-formed XML: " + e.Message, e); }
        catch (IOException e) { throw new ContentException(_file, 0, "", "cannot read the file: " + e.Message, e); }
    }

    private static XElement Expect(XElement root, string name, string file) =>
        root.Name.LocalName == name ? root : throw new ContentException(file, Line(root), root.Name.LocalName, $"the root element must be <{name}>");

    /// <summary>Runs the structure pass, then the value pass; returns the roots.</summary>
    private List<SceneObject> Build(Action structure)
    {
        try
        {
            structure();
            ApplyOverrides();
            foreach (var (element, target) in _values) ReadFields(element, target);
            return _roots;
        }
        catch
        {
            foreach (var r in _roots) World.current.DestroyNow(r);
            throw;
        }
    }

    private void BuildChild(XElement e, Transform? parent)
    {
        switch (e.Name.LocalName)
        {
            case "Object": BuildObject(e, parent, null); break;
            case "Instance": PlaceInstance(e, parent); break;
            default: throw Fail(e, parent == null ? "expected <Object> or <Instance>" : "expected <Component>, <Object> or <Instance>");
        }
    }

    private SceneObject BuildObject(XElement e, Transform? parent, string? defaultName)
    {
        Allow(e, _objectAttributes);
        var name = e.Attribute("name")?.Value ?? defaultName ?? throw Fail(e, "needs a name attribute");
        var o = SceneObject.CreateTemplate(CheckName(e, name));
        Attach(o, parent);
        ApplyObjectAttributes(e, o);
        foreach (var child in e.Elements())
        {
            if (child.Name.LocalName == "Component") AddComponent(child, o);
            else BuildChild(child, o.transform);
        }
        return o;
    }

    private void Attach(SceneObject o, Transform? parent)
    {
        if (parent != null) o.transform.SetParentRaw(parent);
        else _roots.Add(o);
    }

    private void AddComponent(XElement e, SceneObject o)
    {
        var type = ResolveType(e, Required(e, "type"), typeof(Component));
        Allow(e, "type", "enabled");
        var c = o.AddComponent(type);
        SetEnabled(e, c);
        _values.Add((e, c));
    }

    private void SetEnabled(XElement e, Component c)
    {
        if (e.Attribute("enabled") is not { } a) return;
        if (c is not Behaviour b) throw Fail(e, $"{c.GetType().Name} has no enabled flag");
        b.enabled = (bool)Scalar(a, a.Value, typeof(bool))!;
    }

    /// <summary>A copy of a template file placed here; its &lt;Override&gt; children apply in the value pass.</summary>
    private void PlaceInstance(XElement e, Transform? parent)
    {
        Allow(e, _instanceAttributes);
        var path = Required(e, "template");
        var file = Resources.FindFile(path, typeof(SceneObject), out _);
        if (file == null) throw Fail(e, $"no template \"{path}\"");
        if (_reading.ContainsKey(Path.GetFullPath(file))) throw Fail(e, $"template \"{path}\" would contain itself");
        var template = Resources.Load<SceneObject>(path)!;
        var copy = Cloner.CopyTemplate(template);
        if (e.Attribute("name") is { } n) copy.name = CheckName(e, n.Value);
        Attach(copy, parent);
        ApplyObjectAttributes(e, copy);
        foreach (var child in e.Elements())
            if (child.Name.LocalName != "Override") throw Fail(child, "expected <Override>");
        _instances.Add((e, copy));
    }

    /// <summary>
    /// Applies each placed template's overrides: object attributes now (names change the paths
    /// that references use), component fields with the other values.
    /// </summary>
    private void ApplyOverrides()
    {
        foreach (var (element, instance) in _instances)
            foreach (var o in element.Elements())
            {
                Allow(o, _overrideAttributes);
                var path = o.Attribute("path")?.Value ?? "";
                var target = path.Length == 0 ? instance : instance.transform.Find(path)?.sceneObject
                    ?? throw Fail(o, $"template \"{element.Attribute("template")!.Value}\" has no object \"{path}\"");
                if (o.Attribute("name") is { } n) target.name = CheckName(o, n.Value);
                ApplyObjectAttributes(o, target);
                foreach (var ce in o.Elements())
                {
                    if (ce.Name.LocalName != "Component") throw Fail(ce, "expected <Component>");
                    Allow(ce, "type", "enabled");
                    var type = ResolveType(ce, Required(ce, "type"), typeof(Component));
                    var c = target.GetComponent(type) ?? throw Fail(ce, $"object \"{target.name}\" has no {type.Name}");
                    SetEnabled(ce, c);
                    _values.Add((ce, c));
                }
            }
    }

    private void ApplyObjectAttributes(XElement e, SceneObject o)
    {
        if (e.Attribute("tag") is { } tag) o.tag = tag.Value;
        if (e.Attribute("layer") is { } layer) o.layer = (int)Scalar(layer, layer.Value, typeof(int))!;
        if (e.Attribute("active") is { } active) o.activeSelfFlag = (bool)Scalar(active, active.Value, typeof(bool))!;
        var t = o.transform;
        if (e.Attribute("position") is { } p) t.localPosition = (Vector3)Scalar(p, p.Value, typeof(Vector3))!;
        if (e.Attribute("rotation") is { } r) t.localRotation = (Quaternion)Scalar(r, r.Value, typeof(Quaternion))!;
        if (e.Attribute("scale") is { } s) t.localScale = (Vector3)Scalar(s, s.Value, typeof(Vector3))!;
    }

    private string CheckName(XObject at, string name) =>
        name.Length > 0 && !name.Contains('/') ? name : throw Fail(at, $"object name \"{name}\" must be non-empty and hold no '/'");

    // ---- values ----------------------------------------------------------------------------

    /// <summary>Sets the data fields named by the child elements (the same fields cloning copies).</summary>
    private void ReadFields(XElement e, object target)
    {
        var type = target.GetType();
        var fields = FieldRules.DataFields(type);
        foreach (var fe in e.Elements())
        {
            var name = fe.Name.LocalName;
            var f = fields.FirstOrDefault(x => x.Name == name) ?? throw Fail(fe, $"{type.Name} has no field \"{name}\"");
            f.SetValue(target, ReadValue(fe, f.FieldType, f.GetValue(target)));
        }
    }

    private object? ReadValue(XElement e, Type t, object? current)
    {
        if (e.Attribute("ref") is { } r) { Allow(e, "ref"); return ObjectByPath(r, r.Value, t); }
        if (e.Attribute("asset") is { } a) { Allow(e, "asset"); return AssetByName(a, a.Value, t); }
        Allow(e);
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t))
            throw Fail(e, $"a {t.Name} is set with ref=\"path/in/file\" or asset=\"content/path\"");
        if (ScalarText.IsScalar(t))
        {
            if (e.HasElements) throw Fail(e, $"expected {ScalarText.Expected(t)}, not elements");
            return Scalar(e, e.Value, t);
        }
        if (typeof(EventBindingBase).IsAssignableFrom(t)) return ReadEvent(e, t, (EventBindingBase?)current);
        if (t.IsArray)
        {
            var items = Items(e, t.GetElementType()!);
            var arr = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in Items(e, t.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        return ReadRecord(e, t, current);
    }

    private List<object?> Items(XElement e, Type itemType)
    {
        if (e.Nodes().OfType<XText>().Any(x => x.Value.Trim().Length > 0)) throw Fail(e, "a list holds <item> elements, not text");
        var items = new List<object?>();
        foreach (var item in e.Elements())
        {
            if (item.Name.LocalName != "item") throw Fail(item, "expected <item>");
            items.Add(ReadValue(item, itemType, null));
        }
        return items;
    }

    /// <summary>A nested record: a serializable class or a struct, its fields by name.</summary>
    private object ReadRecord(XElement e, Type t, object? current)
    {
        if (t.IsAbstract || t.IsInterface || t == typeof(object)) throw Fail(e, $"fields of type {t.Name} cannot be set from a file");
        if (!t.IsValueType && !t.IsDefined(typeof(SerializableAttribute), inherit: false)) throw Fail(e, $"{t.Name} is not a [Serializable] record");
        object record;
        if (current != null) record = current; // keeps the defaults of fields the file leaves out
        else
        {
            try { record = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { throw Fail(e, $"{t.Name} needs a constructor without parameters"); }
        }
        ReadFields(e, record);
        return record;
    }

    private object ReadEvent(XElement e, Type t, EventBindingBase? current)
    {
        var binding = current ?? (EventBindingBase)Activator.CreateInstance(t)!;
        binding.calls = new List<PersistentCall>();
        foreach (var ce in e.Elements())
        {
            if (ce.Name.LocalName != "call") throw Fail(ce, "expected <call>");
            Allow(ce, "target", "component", "method", "argument");
            var targetAttr = ce.Attribute("target") ?? throw Fail(ce, "needs a target attribute");
            var obj = (SceneObject)ObjectByPath(targetAttr, targetAttr.Value, typeof(SceneObject))!;
            EngineObject target = obj;
            if (ce.Attribute("component") is { } comp)
            {
                var type = ResolveType(comp, comp.Value, typeof(Component));
                target = obj.GetComponent(type) ?? throw Fail(ce, $"object \"{targetAttr.Value}\" has no {type.Name}");
            }
            var call = new PersistentCall(target, Required(ce, "method"), ce.Attribute("argument")?.Value);
            if (call.Bind(binding.valueType) is { } fault) throw Fail(ce, fault);
            binding.calls.Add(call);
        }
        return binding;
    }

    private object? Scalar(XObject at, string text, Type t) =>
        ScalarText.TryParse(text, t, out var v) ? v : throw Fail(at, $"\"{text.Trim()}\" is not {ScalarText.Expected(t)}");

    /// <summary>An object of this file by its path from the top ("Root/Child"), or its component of the field's type.</summary>
    private EngineObject ObjectByPath(XObject at, string path, Type t)
    {
        if (!typeof(EngineObject).IsAssignableFrom(t)) throw Fail(at, $"ref= sets object fields; this field is a {t.Name}");
        var parts = path.Split('/', 2);
        var root = _roots.FirstOrDefault(o => o.name == parts[0]);
        var found = root == null ? null : parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
        if (found == null) throw Fail(at, $"no object \"{path}\" in this file");
        return Typed(at, found.sceneObject, t, $"object \"{path}\"");
    }

    private object AssetByName(XObject at, string path, Type t)
    {
        // A template naming itself (a spawner of its own copies) gets the template being built.
        var file = Resources.FindFile(path, t, out _);
        if (file != null && _reading.TryGetValue(Path.GetFullPath(file), out var inProgress) && inProgress != null)
            return Typed(at, inProgress, t, $"template \"{path}\"");
        return Resources.Load(path, t) ?? throw Fail(at, $"no {t.Name} asset \"{path}\"");
    }

    private EngineObject Typed(XObject at, SceneObject o, Type t, string what)
    {
        if (t.IsInstanceOfType(o)) return o;
        if (typeof(Component).IsAssignableFrom(t)) return o.GetComponent(t) ?? throw Fail(at, $"{what} has no {t.Name}");
        throw Fail(at, $"{what} is not a {t.Name}");
    }

    // ---- helpers ---------------------------------------------------------------------------

    private Type ResolveType(XObject at, string name, Type baseType)
    {
        try { return TypeResolver.Resolve(name, baseType); }
        catch (ArgumentException e) { throw Fail(at, e.Message); }
    }

    private string Required(XElement e, string attribute) =>
        e.Attribute(attribute)?.Value is { Length: > 0 } v ? v : throw Fail(e, $"needs a {attribute} attribute");

    /// <summary>Rejects attributes other than the given ones (a misspelt attribute is a fault, not a no-op).</summary>
    private void Allow(XElement e, params string[] names)
    {
        foreach (var a in e.Attributes())
            if (!a.IsNamespaceDeclaration && !names.Contains(a.Name.LocalName)) throw Fail(a, $"unknown attribute \"{a.Name.LocalName}\"");
    }

    private ContentException Fail(XObject at, string message)
    {
        var element = at switch
        {
            XElement e => e.Name.LocalName,
            XAttribute a => a.Parent?.Name.LocalName ?? "",
            _ => at.Parent?.Name.LocalName ?? "",
        };
        return new ContentException(_file, Line(at), element, message);
    }

    private static int Line(XObject at) => ((IXmlLineInfo)at).LineNumber;
}
