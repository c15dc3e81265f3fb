using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// The defeat help: the weakening of an enemy's defence by the count of defeats on the scene, and
/// the ford lost, restarted with help and continued later, its enemies weakened once.
/// </summary>
[Collection("engine")]
public sealed class DefeatHelpTests
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";
    private const string Panel = MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/";

    [Theory]
    // defeats counted, defence before, after
    [InlineData(2, 10, 10)]
    [InlineData(3, 10, 7)]
    [InlineData(3, 7, 4)]
    [InlineData(4, 10, 5)]
    [InlineData(5, 10, 3)]
    [InlineData(6, 9, 0)]
    [InlineData(11, 30, 3)]
    public void The_count_of_defeats_on_the_scene_chooses_the_weakening(int count, int defence, int after)
    {
        using var battle = new BattleHarness();
        var counter = battle.Globals().MainData1.SalvationCheck1;
        (counter.Count1, counter.MapName1) = (count, SceneSwitcher.current);
        battle.map.Savelocalfalg = true;
        var wolf = new PropertyBasic { Name1 = "Wolf", Defense1 = defence, Strength1 = 8 };

        battle.map.TargetPropertyDown(wolf);

        Assert.Equal((after, 8), (wolf.Defense1, wolf.Strength1));
    }

    [Theory]
    [InlineData("another scene")]
    [InlineData("before the round-1 restart point")]
    [InlineData("help declined")]
    public void The_weakening_waits_for_its_scene_its_restart_point_and_an_accepted_help(string why)
    {
        using var battle = new BattleHarness();
        var counter = battle.Globals().MainData1.SalvationCheck1;
        (counter.Count1, counter.MapName1) = (5, why == "another scene" ? "Battle_002" : SceneSwitcher.current);
        counter.DontNeed = why == "help declined";
        battle.map.Savelocalfalg = why != "before the round-1 restart point";
        var wolf = new PropertyBasic { Name1 = "Wolf", Defense1 = 10 };

        battle.map.TargetPropertyDown(wolf);

        Assert.Equal(10, wolf.Defense1);
    }

    private static StageHarness Ford(int defeatsBefore)
    {
        var stage = new StageHarness("Battle_001", new SeededRandom(5), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Mirelle", "Tobin", "Oswin");
            (s.progress.SalvationCheck1.Count1, s.progress.SalvationCheck1.MapName1) = (defeatsBefore, "Battle_001");
        }, saving: true);
        stage.driver.timeScale = 4;
        return stage;
    }

    // The opening dialogue skipped and the player's phase ready. A restored battle shows it no
    // more: its saves were made after it had closed.
    private static void ToPlay(StageHarness stage, bool opening = true)
    {
        if (opening)
        {
            stage.Until(() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() != null, "the opening dialogue opens");
            stage.Tap(Skip);
        }
        stage.Until(() => stage.playable, "the player may act");
    }

    // Aldren falls and the game-over screen opens with the defeat counted.
    private static void Lose(StageHarness stage)
    {
        stage.Unit("Aldren").Attack("Raider_A", 10000, "Skill", Magie.CreateBaseSkill(10000), false);
        stage.Until(() => stage.Field(MapControl.GAME_OVER_SCREEN).sceneObject.activeSelf, "the game-over screen opens");
    }

    private static Dictionary<string, int> EnemyDefence(StageHarness stage) =>
        MapUtility.FindEnemies().ToDictionary(e => e.name, e => e.GetComponent<PlayerPoint>()!.GetData().Defense1);

    // The enemies' defence as the restart point keeps it.
    private static Dictionary<string, int> RestartPointDefence() =>
        Save.loadsavedata(0, false).PlayerPointcontrol1.Where(p => p.Data1.Name1!.Contains("Raider") || p.Data1.Name1.Contains("Ashwolf"))
            .ToDictionary(p => p.Data1.Name1!, p => p.Data1.Defense1);

    private static Dictionary<string, int> Weakened(Dictionary<string, int> defence, float factor) =>
        defence.ToDictionary(p => p.Key, p => (int)(p.Value * factor));

    [Fact]
    public void A_restart_with_help_after_the_third_defeat_weakens_each_enemy_once_and_a_later_continue_not_again()
    {
        using var stage = Ford(defeatsBefore: 2);
        ToPlay(stage);
        // Two defeats so far: the round-1 phase weakens nobody.
        var plain = EnemyDefence(stage);
        Assert.Equal(RestartPointDefence(), plain);
        Lose(stage);
        Assert.True(stage.Field(Panel + "Button_LoserBless").sceneObject.activeSelf);

        stage.Tap(Panel + "Button_LoserBless");
        stage.Until(() => SceneSwitcher.going, "the restart begins");
        ToPlay(stage, opening: false);

        // The restart point was saved before the weakening: the third defeat weakens by 0.7, once.
        var weakened = EnemyDefence(stage);
        Assert.Equal(Weakened(plain, 0.7f), weakened);
        Assert.Equal((3, false), (stage.progress.SalvationCheck1.Count1, stage.progress.SalvationCheck1.DontNeed1));

        // The next player phase saves the weakened enemies; continuing from it weakens them no more.
        stage.driver.Key(Key.E);
        stage.Until(() => stage.turns.MasterRoundCountrol1.roundcount == 2f && stage.playable, "round 2 begins");
        Assert.Equal(weakened, EnemyDefence(stage));
        Save.loadclick(1);
        stage.Until(() => SceneSwitcher.going, "the continue begins");
        stage.Until(() => stage.playable, "the continued battle may be played");

        Assert.Equal(2f, stage.turns.MasterRoundCountrol1.roundcount);
        Assert.Equal(weakened, EnemyDefence(stage));
    }

    [Fact]
    public void A_restart_declining_the_help_leaves_the_enemies_as_they_were()
    {
        using var stage = Ford(defeatsBefore: 4);
        ToPlay(stage);
        // Four defeats before: the help was in force in this run, after the restart point was saved.
        var plain = RestartPointDefence();
        Assert.Equal(Weakened(plain, 0.5f), EnemyDefence(stage));
        Lose(stage);

        stage.Tap(Panel + "Button_Restart");
        stage.Until(() => SceneSwitcher.going, "the restart begins");
        ToPlay(stage, opening: false);

        Assert.Equal(plain, EnemyDefence(stage));
        Assert.Equal((5, true), (stage.progress.SalvationCheck1.Count1, stage.progress.SalvationCheck1.DontNeed1));
    }
}
