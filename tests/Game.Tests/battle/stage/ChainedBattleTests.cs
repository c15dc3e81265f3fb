using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// A chained victory: the carry-over record built two seconds after it on the test board, and the
/// watchfire's yard (A) carried into the tower's crown (B) with its survivors, experience, money and
/// items, a continue of B from its save, and B's settlement paying both.
/// </summary>
[Collection("engine")]
public sealed class ChainedBattleTests
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";

    private static string Stats(PropertyBasic r) =>
        $"St {r.Strength1} He {r.Health1} Sp {r.Speed1} Ma {r.Magic1} De {r.Defense1} Ra {r.Range1} MaxHP {r.MaxHP1}";

    private static PropertyBasic Record(string name, string prefab, int hp = 50, int exp = 0)
    {
        var r = BattleHarness.Unit(name, hp: hp, maxHp: 50);
        r.PrefabName1 = prefab;
        r.EXP1 = exp;
        return r;
    }

    [Fact]
    public void Two_seconds_after_the_victory_the_carry_over_gathers_the_battle_and_the_next_battle_loads()
    {
        using var battle = new BattleHarness(frame: 0.125f);
        var map = battle.map;
        battle.Globals().MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        battle.turns.enabled = false;
        var hero = battle.Place(Record("Hero", "Hero"), 9, 9);
        battle.Place(Record("Scout", "Scout", hp: 0), 10, 9);
        var shade = battle.Place(Record("HeroShade", "Hero"), 12, 14, enemy: true);
        battle.Place(Record("Wolf_A", "Wolf", hp: 0, exp: 40), 11, 13, enemy: true);
        battle.Place(Record("Wolf_B", "Wolf", exp: 55), 12, 13, enemy: true);
        battle.Step();
        battle.turns.EnemyList["Wolf_A"].LiveOrDie = true;
        battle.turns.PlayerList["Scout"].LiveOrDie = true;
        // Only the first drop table counts.
        map.ChapterBonus = [Drops(25), Drops(999)];
        (map.Map_Exp, map.Money) = (100, 500);
        map.FrontRoleLost = ["Hero", "Scout", "Ghost"];
        map.WinActive = new MapControl.MapWinOrLoseControl { MapName1 = BattleHarness.SCENE };
        // Dusk raises the player side's Strength by 2 until the weather comes off.
        map.WeatherPropertyPlayerList = [new SaveDataCS.weatherdata { ID1 = "1", Strength1 = 2 }, new SaveDataCS.weatherdata { ID1 = "3" }];
        map.WeatherActive(new MapControl.WeatherControl { Count1 = 0, Dayandnight = 1 }, true);
        Assert.Equal(12, hero.GetData().Strength1);
        // What this battle took over from an earlier link: an item it still holds, its experience and money.
        var rec = battle.Globals().GetComponent<MapChangeData>()!.Mapchangedata;
        var carried = new PlayersItem { ID1 = "C_CopperToken" };
        var found = new PlayersItem { ID1 = "W_FordIronSword" };
        (rec.CheckPoint1, rec.EXP1, rec.Money1, rec.MapGetItem1) = (true, 40, 200, [carried]);
        map.MapGetItem = [carried, found];
        hero.Buffpiclist[0] = new BuffPostion { Postion = "IconBuffSite00" };
        hero.Buffpiclist[3] = new BuffPostion { Postion = "IconBuffSite03", Counter = 2 };

        map.StartRoutine(map.WaitFront());
        battle.Run(1.875f);
        Assert.Equal(40, rec.EXP1);
        battle.Run(0.25f);

        // The fallen wolf's 40 and the stage's 100 (which held the 40 carried in); its drop money and the stage's 500.
        Assert.Equal((140, 525, 1), (rec.EXP1, rec.Money1, rec.RoundCount1));
        Assert.Equal([carried, found], rec.MapGetItem1);
        // Each carried name takes the first living enemy, then the first living player-side unit, of that template.
        Assert.Equal(["HeroShade", "Hero"], rec.RoleDataList1.Select(r => r.RoleData1.Name1));
        Assert.Same(hero.GetData(), rec.RoleDataList1[1].RoleData1);
        Assert.Same(shade.GetData(), rec.RoleDataList1[0].RoleData1);
        Assert.Equal((1, "Hero"), (rec.RoleDataList1[1].Flag1, rec.RoleDataList1[1].prefabname));
        var slots = rec.RoleDataList1[1].buffpiclist;
        Assert.Same(hero.Buffpiclist, slots);
        Assert.Equal("IconBuffSite00", slots[0]!.Postion);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "IconBuffSite0" + i), slots[1..].Select(s => s!.Postion));
        Assert.Equal(0, slots[3]!.Counter);
        Assert.Equal(10, hero.GetData().Strength1);
        Assert.Empty(rec.RoundActiveSkill11);
        Assert.True(SceneSwitcher.going);
        Assert.NotNull(SceneObject.Find(MapControl.BATTLE_LOADING + "(Clone)"));
    }

    private static GetBonus Drops(int money) => new() { AllRoleList1 = [new GetBonus.RoleBonus { ID1 = "Wolf", Money1 = money }] };

    private static void Fell(StageHarness stage, string name, string by, bool ownSide)
    {
        stage.Unit(name).Attack(by, 10000, "Skill", Magie.CreateBaseSkill(10000), ownSide);
        if (ownSide) stage.Unit(by).GetComponent<Drag>()!.StandByActive(false);
        stage.Run(1.5f);
    }

    [Fact]
    public void The_watchfires_yard_carries_its_survivors_experience_money_and_spoils_to_the_crown_which_pays_them_all()
    {
        using var stage = new StageHarness("Battle_002", new SeededRandom(21), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
        }, saving: true);
        stage.driver.timeScale = 4;
        stage.Until(() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() != null, "the opening dialogue opens");
        stage.Tap(Skip);
        stage.Until(() => stage.playable, "the player may act");
        var party = new[] { "Aldren", "Lysa", "Oswin" }.ToDictionary(k => k, k => Stats(stage.Member(k).RoleData1));

        Fell(stage, "Kestrel", "Raider_A", ownSide: false);
        stage.Unit("Oswin").Attack("Raider_B", 25, "Skill", Magie.CreateBaseSkill(25), false);
        stage.Run(1.5f);
        var oswinHp = stage.Data("Oswin").HP1;
        Assert.True(oswinHp < stage.Data("Oswin").MaxHP1);
        Fell(stage, "CinderShaman", "Lysa", ownSide: true);
        Assert.False(stage.Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf);

        stage.Until(() => SceneSwitcher.going, "the climb to the crown begins");
        var rec = ComponentFinder<MapChangeData>.current!.Mapchangedata;
        // The shaman's 200 and the yard's 90; his drop money 200 and the yard's 600; the yard's bow.
        Assert.Equal((true, 290, 800, 1), (rec.CheckPoint1, rec.EXP1, rec.Money1, rec.RoundCount1));
        Assert.Equal(["W_WatchfireBow"], rec.MapOverGetItemList1);
        // The survivors, in the stage's order, with the yard's weather off them; Kestrel fell and stays behind.
        Assert.Equal(["Aldren", "Oswin", "Lysa"], rec.RoleDataList1.Select(r => r.prefabname));
        foreach (var entry in rec.RoleDataList1) Assert.Equal(party[entry.prefabname!], Stats(entry.RoleData1));
        Assert.NotNull(SceneObject.Find(MapControl.BATTLE_LOADING + "(Clone)"));

        stage.Until(() => SceneSwitcher.current == "Battle_002_2" && !SceneSwitcher.going, "the crown loads");
        stage.Until(() => stage.playable, "the player may act on the crown");
        Assert.Equal(["Aldren", "Lysa", "Oswin"], stage.PlayerNames);
        Assert.Equal(oswinHp, stage.Data("Oswin").HP1);
        Assert.Same(rec.RoleDataList1[0].RoleData1, stage.Data("Aldren"));
        var map = stage.map;
        Assert.True(map.FrontCheck);
        Assert.Equal((70 + 290, 300 + 800), (map.Map_Exp, map.Money));
        // The crown's own empty reward list (one empty id, given as nothing), then the yard's.
        Assert.Equal(["", "W_WatchfireBow"], map.MapOverGetItemList);
        // The crown's night and fog: the player side's Speed −1, Magic +1, Range −1.
        var aldren = stage.Data("Aldren");
        var before = stage.Member("Aldren").RoleData1;
        Assert.Equal((before.Speed1 - 1, before.Magic1 + 1, before.Range1 - 1), (aldren.Speed1, aldren.Magic1, aldren.Range1));

        // The crown's first player phase saved it with the chain's carry-over; continued, it starts from the same values.
        var saved = Save.loadsavedata(1, false);
        Assert.Equal(("Battle_002_2", true, 290), (saved.SceneName1, saved.Mapchangedata.CheckPoint1, saved.Mapchangedata.EXP1));
        Save.loadclick(1);
        stage.Until(() => SceneSwitcher.going, "the continue begins");
        stage.Until(() => stage.playable, "the continued crown may be played");
        Assert.Equal((70 + 290, 300 + 800, true), (stage.map.Map_Exp, stage.map.Money, stage.map.FrontCheck));
        Assert.Equal(["Aldren", "Lysa", "Oswin"], stage.PlayerNames);
        Assert.Equal(oswinHp, stage.Data("Oswin").HP1);

        var expBefore = stage.Member("Aldren").RoleData1.EXP1;
        foreach (var enemy in new[] { "Sentinel_C", "Sentinel_D", "RaiderBow_B" }) Fell(stage, enemy, "Aldren", ownSide: true);
        stage.Step();
        Assert.True(stage.Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf);
        Assert.False(ComponentFinder<MapChangeData>.current!.Mapchangedata.CheckPoint1);
        Assert.Equal("1100", stage.Field(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content").GetChild(0).Find("Title")!.GetComponent<Text>()!.text);
        Assert.Contains("W_WatchfireBow", stage.progress.AllItemList1.Select(i => i.ID1));
        // The crown's 70 with the yard's 290, and the crown's fallen: two sentinels of 360 and a bowman of 80.
        Assert.Equal(70 + 290 + 360 + 360 + 80, stage.Member("Aldren").RoleData1.EXP1 - expBefore);
    }
}
