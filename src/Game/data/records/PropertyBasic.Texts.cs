using Muro;

namespace PropertyData;

public partial class PropertyBasic
{
    /// <summary>The translated name; the key itself when the lookup fails in any way.</summary>
    public string? GetNameText() => Translate(Name);

    public string? GetRaceText() => Translate(Race);

    private static string? Translate(string? id)
    {
        try
        {
            return Language.GetText(id!, "Info_data", false);
        }
        catch (Exception)
        {
            return id;
        }
    }
}
