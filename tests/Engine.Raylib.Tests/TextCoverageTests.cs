/*
 * Checks that the fonts can draw the characters of the .csv, .xml and .txt assets. Texts splits a
 * file into pieces of text, each with the scripts whose faces may draw it, and Missing turns each
 * character absent from such a face into one report line. The first test runs this over the asset
 * folder and expects no lines; the second runs it over small sample files with known gaps. Both
 * share the code point sets in Faces, which are read from the font files once, when the class is
 * initialised.
 */
using System.Text;
using System.Xml.Linq;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// Every character a text asset holds must be in the face that will draw it. A CSV column or an
/// XML language node named TW, EN, JP or CN is drawn in that language's face; any other text may
/// be shown in any language, so all faces must have it.
/// </summary>
public class TextCoverageTests
{
    private static readonly string[] Languages = { "TW", "EN", "JP", "CN" };
    private static readonly FontScript[] AllScripts = { FontScript.TraditionalChinese, FontScript.SimplifiedChinese, FontScript.Japanese, FontScript.Latin };
    /// <summary>
    /// Static initialisers run in textual order, so AllScripts must stay above this field; below
    /// it, it would still be null here and the class would fail to initialise.
    /// </summary>
    private static readonly Dictionary<FontScript, HashSet<int>> Faces = AllScripts.ToDictionary(s => s,
        s => OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(RepoPaths.FontFile(s)), FontFace.FileName(s)));

    [Fact]
    public void Every_text_asset_character_is_in_its_face()
    {
        // The trailing separator limits the exclusion to the folder itself; without it a sibling
        // whose name merely begins the same way would be skipped too.
        var fonts = RepoPaths.fonts + Path.DirectorySeparatorChar;
        var files = new[] { "*.csv", "*.xml", "*.txt" }
            .SelectMany(p => Directory.EnumerateFiles(Application.assetsPath, p, SearchOption.AllDirectories))
            .Where(f => !f.StartsWith(fonts, StringComparison.Ordinal));

        var missing = files.SelectMany(Missing).ToList();

        Assert.True(missing.Count == 0, "characters without a glyph:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_character_missing_from_its_language_face_is_reported_with_file_and_column()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var csv = Path.Combine(dir.FullName, "Sample.csv");
            // The quoted cell reads 你好,"世界" once parsed, so a mistake over the comma or the
            // doubled quotes would move text into the wrong column. Only ก in the TW column should
            // be reported.
            File.WriteAllText(csv, "Index,TW,EN,JP,CN\nhello,\"你好,\"\"世界\"\"\",hello,こんにちは,你好\nthai,ก,ok,ok,ok\n");
            var xml = Path.Combine(dir.FullName, "Sample.xml");
            File.WriteAllText(xml, "<Body><TW><Languagedata><ID>a</ID><content>好</content></Languagedata></TW><JP>한</JP></Body>");
            var txt = Path.Combine(dir.FullName, "Sample.txt");
            File.WriteAllText(txt, "plain ✈ text");

            var missing = Missing(csv).Concat(Missing(xml)).Concat(Missing(txt)).ToList();

            Assert.Equal(new[]
            {
                $"{csv} [TW]: U+0E01 'ก'",
                $"{xml} [JP]: U+D55C '한'",
            }, missing.Take(2));
            // Plain text has no language, so ✈ is checked against all four faces and gives one
            // line for each, labelled with the script.
            Assert.Equal(AllScripts.Length, missing.Count(m => m.StartsWith(txt) && m.Contains("U+2708")));
            // The exact total, 2 + 4 = 6, also proves that nothing else in the samples was
            // reported.
            Assert.Equal(2 + AllScripts.Length, missing.Count);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>One line per character not in the face that will draw it: "file [language]: U+XXXX 'c'".</summary>
    private static IEnumerable<string> Missing(string file)
    {
        foreach (var (label, text, scripts) in Texts(file))
            foreach (var script in scripts)
            {
                var face = Faces[script];
                // Runes, not chars, so a character stored as a surrogate pair is looked up as one
                // code point. Distinct keeps a repeated character to one line per text and face.
                foreach (var rune in text.EnumerateRunes().Distinct().Where(Drawn).Where(r => !face.Contains(r.Value)))
                    yield return scripts.Length == 1 ? $"{file} [{label}]: U+{rune.Value:X4} '{rune}'" : $"{file} [{script}]: U+{rune.Value:X4} '{rune}'";
            }
    }

    /// <summary>
    /// Line breaks, tabs and byte order marks occur in files without being drawn, so they need no
    /// glyph.
    /// </summary>
    private static bool Drawn(Rune r) => !Rune.IsControl(r) && r.Value != '\uFEFF';

    /// <summary>The texts of a file grouped by the faces that may draw them.</summary>
    private static IEnumerable<(string label, string text, FontScript[] scripts)> Texts(string file)
    {
        var content = File.ReadAllText(file);
        switch (Path.GetExtension(file).ToLowerInvariant())
        {
            case ".csv":
                var rows = ParseCsv(content, file);
                var header = rows.Count > 0 ? rows[0] : new List<string>();
                var used = new HashSet<int>();
                foreach (var language in Languages)
                {
                    // Only an exact header cell counts, and only the first one; a column not found
                    // here is left for the check against all faces.
                    var column = header.IndexOf(language);
                    if (column < 0) continue;
                    used.Add(column);
                    // A row shorter than the header adds nothing instead of failing.
                    yield return (language, string.Concat(rows.Skip(1).Select(r => column < r.Count ? r[column] : "")), new[] { FontScripts.ForLanguage(language) });
                }
                // The header row is included, so names such as Index are checked in all faces,
                // while the cells of the language columns drop out.
                var rest = rows.SelectMany(r => r.Where((_, i) => !used.Contains(i)));
                yield return ("all", string.Concat(rest), AllScripts);
                break;
            case ".xml":
                var root = XDocument.Parse(content).Root!;
                var languageNodes = Languages.Select(l => (l, node: root.Element(l))).Where(p => p.node != null).ToList();
                foreach (var (language, node) in languageNodes)
                    yield return (language, TextOf(node!), new[] { FontScripts.ForLanguage(language) });
                // Works on a deep copy, so the parsed tree stays whole while the language nodes
                // are taken out of what is left to check.
                var others = new XElement(root);
                foreach (var (language, _) in languageNodes) others.Elements(language).Remove();
                yield return ("all", TextOf(others), AllScripts);
                break;
            default:
                yield return ("all", content, AllScripts);
                break;
        }
    }

    /// <summary>
    /// Attribute values count as text as well as element content, CDATA included; element names and
    /// comments do not.
    /// </summary>
    private static string TextOf(XElement element) =>
        string.Concat(element.DescendantNodesAndSelf().OfType<XText>().Select(t => t.Value))
        + string.Concat(element.DescendantsAndSelf().SelectMany(e => e.Attributes()).Select(a => a.Value));

    /// <summary>RFC 4180 fields: quoted fields may hold commas, doubled quotes and line breaks.</summary>
    private static List<List<string>> ParseCsv(string text, string file)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Within quotes, commas and line breaks are plain text. A doubled quote adds one quote
            // and skips its twin, and a single one closes the field: in 世界""" the first two give a
            // quote and the third ends it.
            if (quoted)
            {
                if (c != '"') field.Append(c);
                else if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else quoted = false;
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(field.ToString()); field.Clear(); }
            else if (c == '\n' || c == '\r')
            {
                // CR LF is one line end; without the skip it would add a row with one empty field.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                row.Add(field.ToString()); field.Clear();
                rows.Add(row); row = new List<string>();
            }
            else field.Append(c);
        }
        if (quoted) throw new InvalidDataException($"{file}: unterminated quoted field");
        // Keeps a last line that has no line break. Text that ends in a break leaves both empty
        // here, so no extra row appears.
        if (field.Length > 0 || row.Count > 0) { row.Add(field.ToString()); rows.Add(row); }
        return rows;
    }
}
