/*
 * Upgrades a parsed content document in place. Run stamps the root with the new format, then sends
 * a settings root straight to Fields, and any other root through Objects, which descends to the
 * components and hands each to Fields. Field finds the member behind an element and renames the
 * element; Value converts the content by the member's declared type, calling itself for list items
 * and record fields. An unknown field or type throws ContentException and leaves the document
 * partly converted, so use it only after Run returns.
 */
using System.Xml.Linq;
using Engine;

namespace ContentFormat;

/// <summary>
/// Rewrites a file of the first content layout (no format attribute) into the current one:
/// registered type names instead of full names, public member names instead of private field
/// names, references below the template root instead of from the root's name, curves and step
/// keys as key texts, and the one-text fields of records as attributes. The result is then
/// written canonically by the engine's writer.
/// </summary>
internal sealed class LegacyUpgrade
{
    private readonly string _file;
    private readonly bool _template;
    /// <summary>
    /// The prefix that Path strips from references in a template; taken from the root's name
    /// attribute, or from the file's asset name when there is none.
    /// </summary>
    private readonly string _rootName;

    private LegacyUpgrade(string file, bool template, string rootName)
    {
        _file = file;
        _template = template;
        _rootName = rootName;
    }

    public static void Run(XDocument doc, string file)
    {
        var root = doc.Root!;
        var template = root.Name.LocalName == "Template";
        var rootName = root.Attribute("name")?.Value ?? Engine.Resources.AssetNameOf(file);
        var upgrade = new LegacyUpgrade(file, template, rootName);
        // The old attributes are copied to an array before they are replaced, and format goes
        // first. The root must not carry a format attribute yet, since a duplicate would throw;
        // ContentFiles.Rewrite checks that before calling.
        root.ReplaceAttributes(new[] { new XAttribute("format", "2") }.Concat(root.Attributes()).ToArray());
        switch (root.Name.LocalName)
        {
            case "Settings":
                var t = upgrade.Type(root.Attribute("type"), typeof(SettingsAsset));
                upgrade.Fields(root, t);
                break;
            default:
                upgrade.Objects(root);
                break;
        }
    }

    /// <summary>Objects, components, placed templates and their overrides, all the way down.</summary>
    private void Objects(XElement e)
    {
        foreach (var child in e.Elements())
        {
            switch (child.Name.LocalName)
            {
                case "Component":
                    var type = Type(child.Attribute("type"), typeof(Component));
                    if (type != null) Fields(child, type);
                    break;
                case "Object" or "Instance" or "Override":
                    Objects(child);
                    break;
            }
        }
    }

    /// <summary>
    /// A null type, from a settings root without a type attribute, leaves the fields as they are.
    /// </summary>
    private void Fields(XElement e, Type? type)
    {
        if (type == null) return;
        foreach (var fe in e.Elements().ToList())
        {
            var f = Field(fe, type);
            if (f != null) Value(fe, f.type, type, f.name);
        }
    }

    private ContentField? Field(XElement fe, Type type)
    {
        var name = fe.Name.LocalName;
        var f = ContentFields.Find(type, name);
        // The exact name is tried first, then the name without its underscore: "_speed" is looked
        // up as "_speed", then as "speed".
        if (f == null && name.StartsWith('_')) f = ContentFields.Find(type, name[1..]);
        if (f == null) throw new ContentException(_file, Line(fe), name, $"{type.Name} has no field \"{name}\"");
        if (f.name != name) fe.Name = f.name;
        return f;
    }

    private void Value(XElement e, Type t, Type owner, string field)
    {
        // References are handled before any test of the type, because such an element holds a link
        // and not a value of its declared type.
        if (e.Attribute("ref") is { } r) { r.Value = Path(r.Value); return; }
        if (e.Attribute("asset") != null) return;
        if (t == typeof(AnimationCurve)) { e.ReplaceNodes(CurveText(e)); return; }
        // Must come before the list case below, which would also match this type and convert the
        // items one by one instead of joining them into one text.
        if (t == typeof(List<AnimationValueKey>)) { e.ReplaceNodes(StepsText(e)); return; }
        if (owner == typeof(AnimationTrack) && field == "component")
        {
            // This text names a component type, so it is converted like a type attribute;
            // SceneObject is let through because it is not looked up as a component.
            if (e.Value != nameof(SceneObject)) e.Value = TypeName(e, e.Value, typeof(Component));
            return;
        }
        if (ScalarText.IsScalar(t)) return;
        if (typeof(EventBindingBase).IsAssignableFrom(t))
        {
            foreach (var call in e.Elements("call"))
            {
                if (call.Attribute("target") is { } target) target.Value = Path(target.Value);
                if (call.Attribute("component") is { } c) c.Value = TypeName(call, c.Value, typeof(Component));
            }
            return;
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var item = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            foreach (var i in e.Elements("item")) Value(i, item, t, "item");
            return;
        }
        // A record: its one-text fields become attributes.
        foreach (var fe in e.Elements().ToList())
        {
            var f = Field(fe, t);
            if (f == null) continue;
            // Convert first, then test: a nested curve is plain text only after this call, and may
            // then fit in an attribute. A field holding a ref or asset attribute, or child
            // elements, stays an element.
            Value(fe, f.type, t, f.name);
            if (ContentReader.IsAttributeField(f) && !fe.HasAttributes && !fe.HasElements)
            {
                e.SetAttributeValue(f.name, fe.Value);
                fe.Remove();
            }
        }
    }

    /// <summary>
    /// With the root name "Door", "Door" becomes "." and "Door/Handle" becomes "Handle", while
    /// "DoorFrame" stays, since the slash is part of the prefix. Paths in scenes and settings are
    /// not changed.
    /// </summary>
    private string Path(string path)
    {
        if (!_template) return path;
        if (path == _rootName) return ".";
        return path.StartsWith(_rootName + "/", StringComparison.Ordinal) ? path[(_rootName.Length + 1)..] : path;
    }

    private string CurveText(XElement e)
    {
        var keys = new List<Keyframe>();
        var keysElement = e.Element("keys");
        if (keysElement != null)
            foreach (var item in keysElement.Elements("item"))
                keys.Add(new Keyframe(Number(item, "time"), Number(item, "value"), Number(item, "inTangent"), Number(item, "outTangent")));
        var curve = new AnimationCurve(keys.ToArray())
        {
            preWrapMode = Wrap(e, "preWrapMode"),
            postWrapMode = Wrap(e, "postWrapMode"),
        };
        return ScalarText.FormatCurve(curve);
    }

    private string StepsText(XElement e) =>
        ScalarText.FormatSteps(e.Elements("item").Select(i => new AnimationValueKey(Number(i, "time"), i.Element("value")?.Value ?? "")).ToList());

    /// <summary>
    /// A missing child counts as 0, while text that does not parse as a number throws with the line
    /// of the parent element.
    /// </summary>
    private float Number(XElement e, string name)
    {
        var text = e.Element(name)?.Value;
        if (text == null) return 0f;
        return ScalarText.TryParse(text, typeof(float), out var v) ? (float)v! : throw new ContentException(_file, Line(e), name, $"\"{text}\" is not a number");
    }

    /// <summary>
    /// A missing mode means Clamp; a name that WrapMode does not have makes Enum.Parse throw
    /// ArgumentException.
    /// </summary>
    private WrapMode Wrap(XElement e, string name) =>
        e.Element(name)?.Value is { } text ? Enum.Parse<WrapMode>(text.Trim()) : WrapMode.Clamp;

    /// <summary>
    /// Writes the registered name back into the attribute before resolving it, so the document and
    /// the returned type agree.
    /// </summary>
    private Type? Type(XAttribute? a, Type baseType)
    {
        if (a == null) return null;
        a.Value = TypeName(a.Parent!, a.Value, baseType);
        return ContentTypes.Resolve(a.Value, baseType);
    }

    /// <summary>The registered name of a type the old layout named by its short or full name.</summary>
    private string TypeName(XElement at, string name, Type baseType)
    {
        var registered = ContentTypes.registered;
        if (registered.TryGetValue(name, out var t) && baseType.IsAssignableFrom(t)) return name;
        // Reflection writes a nested type as "Outer+Inner", so the plus is turned into a dot to
        // match a name written "Outer.Inner". The base type test skips registered types of the
        // wrong kind.
        foreach (var (n, type) in registered)
            if ((type.FullName ?? "").Replace('+', '.') == name && baseType.IsAssignableFrom(type)) return n;
        throw new ContentException(_file, Line(at), at.Name.LocalName, $"unknown {baseType.Name} type \"{name}\"");
    }

    /// <summary>
    /// Gives 0 unless the document was parsed with LoadOptions.SetLineInfo, as ContentFiles.Rewrite
    /// does.
    /// </summary>
    private static int Line(XObject o) => ((System.Xml.IXmlLineInfo)o).LineNumber;
}
