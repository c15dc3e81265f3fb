using System.Globalization;
using System.Xml;

namespace Muro;

/// <summary>Typed XPath getters with defaults, shared by every XML table reader.</summary>
public static class XmlExtension
{
    /// <summary>The names of the node and its ancestors, outermost first, joined by "/".</summary>
    public static string GetPath(this XmlNode node)
    {
        var names = new List<string>();
        for (var n = node; n != null; n = n is XmlAttribute a ? a.OwnerElement : n.ParentNode) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The first node the XPath selects under the node; with <paramref name="single"/> it must be the only one.</summary>
    public static XmlNode? SelectFirstNode(this XmlNode node, string xpath, bool single = false)
    {
        if (node == null) throw new ArgumentNullException(nameof(node), "node 不能是空值！");
        if (string.IsNullOrEmpty(xpath)) throw new ArgumentNullException(nameof(xpath), "xpath 不能是空值！");
        var nodes = node.SelectNodes(xpath);
        if (single && (nodes == null || nodes.Count != 1))
            throw new InvalidOperationException(xpath + " 必須存在且是唯一的！");
        return nodes is { Count: > 0 } ? nodes[0] : null;
    }

    public static string? GetText(this XmlNode node, string xpath, string? defaultText = "", bool single = false)
    {
        var found = node.SelectFirstNode(xpath, single);
        return found != null ? found.InnerText : defaultText;
    }

    public static bool GetBool(this XmlNode node, string xpath, bool defaultValue = false, bool single = false)
    {
        var text = (node.GetText(xpath, defaultValue ? "true" : "", single) ?? "").ToLowerInvariant();
        return !(text.Length == 0 || text == "0" || text[0] == 'f' || text[0] == 'n');
    }

    public static int GetInt(this XmlNode node, string xpath, int defaultValue = 0, bool single = false) =>
        int.TryParse(node.GetText(xpath, null, single), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(this XmlNode node, string xpath, float defaultValue = 0f, bool single = false) =>
        float.TryParse(node.GetText(xpath, null, single), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>The source line of a node read through <see cref="LineXmlDocument"/>, or 0.</summary>
    public static int GetLine(this XmlNode node) =>
        node is LineXmlDocument.LineElement e ? e.line : node.ParentNode is { } p and not XmlDocument ? p.GetLine() : 0;
}

/// <summary>An XML document that remembers the source line of every element, for error messages.</summary>
public sealed class LineXmlDocument : XmlDocument
{
    private IXmlLineInfo? _reader;

    internal sealed class LineElement : XmlElement
    {
        public readonly int line;
        public LineElement(string? prefix, string localName, string? ns, XmlDocument doc, int line) : base(prefix, localName, ns, doc) => this.line = line;
    }

    public override XmlElement CreateElement(string? prefix, string localName, string? namespaceURI) =>
        new LineElement(prefix, localName, namespaceURI, this, _reader?.LineNumber ?? 0);

    /// <summary>Parses text; a malformed document raises an XmlException with its line.</summary>
    /// <param name="preserveWhitespace">Keep whitespace-only text (texts where a space is the content).</param>
    public static LineXmlDocument Parse(string text, bool preserveWhitespace = false)
    {
        var doc = new LineXmlDocument { PreserveWhitespace = preserveWhitespace };
        using var sr = new StringReader(text);
        using var reader = XmlReader.Create(sr, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        doc._reader = reader as IXmlLineInfo;
        doc.Load(reader);
        doc._reader = null;
        return doc;
    }
}
