/*
 * Rewrites the text of a content file in its canonical spelling in two steps: Walk checks the
 * parsed XML against the content types and builds a tree of Out nodes, then Write prints that
 * tree. Run picks a builder by the root element, and the builders work down through Body, Children
 * and Fields to Value and Record, which call each other for nested data. Value returns null for an
 * element that may be left out. Field defaults are read from a new instance of the component or
 * settings type, so its constructor runs during a rewrite.
 */
using System.Collections;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>
/// Writes a content file in its one canonical form: values that equal the defaults left out,
/// fields in declaration order, object attributes in a fixed order, components before children
/// before overrides, numbers and colours in one spelling, one element per line indented by two
/// spaces, comments kept with the element they precede. Reading the canonical form gives what the
/// original gave. Where a file changes what a base or a placed template holds (overrides, a
/// template with a base) nothing is left out, since the values it replaces are not the defaults.
/// </summary>
public static class ContentWriter
{
    /// <summary>The canonical text of a template, scene or settings file.</summary>
    /// <param name="text">The file's text (the current format).</param>
    /// <param name="file">The file's path: its name is a template's default root name; errors name it.</param>
    /// <exception cref="ContentException">The text is not a content file this engine reads.</exception>
    public static string Canonical(string text, string file) => new Walk(file).Run(text);

    /// <summary>
    /// Compared as text with an attribute's canonical value, so each entry must be spelled the way
    /// ScalarText.Canonical spells it, or the default would stay in the output. The name has no
    /// entry because its default depends on the file.
    /// </summary>
    private static readonly Dictionary<string, string> _objectDefaults = new()
    {
        ["tag"] = "Untagged", ["layer"] = "0", ["active"] = "true", ["position"] = "0 0 0", ["rotation"] = "0 0 0", ["scale"] = "1 1 1",
    };

    /// <summary>
    /// The type by which each attribute's text is checked and respelled. An attribute added to
    /// ContentReader.objectAttributes needs an entry here and in the defaults above, or the lookups
    /// in ObjectAttributes throw.
    /// </summary>
    private static readonly Dictionary<string, Type> _objectTypes = new()
    {
        ["name"] = typeof(string), ["tag"] = typeof(string), ["layer"] = typeof(int), ["active"] = typeof(bool),
        ["position"] = typeof(Vector3), ["rotation"] = typeof(Vector3), ["scale"] = typeof(Vector3),
    };

    /// <summary>
    /// The checking and building half, made anew for each file. Its only state is the path, which
    /// errors and a template's default root name need.
    /// </summary>
    private sealed class Walk
    {
        private readonly string _file;

        public Walk(string file) => _file = file;

        public string Run(string text)
        {
            XDocument doc;
            // SetLineInfo keeps the positions that errors report. Whitespace between elements is
            // not preserved by this parse, so the output's layout comes from Write alone.
            try { doc = XDocument.Parse(text, LoadOptions.SetLineInfo); }
            catch (XmlException e) { throw new ContentException(_file, e.LineNumber, "", "not well-formed XML: " + e.Message, e); }
            var root = doc.Root!;
            var format = root.Attribute("format");
            // The format is checked before the root's name, so a file in an unknown format is
            // reported as that, whatever its root element is.
            if (format == null) throw Fail(root, ContentReader.NoFormat);
            if (format.Value != ContentReader.Format) throw Fail(format, $"format \"{format.Value}\" is not known");
            var output = root.Name.LocalName switch
            {
                "Template" => Template(root),
                "Scene" => Scene(root),
                "Settings" => Settings(root),
                _ => throw Fail(root, "the root element must be <Template>, <Scene> or <Settings>"),
            };
            var sb = new StringBuilder();
            // Comments before and after the root are siblings of it in the document and keep their
            // places around it. Other top-level nodes, such as processing instructions, are not
            // written.
            foreach (var node in doc.Nodes())
            {
                // Comment text goes out unescaped, since XML does not expand entities inside
                // comments and escaping would change what it says.
                if (node is XComment c) sb.Append("<!--").Append(c.Value).Append("-->\n");
                else if (node == root) Write(sb, output, 0);
            }
            return sb.ToString();
        }

        // ---- objects ----

        private Out Template(XElement e)
        {
            // With a base, leaving an attribute out means keeping the base's value. If the base
            // has layer 5, layer="0" must stay although 0 is the usual default.
            var derived = e.Attribute("base") != null;
            var o = new Out("Template");
            o.Attr("format", ContentReader.Format);
            CopyAttr(e, o, "base");
            var fileName = Resources.AssetNameOf(_file);
            // A root name equal to the asset name is dropped with or without a base, because the
            // name test in ObjectAttributes does not look at dropDefaults.
            ObjectAttributes(e, o, dropDefaults: !derived, defaultName: fileName, "format", "base");
            Body(e, o, changesExisting: derived, allowOverrides: derived);
            return o;
        }

        private Out Scene(XElement e)
        {
            var o = new Out("Scene");
            o.Attr("format", ContentReader.Format);
            Check(e, "format");
            Children(e, o, c => c.Name.LocalName is "Object" or "Instance" ? Child(c) : throw Fail(c, "expected <Object> or <Instance>"));
            return o;
        }

        private Out Object(XElement e)
        {
            var o = new Out("Object");
            var name = e.Attribute("name")?.Value;
            // A name that starts with the removal marker stands for taking an object away, so it
            // may have no other attribute and is written with the name alone.
            if (name != null && name.StartsWith(ContentReader.Removal))
            {
                Check(e, "name");
                o.Attr("name", name);
                return o;
            }
            // The element makes a new object, so default attributes can go. The null defaultName
            // matches no value, which keeps any name that is given.
            ObjectAttributes(e, o, dropDefaults: true, defaultName: null);
            Body(e, o, changesExisting: false, allowOverrides: false);
            return o;
        }

        /// <summary>
        /// The attributes replace those of the placed template, so none is dropped for being a
        /// default. Content is changed through Override elements only.
        /// </summary>
        private Out Instance(XElement e)
        {
            var o = new Out("Instance");
            CopyAttr(e, o, "template");
            ObjectAttributes(e, o, dropDefaults: false, defaultName: null, "template");
            Children(e, o, c => c.Name.LocalName == "Override" ? Override(c) : throw Fail(c, "expected <Override>"));
            return o;
        }

        /// <summary>
        /// Works on something that already exists, so defaults are kept all the way down. An
        /// Override nested in another is refused by Rank, as allowOverrides is false.
        /// </summary>
        private Out Override(XElement e)
        {
            var o = new Out("Override");
            CopyAttr(e, o, "path");
            ObjectAttributes(e, o, dropDefaults: false, defaultName: null, "path");
            Body(e, o, changesExisting: true, allowOverrides: false);
            return o;
        }

        /// <summary>
        /// Treats anything but Instance as an Object, so callers must have refused other element
        /// names first, as Scene and Rank do.
        /// </summary>
        private Out Child(XElement e) => e.Name.LocalName == "Instance" ? Instance(e) : Object(e);

        /// <summary>Components first, then children, then overrides, each kind in file order.</summary>
        private void Body(XElement e, Out o, bool changesExisting, bool allowOverrides)
        {
            // Serves as sort key and as check: an element with no rank here fails the file.
            int Rank(XElement c) => c.Name.LocalName switch
            {
                "Component" => 0,
                "Object" or "Instance" => 1,
                "Override" when allowOverrides => 2,
                _ => throw Fail(c, "expected <Component>, <Object> or <Instance>"),
            };
            // OrderBy is stable, so Object A, Component X, Object B, Component Y becomes X, Y, A,
            // B. Each element's comments move with it. ToList ranks all elements before the first
            // is built, so a misplaced one is reported ahead of errors inside its siblings.
            var groups = Grouped(e).OrderBy(g => Rank(g.element)).ToList();
            foreach (var (comments, element) in groups)
            {
                var child = element.Name.LocalName switch
                {
                    "Component" => Component(element, changesExisting),
                    "Override" => Override(element),
                    _ => Child(element),
                };
                o.Add(comments, child);
            }
            o.trailing.AddRange(Trailing(e));
        }

        /// <summary>Object attributes in canonical order; the defaults left out where the element makes a new object.</summary>
        private void ObjectAttributes(XElement e, Out o, bool dropDefaults, string? defaultName, params string[] others)
        {
            Check(e, [.. ContentReader.objectAttributes, .. others]);
            foreach (var name in ContentReader.objectAttributes)
            {
                if (e.Attribute(name) is not { } a) continue;
                if (name == "name")
                {
                    // The name is compared and written exactly as given, without respelling.
                    if (a.Value != defaultName) o.Attr(name, a.Value);
                    continue;
                }
                var value = Canonical(a, a.Value, _objectTypes[name]);
                // The comparison comes after respelling, so a default written in another accepted
                // spelling is dropped too.
                if (dropDefaults && _objectDefaults[name] == value) continue;
                o.Attr(name, value);
            }
        }

        // ---- components and settings ----

        private Out Component(XElement e, bool changesExisting)
        {
            var o = new Out("Component");
            var typeName = e.Attribute("type")?.Value ?? throw Fail(e, "needs a type attribute");
            Check(e, "type", "enabled");
            o.Attr("type", typeName);
            // Returns before the type lookup because the text still carries the removal marker and
            // is not a plain type name.
            if (typeName.StartsWith(ContentReader.Removal)) return o;
            var type = Resolve(e, typeName, typeof(Component));
            if (e.Attribute("enabled") is { } en)
            {
                var v = Canonical(en, en.Value, typeof(bool));
                // On a new component "true" says nothing, but on an existing one it may switch on
                // what the base had switched off, so it stays.
                if (changesExisting || v != "true") o.Attr("enabled", v);
            }
            // For a changed component the values being replaced are not known here. The null tells
            // Fields, and through it Value, to drop nothing.
            var defaults = changesExisting ? null : NewInstance(e, type);
            Fields(e, o, type, defaults, dropDefaults: !changesExisting);
            return o;
        }

        private Out Settings(XElement e)
        {
            var o = new Out("Settings");
            o.Attr("format", ContentReader.Format);
            Check(e, "format", "type");
            var typeName = e.Attribute("type")?.Value ?? throw Fail(e, "needs a type attribute");
            o.Attr("type", typeName);
            var type = Resolve(e, typeName, typeof(SettingsAsset));
            Fields(e, o, type, NewInstance(e, type), dropDefaults: true);
            return o;
        }

        /// <summary>One child element per field, in declaration order.</summary>
        private void Fields(XElement e, Out o, Type type, object? defaults, bool dropDefaults)
        {
            // The order in which ContentFields.Of gives the fields becomes the order of the
            // output.
            var fields = ContentFields.Of(type);
            var groups = Grouped(e).ToList();
            // Run only for its error: the loop below looks up known fields, so without this pass a
            // misspelled element would vanish from the output instead of failing.
            foreach (var (_, fe) in groups) Field(fe, type, fe.Name.LocalName);
            foreach (var f in fields)
            {
                var matching = groups.Where(g => g.element.Name.LocalName == f.name).ToList();
                if (matching.Count > 1) throw Fail(matching[1].element, $"field \"{f.name}\" is set twice");
                if (matching.Count == 0) continue;
                var (comments, fe) = matching[0];
                var value = Value(fe, f.type, defaults == null ? null : f.info.GetValue(defaults), dropDefaults, defaults != null);
                // The element goes but its comments stay. They move to the end of the parent,
                // ahead of the comments that already stood there.
                if (value == null) { o.trailing.AddRange(comments); continue; }
                o.Add(comments, value);
            }
            o.trailing.AddRange(Trailing(e));
        }

        /// <summary>
        /// A value element in canonical form, or null when it equals the default and may be left
        /// out. <paramref name="known"/> says whether <paramref name="defaultValue"/> is the real default.
        /// </summary>
        private Out? Value(XElement e, Type t, object? defaultValue, bool dropDefaults, bool known)
        {
            var o = new Out(e.Name.LocalName);
            // References and asset paths are handled before the field's type is looked at and are
            // kept even where defaults are dropped.
            if (e.Attribute("ref") is { } r) { Check(e, "ref"); o.Attr("ref", r.Value); return o; }
            if (e.Attribute("asset") is { } a) { Check(e, "asset"); o.Attr("asset", Resources.Normalize(a.Value)); return o; }
            // Both are needed: when the default is not known, defaultValue is null, which must not
            // be taken for a field that really defaults to null.
            var drop = dropDefaults && known;
            if (ScalarText.IsScalar(t))
            {
                Check(e);
                if (e.HasElements) throw Fail(e, $"expected {ScalarText.Expected(t)}, not elements");
                // Write prints an element's text only when it has no children or trailing
                // comments, so a comment kept here would push the value out.
                if (e.Nodes().OfType<XComment>().Any()) throw Fail(e, "a value holds no comments");
                var text = Canonical(e, e.Value, t);
                // Compares the value read back from the canonical text, which is what the written
                // file would give, and not the spelling.
                if (drop && ScalarText.TryParse(text, t, out var v) && ScalarText.Same(v, defaultValue)) return null;
                o.text = text;
                return o;
            }
            if (typeof(EventBindingBase).IsAssignableFrom(t))
            {
                Check(e);
                foreach (var (comments, ce) in Grouped(e))
                {
                    if (ce.Name.LocalName != "call") throw Fail(ce, "expected <call>");
                    Check(ce, "target", "component", "method", "argument");
                    var call = new Out("call");
                    // The order of this array fixes the attribute order of a call.
                    foreach (var name in new[] { "target", "component", "method", "argument" }) CopyAttr(ce, call, name);
                    o.Add(comments, call);
                }
                o.trailing.AddRange(Trailing(e));
                // An empty binding can go only if the default has no calls either. Over a default
                // with calls it says something different and is kept.
                var none = defaultValue is EventBindingBase b && b.calls.Count == 0;
                return drop && none && o.children.Count == 0 && o.trailing.Count == 0 ? null : o;
            }
            if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            {
                Check(e);
                var itemType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                var items = new List<string?>();
                foreach (var (comments, item) in Grouped(e))
                {
                    if (item.Name.LocalName != "item") throw Fail(item, "expected <item>");
                    // An item is never left out, only the defaults inside it.
                    var value = Value(item, itemType, ItemDefault(item, itemType), dropDefaults: true, known: true) ?? new Out("item");
                    // The text is null for records, references and items reduced to an empty
                    // element. It is added all the same, so that the count and the positions match
                    // the list.
                    items.Add(value.text);
                    o.Add(comments, value);
                }
                o.trailing.AddRange(Trailing(e));
                // A list is left out whole or written whole. With a default of 1, 2 the items 1, 2
                // are dropped, while 1, 2, 3 keeps all three, because items have no identity by
                // which to merge them.
                if (drop && defaultValue is IList list && list.Count == items.Count && o.trailing.Count == 0 && SameItems(list, items, itemType)) return null;
                return o;
            }
            Record(e, o, t, defaultValue, drop);
            var empty = o.attributes.Count == 0 && o.children.Count == 0 && o.trailing.Count == 0;
            // An empty record equals its default only if that default is a record. Where the field
            // defaults to null, the empty element means that a record exists, so it stays.
            return drop && empty && defaultValue != null ? null : o;
        }

        /// <summary>
        /// An item's fields are compared with a fresh instance of the item type, not with the item
        /// at the same place in the default list. Null means there is no such instance to compare
        /// with.
        /// </summary>
        private object? ItemDefault(XElement item, Type itemType)
        {
            if (ScalarText.IsScalar(itemType) || itemType.IsAbstract || itemType.IsInterface || typeof(EngineObject).IsAssignableFrom(itemType)
                || typeof(IAsset).IsAssignableFrom(itemType) || item.Attribute("ref") != null || item.Attribute("asset") != null) return null;
            // Such a class is not built at all; Value then passes it to Record, which reports the
            // missing attribute.
            if (!itemType.IsValueType && !itemType.IsDefined(typeof(SerializableAttribute), false)) return null;
            return NewInstance(item, itemType);
        }

        /// <summary>
        /// The caller must have checked that both lists have the same count, as defaults is indexed
        /// by the positions in texts. Non-scalar items are not compared, so those lists match only
        /// when both are empty.
        /// </summary>
        private static bool SameItems(IList defaults, List<string?> texts, Type itemType)
        {
            if (!ScalarText.IsScalar(itemType)) return defaults.Count == 0;
            for (var i = 0; i < texts.Count; i++)
                if (texts[i] == null || !ScalarText.TryParse(texts[i]!, itemType, out var v) || !ScalarText.Same(v, defaults[i])) return false;
            return true;
        }

        /// <summary>A record: one-text fields as attributes, the rest as child elements, in declaration order.</summary>
        private void Record(XElement e, Out o, Type t, object? defaults, bool dropDefaults)
        {
            // Structs need no attribute. A class must carry [Serializable] itself, since the test
            // does not look at its base classes.
            if (t.IsAbstract || t.IsInterface || t == typeof(object) || (!t.IsValueType && !t.IsDefined(typeof(SerializableAttribute), false)))
                throw Fail(e, $"{t.Name} is not a [Serializable] record");
            if (e.Nodes().OfType<XText>().Any(x => x.Value.Trim().Length > 0)) throw Fail(e, $"a {t.Name} record holds attributes and elements, not text");
            var groups = Grouped(e).ToList();
            // Each field has one permitted form, attribute or child element. Both loops check this
            // up front, because the writing loop looks for a field in its own form only and would
            // pass over the other.
            foreach (var a in e.Attributes())
            {
                var f = Field(a, t, a.Name.LocalName);
                if (!ContentReader.IsAttributeField(f)) throw Fail(a, $"{t.Name}.{f.name} is written as a child element, not an attribute");
            }
            foreach (var (_, fe) in groups)
            {
                var f = Field(fe, t, fe.Name.LocalName);
                if (ContentReader.IsAttributeField(f)) throw Fail(fe, $"{t.Name}.{f.name} is written as an attribute: {f.name}=\"…\"");
            }
            foreach (var f in ContentFields.Of(t))
            {
                // When the record itself defaults to null its fields have no defaults, and the
                // call to Value below then gets known as false and keeps the child elements.
                var def = defaults == null ? null : f.info.GetValue(defaults);
                if (ContentReader.IsAttributeField(f))
                {
                    if (e.Attribute(f.name) is not { } a) continue;
                    var text = Canonical(a, a.Value, f.type);
                    if (dropDefaults && ScalarText.TryParse(text, f.type, out var v) && ScalarText.Same(v, def)) continue;
                    o.Attr(f.name, text);
                    continue;
                }
                var matching = groups.Where(g => g.element.Name.LocalName == f.name).ToList();
                if (matching.Count > 1) throw Fail(matching[1].element, $"field \"{f.name}\" is set twice");
                if (matching.Count == 0) continue;
                var (comments, fe) = matching[0];
                var value = Value(fe, f.type, def, dropDefaults, defaults != null);
                if (value == null) { o.trailing.AddRange(comments); continue; }
                o.Add(comments, value);
            }
            o.trailing.AddRange(Trailing(e));
        }

        // ---- helpers ----

        private void Children(XElement e, Out o, Func<XElement, Out> build)
        {
            foreach (var (comments, c) in Grouped(e)) o.Add(comments, build(c));
            o.trailing.AddRange(Trailing(e));
        }

        /// <summary>The child elements, each with the comments just before it.</summary>
        private static IEnumerable<(List<string> comments, XElement element)> Grouped(XElement e)
        {
            // Comments after the last element are left in this list and not returned, so a caller
            // that wants them must also call Trailing.
            var pending = new List<string>();
            foreach (var n in e.Nodes())
            {
                if (n is XComment c) pending.Add(c.Value);
                else if (n is XElement x)
                {
                    yield return (pending, x);
                    // A new list and not a Clear, because the caller still holds the one just
                    // returned and would see its comments disappear.
                    pending = new List<string>();
                }
            }
        }

        /// <summary>
        /// Walks back from the end to the last element, then restores file order. With no child
        /// elements it returns all the comments of the element.
        /// </summary>
        private static IEnumerable<string> Trailing(XElement e) =>
            e.Nodes().Reverse().TakeWhile(n => n is not XElement).OfType<XComment>().Reverse().Select(c => c.Value);

        private object? NewInstance(XObject at, Type t)
        {
            // Private constructors are accepted too, and a struct needs none. An exception thrown
            // inside the constructor is not caught here and arrives wrapped in a
            // TargetInvocationException.
            try { return Activator.CreateInstance(t, nonPublic: true); }
            catch (MissingMethodException) { throw Fail(at, $"{t.Name} needs a constructor without parameters"); }
        }

        /// <summary>
        /// Callers also use this purely as a check that the name exists, ignoring the result.
        /// </summary>
        private ContentField Field(XObject at, Type type, string name) =>
            ContentFields.Find(type, name) ?? throw Fail(at, $"{type.Name} has no field \"{name}\"");

        private Type Resolve(XObject at, string name, Type baseType) => ContentXml.Resolve(_file, at, name, baseType);

        private string Canonical(XObject at, string text, Type t)
        {
            // Turns the parser's ArgumentException, which knows no position, into an error with
            // the file and the place of the value.
            try { return ScalarText.Canonical(text, t); }
            catch (ArgumentException) { throw Fail(at, $"\"{text.Trim()}\" is not {ScalarText.Expected(t)}"); }
        }

        private static void CopyAttr(XElement from, Out to, string name)
        {
            // The value is copied as it stands, and an absent attribute adds nothing.
            if (from.Attribute(name) is { } a) to.Attr(name, a.Value);
        }

        private void Check(XElement e, params string[] names) => ContentXml.Allow(_file, e, names);

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw in
        /// expressions and switch arms.
        /// </summary>
        private ContentException Fail(XObject at, string message) => ContentXml.Fail(_file, at, message);
    }

    // ---- output ----

    private sealed class Out
    {
        public Out(string name) => this.name = name;

        public readonly string name;
        /// <summary>
        /// A list and not a dictionary, because the order of the Attr calls is the order in the
        /// output.
        /// </summary>
        public readonly List<(string name, string value)> attributes = new();
        public readonly List<object> children = new(); // Out or a comment's text
        /// <summary>
        /// Comments with no element after them, printed below all children. Kept apart so that they
        /// can be added before the last child without ending up above it.
        /// </summary>
        public readonly List<string> trailing = new();
        public string? text;

        public void Attr(string n, string v) => attributes.Add((n, v));

        public void Add(List<string> comments, Out child)
        {
            // The comments go in first so that they are printed on the lines above their element.
            children.AddRange(comments);
            children.Add(child);
        }
    }

    private static void Write(StringBuilder sb, Out o, int depth)
    {
        var indent = new string(' ', depth * 2);
        sb.Append(indent).Append('<').Append(o.name);
        foreach (var (n, v) in o.attributes) sb.Append(' ').Append(n).Append("=\"").Append(EscapeAttribute(v)).Append('"');
        var nodes = o.children.Concat(o.trailing).ToList();
        if (nodes.Count == 0)
        {
            // Null and empty text look the same in the output: a string field set to empty over a
            // non-empty default is written as a bare element.
            if (string.IsNullOrEmpty(o.text)) sb.Append("/>\n");
            else sb.Append('>').Append(EscapeText(o.text)).Append("</").Append(o.name).Append(">\n");
            return;
        }
        sb.Append(">\n");
        foreach (var n in nodes)
        {
            // A comment is indented two spaces more than this element, which lines it up with the
            // child elements at depth + 1.
            if (n is Out child) Write(sb, child, depth + 1);
            else sb.Append(indent).Append("  <!--").Append((string)n).Append("-->\n");
        }
        sb.Append(indent).Append("</").Append(o.name).Append(">\n");
    }

    /// <summary>
    /// A carriage return must be a character reference, as an XML parser turns a raw one into a
    /// line feed. Line feeds survive in element text and stay as they are. Escaping &gt; keeps the
    /// sequence ]]&gt;, which XML forbids in text, from appearing.
    /// </summary>
    private static string EscapeText(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            sb.Append(c switch { '&' => "&amp;", '<' => "&lt;", '>' => "&gt;", '\r' => "&#13;", _ => c.ToString() });
        return sb.ToString();
    }

    /// <summary>
    /// Tabs and line breaks need character references here, because an XML parser reads raw ones in
    /// an attribute as spaces. The double quote is escaped since Write uses it as the delimiter.
    /// </summary>
    private static string EscapeAttribute(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            sb.Append(c switch { '&' => "&amp;", '<' => "&lt;", '"' => "&quot;", '\n' => "&#10;", '\r' => "&#13;", '\t' => "&#9;", _ => c.ToString() });
        return sb.ToString();
    }
}
