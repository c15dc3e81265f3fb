using System.Xml.Linq;
using Engine;

namespace ContentFormat;

/// <summary>Rewrites the text of one content file in canonical form.</summary>
public static class ContentFiles
{
    /// <summary>
    /// The canonical text of a template, scene or settings file, converting a file of the first
    /// layout (no format attribute) on the way; null for any other XML (tables, text tables).
    /// </summary>
    /// <exception cref="ContentException">The file is not a content file the engine can read.</exception>
    /// <exception cref="System.Xml.XmlException">The text is not well-formed XML.</exception>
    public static string? Rewrite(string text, string file, out bool converted)
    {
        converted = false;
        var doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
        if (doc.Root?.Name.LocalName is not ("Template" or "Scene" or "Settings")) return null;
        if (doc.Root.Attribute("format") != null) return ContentWriter.Canonical(text, file);
        converted = true;
        LegacyUpgrade.Run(doc, file);
        // The comments around the root survive; only the XML declaration is left out.
        return ContentWriter.Canonical(doc.ToString(SaveOptions.DisableFormatting), file);
    }
}
