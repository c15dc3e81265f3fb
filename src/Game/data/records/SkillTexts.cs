/*
 * Finds text rows by ID: passive skills read the PassiveSkill_Text table, while continuing effects
 * go through the lookup of Magie.
 */
using Muro;

namespace PropertyData;

public partial class PassiveSkill
{
    public static ItemLanguage GetLanguage(string id) => ItemLanguage.Find("PassiveSkill_Text", id, true);

    public ItemLanguage GetLanguage() => GetLanguage(ID!);
}

public partial class ContinuingImpact
{
    /// <summary>The effect's row in the skill texts.</summary>
    public ItemLanguage GetLanguage() => Magie.GetLanguage(ID!);
}
