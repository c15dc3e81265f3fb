using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// A battle saved and put back: the crown of the watchfire played to round 3 (wounds, a fallen
/// enemy, the parapet block, the sentinel's leap), saved at round 3's player turn by the real save
/// driver and continued into a fresh scene, is the same battle; the restart from the restart point
/// is round 1 again; and the restore's order within its frame.
/// </summary>
[Collection("engine")]
public sealed class SnapshotTests
{
    private static StageHarness Crown(int seed = 17) => new("Battle_002_2", new SeededRandom(seed), s =>
    {
        s.progress.BalanceSetting1 = "BalanceSetting_Normal";
        s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
    }, saving: true) { driver = { timeScale = 4 } };

    // The player ends turns with the end-turn key until the player's phase of the round may be played.
    private static void ToRound(StageHarness stage, float round)
    {
        stage.Until(() => stage.playable, "the player may act");
        if (stage.turns.MasterRoundCountrol1.roundcount < round) stage.driver.Key(Key.E);
        stage.Until(() => stage.turns.MasterRoundCountrol1.roundcount == round && stage.playable, "round " + round + " may be played");
    }

    private static void Hit(StageHarness stage, string target, string by, int damage, bool ownSide = true)
    {
        stage.Unit(target).Attack(by, damage, "Skill", Magie.CreateBaseSkill(damage), ownSide);
        if (ownSide) stage.Unit(by).GetComponent<Drag>()!.StandByActive(false);
        stage.Run(1.5f);
    }

    private static void Continue(StageHarness stage, int slot)
    {
        Save.loadclick(slot);
        stage.Until(() => SceneSwitcher.going, "the load begins");
        stage.Until(() => stage.playable, "the loaded battle may be played");
    }

    private static string StateOf(IRandomSource source) => ((IStatefulRandom)source).state.ToString();

    [Fact]
    public void A_battle_saved_at_round_three_and_continued_in_a_fresh_scene_is_the_same_battle()
    {
        using var stage = Crown();
        ToRound(stage, 1);
        // A blow from outside an action blocks the board until a unit's stand-by: the company's two come after it.
        Hit(stage, "Lysa", "Sentinel_C", 12, ownSide: false);
        Hit(stage, "Sentinel_C", "Aldren", 30);
        Hit(stage, "RaiderBow_B", "Kestrel", 10000);
        ToRound(stage, 2);
        ToRound(stage, 3);
        var before = stage.Snapshot();
        var digest = stage.SnapshotDigest();
        var oldScene = stage.map;
        var saved = Save.loadsavedata(1, false);
        Assert.Equal((3f, "Battle_002_2"), (saved.Roundcontrol.MasterRoundCountrol1.roundcount, saved.SceneName1));
        // What the save must bring back is all there: wounds, the fallen bowman, the leap, the parapet block.
        Assert.Contains(before, l => l.StartsWith("unit Enemy RaiderBow_B", StringComparison.Ordinal) && l.Contains(" True HP ", StringComparison.Ordinal));
        Assert.Contains(before, l => l.StartsWith("unit Enemy Sentinel_D (12, 12, 0)", StringComparison.Ordinal));
        Assert.Contains("stone Stone_Parapet (11, 10, 0)", before);
        Assert.Contains(before, l => l.StartsWith("field CrownBrazier", StringComparison.Ordinal));

        // The draws that followed the save, from a stream standing where the save has it.
        var next = new RandomStream(RandomState.Parse(saved.Randomstate!));
        var expected = Enumerable.Range(0, 4).Select(_ => next.Range(0, 1_000_000)).ToList();
        // A fresh start of the game would stand elsewhere.
        Engine.Random.source = new SeededRandom(999);

        Continue(stage, 1);

        Assert.NotSame(oldScene, stage.map);
        Assert.Equal(before, stage.Snapshot());
        Assert.Equal(digest, stage.SnapshotDigest());
        Assert.Equal(saved.Randomstate, StateOf(Engine.Random.source));
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(_ => Engine.Random.Range(0, 1_000_000)));
    }

    [Fact]
    public void A_restart_after_round_three_puts_back_the_board_of_round_one()
    {
        using var stage = Crown();
        ToRound(stage, 1);
        var roundOne = stage.Snapshot();
        Hit(stage, "Sentinel_C", "Aldren", 30);
        ToRound(stage, 2);
        ToRound(stage, 3);
        Assert.NotEqual(roundOne, stage.Snapshot());

        ComponentFinder<ResetButton>.Find().First().Restart();
        stage.Until(() => SceneSwitcher.going, "the restart begins");
        stage.Until(() => stage.playable, "the restarted battle may be played");

        Assert.Equal(roundOne, stage.Snapshot());
        Assert.StartsWith("round 1 stage 1 label 1", stage.Snapshot()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Half_a_second_after_the_load_began_the_round_values_follow_the_rebuild_in_the_same_frame()
    {
        using var stage = Crown();
        ToRound(stage, 1);
        ToRound(stage, 2);
        using var logs = new LogCollector(LogType.Log);
        var old = stage.map;
        Save.loadclick(1);
        stage.Until(() => ComponentFinder<MapControl>.current != old && stage.map.stage != null, "the battle scene is set up");
        Assert.True(stage.live.Control);
        var loaded = Time.time;
        string? rebuiltLabel = null;
        var rebuildFrame = -1;
        stage.Until(() =>
        {
            if (rebuildFrame < 0 && stage.turns.MasterRoundCountrol1.roundcount == 2f)
            {
                rebuildFrame = Time.frameCount;
                rebuiltLabel = stage.Field("Camera_Battle/Panel_Base/Text_TurnValue_Base").GetComponent<Text>()!.text;
            }
            return !stage.live.Control;
        }, "the round values follow");

        // Both came in one frame, the round values after the rebuild: the round label and the cleared hand-over.
        Assert.Equal(rebuildFrame, Time.frameCount);
        Assert.Equal("2", rebuiltLabel);
        Assert.True(stage.map.Savelocalfalg);
        Assert.InRange(Time.time - loaded, 0.5f, 0.5f + 4 * stage.driver.frame);
        var order = logs.Where(l => l.StartsWith("讀取成功", StringComparison.Ordinal) || l.StartsWith("第 2 回合的存檔", StringComparison.Ordinal)).ToList();
        Assert.Equal(["讀取成功 2", "第 2 回合的存檔，敵人已帶著失敗協助的削弱，不再削弱。"], order);
    }

    [Fact]
    public void A_saved_stone_comes_back_on_its_cell_and_one_without_a_name_is_not_rebuilt()
    {
        using var battle = new BattleHarness(frame: 0.125f);
        battle.turns.enabled = false;
        battle.Step();

        battle.map.CreatStoneElse(new SaveData.StoneSaveClass { Name = "Stone_Rubble", X1 = 10, Y1 = 12 });
        battle.map.CreatStoneElse(new SaveData.StoneSaveClass { Name = "", X1 = 9, Y1 = 9 });
        battle.map.CreatStoneElse(new SaveData.StoneSaveClass { X1 = 9, Y1 = 10 });

        var stone = Assert.Single(MapUtility.FindStones());
        Assert.Equal((new Vector3(10, 12, 0), "Stone_Rubble", MapUtility.PLAYER_TAG),
            (stone.transform.localPosition, stone.GetComponent<StoneID>()!.Name1, stone.transform.parent!.sceneObject.name));
    }
}
