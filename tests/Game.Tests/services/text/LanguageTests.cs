/*
 * Pins down the rules by which Language picks a language and finds a text by id in XML and CSV
 * tables. Each test gets its own TempAssets with a zh-TW system language and a fresh
 * Info_data.xml, the table GetText uses when no file is named. Language.current, the preferences
 * and the active scene are static state, so a test sets them first and then looks a text up. The
 * rest covers broken or missing tables, the change event and the replacement of symbols.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Text;

[Collection("engine")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Each node here exists to trip one lookup rule: a record and plain nodes sharing the id A, a
    /// repeated scene section, data sections whose children must stay hidden, and a second TW node.
    /// Changing a node changes the expected values of the theories below.
    /// </summary>
    private const string InfoXml = """
        <?xml version="1.0" encoding="utf-8"?>
        <Body>
          <TW>
            <Languagedata><ID>A</ID><content>record</content></Languagedata>
            <A>g</A>
            <A>second</A>
            <Languagedata><ID>R</ID><content>from record</content></Languagedata>
            <Mission><ID>M</ID><content>mission <b>text</b></content></Mission>
            <Empty></Empty>
            <Spaced>  two  words </Spaced>
            <Camp_000><A>s</A><Stage_1>inside a section</Stage_1></Camp_000>
            <Camp_000><B>from the second section</B></Camp_000>
            <ItemData><Hidden>x</Hidden></ItemData>
            <SkillData><Hidden2>x</Hidden2></SkillData>
            <PassiveSkillData><Hidden3>x</Hidden3></PassiveSkillData>
            <Num1>一</Num1><Num2>二</Num2><SymbolPlus>加</SymbolPlus>
          </TW>
          <TW><Late>ignored</Late></TW>
          <EN><A>english</A><Num1>one</Num1><Num2>two</Num2><SymbolPlus> plus </SymbolPlus></EN>
        </Body>
        """;

    private readonly TempAssets _assets = new(systemLanguage: "zh-TW");

    public LanguageTests() => _assets.Write("Info_data.xml", InfoXml);

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Makes an empty scene of the given name the active one. A lookup with the scene flag set
    /// reads the section named after that scene, so the name decides which section answers.
    /// </summary>
    private static void EnterScene(string name)
    {
        Log.sink = null;
        new Host();
        Scenes.Register(name, _ => { });
        Scenes.LoadSceneNow(name);
    }

    [Theory]
    [InlineData("A", "g")]                         // plain text beats the earlier record, first plain wins
    [InlineData("R", "from record")]
    [InlineData("M", "mission text")]              // inner text without markup
    [InlineData("Empty", "")]                      // an empty text is a text, not a miss
    [InlineData("Spaced", "  two  words ")]        // untrimmed
    [InlineData("Missing", "Missing")]
    [InlineData("Camp_000", "Camp_000")]           // sections are not texts of the global section
    [InlineData("Late", "Late")]                   // a second language node is ignored
    [InlineData("Hidden", "Hidden")]
    [InlineData("Hidden2", "Hidden2")]
    [InlineData("Hidden3", "Hidden3")]
    public void Global_section_follows_the_text_rules(string id, string expected) =>
        Assert.Equal(expected, Language.GetText(id));

    [Theory]
    [InlineData("Camp_000", "A", true, "s")]
    [InlineData("Camp_000", "Stage_1", true, "inside a section")]
    [InlineData("Camp_000", "B", true, "B")]          // only the first section of a name is read
    [InlineData("Battle_001", "A", true, "A")]        // no fallback to the global section
    [InlineData("Camp_000", "A", false, "g")]
    public void Scene_sections_answer_only_in_their_scene(string scene, string id, bool inScene, string expected)
    {
        EnterScene(scene);
        // With Camp_000 active, "A" gives "s" when the flag is set and the global "g" when it is
        // not. An id the section lacks comes back as itself, even if the global section has it.
        Assert.Equal(expected, Language.GetText(id, "Info_data", inScene));
    }

    [Fact]
    public void Empty_id_is_an_argument_error_and_empty_file_means_the_default_table()
    {
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => Language.GetText("")).ParamName);
        Assert.Equal("g", Language.GetText("A", ""));
    }

    [Fact]
    public void Language_without_a_node_shows_ids()
    {
        Language.current = LanguageType.JP;
        Assert.Equal("A", Language.GetText("A"));
        Language.current = LanguageType.EN;
        Assert.Equal("english", Language.GetText("A"));
    }

    [Fact]
    public void Csv_tables_read_language_columns_in_any_case_and_the_last_duplicate_wins()
    {
        // Covers header case, a comment row, a repeated id, an empty text and a quoted field
        // holding a comma and doubled quotes. Note is a column but not a row, so asking for it
        // returns the id.
        _assets.Write("Start_Text.csv", "index,tw,EN,Note\n# comment\nHello,你好,Hello there,unused\nHello,哈囉,Hi,\nBlank,,,\nQuoted,\"逗號,引號\"\"\",x,\n");
        Assert.Equal("哈囉", Language.GetStartText("Hello"));
        Assert.Equal("", Language.GetStartText("Blank"));
        Assert.Equal("逗號,引號\"", Language.GetStartText("Quoted"));
        Assert.Equal("Note", Language.GetStartText("Note"));

        EnterScene("Camp_000");
        // A CSV table has no scene sections, so a scene lookup misses although the row exists.
        Assert.Equal("Hello", Language.GetText("Hello", "Start_Text", scene: true));
        Language.current = LanguageType.EN;
        Assert.Equal("Hi", Language.GetStartText("Hello"));
        // No CN column exists, so the id is shown. ItemLanguage differs here: it gives empty texts
        // for a language without columns.
        Language.current = LanguageType.CN;
        Assert.Equal("Hello", Language.GetStartText("Hello"));
    }

    /// <summary>
    /// The rows are a mismatched tag, a record without content, a header without an Index column
    /// and a row with more fields than the header. The second one sits in the EN node while the
    /// language is TW, so a table is checked for languages other than the current one too.
    /// </summary>
    [Theory]
    [InlineData("Broken.xml", "<?xml version=\"1.0\"?><Body><TW><A></TW></Body>", "Broken")]
    [InlineData("Broken.xml", "<?xml version=\"1.0\"?><Body><EN><Mission><ID>x</ID></Mission></EN></Body>", "第 1 行（EN）")]
    [InlineData("Broken.csv", "Id,TW\nA,x\n", "第 2 行")]
    [InlineData("Broken.csv", "Index,TW\nA,x,y\n", "第 2 行")]
    public void Malformed_tables_fail_the_lookup_naming_the_table_and_stay_uncached(string file, string text, string where)
    {
        _assets.Write(file, text);
        var e = Assert.Throws<InvalidDataException>(() => Language.GetText("A", "Broken"));
        Assert.Contains("Broken", e.Message);
        Assert.Contains(where, e.Message);

        // The broken file is replaced by a good one under the same table name. UnloadAll makes the
        // loader read from disk again, so a correct answer shows that Language kept nothing from
        // the failed parse.
        File.Delete(Path.Combine(_assets.root, file));
        _assets.Write("Broken.csv", "Index,TW\nA,fixed\n");
        Engine.Resources.UnloadAll();
        Assert.Equal("fixed", Language.GetText("A", "Broken"));
    }

    [Fact]
    public void Missing_table_logs_the_loader_error_fails_and_is_tried_again()
    {
        // The miss must not be remembered: once the file is written, the same lookup succeeds
        // without any unloading in between.
        Assert.Throws<FileNotFoundException>(() => Language.GetText("A", "Dialogue_Text"));
        Assert.Single(_assets.errors, e => e.Contains("Dialogue_Text"));
        _assets.Write("Dialogue_Text.csv", "Index,TW\nA,來了\n");
        Assert.Equal("來了", Language.GetText("A", "Dialogue_Text"));
    }

    /// <summary>
    /// For Chinese the script is weighed before the region, so zh-Hant-CN gives TW although its
    /// region is CN. Bare zh also gives TW, an underscore works like a hyphen, and a language
    /// outside the supported ones falls to EN.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", LanguageType.TW)]
    [InlineData("zh", LanguageType.TW)]
    [InlineData("zh-HK", LanguageType.TW)]
    [InlineData("zh-Hant-CN", LanguageType.TW)]
    [InlineData("zh-CN", LanguageType.CN)]
    [InlineData("zh_SG", LanguageType.CN)]
    [InlineData("zh-Hans", LanguageType.CN)]
    [InlineData("ja-JP", LanguageType.JP)]
    [InlineData("fr-FR", LanguageType.EN)]
    [InlineData("en", LanguageType.EN)]
    public void Without_a_stored_choice_the_language_follows_the_system_and_nothing_is_stored(string system, LanguageType expected)
    {
        Engine.Application.systemLanguage = system;
        Assert.Equal(expected, Language.fallback);
        Assert.Equal(expected, Language.current);
        // Reading the current language must not write the preference, or later changes of the
        // system language would no longer be followed.
        Assert.False(Preferences.HasKey("language"));
    }

    [Fact]
    public void Setting_the_language_stores_it_and_always_raises_the_change_event()
    {
        var seen = new List<LanguageType>();
        // Reads Language.current inside the handler, so the recorded list also proves that the new
        // value is in place before the event is raised.
        void Follow() => seen.Add(Language.current);
        Language.onChanged += Follow;
        try
        {
            Language.current = LanguageType.JP;
            Language.current = LanguageType.JP;
            Language.current = (LanguageType)3;   // not a language: the fallback is stored
            Engine.Application.systemLanguage = "en";
            Assert.Equal(LanguageType.TW, Language.current);   // stored, no longer follows the system
        }
        finally { Language.onChanged -= Follow; }
        Language.current = LanguageType.CN;

        // Setting JP twice gives two entries, and the invalid value is seen as TW, the fallback
        // under zh-TW. CN was set after unsubscribing, so it is missing from the list but is the
        // value left in the preferences.
        Assert.Equal(new[] { LanguageType.JP, LanguageType.JP, LanguageType.TW }, seen);
        Assert.Equal(9999999, Preferences.GetInt("language"));
    }

    [Fact]
    public void Symbols_are_replaced_by_the_texts_of_the_current_language()
    {
        Assert.Equal("一加二", Language.ReplaceSymbols("1+2"));
        // Each character maps to its own id: 3 to Num3, - to SymbolMinus, 0 to Num0 and the space
        // to SymbolSpace, while x has no mapping and stays.
        Assert.Equal("Num3SymbolMinusNum0SymbolSpacex", Language.ReplaceSymbols("3-0 x"));   // missing texts show their ids
        Language.current = LanguageType.EN;
        // The spaces come from the untrimmed text " plus ". They are not turned into SymbolSpace,
        // so inserted texts are not scanned again.
        Assert.Equal("one plus two", Language.ReplaceSymbols("1+2"));
    }
}
