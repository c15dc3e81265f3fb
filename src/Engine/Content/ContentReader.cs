using System.Collections;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>
/// Reads the XML content files: templates ("*.prefab.xml", root &lt;Template&gt;, optionally built
/// on a base template), scenes ("Scenes/&lt;name&gt;.xml", root &lt;Scene&gt;) and settings assets
/// ("*.asset.xml", root &lt;Settings&gt;). A file is read in two passes: its object tree first
/// (base copy, objects, components, placed templates, overrides, removals), then the values, so
/// references by path may point anywhere in the file. Any fault stops the read with a
/// <see cref="ContentException"/> naming file, line and element; the objects built so far are destroyed.
/// docs/content-formats.md describes the format.
/// </summary>
internal sealed class ContentReader
{
    public const string TemplateExtension = ".prefab.xml";
    public const string SettingsExtension = ".asset.xml";

    /// <summary>The format version every content file declares on its root element.</summary>
    public const string Format = "2";

    public static readonly string[] objectAttributes = { "name", "tag", "layer", "active", "position", "rotation", "scale" };
    private static readonly string[] _templateAttributes = ["format", "base", .. objectAttributes];
    private static readonly string[] _instanceAttributes = ["template", .. objectAttributes];
    private static readonly string[] _overrideAttributes = ["path", .. objectAttributes];

    /// <summary>The fault of a file that declares no format, with how to convert it.</summary>
    public const string NoFormat =
        "the file declares no format=\"" + Format + "\" (an older layout): convert it with \"dotnet run --project tools/ContentFormat -- <file or folder>\"";

    /// <summary>A leading minus on a component type or an object name removes it.</summary>
    public const char Removal = '-';

    // Templates being read, outermost first (file -> root once built): a template may refer to
    // itself as an asset, but may be neither placed inside itself nor built on itself.
    private static readonly List<(string file, string path, SceneObject? root)> _reading = new();

    private readonly string _file;
    private readonly bool _template;
    private readonly List<SceneObject> _roots = new();
    private readonly List<(XElement element, object target)> _values = new();
    private readonly List<(XElement element, SceneObject scope, string scopeName)> _overrides = new();

    // The file's content when it comes from a bundle entry rather than from disk.
    private readonly byte[]? _bytes;

    private ContentReader(string file, bool template, byte[]? bytes = null)
    {
        _file = file;
        _template = template;
        _bytes = bytes;
    }

    // ---- entry points ----------------------------------------------------------------------

    public static SceneObject ReadTemplate(string file, string name) => ReadTemplate(file, name, null);

    /// <summary>A template from the bytes of a bundle entry.</summary>
    public static SceneObject ReadTemplate(byte[] bytes, string name) => ReadTemplate("bundle:" + name + TemplateExtension, name, bytes);

    private static SceneObject ReadTemplate(string file, string name, byte[]? bytes)
    {
        var full = bytes == null ? Path.GetFullPath(file) : file;
        var reader = new ContentReader(file, template: true, bytes);
        var root = reader.Root("Template");
        var at = _reading.Count;
        _reading.Add((full, ContentPath(file, name), null));
        try
        {
            return reader.Build(() =>
            {
                var o = reader.BuildTemplateRoot(root, name);
                _reading[at] = (full, _reading[at].path, o);
            }).Single();
        }
        finally { _reading.RemoveAt(at); }
    }

    public static SettingsAsset ReadSettings(string file, string name) => ReadSettings(file, name, null);

    /// <summary>A settings asset from the bytes of a bundle entry.</summary>
    public static SettingsAsset ReadSettings(byte[] bytes, string name) => ReadSettings("bundle:" + name + SettingsExtension, name, bytes);

    private static SettingsAsset ReadSettings(string file, string name, byte[]? bytes)
    {
        var reader = new ContentReader(file, template: false, bytes);
        var root = reader.Root("Settings");
        reader.Allow(root, "format", "type");
        var type = reader.ResolveType(root, reader.Required(root, "type"), typeof(SettingsAsset));
        SettingsAsset asset;
        try { asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw reader.Fail(root, $"{type.Name} needs a constructor without parameters"); }
        asset.name = name;
        reader.ReadFields(root, asset);
        try { asset.OnLoaded(); }
        catch (InvalidDataException e) { throw reader.Fail(root, e.Message); }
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
        var reader = new ContentReader(file, template: false);
        var root = reader.Root("Scene");
        reader.Allow(root, "format");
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

    // The content path of a file being read (for cycle messages).
    private static string ContentPath(string file, string name)
    {
        if (file.StartsWith("bundle:", StringComparison.Ordinal)) return name;
        var rel = Path.GetRelativePath(Application.assetsPath, file).Replace('\\', '/');
        return rel.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase) ? rel[..^TemplateExtension.Length] : rel;
    }

    // ---- structure -------------------------------------------------------------------------

    private XElement Root(string name)
    {
        XElement root;
        try { root = (_bytes != null ? XDocument.Load(new MemoryStream(_bytes, writable: false), LoadOptions.SetLineInfo) : XDocument.Load(_file, LoadOptions.SetLineInfo)).Root!; }
        catch (XmlException e) { throw new ContentException(_file, e.LineNumber, "", "not well-formed XML: " + e.Message, e); }
        catch (IOException e) { throw new ContentException(_file, 0, "", "cannot read the file: " + e.Message, e); }
        if (root.Name.LocalName != name) throw Fail(root, $"the root element must be <{name}>");
        var format = root.Attribute("format");
        if (format == null)
            throw Fail(root, NoFormat);
        if (format.Value != Format) throw Fail(format, $"format \"{format.Value}\" is not known; this engine reads format \"{Format}\"");
        return root;
    }

    /// <summary>Runs the structure pass, the overrides, then the value pass; returns the roots.</summary>
    private List<SceneObject> Build(Action structure)
    {
        try
        {
            structure();
            // Overrides may add placed templates with overrides of their own: those follow in turn.
            for (var i = 0; i < _overrides.Count; i++) ApplyOverride(_overrides[i].element, _overrides[i].scope, _overrides[i].scopeName);
            foreach (var (element, target) in _values) ReadFields(element, target);
            return _roots;
        }
        catch
        {
            foreach (var r in _roots) World.current.DestroyNow(r);
            throw;
        }
    }

    /// <summary>The root of a template: a new object, or a copy of its base that the file then changes.</summary>
    private SceneObject BuildTemplateRoot(XElement e, string defaultName)
    {
        Allow(e, _templateAttributes);
        var name = CheckName(e, e.Attribute("name")?.Value ?? defaultName);
        var basePath = e.Attribute("base");
        SceneObject root;
        if (basePath == null) root = SceneObject.CreateTemplate(name);
        else
        {
            root = Cloner.CopyTemplate(LoadTemplate(basePath, basePath.Value, isBase: true));
            root.name = name;
        }
        _roots.Add(root);
        ApplyObjectAttributes(e, root);
        ApplyBody(e, root, changesExisting: basePath != null);
        foreach (var o in e.Elements("Override"))
        {
            if (basePath == null) throw Fail(o, "only a template with a base has <Override> elements (an <Instance> has its own)");
            _overrides.Add((o, root, "the base \"" + basePath.Value + "\""));
        }
        return root;
    }

    private void BuildChild(XElement e, Transform? parent)
    {
        switch (e.Name.LocalName)
        {
            case "Object": BuildObject(e, parent); break;
            case "Instance": PlaceInstance(e, parent); break;
            default: throw Fail(e, parent == null ? "expected <Object> or <Instance>" : "expected <Component>, <Object> or <Instance>");
        }
    }

    private SceneObject BuildObject(XElement e, Transform? parent)
    {
        Allow(e, objectAttributes);
        var name = e.Attribute("name")?.Value ?? throw Fail(e, "needs a name attribute");
        var o = SceneObject.CreateTemplate(CheckName(e, name));
        Attach(o, parent);
        ApplyObjectAttributes(e, o);
        ApplyBody(e, o, changesExisting: false);
        return o;
    }

    /// <summary>
    /// The components and children an element gives its object, in order. Where the object comes
    /// from a base or a placed template (<paramref name="changesExisting"/>), a component of a type
    /// the object has sets that component's fields, and a leading minus removes a component or a child.
    /// </summary>
    private void ApplyBody(XElement e, SceneObject o, bool changesExisting)
    {
        foreach (var child in e.Elements())
        {
            switch (child.Name.LocalName)
            {
                case "Component": ApplyComponent(child, o, changesExisting); break;
                case "Object" when child.Attribute("name")?.Value is { } n && n.StartsWith(Removal):
                    RemoveChild(child, o, n[1..], changesExisting);
                    break;
                case "Override" when e.Name.LocalName == "Template": break;
                default: BuildChild(child, o.transform); break;
            }
        }
    }

    private void ApplyComponent(XElement e, SceneObject o, bool changesExisting)
    {
        Allow(e, "type", "enabled");
        var typeName = Required(e, "type");
        if (typeName.StartsWith(Removal))
        {
            if (!changesExisting) throw Fail(e, "only a template with a base or an <Override> removes components");
            if (e.HasElements || e.Attribute("enabled") != null) throw Fail(e, "a removed component takes no values");
            var removed = ResolveType(e, typeName[1..], typeof(Component));
            if (typeof(Transform).IsAssignableFrom(removed)) throw Fail(e, "an object's transform cannot be removed");
            var c = o.GetComponent(removed) ?? throw Fail(e, $"object \"{o.name}\" has no {typeName[1..]} to remove");
            World.current.DestroyNow(c);
            return;
        }
        var type = ResolveType(e, typeName, typeof(Component));
        var target = (changesExisting ? o.GetComponent(type) : null) ?? o.AddComponent(type);
        SetEnabled(e, target);
        _values.Add((e, target));
    }

    private void RemoveChild(XElement e, SceneObject o, string name, bool changesExisting)
    {
        Allow(e, "name");
        if (!changesExisting) throw Fail(e, "only a template with a base or an <Override> removes children");
        if (e.HasElements) throw Fail(e, "a removed object takes no contents");
        var child = o.transform.Find(CheckName(e, name)) ?? throw Fail(e, $"object \"{o.name}\" has no child \"{name}\" to remove");
        World.current.DestroyNow(child.sceneObject);
    }

    private void Attach(SceneObject o, Transform? parent)
    {
        if (parent != null) o.transform.SetParentRaw(parent);
        else _roots.Add(o);
    }

    private void SetEnabled(XElement e, Component c)
    {
        if (e.Attribute("enabled") is not { } a) return;
        if (c is not Behaviour b) throw Fail(e, $"{c.GetType().Name} has no enabled flag");
        b.enabled = (bool)Scalar(a, a.Value, typeof(bool))!;
    }

    /// <summary>A copy of a template file placed here; its &lt;Override&gt; children apply after the structure pass.</summary>
    private void PlaceInstance(XElement e, Transform? parent)
    {
        Allow(e, _instanceAttributes);
        var path = Required(e, "template");
        var copy = Cloner.CopyTemplate(LoadTemplate(e.Attribute("template")!, path, isBase: false));
        if (e.Attribute("name") is { } n) copy.name = CheckName(e, n.Value);
        Attach(copy, parent);
        ApplyObjectAttributes(e, copy);
        foreach (var child in e.Elements())
        {
            if (child.Name.LocalName != "Override") throw Fail(child, "expected <Override>");
            _overrides.Add((child, copy, "template \"" + path + "\""));
        }
    }

    /// <summary>A template placed in this file or named as its base, read once and copied.</summary>
    private SceneObject LoadTemplate(XObject at, string path, bool isBase)
    {
        var file = Resources.FindFile(path, typeof(SceneObject), out _);
        if (file == null) throw Fail(at, isBase ? $"no base template \"{path}\"" : $"no template \"{path}\"");
        var full = Path.GetFullPath(file);
        var index = _reading.FindIndex(r => r.file == full);
        if (index >= 0)
        {
            var chain = string.Join(" → ", _reading.Skip(index).Select(r => r.path).Append(Resources.Normalize(path)));
            throw Fail(at, isBase ? $"base template cycle: {chain}" : $"template \"{path}\" would contain itself: {chain}");
        }
        return Resources.Load<SceneObject>(path) ?? throw Fail(at, $"no template \"{path}\"");
    }

    /// <summary>
    /// Changes an object of a base or a placed template found by its path below the scope: its
    /// object attributes, component fields, added and removed components and children.
    /// </summary>
    private void ApplyOverride(XElement o, SceneObject scope, string scopeName)
    {
        Allow(o, _overrideAttributes);
        var path = o.Attribute("path")?.Value ?? "";
        var target = path.Length == 0 ? scope : scope.transform.Find(path)?.sceneObject
            ?? throw Fail(o, $"{scopeName} has no object \"{path}\"");
        if (o.Attribute("name") is { } n) target.name = CheckName(o, n.Value);
        ApplyObjectAttributes(o, target);
        foreach (var child in o.Elements())
            if (child.Name.LocalName == "Override") throw Fail(child, "overrides do not nest; give each its own path");
        ApplyBody(o, target, changesExisting: true);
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
        name.Length > 0 && !name.Contains('/') && name[0] != Removal && name != "." ? name
            : throw Fail(at, $"object name \"{name}\" must be non-empty, not \".\", start with no '-' and hold no '/'");

    // ---- values ----------------------------------------------------------------------------

    /// <summary>Sets the fields of a component or a settings asset: one child element per field.</summary>
    private void ReadFields(XElement e, object target)
    {
        var type = target.GetType();
        var seen = new HashSet<string>();
        foreach (var fe in e.Elements())
        {
            var f = Field(fe, type, fe.Name.LocalName);
            if (!seen.Add(f.name)) throw Fail(fe, $"field \"{f.name}\" is set twice");
            f.info.SetValue(target, ReadValue(fe, f.type, f.info.GetValue(target)));
        }
    }

    private ContentField Field(XObject at, Type type, string name)
    {
        var f = ContentFields.Find(type, name);
        if (f != null) return f;
        var hint = name.StartsWith('_') && ContentFields.Find(type, name[1..]) != null ? $" (it is written \"{name[1..]}\")" : "";
        throw Fail(at, $"{type.Name} has no field \"{name}\"{hint}");
    }

    private object? ReadValue(XElement e, Type t, object? current)
    {
        if (e.Attribute("ref") is { } r) { Allow(e, "ref"); NoContent(e); return ObjectByPath(r, r.Value, t); }
        if (e.Attribute("asset") is { } a) { Allow(e, "asset"); NoContent(e); return AssetByName(a, a.Value, t); }
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t))
            throw Fail(e, $"a {t.Name} is set with ref=\"path/below/the/root\" or asset=\"content/path\"");
        if (ScalarText.IsScalar(t))
        {
            Allow(e);
            if (e.HasElements) throw Fail(e, $"expected {ScalarText.Expected(t)}, not elements");
            return Scalar(e, e.Value, t);
        }
        if (typeof(EventBindingBase).IsAssignableFrom(t)) { Allow(e); return ReadEvent(e, t, (EventBindingBase?)current); }
        if (t.IsArray)
        {
            Allow(e);
            var items = Items(e, t.GetElementType()!);
            var arr = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Allow(e);
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in Items(e, t.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        return ReadRecord(e, t, current);
    }

    private void NoContent(XElement e)
    {
        if (e.HasElements || e.Value.Trim().Length > 0) throw Fail(e, "a reference holds no contents");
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

    /// <summary>
    /// A record (a serializable class or a struct): its one-text fields are attributes, the others
    /// child elements. Fields left out keep the values the record already has.
    /// </summary>
    private object ReadRecord(XElement e, Type t, object? current)
    {
        if (t.IsAbstract || t.IsInterface || t == typeof(object)) throw Fail(e, $"fields of type {t.Name} cannot be set from a file");
        if (!t.IsValueType && !t.IsDefined(typeof(SerializableAttribute), inherit: false)) throw Fail(e, $"{t.Name} is not a [Serializable] record");
        object record;
        if (current != null) record = current;
        else
        {
            try { record = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { throw Fail(e, $"{t.Name} needs a constructor without parameters"); }
        }
        if (e.Nodes().OfType<XText>().Any(x => x.Value.Trim().Length > 0)) throw Fail(e, $"a {t.Name} record holds attributes and elements, not text");
        foreach (var a in e.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            var f = Field(a, t, a.Name.LocalName);
            if (!IsAttributeField(f)) throw Fail(a, $"{t.Name}.{f.name} is written as a child element, not an attribute");
            f.info.SetValue(record, Scalar(a, a.Value, f.type));
        }
        foreach (var fe in e.Elements())
        {
            var f = Field(fe, t, fe.Name.LocalName);
            if (IsAttributeField(f)) throw Fail(fe, $"{t.Name}.{f.name} is written as an attribute: {f.name}=\"…\"");
            if (e.Elements(fe.Name).Count() > 1) throw Fail(fe, $"field \"{f.name}\" is set twice");
            f.info.SetValue(record, ReadValue(fe, f.type, f.info.GetValue(record)));
        }
        return record;
    }

    /// <summary>Record fields written as attributes: the one-text values ("ref" and "asset" name references).</summary>
    public static bool IsAttributeField(ContentField f) => ScalarText.IsScalar(f.type) && f.name is not ("ref" or "asset");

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
                target = obj.GetComponent(type) ?? throw Fail(ce, $"object \"{targetAttr.Value}\" has no {comp.Value}");
            }
            var call = new PersistentCall(target, Required(ce, "method"), ce.Attribute("argument")?.Value);
            if (call.Bind(binding.valueType) is { } fault) throw Fail(ce, fault);
            binding.calls.Add(call);
        }
        return binding;
    }

    private object? Scalar(XObject at, string text, Type t) =>
        ScalarText.TryParse(text, t, out var v) ? v : throw Fail(at, $"\"{text.Trim()}\" is not {ScalarText.Expected(t)}");

    /// <summary>
    /// An object of this file by its path: in a template, below the root ("." is the root itself);
    /// in a scene, from a top-level object ("Canvas/Panel"). A component-typed field gets that object's component.
    /// </summary>
    private EngineObject ObjectByPath(XObject at, string path, Type t)
    {
        if (!typeof(EngineObject).IsAssignableFrom(t)) throw Fail(at, $"ref= sets object fields; this field is a {t.Name}");
        Transform? found;
        if (_template)
        {
            var root = _roots[0].transform;
            found = path == "." ? root : path.Length == 0 || path.StartsWith('/') ? null : root.Find(path);
        }
        else
        {
            var parts = path.Split('/', 2);
            var top = _roots.FirstOrDefault(o => o.name == parts[0]);
            found = top == null ? null : parts.Length == 1 ? top.transform : top.transform.Find(parts[1]);
        }
        if (found == null) throw Fail(at, _template ? $"no object \"{path}\" below the root of this file (\".\" is the root)" : $"no object \"{path}\" in this file");
        return Typed(at, found.sceneObject, t, $"object \"{path}\"");
    }

    private object AssetByName(XObject at, string path, Type t)
    {
        // A template naming itself (a spawner of its own copies) gets the template being built.
        var file = Resources.FindFile(path, t, out _);
        if (file != null)
        {
            var full = Path.GetFullPath(file);
            foreach (var r in _reading)
                if (r.file == full && r.root != null) return Typed(at, r.root, t, $"template \"{path}\"");
        }
        return Resources.Load(path, t) ?? throw Fail(at, $"no {t.Name} asset \"{path}\"");
    }

    private EngineObject Typed(XObject at, SceneObject o, Type t, string what)
    {
        if (t.IsInstanceOfType(o)) return o;
        if (typeof(Component).IsAssignableFrom(t)) return o.GetComponent(t) ?? throw Fail(at, $"{what} has no {t.Name}");
        throw Fail(at, $"{what} is not a {t.Name}");
    }

    // ---- helpers ---------------------------------------------------------------------------

    private Type ResolveType(XObject at, string name, Type baseType) => ContentXml.Resolve(_file, at, name, baseType);

    private string Required(XElement e, string attribute) =>
        e.Attribute(attribute)?.Value is { Length: > 0 } v ? v : throw Fail(e, $"needs a {attribute} attribute");

    private void Allow(XElement e, params string[] names) => ContentXml.Allow(_file, e, names);

    private ContentException Fail(XObject at, string message) => ContentXml.Fail(_file, at, message);

    private static int Line(XObject at) => ContentXml.Line(at);
}
