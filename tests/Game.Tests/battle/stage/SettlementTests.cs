using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The settlement of a won battle on the first battle's scene: experience and level-ups, money, items, tags, the next scene and the result screen's rows.</summary>
[Collection("engine")]
public sealed class SettlementTests
{
    private static StageHarness Ford(Action<StageHarness>? prepare = null) =>
        new("Battle_001", new SeededRandom(3), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Mirelle", "Tobin", "Oswin");
            prepare?.Invoke(s);
        });

    // Opens the result screen as a won battle does; the screen settles when it starts.
    private static void Settle(StageHarness stage)
    {
        stage.map.transform.root.Find(MapControl.RESULT_SCREEN)!.sceneObject.SetActive(true);
        stage.Step();
    }

    private static Transform Panel(StageHarness stage) => stage.map.transform.root.Find(MapControl.SETTLEMENT_PANEL)!;

    private static MapOverExpField Row(StageHarness stage, int n) =>
        Panel(stage).Find("Board_RoleExp/EXP_Role0" + n)!.GetComponent<MapOverExpField>()!;

    [Theory]
    // level cap, Aldren's level, experience and next-level experience, the battle's experience, level and experience after
    [InlineData(0, 1, 0, 80, 60, 1, 60)]
    [InlineData(0, 1, 0, 80, 80, 2, 80)]
    [InlineData(0, 1, 10, 80, 600, 5, 610)]
    [InlineData(8, 8, 1400, 1760, 95, 8, 1495)]
    [InlineData(8, 9, 1760, 2160, 95, 9, 1769)]
    [InlineData(8, 9, 2151, 2160, 99, 10, 2160)]
    public void Every_member_gains_the_whole_experience_a_tenth_above_the_level_cap_and_levels_up(
        int cap, int level, int exp, int next, int gained, int levelAfter, int expAfter)
    {
        using var stage = Ford(s =>
        {
            var aldren = s.Member("Aldren").RoleData1;
            (aldren.Level1, aldren.EXP1, aldren.Next_EXP1) = (level, exp, next);
        });
        stage.map.MaxLevel = cap;
        stage.map.Map_Exp = gained;

        Settle(stage);

        var aldren = stage.Member("Aldren").RoleData1;
        Assert.Equal((levelAfter, expAfter), (aldren.Level1, aldren.EXP1));
        Assert.True(aldren.EXP1 < aldren.Next_EXP1);
        // Each member gets the whole amount, not a share: Mirelle, at level 1, gains it all too.
        Assert.Equal(gained, stage.Member("Mirelle").RoleData1.EXP1);
        var row = Row(stage, 1);
        Assert.Same(aldren, row.role);
        Assert.Equal((level.ToString(), levelAfter.ToString()), (row.oldLevel!.text, row.newLevel!.text));
    }

    [Fact]
    public void The_experience_is_the_dead_enemies_and_the_stages_and_goes_to_the_team_members_in_team_order()
    {
        using var stage = Ford();
        // Two raiders fall (80 each), the bowman lives; a dead member of the company gives nothing.
        foreach (var name in new[] { "Raider_A", "Raider_B" }) stage.turns.EnemyList[name].LiveOrDie = true;
        stage.turns.PlayerList["Tobin"].LiveOrDie = true;
        var tobin = stage.Member("Tobin").RoleData1.EXP1;

        Settle(stage);

        Assert.Equal("220", Panel(stage).Find("Board_Target/Text_GetExp")!.GetComponent<Text>()!.text);
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin"], Enumerable.Range(1, 4).Select(n => Row(stage, n).role!.PrefabName1));
        // A member who fell in the battle gains like the others.
        Assert.Equal(tobin + 220, stage.Member("Tobin").RoleData1.EXP1);
        Assert.DoesNotContain(stage.progress.RoleDataList1, r => r.prefabname == "FordVolunteer");
    }

    [Fact]
    public void A_team_member_the_party_lacks_is_skipped_and_the_rows_after_move_up()
    {
        using var stage = Ford();
        stage.progress.RoleDataList1.RemoveAll(r => r.prefabname == "Mirelle");

        Settle(stage);

        Assert.Equal(["Aldren", "Tobin", "Oswin"], Enumerable.Range(1, 3).Select(n => Row(stage, n).role!.PrefabName1));
        Assert.Null(Row(stage, 4).role);
    }

    [Fact]
    public void The_money_the_items_and_the_tags_go_into_the_progress_and_the_reward_rows()
    {
        using var stage = Ford(s => s.progress.Money1 = 50);
        stage.map.SceneGetItem("C_CopperToken", false);
        stage.map.MapOverGetItemList.AddRange(["", "W_EmberRod"]);
        stage.progress.Map1.Add("FordDefended");

        Settle(stage);

        Assert.Equal(450, stage.progress.Money1);
        Assert.Equal(["C_CopperToken", "C_MilitiaHorn", "W_EmberRod"], stage.progress.AllItemList1.Select(i => i.ID1));
        Assert.Same(stage.map.MapGetItem[0].ItemDetail1, stage.progress.AllItemList1[0].ItemDetail1);
        // Tags are added on every won settlement, even when the progress has them already.
        Assert.Equal(["FordDefended", "FordDefended"], stage.progress.Map1);
        // The reward rows: the money first, then each item.
        var list = Panel(stage).Find("Board_Reward/RewardList/Content")!;
        var rows = Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).sceneObject).Where(r => r.activeSelf).ToList();
        Assert.Equal(4, rows.Count);
        Assert.Equal("400", rows[0].transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal(["C_CopperToken", "C_MilitiaHorn", "W_EmberRod"], rows.Skip(1).Select(r => r.GetComponent<ItemField>()!.item.ID1));
        // The carry-over of a chain is empty after a settlement.
        Assert.False(stage.live.GetComponent<MapChangeData>()!.Mapchangedata.CheckPoint1);
    }

    [Theory]
    // the met condition's scene, the scenes of the conditions in force, the camp last opened, the next scene
    [InlineData("Dialogue_002", "Camp_000", "Camp_000", "Dialogue_002")]
    [InlineData("", "|Battle_002", "Camp_000", "Battle_002")]
    [InlineData("", "|", "Camp_000", "Camp_000")]
    public void The_next_scene_is_the_met_conditions_else_one_in_force_else_the_camp(string met, string inForce, string camp, string next)
    {
        using var stage = Ford(s => s.progress.SceneID1 = camp);
        stage.map.WinActive = new MapControl.MapWinOrLoseControl { ID = "Won", MapName = met };
        stage.map.WinActiveList = inForce.Split('|').Select(n => new MapControl.MapWinOrLoseControl { MapName = n.Length == 0 ? null : n }).ToList();

        Settle(stage);

        Assert.Equal(next, ComponentFinder<NextClick>.current!.MapName1);
    }
}
