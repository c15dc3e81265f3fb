using System.Text.RegularExpressions;
using System.Xml;
using Engine;

namespace Muro;

/// <summary>A parsed text table: language name → section name ("" is global) → text id → text.</summary>
internal sealed class TextTable : Dictionary<string, Dictionary<string, Dictionary<string, string>>>
{
    public TextTable() : base(StringComparer.Ordinal) { }

    public Dictionary<string, string> Section(string language, string section)
    {
        if (!TryGetValue(language, out var sections)) this[language] = sections = new(StringComparer.Ordinal);
        if (!sections.TryGetValue(section, out var texts)) sections[section] = texts = new(StringComparer.Ordinal);
        return texts;
    }
}

/// <summary>Reads a text table from its XML form (language nodes with scene sections) or its CSV form.</summary>
internal static class TextTableReader
{
    private static readonly Regex _sceneReg = new(@"^\w+_\d+$");
    private static readonly Regex _ignoreReg = new("^(ItemData|SkillData|PassiveSkillData)$");
    private static readonly Regex _convertReg = new("^(Mission|Languagedata)$");

    private static readonly string[] _languages = Enum.GetNames<LanguageType>();

    /// <summary>The text asset of table <paramref name="file"/>.</summary>
    /// <exception cref="FileNotFoundException">The table does not exist.</exception>
    public static TextAsset LoadAsset(string file) =>
        ResourceLoader.Load<TextAsset>(file) ?? throw new FileNotFoundException($"找不到語系檔：{file}", file);

    /// <exception cref="InvalidDataException">The table is malformed; the message names the table and the element.</exception>
    public static TextTable Read(string text, string file) =>
        text.StartsWith("<?xml", StringComparison.Ordinal) ? ReadXml(text, file) : ReadCsv(text, file);

    private static TextTable ReadXml(string text, string file)
    {
        XmlDocument doc;
        try
        {
            doc = LineXmlDocument.Parse(text, preserveWhitespace: true);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"語系檔 {file} 不是有效的 XML：{e.Message}", e);
        }

        var table = new TextTable();
        foreach (var language in _languages)
        {
            if (doc.SelectSingleNode("Body/" + language) is not XmlElement node) continue;
            // Of several sections with one name only the first in document order is read.
            var read = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in Elements(node).Where(e => _sceneReg.IsMatch(e.Name)))
                if (read.Add(section.Name))
                    ReadTexts(Elements(section), table.Section(language, section.Name), file, $"{language}/{section.Name}");
            ReadTexts(Elements(node).Where(e => !_sceneReg.IsMatch(e.Name)), table.Section(language, ""), file, language);
        }
        return table;
    }

    private static void ReadTexts(IEnumerable<XmlElement> children, Dictionary<string, string> texts, string file, string where)
    {
        var records = new List<XmlElement>();
        foreach (var child in children)
        {
            if (_ignoreReg.IsMatch(child.Name)) continue;
            if (_convertReg.IsMatch(child.Name)) { records.Add(child); continue; }
            texts.TryAdd(child.Name, child.InnerText);
        }
        // Plain texts come first: a record never replaces a plain text of the same id.
        foreach (var record in records)
        {
            var id = record.SelectSingleNode("ID");
            var content = record.SelectSingleNode("content");
            if (id == null || content == null)
                throw new InvalidDataException($"語系檔 {file} 第 {record.GetLine()} 行（{where}）：{record.Name} 紀錄缺少 ID 或 content 元素。");
            texts.TryAdd(id.InnerText, content.InnerText);
        }
    }

    private static IEnumerable<XmlElement> Elements(XmlNode node) => node.ChildNodes.OfType<XmlElement>();

    private static TextTable ReadCsv(string text, string file)
    {
        var csv = CsvTable.Parse(text, file);
        var present = _languages.Where(csv.HasColumn).ToArray();
        var table = new TextTable();
        foreach (var language in present) table.Section(language, "");
        foreach (var record in csv.records)
        {
            var id = record["Index"] ?? throw new InvalidDataException($"語系檔 {file} 第 {record.line} 行：缺少 Index 欄位。");
            foreach (var language in present) table[language][""][id] = record[language]!;
        }
        return table;
    }
}
