/*
 * Checks how SceneData turns a CSV catalogue into linked scene rows, and what it does with broken
 * or absent input. A test writes catalogue text through Catalogue, then looks rows up with Find or
 * FindAny; Row condenses a hit into next name, series order and series total. The must flag
 * decides between a null result and an exception. Log.sink and Language.current are static, so the
 * tests share state and must not overlap.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Data.Tables;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static engine state touched
/// here needs.
/// </summary>
[Collection("engine")]
public sealed class SceneDataTests : IDisposable
{
    private readonly TempAssets _assets = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose bracket each test with its
    /// own TempAssets.
    /// </summary>
    public SceneDataTests() => Log.sink = null;

    public void Dispose() => _assets.Dispose();

    private void Catalogue(string file, string text) => _assets.Write(file + ".csv", text);

    /// <summary>
    /// Looks up with must set, so a wrong name fails with SceneData's exception instead of a null
    /// dereference. The next name is null for the last row.
    /// </summary>
    private static (string? next, int order, int total) Row(string name, string file = SceneData.MAIN_SCENES)
    {
        var row = SceneData.Find(name, file, must: true)!;
        return (row.next?.name, row.seriesOrder, row.seriesTotal);
    }

    [Fact]
    public void Rows_chain_in_file_order_and_numbered_names_form_series()
    {
        Catalogue(SceneData.MAIN_SCENES, """
            Index,Type,EN
            # the story
            Dialogue_001,Dialogue,Arrival
            Pass_1,3,First
            ,Battle,skipped row
            Pass_2,Battle,Second
            Camp_000,Camp,Camp
            Pass,Divergence,Bare stem
            Pass_3,Battle,Third
            Pass_12,Battle,Two digits
            """);

        // Three digits are not cut from a name either, so Dialogue_001 is a series of its own:
        // order 1 of 1.
        Assert.Equal(("Pass_1", 1, 1), Row("Dialogue_001"));
        Assert.Equal(("Pass_2", 1, 4), Row("Pass_1"));      // the empty Index row is skipped
        Assert.Equal(("Camp_000", 2, 4), Row("Pass_2"));
        // Order follows the position in the file, not the number in the name: Pass_1, Pass_2,
        // Pass, Pass_3 count 1 to 4, so Pass is third and Pass_3 is fourth, although Camp_000
        // stands between them.
        Assert.Equal(("Pass_3", 3, 4), Row("Pass"));         // the bare stem joins its series
        Assert.Equal(("Pass_12", 4, 4), Row("Pass_3"));
        Assert.Equal((null, 1, 1), Row("Pass_12"));          // two digits are not cut; the last row has no next

        var pass1 = SceneData.Find("Pass_1", SceneData.MAIN_SCENES, false)!;
        // The Type cell of Pass_1 is the number 3, which is accepted as the enum value and reads
        // back as Battle.
        Assert.Equal(SceneType.Battle, pass1.type);
        Assert.True(pass1.isBattle);
        // Pass has type Divergence, so isBattle covers more than the Battle type alone.
        Assert.True(SceneData.Find("Pass", SceneData.MAIN_SCENES, false)!.isBattle);
        Assert.False(SceneData.Find("Camp_000", SceneData.MAIN_SCENES, false)!.isBattle);
        Assert.Equal("SceneData(Pass_1, Battle)", pass1.ToString());
        // The link and the lookup must give the same object, not two equal ones.
        Assert.Same(pass1, SceneData.Find("Dialogue_001", SceneData.MAIN_SCENES, false)!.next);
    }

    [Fact]
    public void A_single_row_has_no_next_and_a_series_of_one()
    {
        Catalogue(SceneData.CHALLENGE_SCENES, "Index,Type\nCamp_000,Camp\n");
        Assert.Equal((null, 1, 1), Row("Camp_000", SceneData.CHALLENGE_SCENES));
    }

    [Theory]
    [InlineData("Index,Type\nA_1,battle\n", "battle")]          // names are case-sensitive
    [InlineData("Index,Type\nA_1,7\n", "7")]                    // a number that is no scene type
    [InlineData("Index,Type\nA_1, Battle\n", " Battle")]        // values are not trimmed
    [InlineData("Index,EN\nA_1,x\n", "Type")]
    [InlineData("Type,EN\nBattle,x\n", "Index")]
    [InlineData("Index,Type\nA_1,Battle\nA_1,Camp\n", "A_1")]   // a repeated scene
    [InlineData("Index,Type\nA_1,Battle,x\n", "第 2 行")]        // a record the CSV reader rejects
    public void A_broken_catalogue_gives_none_raises_with_must_and_is_tried_again(string text, string named)
    {
        // The header or row fault spoils the whole catalogue: in the repeated-scene case even the
        // first A_1 row is not returned.
        Catalogue(SceneData.MAIN_SCENES, text);
        Assert.Null(SceneData.Find("A_1", SceneData.MAIN_SCENES, false));
        Assert.Contains(_assets.errors, e => e.Contains("Scene_Data") && e.Contains(named));
        // The second lookup must raise although the first one already met the same fault and only
        // logged it.
        var e = Assert.Throws<InvalidDataException>(() => SceneData.Find("A_1", SceneData.MAIN_SCENES, true));
        Assert.Contains(named, e.Message);

        // Once the text is replaced and the loaded resources are dropped, the same lookup
        // succeeds. SceneData must therefore not hold on to a failed parse, as nothing here resets
        // it.
        Catalogue(SceneData.MAIN_SCENES, "Index,Type\nA_1,Battle\n");
        Engine.Resources.UnloadAll();
        Assert.Equal(SceneType.Battle, SceneData.Find("A_1", SceneData.MAIN_SCENES, false)!.type);
    }

    [Fact]
    public void Missing_rows_and_catalogues_give_none_or_raise_with_must()
    {
        Catalogue(SceneData.MAIN_SCENES, "Index,Type\nA_1,Battle\n");
        Assert.Null(SceneData.Find("B_1", SceneData.MAIN_SCENES, false));
        // An absent row raises KeyNotFoundException, while an absent catalogue below raises
        // FileNotFoundException, so callers can tell the two apart.
        Assert.Throws<KeyNotFoundException>(() => SceneData.Find("B_1", SceneData.MAIN_SCENES, true));

        Assert.Null(SceneData.Find("A_1", SceneData.CHALLENGE_SCENES, false));
        Assert.Single(_assets.errors, e => e.Contains("Challenge_Data"));   // the loader's line only
        Assert.Throws<FileNotFoundException>(() => SceneData.Find("A_1", SceneData.CHALLENGE_SCENES, true));
    }

    [Fact]
    public void FindAny_prefers_the_story_catalogue_then_the_challenge_one()
    {
        Catalogue(SceneData.MAIN_SCENES, "Index,Type\nCamp_000,Camp\n");
        // Camp_000 is in both catalogues, so only the search order decides which one answers;
        // Trial_001 shows that the second is still reached.
        Catalogue(SceneData.CHALLENGE_SCENES, "Index,Type\nCamp_000,Battle\nTrial_001,Divergence\n");
        Assert.Equal(SceneData.MAIN_SCENES, SceneData.FindAny("Camp_000")!.file);
        Assert.Equal(SceneData.CHALLENGE_SCENES, SceneData.FindAny("Trial_001")!.file);
        Assert.Null(SceneData.FindAny("Nowhere_1"));
    }

    [Fact]
    public void Titles_come_from_the_catalogue_read_as_a_text_table()
    {
        Catalogue(SceneData.MAIN_SCENES, "Index,Type,TW,EN\nBattle_001,Battle,渡口烽煙,Smoke over the Ford\nCamp_000,Camp,,\n");
        var battle = SceneData.Find("Battle_001", SceneData.MAIN_SCENES, true)!;
        Language.current = LanguageType.TW;
        Assert.Equal("渡口烽煙", battle.GetTitle());
        Language.current = LanguageType.EN;
        Assert.Equal("Smoke over the Ford", battle.GetTitle());
        Language.current = LanguageType.JP;
        Assert.Equal("Battle_001", battle.GetTitle());                // no JP column: the name
        Language.current = LanguageType.EN;
        // The EN column exists but its cell is empty, so the title is empty; the fallback to the
        // name is for an absent column.
        Assert.Equal("", SceneData.Find("Camp_000", SceneData.MAIN_SCENES, true)!.GetTitle());
    }
}
