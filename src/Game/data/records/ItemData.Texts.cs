using Muro;
using PropertyData;

// The empty item and the description texts.
public partial class ItemData
{
    private static readonly string[] _statIds = { "Strength", "Health", "Speed", "Magic", "Defense", "Range" };

    /// <summary>The empty item of a slot: id "NOONE", seen, the shared blank image.</summary>
    public static ItemData CreateEmpty(ItemType type) => new()
    {
        ID = EMPTY_ID,
        Reviewed = true,
        Image = ResourceLib.cache.blankImage?.name,
        Class = TypeToClass(type),
    };

    public static ItemLanguage GetLanguage(string id) => ItemLanguage.Find("Item_Text", id, true);

    public ItemLanguage GetLanguage() => GetLanguage(ID!);

    /// <summary>Stats, job skills, granted skill and the table's content, one per line, symbols in the current language.</summary>
    public string GetInformation()
    {
        var parts = new[] { GetPropertiesText(), GetRaceBasicsText(), GetOwnSkillText(), GetLanguage().Content }
            .Where(p => !string.IsNullOrEmpty(p)).ToArray();
        return parts.Length == 0 ? "" : Language.ReplaceSymbols(string.Join("\n", parts));
    }

    /// <summary>"n" the name, "i" the information, "ni" both on two lines; anything else <see cref="ToString()"/>.</summary>
    public string ToString(string format) => format switch
    {
        "n" => GetLanguage().Name,
        "i" => GetInformation(),
        "ni" => GetLanguage().Name + "\n" + GetInformation(),
        _ => ToString(),
    };

    internal string? GetPropertiesText()
    {
        int[] values = { Strength, Health, Speed, Magic, Defense, Range };
        var pieces = values.Select((v, i) => (v, i)).Where(p => p.v != 0).Select(p => GetPropertyText(p.v, _statIds[p.i])).ToList();
        return pieces.Count == 0 ? null : string.Join(",", pieces) + ".";
    }

    internal static string GetPropertyText(int value, string id) => string.Format("{0:+#;-#}_{1}", value, Language.GetText(id));

    internal string? GetRaceBasicsText() => RaceBasicInformation.Count == 0
        ? null
        : Language.GetText("DynamicContentTitleExtraEffect") + string.Join("`", RaceBasicInformation.Select(b => Text(b.ID1))) + ".";

    internal string? GetOwnSkillText() => string.IsNullOrEmpty(OwnSkill)
        ? null
        : Language.GetText("DynamicContentTitleExtraSkill") + GetOwnSkillNameText(OwnSkill) + ".";

    /// <summary>The name of an active skill, else of a passive skill, else the id; a failed lookup counts as no row.</summary>
    internal static string GetOwnSkillNameText(string id) => RowName("Skill_Text", id) ?? RowName("PassiveSkill_Text", id) ?? id;

    /// <summary>The name in a table's row, or null when the id is empty or the table has no such row; a missing or broken table is an error.</summary>
    private static string? RowName(string table, string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var row = ItemLanguage.Find(table, id, false);
        return ItemLanguage.IsNullOrMissing(row) ? null : row.Name;
    }

    private static string Text(string? id) => string.IsNullOrEmpty(id) ? "" : Language.GetText(id);
}
