using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>What the content reader and the canonical writer check alike, with errors naming file, line and element.</summary>
internal static class ContentXml
{
    public static ContentException Fail(string file, XObject at, string message)
    {
        var element = at switch
        {
            XElement e => e.Name.LocalName,
            XAttribute a => a.Parent?.Name.LocalName ?? "",
            _ => at.Parent?.Name.LocalName ?? "",
        };
        return new ContentException(file, Line(at), element, message);
    }

    public static int Line(XObject at) => ((IXmlLineInfo)at).LineNumber;

    /// <summary>Rejects attributes other than the given ones (a misspelt attribute is a fault, not a no-op).</summary>
    public static void Allow(string file, XElement e, string[] names)
    {
        foreach (var a in e.Attributes())
            if (!a.IsNamespaceDeclaration && !names.Contains(a.Name.LocalName)) throw Fail(file, a, $"unknown attribute \"{a.Name.LocalName}\"");
    }

    public static Type Resolve(string file, XObject at, string name, Type baseType)
    {
        try { return ContentTypes.Resolve(name, baseType); }
        catch (ArgumentException e) { throw Fail(file, at, e.Message); }
    }
}
