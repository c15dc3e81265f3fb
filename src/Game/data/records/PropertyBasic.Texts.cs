using Muro;

namespace PropertyData;

public partial class PropertyBasic
{
    /// <summary>
    /// The translated name; the key itself when the table has no text for it, and as it is (empty or
    /// null) when the record has none. A missing or broken text table is an error, not a name.
    /// </summary>
    public string? GetNameText() => Translate(Name);

    public string? GetRaceText() => Translate(Race);

    private static string? Translate(string? id) =>
        string.IsNullOrEmpty(id) ? id : Language.GetText(id, "Info_data", false);
}
