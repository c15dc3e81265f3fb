using Engine;

namespace Muro;

/// <summary>
/// The localized name and descriptions of one item, skill or passive skill, and the service that
/// reads the item-text tables ("Item_Text", "Skill_Text", "PassiveSkill_Text"). A missing row is
/// a record whose four texts are the id itself.
/// </summary>
public sealed class ItemLanguage
{
    // A new world (a new host) starts this run's state afresh.
    static ItemLanguage() => World.AddResetHook(Reset);

    private static readonly Dictionary<string, Dictionary<LanguageType, Dictionary<string, ItemLanguage>>> _index = new(StringComparer.Ordinal);

    private ItemLanguage(string id, string name, string content, string addContent)
    {
        ID1 = id;
        Name = name;
        Content = content;
        AddContent = addContent;
    }

    public string ID1 { get; }
    public string Name { get; }
    public string Content { get; }
    public string AddContent { get; }

    /// <summary>The row of <paramref name="id"/> in table <paramref name="file"/> for the current language, or a missing record.</summary>
    /// <param name="warning">Marks lookups whose miss is unexpected; it changes no result.</param>
    /// <exception cref="FileNotFoundException">The table does not exist.</exception>
    /// <exception cref="InvalidDataException">The table is malformed.</exception>
    public static ItemLanguage Find(string file, string id, bool warning = true)
    {
        if (string.IsNullOrEmpty(file)) throw new ArgumentNullException("tag", "語系檔不能是空值！");
        if (string.IsNullOrEmpty(id)) throw new ArgumentNullException(nameof(id), "索引名稱不能是空值！");
        if (!_index.TryGetValue(file, out var table)) _index[file] = table = LoadTable(file);
        return table.TryGetValue(Language.current, out var rows) && rows.TryGetValue(id, out var row)
            ? row
            : new ItemLanguage(id, id, id, id);
    }

    /// <summary>True for none, and for a missing record (all four texts the same).</summary>
    public static bool IsNullOrMissing(ItemLanguage? item) =>
        item == null || (item.ID1 == item.Name && item.Name == item.Content && item.Content == item.AddContent);

    internal static void Reset() => _index.Clear();

    private static Dictionary<LanguageType, Dictionary<string, ItemLanguage>> LoadTable(string file)
    {
        var csv = CsvTable.Parse(TextTableReader.LoadAsset(file).text, file);
        var table = Enum.GetValues<LanguageType>().ToDictionary(l => l, _ => new Dictionary<string, ItemLanguage>(StringComparer.Ordinal));
        foreach (var record in csv.records)
        {
            var id = record["ID"] ?? throw new InvalidDataException($"語系檔 {file} 第 {record.line} 行：缺少 ID 欄位。");
            if (id.Length == 0) continue;
            foreach (var (language, rows) in table)
                rows[id] = new ItemLanguage(id,
                    record[language + "Name"] ?? "",
                    record[language + "Content"] ?? "",
                    record[language + "AddContent"] ?? "");
        }
        return table;
    }
}
