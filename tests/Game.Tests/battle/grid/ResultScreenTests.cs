using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// The result screen's parts on the test board: an experience row filling level by level, the
/// pooled reward list, and the chain line of a battle in a chain (on scenes of a catalogue of the test's own).
/// </summary>
[Collection("engine")]
public sealed class ResultScreenTests
{
    private const float Frame = 1f / 240;

    // Aldren's level table: level 3 begins at 200, 4 at 360, 5 at 560, 6 at 800.
    private static PropertyBasic Aldren(int level, int exp, int next)
    {
        var role = BattleHarness.Unit("Aldren");
        role.ImagID1 = "Portrait_Aldren";
        (role.Level1, role.EXP1, role.Next_EXP1) = (level, exp, next);
        return role;
    }

    // An experience row of the result screen on the HUD's canvas, so its bar plays.
    private static MapOverExpField Row(BattleHarness battle)
    {
        battle.Globals();
        var row = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("Battle/Billing_ExpRow")!, SceneObject.Find(BattleHarness.HUD)!.transform, false);
        return row.GetComponent<MapOverExpField>()!;
    }

    /// <summary>Counts the entries of the row's level-up state (a flare per level gained).</summary>
    private sealed class Entries : StateMachineBehaviour
    {
        public readonly List<float> times = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => times.Add((float)Time.time);
    }

    private static Entries CountLevelUps(MapOverExpField row)
    {
        var entries = new Entries();
        row.GetComponent<Animator>()!.controller!.layers[0].FindState(MapOverExpField.LEVEL_UP)!.behaviours.Add(entries);
        return entries;
    }

    [Theory]
    // level, experience, next level's experience, the row's level plus progress
    [InlineData(3, 232, 360, 3.2f)]
    [InlineData(3, 200, 360, 3f)]
    [InlineData(4, 559, 560, 4.995f)]
    [InlineData(1, 0, 80, 1f)]
    // A level that spans nothing (the next level begins where this one does): no progress, no division by zero.
    [InlineData(3, 200, 200, 3f)]
    [InlineData(3, 250, 200, 3f)]
    public void The_normal_is_the_level_plus_the_progress_within_it(int level, int exp, int next, float normal)
    {
        using var battle = new BattleHarness();
        var row = Row(battle);

        row.Prepare(Aldren(level, exp, next));

        Assert.Equal(normal, row.CalculateNormal(), 4);
        Assert.Equal(((int)normal).ToString(), row.oldLevel!.text);
        Assert.Equal(normal - (int)normal, row.expBar!.fillAmount, 4);
    }

    [Fact]
    public void From_level_3_and_two_tenths_to_5_and_seven_tenths_the_bar_waits_3_s_then_fills_in_stretches_of_024_03_and_021_s()
    {
        using var battle = new BattleHarness(frame: Frame);
        var row = Row(battle);
        var levelUps = CountLevelUps(row);
        var role = Aldren(3, 232, 360);
        row.Prepare(role);
        battle.Step();
        // The settlement's gain and level-up between the two calls.
        (role.Level1, role.EXP1, role.Next_EXP1) = (5, 728, 800);
        var start = (float)Time.time;

        row.Animate();

        Assert.Equal(("3", "5"), (row.oldLevel!.text, row.newLevel!.text));
        var fills = new List<(float time, float fill)>();
        while (Time.time < start + 4f)
        {
            battle.Step();
            fills.Add(((float)Time.time - start, row.expBar!.fillAmount));
        }
        // Still at two tenths through the wait.
        Assert.All(fills.Where(f => f.time < 3f - Frame), f => Assert.Equal(0.2f, f.fill, 4));
        // The bar empties at each level boundary: at 3.24 s and 3.54 s.
        var boundaries = fills.Zip(fills.Skip(1)).Where(p => p.Second.fill < p.First.fill - 0.5f).Select(p => p.Second.time).ToList();
        Assert.Equal(2, boundaries.Count);
        Assert.InRange(boundaries[0], 3.24f - 2 * Frame, 3.24f + 2 * Frame);
        Assert.InRange(boundaries[1], 3.54f - 2 * Frame, 3.54f + 2 * Frame);
        // It comes to rest at seven tenths at 3.75 s, and a level-up flares after each of the three stretches.
        var rest = fills.First(f => MathF.Abs(f.fill - 0.7f) < 1e-4f).time;
        Assert.InRange(rest, 3.75f - 2 * Frame, 3.75f + 3 * Frame);
        Assert.Equal(0.7f, row.expBar!.fillAmount, 4);
        Assert.Equal(3, levelUps.times.Count);
        Assert.InRange(levelUps.times[2] - start, 3.75f - 2 * Frame, 3.75f + 3 * Frame);
    }

    [Theory]
    // experience before and after within level 3 (200 to 360), the bar's last fill, the level-ups
    [InlineData(232, 296, 0.6f, 0)]
    // Exactly up to the next level: one stretch to the boundary, the bar ends empty, one level-up.
    [InlineData(232, 360, 0f, 1)]
    public void A_gain_within_a_level_or_up_to_its_end_fills_once(int before, int after, float fill, int levelUpCount)
    {
        using var battle = new BattleHarness(frame: Frame);
        var row = Row(battle);
        var levelUps = CountLevelUps(row);
        var role = Aldren(3, before, 360);
        row.Prepare(role);
        battle.Step();
        if (after >= 360) (role.Level1, role.Next_EXP1) = (4, 560);
        role.EXP1 = after;

        row.Animate();
        battle.Run(4f);

        Assert.Equal(fill, row.expBar!.fillAmount, 4);
        Assert.Equal(levelUpCount, levelUps.times.Count);
        Assert.Equal(levelUpCount > 0 ? "4" : "3", row.newLevel!.text);
    }

    [Fact]
    public void A_row_of_a_stage_that_shows_no_experience_is_hidden_and_stays_hidden()
    {
        using var battle = new BattleHarness();
        var row = Row(battle);
        row.show = false;
        var role = Aldren(3, 232, 360);

        row.Prepare(role);
        battle.Step(2);
        (role.Level1, role.EXP1, role.Next_EXP1) = (4, 400, 560);
        row.Animate();
        battle.Run(4f);

        Assert.Equal(0f, row.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(MapOverExpField.NO_ONE, BattleHarness.State(row.sceneObject));
    }

    private static MapOverRewardList List() => ComponentFinder<MapOverRewardList>.Find().Single();

    private static List<ItemField> ActiveRows(MapOverRewardList list) =>
        Enumerable.Range(0, list.transform.childCount).Select(i => list.transform.GetChild(i).sceneObject)
            .Where(r => r.activeSelf).Select(r => r.GetComponent<ItemField>()!).ToList();

    [Fact]
    public void Twenty_items_on_a_list_readied_with_15_rows_reuse_them_and_make_six_more_numbered_on_from_16()
    {
        using var battle = new BattleHarness();
        var items = battle.Globals().AllItemList.Take(20).ToArray();
        var list = List();

        MapOverRewardList.InitializePools();
        Assert.Equal(15, list.transform.childCount);
        Assert.Empty(ActiveRows(list));
        // Readying again makes nothing: the list has its fifteen.
        MapOverRewardList.InitializePools();
        Assert.Equal(15, list.transform.childCount);

        list.FillList(350, items);

        var rows = ActiveRows(list);
        Assert.Equal(21, rows.Count);
        Assert.Equal(Enumerable.Range(1, 21).Select(n => $"Dynamic_Reward{n:00}"), rows.Select(r => r.name));
        Assert.Equal("350", rows[0].transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal("Icon_Item_Image_S003", rows[0].transform.Find("Icon")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(items.Select(i => i.ID1), rows.Skip(1).Select(r => r.item.ID1));
    }

    [Fact]
    public void With_no_items_won_only_the_money_row_shows()
    {
        using var battle = new BattleHarness();
        battle.Globals();
        var list = List();
        MapOverRewardList.InitializePools();

        list.FillList(0, []);

        var row = Assert.Single(ActiveRows(list));
        Assert.Equal("0", MapOverRewardList.FindElement<Text>(row, ItemFieldType.Title).text);
    }

    [Fact]
    public void A_row_without_the_element_asked_for_is_an_error()
    {
        using var battle = new BattleHarness();
        battle.Globals();
        var row = List().GetPooled();
        EngineObject.DestroyImmediate(row.transform.Find("Title")!.sceneObject);

        Assert.Throws<MissingComponentException>(() => MapOverRewardList.FindElement<Text>(row, ItemFieldType.Title));
        Assert.Throws<MissingComponentException>(() => MapOverRewardList.FindElement<Text>(row, ItemFieldType.Icon));
    }

    // A content folder with a chain of three battles and a battle on its own.
    private static TempAssets Chain()
    {
        var assets = new TempAssets();
        const string header = "Index,Type,TW,EN,JP,CN\n";
        assets.Write("Scene_Data.csv", header + "Chain_1,Battle,a,a,a,a\nChain_2,Battle,b,b,b,b\nChain_3,Battle,c,c,c,c\nAlone,Battle,d,d,d,d\n");
        assets.Write("Challenge_Data.csv", header);
        assets.Write("Info_data.xml", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Body><TW><BattleSeries>連戰 </BattleSeries></TW>"
            + "<EN><BattleSeries>Series </BattleSeries></EN><JP><BattleSeries>連戦 </BattleSeries></JP><CN><BattleSeries>连战 </BattleSeries></CN></Body>");
        foreach (var scene in new[] { "Chain_2", "Alone", "Elsewhere" })
            assets.Write($"Scenes/{scene}.xml", "<Scene format=\"2\">\n  <Object name=\"Series\">\n    <Component type=\"RectTransform\"/>\n"
                + "    <Component type=\"Text\"/>\n    <Component type=\"MapSeriesField\"/>\n  </Object>\n</Scene>\n");
        return assets;
    }

    [Theory]
    [InlineData("Chain_2", "Series <i>2/3</i>")]
    [InlineData("Alone", "")]
    [InlineData("Elsewhere", "")]
    public void The_chain_line_names_the_battles_place_in_its_chain_and_is_empty_for_a_battle_alone_or_outside_the_catalogues(string scene, string text)
    {
        using var assets = Chain();
        var host = new Host();
        Scenes.LoadSceneNow(scene);
        var field = SceneObject.Find("Series")!;

        Assert.Equal(text, MapSeriesField.GetText());
        host.Step(0.02f);
        Assert.Equal(text, field.GetComponent<Text>()!.text);
        SceneRoots.DestroyAll();
    }

    [Fact]
    public void The_chain_line_follows_a_change_of_language()
    {
        using var assets = Chain();
        var host = new Host();
        Scenes.LoadSceneNow("Chain_2");
        host.Step(0.02f);
        var text = SceneObject.Find("Series")!.GetComponent<Text>()!;
        Assert.Equal(((int, int)?)(2, 3), MapSeriesField.GetSeries());

        Language.current = LanguageType.TW;

        Assert.Equal("連戰 <i>2/3</i>", text.text);
        Language.current = LanguageType.EN;
        SceneRoots.DestroyAll();
    }
}
