/*
 * Checks how ItemLanguage.Find turns a row of a CSV table into an item text record, and how
 * IsNullOrMissing judges that record. xUnit builds a new instance for each test, so the
 * constructor writes Item_Text.csv afresh and Dispose releases the TempAssets that hold it. Tests
 * start from a zh-TW system language; one that needs another language sets the static
 * Language.current before it calls Find.
 */
using Muro;
using Xunit;

namespace Game.Tests.Services.Text;

[Collection("engine")]
public sealed class ItemLanguageTests : IDisposable
{
    /// <summary>
    /// The header mixes letter cases, so reading the English name through "enname" also proves that
    /// case is ignored. The doubled quotes in W_001 must come out as single ones.
    /// </summary>
    private const string ItemText =
        "ID,TWName,TWContent,TWAddContent,enname,ENCONTENT,EnAddContent,Price\n" +
        "# a comment row\n" +
        "W_001,渡口鐵劍,渡口鐵匠打的劍。,\"一把老實的劍，\"\"不多話\"\"。\",Ford-iron Sword,A sword from the ford smithy.,Honest work.,100\n" +
        "W_002,舊名,舊說明,舊附註,Old,Old,Old,1\n" +
        "W_002,白樺長弓,輕巧的弓。,,Birchwood Longbow,A light bow.,,1\n" +
        ",無名,有內容,,Nameless,Has content,,1\n";

    private readonly TempAssets _assets = new(systemLanguage: "zh-TW");

    public ItemLanguageTests() => _assets.Write("Item_Text.csv", ItemText);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Finds_the_row_in_the_current_language()
    {
        var item = ItemLanguage.Find("Item_Text", "W_001");
        Assert.Equal(("W_001", "渡口鐵劍", "渡口鐵匠打的劍。", "一把老實的劍，\"不多話\"。"), (item.ID1, item.Name, item.Content, item.AddContent));
        Assert.False(ItemLanguage.IsNullOrMissing(item));

        Language.current = LanguageType.EN;
        Assert.Equal("Ford-iron Sword", ItemLanguage.Find("Item_Text", "W_001").Name);
    }

    [Fact]
    public void A_language_without_columns_gives_a_found_record_with_empty_texts()
    {
        // The row exists, so the id is filled while the texts stay empty; only a missing row puts
        // the id into the texts.
        Language.current = LanguageType.JP;
        var item = ItemLanguage.Find("Item_Text", "W_001");
        Assert.Equal(("W_001", "", "", ""), (item.ID1, item.Name, item.Content, item.AddContent));
    }

    [Fact]
    public void The_last_duplicate_wins()
    {
        Assert.Equal("白樺長弓", ItemLanguage.Find("Item_Text", "W_002").Name);
    }

    [Fact]
    public void A_missing_row_gives_the_id_in_every_text()
    {
        var item = ItemLanguage.Find("Item_Text", "W_404", warning: false);
        Assert.Equal(("W_404", "W_404", "W_404", "W_404"), (item.ID1, item.Name, item.Content, item.AddContent));
        Assert.True(ItemLanguage.IsNullOrMissing(item));
        Assert.True(ItemLanguage.IsNullOrMissing(null));
    }

    [Fact]
    public void Table_name_and_id_are_required_and_a_table_without_id_column_fails()
    {
        Assert.Equal("tag", Assert.Throws<ArgumentNullException>(() => ItemLanguage.Find("", "W_001")).ParamName);
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => ItemLanguage.Find("Item_Text", "")).ParamName);

        // The id column here is called MID, which Find does not accept as ID. The error must name
        // the table, whereas a table with no file at all fails with FileNotFoundException.
        _assets.Write("Skill_Text.csv", "MID,TWName\nS_001,燼火之箭\n");
        var e = Assert.Throws<InvalidDataException>(() => ItemLanguage.Find("Skill_Text", "S_001"));
        Assert.Contains("Skill_Text", e.Message);
        Assert.Throws<FileNotFoundException>(() => ItemLanguage.Find("PassiveSkill_Text", "P_001"));
    }
}
