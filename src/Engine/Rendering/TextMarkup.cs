using System.Text;

namespace Engine;

/// <summary>
/// The markup a shown text may carry: runs between "&lt;i&gt;" and "&lt;/i&gt;" are drawn slanted.
/// Anything else, a closing mark without its opening included, is text as written.
/// </summary>
public static class TextMarkup
{
    public const string ItalicOpen = "<i>", ItalicClose = "</i>";

    /// <summary>
    /// The text without its marks, and per character of it whether it is slanted (null when none
    /// is). A text without a '&lt;' is returned as it is, without allocating.
    /// </summary>
    public static string Strip(string text, out bool[]? italic)
    {
        italic = null;
        if (text.IndexOf('<') < 0) return text;
        var plain = new StringBuilder(text.Length);
        var slanted = new List<bool>(text.Length);
        var depth = 0;
        for (var i = 0; i < text.Length;)
        {
            if (string.CompareOrdinal(text, i, ItalicOpen, 0, ItalicOpen.Length) == 0)
            {
                depth++;
                i += ItalicOpen.Length;
                continue;
            }
            if (depth > 0 && string.CompareOrdinal(text, i, ItalicClose, 0, ItalicClose.Length) == 0)
            {
                depth--;
                i += ItalicClose.Length;
                continue;
            }
            plain.Append(text[i++]);
            slanted.Add(depth > 0);
        }
        if (slanted.Contains(true)) italic = slanted.ToArray();
        return plain.ToString();
    }
}
