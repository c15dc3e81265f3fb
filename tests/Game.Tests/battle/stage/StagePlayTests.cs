using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Muro.Extension;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// Each shipped battle played headless from its stage file to its end: a scripted player (hits
/// through the battle unit, the end-turn button, stand-bys, taps on the dialogues' skip control and
/// on the screens' buttons) against the computer's units, then the result or game-over screen, the
/// progress afterwards and the scene that follows.
/// </summary>
[Collection("engine")]
public sealed class StagePlayTests
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";
    private const string Next = "Camera_Billing/Canvas/Panel_Billing/Button_Next";
    private const string Founders = "Aldren|Mirelle|Tobin|Oswin";

    private static StageHarness Play(string scene, string team, int seed = 11, Action<StageHarness>? prepare = null, bool saving = false)
    {
        var stage = new StageHarness(scene, new SeededRandom(seed), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team(team.Split('|'));
            prepare?.Invoke(s);
        }, saving);
        // The game-speed setting at four times: the computer's turns pass in a few game seconds.
        stage.driver.timeScale = 4;
        return stage;
    }

    private static void Until(StageHarness stage, Func<bool> condition, string what, float seconds = 60f)
    {
        if (stage.driver.RunUntil(condition, seconds)) return;
        Assert.Fail($"did not happen: {what} (round {stage.turns.MasterRoundCountrol1.roundcount}, "
            + $"{stage.turns.ActiveTurn}, side {stage.turns.nowActive}, blocked {stage.turns.stopallState}, dialogue {OpenDialogue(stage)}, battle on {stage.turns.GameActiveControl})");
    }

    private static string? OpenDialogue(StageHarness stage) =>
        SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>()?.name;

    // Waits for the dialogue, then the player skips it.
    private static void SkipDialogue(StageHarness stage, string name)
    {
        Until(stage, () => OpenDialogue(stage) == name, "dialogue " + name + " opens");
        stage.Tap(Skip);
        Assert.Null(OpenDialogue(stage));
    }

    private static void ToPlayerInput(StageHarness stage) =>
        Until(stage, () => stage.turns.ActiveTurn == RoundTurn.PlayerTurn && stage.turns.nowActive == 1 && !stage.turns.stopallState && OpenDialogue(stage) == null,
            "the player may act");

    // One action of a company unit: a blow that fells the target, then the unit stands by; the
    // target's bar runs down and its death is handled.
    private static void Strike(StageHarness stage, string by, string target)
    {
        stage.Unit(target).Attack(by, 10000, "Skill", Magie.CreateBaseSkill(10000), true);
        stage.Unit(by).GetComponent<Drag>()!.StandByActive(false);
        stage.Run(1.5f);
        Assert.True(stage.turns.EnemyList[target].LiveOrDie);
    }

    // A unit falls to a blow from outside any action (an enemy's, as the computer's turn would deal it).
    private static void Fell(StageHarness stage, string name, string by)
    {
        stage.Unit(name).Attack(by, 10000, "Skill", Magie.CreateBaseSkill(10000), false);
        stage.Run(1.5f);
        Assert.True(stage.turns.PlayerList[name].LiveOrDie);
    }

    // The player ends the turn with the end-turn key, unless every unit has acted already; the
    // computer's units play; the next round's player phase comes.
    private static void EndRound(StageHarness stage, string? dialogue = null)
    {
        var round = stage.turns.MasterRoundCountrol1.roundcount;
        if (stage.turns.ActiveTurn == RoundTurn.PlayerTurn) ToPlayerInput(stage);
        if (stage.turns.ActiveTurn == RoundTurn.PlayerTurn) stage.driver.Key(Key.E);
        Until(stage, () => stage.turns.MasterRoundCountrol1.roundcount == round + 1, "round " + (round + 1) + " begins");
        if (dialogue != null) SkipDialogue(stage, dialogue);
        ToPlayerInput(stage);
    }

    private static string Text(StageHarness stage, string path) => stage.Field(path).GetComponent<Text>()!.text;

    private static List<string> RewardRows(StageHarness stage)
    {
        var list = stage.Field(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content");
        return Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).sceneObject).Where(r => r.activeSelf)
            .Select((r, i) => i == 0 ? r.transform.Find("Title")!.GetComponent<Text>()!.text : r.GetComponent<ItemField>()!.item.ID1!).ToList();
    }

    private static List<(string role, string before, string after)> ExpRows(StageHarness stage) =>
        Enumerable.Range(1, 4).Select(n => stage.Field(MapControl.SETTLEMENT_PANEL + "/Board_RoleExp/EXP_Role0" + n).GetComponent<MapOverExpField>()!)
            .Where(r => r.role != null).Select(r => (r.role!.PrefabName1!, r.oldLevel!.text, r.newLevel!.text)).ToList();

    private static bool Shown(StageHarness stage, string screen) => stage.Field(screen).sceneObject.activeSelf;

    [Fact]
    public void The_ford_is_won_through_its_dialogues_the_militia_joins_in_round_three_and_the_settlement_leads_to_the_camp()
    {
        using var stage = Play("Battle_001", Founders, prepare: s => s.progress.Money1 = 100);
        SkipDialogue(stage, "Stage_001");
        ToPlayerInput(stage);

        Strike(stage, "Aldren", "Raider_A");
        Strike(stage, "Mirelle", "Ashwolf_A");
        EndRound(stage);
        Assert.Equal("2", Text(stage, "Camera_Battle/Panel_Base/Text_TurnValue_Base"));
        EndRound(stage, "Stage_003");

        // Round 3: the third raider waded over, and the dialogue brought the militiaman, who counts as having acted.
        Assert.Contains("Raider_C", stage.turns.EnemyList.Keys);
        Assert.Equal("FordMilitia_A", stage.turns.PlayerList.Keys.Last());
        Assert.True(stage.turns.PlayerList["FordMilitia_A"].roundcount == 3f);
        Strike(stage, "Aldren", "Raider_B");
        Strike(stage, "Mirelle", "RaiderBow_A");
        Strike(stage, "Tobin", "Ashwolf_B");
        Assert.False(Shown(stage, MapControl.RESULT_SCREEN));
        Strike(stage, "Oswin", "Raider_C");

        // The victory dialogue, then the result screen.
        Assert.Equal("WinAllEnemies", stage.map.WinActive.ID1);
        SkipDialogue(stage, "Stage_004");
        Assert.True(Shown(stage, MapControl.RESULT_SCREEN));
        var drops = stage.map.MapGetItem.Select(i => i.ID1!).ToList();

        // Three raiders and the bowman give 80 each, the wolves nothing, the stage 60.
        Assert.Equal("380", Text(stage, MapControl.SETTLEMENT_PANEL + "/Board_Target/Text_GetExp"));
        // The founders from level 1 (0 experience): 380 takes them past 80, 200 and 360.
        Assert.Equal([("Aldren", "1", "4"), ("Mirelle", "1", "4"), ("Tobin", "1", "4"), ("Oswin", "1", "4")], ExpRows(stage));
        Assert.Equal(["400", .. drops, "C_MilitiaHorn"], RewardRows(stage));
        var progress = stage.progress;
        Assert.Equal(500, progress.Money1);
        Assert.Equal([.. drops, "C_MilitiaHorn"], progress.AllItemList1.Select(i => i.ID1));
        Assert.Equal(["FordDefended"], progress.Map1);
        var aldren = stage.Member("Aldren").RoleData1;
        Assert.Equal((4, 380, 560), (aldren.Level1, aldren.EXP1, aldren.Next_EXP1));
        // Neither the volunteer nor the militiaman joined the party.
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin"], progress.RoleDataList1.Select(r => r.prefabname));

        Assert.Equal("Camp_000", ComponentFinder<NextClick>.current!.MapName1);
        stage.Tap(Next);
        Until(stage, () => SceneSwitcher.current == "Camp_000" && !SceneSwitcher.going, "the camp loads");
    }

    [Fact]
    public void The_ford_is_lost_when_Aldren_falls_and_the_game_over_screen_leads_back_to_the_camp()
    {
        using var stage = Play("Battle_001", Founders, prepare: s => s.progress.SceneID1 = "Camp_000");
        SkipDialogue(stage, "Stage_001");
        ToPlayerInput(stage);
        Strike(stage, "Mirelle", "Raider_A");

        Fell(stage, "Aldren", "Raider_B");

        Assert.True(Shown(stage, MapControl.GAME_OVER_SCREEN));
        Assert.False(Shown(stage, MapControl.RESULT_SCREEN));
        Assert.Equal(("Battle_001", 1), (stage.progress.SalvationCheck1.MapName1, stage.progress.SalvationCheck1.Count1));
        Assert.False(stage.Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_LoserBless").sceneObject.activeSelf);
        // A lost battle gives nothing: no experience, money, items or tags.
        Assert.Equal((0, 0), (stage.Member("Aldren").RoleData1.EXP1, stage.progress.Money1));
        Assert.Empty(stage.progress.AllItemList1);
        Assert.Empty(stage.progress.Map1);

        stage.Tap(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_Camp");
        Until(stage, () => SceneSwitcher.current == "Camp_000" && !SceneSwitcher.going, "the camp loads");
    }

    [Fact]
    public void A_lost_ford_is_tried_again_from_its_restart_point_with_the_defeat_counted()
    {
        using var stage = Play("Battle_001", Founders, saving: true);
        SkipDialogue(stage, "Stage_001");
        ToPlayerInput(stage);
        Assert.True(File.Exists(Save.GetPersister(0).path));

        Fell(stage, "Aldren", "Raider_A");
        stage.Tap(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_Restart");

        // The restart point carries the defeat count and the declined help, and is the continue point too.
        var restart = Save.loadsavedata(0, false);
        Assert.Equal(("Battle_001", 1, true), (restart.MainData1.SalvationCheck1.MapName1, restart.MainData1.SalvationCheck1.Count1, restart.MainData1.SalvationCheck1.DontNeed1));
        Assert.Equal(1, Save.loadsavedata(1, false).MainData1.SalvationCheck1.Count1);
        Assert.Equal((1, true), (stage.live.Restartcheck, stage.live.Control));
        Assert.True(SceneSwitcher.going);
    }

    [Fact]
    public void The_watchfire_is_won_when_the_shaman_falls_last_and_the_climb_to_the_crown_leads_to_the_embers()
    {
        using var stage = Play("Battle_002", "Aldren|Lysa|Oswin|Kestrel");
        SkipDialogue(stage, "Stage_002");
        ToPlayerInput(stage);
        // Round 1: the company fells the shaman's four guards; its side ends with the last one's stand-by.
        Strike(stage, "Aldren", "Raider_A");
        Strike(stage, "Oswin", "Raider_B");
        Strike(stage, "Kestrel", "RaiderBow_A");
        Strike(stage, "Lysa", "Sentinel_A");
        EndRound(stage);
        EndRound(stage);
        // Round 3: the second sentinel has woken; it falls, and then the shaman, the last enemy.
        Strike(stage, "Aldren", "Sentinel_B");
        Assert.False(Shown(stage, MapControl.RESULT_SCREEN));

        Strike(stage, "Lysa", "CinderShaman");

        Assert.Equal("WinShaman", stage.map.WinActive.ID1);
        // The yard's drop money: raiders 80 and 80, the bowman 75, the sentinels 150 and 150, the shaman 200.
        Stage2ClimbsOnAndIsSettled(stage, 735 + 600 + 300);
    }

    [Fact]
    public void The_watchfire_is_won_when_the_shaman_falls_first_and_the_climb_to_the_crown_leads_to_the_embers()
    {
        using var stage = Play("Battle_002", "Aldren|Lysa|Oswin|Kestrel");
        SkipDialogue(stage, "Stage_002");
        ToPlayerInput(stage);

        Strike(stage, "Lysa", "CinderShaman");

        Assert.Equal("WinShaman", stage.map.WinActive.ID1);
        Stage2ClimbsOnAndIsSettled(stage, 200 + 600 + 300);
    }

    // The watchfire's yard has no victory dialogue and chains on: no result screen, the tower's
    // crown loads with the company's survivors, and there the company fells the last enemies; the
    // result screen pays both battles (the yard's money with its fallen enemies' drop money, then
    // the crown's) and leads to "Embers".
    private static void Stage2ClimbsOnAndIsSettled(StageHarness stage, int money)
    {
        stage.Step();
        Assert.False(Shown(stage, MapControl.RESULT_SCREEN));
        Until(stage, () => SceneSwitcher.current == "Battle_002_2" && !SceneSwitcher.going, "the crown loads");
        Assert.Null(stage.map.setupError);
        Assert.Equal(["Aldren", "Lysa", "Oswin", "Kestrel"], stage.PlayerNames);
        ToPlayerInput(stage);
        Strike(stage, "Aldren", "Sentinel_C");
        Strike(stage, "Lysa", "Sentinel_D");
        Assert.False(Shown(stage, MapControl.RESULT_SCREEN));
        Strike(stage, "Oswin", "RaiderBow_B");

        stage.Step();
        Assert.True(Shown(stage, MapControl.RESULT_SCREEN));
        Assert.Null(OpenDialogue(stage));
        Assert.Contains("WatchfireLit", stage.progress.Map1);
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), RewardRows(stage)[0]);
        Assert.Contains("W_WatchfireBow", stage.progress.AllItemList1.Select(i => i.ID1));
        Assert.Equal("Dialogue_002", ComponentFinder<NextClick>.current!.MapName1);
        stage.Tap(Next);
        Until(stage, () => SceneSwitcher.current == "Dialogue_002" && !SceneSwitcher.going, "Embers loads");
    }

    [Theory]
    [InlineData("Aldren")]
    [InlineData("Lysa")]
    public void The_watchfire_is_lost_when_Aldren_or_Lysa_falls(string fallen)
    {
        using var stage = Play("Battle_002", "Aldren|Lysa|Oswin|Kestrel");
        SkipDialogue(stage, "Stage_002");
        ToPlayerInput(stage);

        Fell(stage, fallen, "CinderShaman");

        Assert.True(Shown(stage, MapControl.GAME_OVER_SCREEN));
        Assert.Equal(1, stage.progress.SalvationCheck1.Count1);
    }

    [Fact]
    public void Fenmere_is_won_when_Aldren_stands_by_on_the_far_bank()
    {
        using var stage = Play("Challenge_001", Founders);
        ToPlayerInput(stage);
        var aldren = stage.Unit("Aldren");
        // The move itself is the action controller's; here Aldren already stands there and stands by.
        aldren.transform.localPosition = new Vector3(12, 15, 0);
        Assert.DoesNotContain(MapUtility.FindRoles(true), u => u != aldren.sceneObject && MathExtension.ToGrid(u.transform.localPosition) == new Vector2(12, 15));

        aldren.GetComponent<Drag>()!.StandByActive(true);
        stage.Step();

        Assert.Equal("WinFarBank", stage.map.WinActive.ID1);
        Assert.True(Shown(stage, MapControl.RESULT_SCREEN));
        Assert.Contains("FenmereCrossed", stage.progress.Map1);
        Assert.Equal("Camp_000", ComponentFinder<NextClick>.current!.MapName1);
    }

    [Fact]
    public void Fenmere_is_won_by_holding_out_through_round_six()
    {
        using var stage = Play("Challenge_001", Founders);
        ToPlayerInput(stage);

        for (var round = 1; round < 5; round++) EndRound(stage);
        Assert.False(Shown(stage, MapControl.RESULT_SCREEN));
        // The end of round 5: round 6 begins, and with it the victory.
        ToPlayerInput(stage);
        stage.driver.Key(Key.E);
        Until(stage, () => Shown(stage, MapControl.RESULT_SCREEN), "the result screen opens");

        Assert.Equal("WinHoldOut", stage.map.WinActive.ID1);
        Assert.Equal(6f, stage.turns.MasterRoundCountrol1.roundcount);
    }

    [Fact]
    public void Fenmere_is_lost_when_the_whole_company_falls()
    {
        using var stage = Play("Challenge_001", Founders);
        ToPlayerInput(stage);
        var company = stage.turns.PlayerList.Keys.Where(n => !stage.Data(n).AutoActiveFlag1).ToList();

        foreach (var name in company[..^1]) Fell(stage, name, "BogLurker_A");
        Assert.False(Shown(stage, MapControl.GAME_OVER_SCREEN));
        Fell(stage, company[^1], "BogLurker_A");

        Assert.True(Shown(stage, MapControl.GAME_OVER_SCREEN));
    }
}
