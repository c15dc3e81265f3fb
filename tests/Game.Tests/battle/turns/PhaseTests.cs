using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// Rounds played on the test board: the phases, their banners and autosaves, the hand-over of
/// computer units to the AI one at a time, the end-turn key, and the round end.
/// </summary>
[Collection("engine")]
public sealed class PhaseTests : IDisposable
{
    private const float Frame = 0.125f;
    private BattleHarness? _made;
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning, LogType.Error);

    public void Dispose()
    {
        _logs.Dispose();
        _made?.Dispose();
    }

    /// <summary>The test board; made on first use, as a board that saves when asked before that.</summary>
    private BattleHarness _battle => _made ??= new BattleHarness(frame: Frame);

    private void Use(bool saving = false, bool restoring = false) =>
        _made = new BattleHarness(frame: Frame, saving: saving, restoring: restoring);

    private void HeroAndFoes(params string[] foes)
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        for (var i = 0; i < foes.Length; i++) _battle.Place(BattleHarness.Unit(foes[i], auto: true), 9 + i, 14, enemy: true);
    }

    private static string Banner()
    {
        var hud = MapUtility.mainAnimator!;
        return hud.GetCurrentAnimatorStateInfo(hud.GetLayerIndex("Turn")).name;
    }

    private static float BannerAlpha(string phase) => SceneObject.Find("Banner_" + phase)!.GetComponent<CanvasGroup>()!.alpha;

    private static string HelpLine() => SceneObject.Find("Panel_Help")!.transform.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>The end-turn key, through the HUD button it presses.</summary>
    private void EndTurnKey() => _battle.driver.Key(Key.E);

    [Fact]
    public void A_battle_without_allies_starts_with_the_players_phase_and_saves_slots_1_and_0()
    {
        Use(saving: true);
        HeroAndFoes("Foe");

        _battle.Step();

        Assert.Equal((RoundTurn.PlayerTurn, 1), (_battle.turns.ActiveTurn, _battle.turns.nowActive));
        Assert.True(_battle.SlotWritten(1), string.Join("\n", _logs.Where(l => l.Contains("失敗"))));
        Assert.True(_battle.SlotWritten(0));
        var saved = Save.loadsavedata(1, false);
        Assert.Equal((1f, 1), (saved.Roundcontrol.MasterRoundCountrol1.roundcount, saved.Roundcontrol.NowActive));
        Assert.Equal(["Hero"], saved.Roundcontrol.PlayerList1.Keys);
        Assert.True(_battle.map.Savelocalfalg);
        Assert.Equal(1, _logs.CountStartingWith("拯救旗標值確認"));
        // The only unit to act is the side's last actor; input waits for the phase's opening.
        Assert.True(_battle.ai.AlmostLastOne1);
        Assert.True(_battle.turns.stopallState);
        Assert.DoesNotContain(_logs, l => l.StartsWith("自動存檔失敗", StringComparison.Ordinal));
        // The banner's trigger is taken up by the HUD animator on the next frame.
        _battle.Step();
        Assert.Equal("PlayerTurn", Banner());
    }

    [Fact]
    public void The_banner_of_the_phase_fades_in_holds_and_fades_out_and_input_frees_with_the_help_line()
    {
        HeroAndFoes("Foe");
        _battle.Step();
        _battle.Run(0.5f);
        Assert.Equal(1f, BannerAlpha("PlayerTurn"));
        Assert.Equal((0f, 0f), (BannerAlpha("EnemyTurn"), BannerAlpha("FriendlyTurn")));

        _battle.ToPlayerInput();
        // 1.5 s and the block's half second after the phase began at the end of the first frame.
        Assert.Equal(Frame + 2f, Time.time, 3);
        Assert.Equal("Pick a mercenary and drag it onto a lit cell to move.", HelpLine());

        Assert.True(_battle.RunUntil(() => Banner() == "Hidden", 1f));
        Assert.Equal((0f, 0f, 0f), (BannerAlpha("PlayerTurn"), BannerAlpha("EnemyTurn"), BannerAlpha("FriendlyTurn")));
    }

    [Theory]
    [InlineData(false, "PlayerTurn")]
    [InlineData(true, "FriendlyTurn")]
    public void The_banner_of_a_phase_that_opens_the_rounds_dialogue_plays_when_the_dialogue_closes(bool ally, string phase)
    {
        if (ally) _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        HeroAndFoes("Foe");
        _battle.map.DialogueListAll.Add(new MapControl.DialogueControl { Name = "Stage_001", Round = 1 });

        _battle.Step();
        Assert.Equal(phase, _battle.turns.ActiveTurn.ToString());
        Assert.True(_battle.map.DialogueOpen());
        // Longer than the banner would take: it has not shown while the dialogue is up.
        var seen = 0f;
        for (var t = 0f; t < 3f; t += Frame)
        {
            _battle.Step();
            seen = MathF.Max(seen, BannerAlpha(phase));
        }
        Assert.Equal(0f, seen);

        ComponentFinder<Skip_v2>.current!.ClickForBattle();
        _battle.Step(2);
        Assert.Equal(phase, Banner());
        _battle.Run(0.5f);
        Assert.Equal(1f, BannerAlpha(phase));
        Assert.Equal(1, _logs.CountStartingWith("輪到 " + phase));
    }

    [Fact]
    public void An_allied_computer_unit_plays_first_and_the_players_phase_saves_when_its_hand_back_comes()
    {
        Use(saving: true);
        _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        HeroAndFoes("Foe");

        _battle.Step();
        Assert.Equal(RoundTurn.FriendlyTurn, _battle.turns.ActiveTurn);
        Assert.Equal("Your allies are on the move…", HelpLine());
        Assert.False(_battle.SlotWritten(1));

        // 2 s to arm, half a second to stand by, then the hand-back a second later.
        Assert.True(_battle.RunUntil(() => _battle.ai.Master1 != null, 3f));
        Assert.Equal("Ally", _battle.ai.Master1!.name);
        // Armed 2 s after the phase began at the end of the first frame, handed over on the frame after.
        Assert.Equal(Frame + 2f + Frame, Time.time, 3);
        _battle.Run(0.5f);
        Assert.Equal(1f, _battle.Status("Ally").roundcount);
        Assert.Equal(RoundTurn.FriendlyTurn, _battle.turns.ActiveTurn);
        Assert.True(_battle.RunUntil(() => _battle.turns.ActiveTurn == RoundTurn.PlayerTurn, 1.5f));

        Assert.True(_battle.SlotWritten(1));
        Assert.Equal(1, _logs.CountStartingWith("輪到 PlayerTurn"));
    }

    [Fact]
    public void Enemies_are_handed_to_the_AI_one_per_hand_back_and_the_next_round_starts_with_the_players_phase()
    {
        HeroAndFoes("Raider", "Wolf");
        _battle.ToPlayerInput();

        EndTurnKey();
        Assert.Equal((RoundTurn.EnemyTurn, 0), (_battle.turns.ActiveTurn, _battle.turns.nowActive));
        Assert.Equal("EnemyTurn", Banner());
        var start = Time.time - Frame;
        var dispatched = _battle.RunNotingHandOvers(() => _battle.turns.MasterRoundCountrol.roundcount == 2)
            .Select(h => (h.unit, time: h.time - start)).ToList();

        // The first on the frame after the 2 s opening; the next one after the one before has walked
        // toward the hero (three cells: two frames), stood by without a skill and handed back (1 s
        // more, and a frame for the wait of a forced move, none here), on the frame after that.
        Assert.Equal(["Raider", "Wolf"], dispatched.Select(d => d.unit));
        Assert.Equal(2f + Frame, dispatched[0].time, 3);
        Assert.Equal(2 * Frame + 1f + 2 * Frame, dispatched[1].time - dispatched[0].time, 3);
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        Assert.Equal("2", SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text);
        Assert.All(["Hero", "Raider", "Wolf"], n => Assert.Equal((1f, true), (_battle.Status(n).roundcount, _battle.Status(n).roundStatus)));
        Assert.Equal(1, _logs.CountStartingWith("輪到 EnemyTurn"));
    }

    [Fact]
    public void When_every_living_enemy_has_acted_the_enemy_side_ends_at_its_opening_without_handing_anyone_over()
    {
        HeroAndFoes("Raider", "Wolf");
        _battle.ToPlayerInput();
        _battle.turns.CreatSetStatus(_battle.Unit("Raider").sceneObject);
        _battle.Status("Wolf").LiveOrDie = true;

        EndTurnKey();
        _battle.Run(1.75f);
        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
        _battle.Step();

        Assert.Null(_battle.ai.Master1);
        Assert.Equal((RoundTurn.PlayerTurn, 2f), (_battle.turns.ActiveTurn, _battle.turns.MasterRoundCountrol.roundcount));
    }

    [Fact]
    public void The_end_turn_key_does_nothing_while_input_is_blocked_or_once_every_unit_has_acted()
    {
        HeroAndFoes("Raider");
        _battle.Step();
        Assert.True(_battle.turns.stopallState);
        EndTurnKey();
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        var button = SceneObject.Find("Button_RoundOver")!;
        Assert.False(button.GetComponent<Button>()!.interactable);

        _battle.ToPlayerInput();
        _battle.Step();
        Assert.True(button.GetComponent<Button>()!.interactable);
        _battle.Status("Hero").roundcount = 1;
        EndTurnKey();

        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        Assert.Equal(1, _logs.CountStartingWith("目前不可結束回合"));
    }

    [Fact]
    public void A_round_end_without_delay_starts_the_next_phase_inside_the_round_end_before_its_log_line()
    {
        HeroAndFoes("Raider");
        _battle.ToPlayerInput();
        _battle.turns.ActiveTurn = RoundTurn.EnemyTurn;
        _logs.Clear();

        _battle.turns.roundover();

        Assert.Equal((RoundTurn.PlayerTurn, 2f), (_battle.turns.ActiveTurn, _battle.turns.MasterRoundCountrol.roundcount));
        var lines = _logs.ToList();
        var phase = lines.FindIndex(l => l.StartsWith("輪到 PlayerTurn", StringComparison.Ordinal));
        var roundLine = lines.FindIndex(l => l.StartsWith("輪到第 2 回合，等待時間為 0", StringComparison.Ordinal));
        Assert.InRange(phase, 0, roundLine - 1);
        Assert.InRange(lines.IndexOf("現在回合為2"), 0, phase - 1);
    }

    [Theory]
    // A victory (defeat) of kind 3 for the new round ends the battle before the next phase starts.
    [InlineData(true, 2, true)]
    [InlineData(false, 2, true)]
    [InlineData(true, 3, false)]
    public void The_round_reached_conditions_are_checked_at_the_round_end_before_the_next_phase(bool victory, int round, bool over)
    {
        var condition = new MapControl.MapWinOrLoseControl { ID = "Hold", flag = 3, Round = round };
        (victory ? _battle.map.WinActiveList : _battle.map.LoseActiveList).Add(condition);
        HeroAndFoes("Raider");
        _battle.ToPlayerInput();
        _logs.Clear();

        _battle.turns.roundover();

        Assert.Equal(!over, _battle.turns.GameActiveControl);
        Assert.Equal(over ? 0 : 1, _logs.CountStartingWith("輪到 PlayerTurn"));
        Assert.Equal(victory && over, ReferenceEquals(condition, _battle.map.WinActive));
    }

    [Fact]
    public void A_restored_battle_shows_the_players_phase_without_saving_and_saves_at_the_next_one()
    {
        Use(restoring: true);
        HeroAndFoes("Raider");

        _battle.Step();

        _battle.Step();
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        Assert.Equal("PlayerTurn", Banner());
        Assert.False(_battle.SlotWritten(1));
        Assert.False(_battle.SlotWritten(0));
        Assert.False(_battle.ai.AlmostLastOne1);
        Assert.False(_battle.map.Savelocalfalg);

        _battle.ToPlayerInput();
        EndTurnKey();
        Assert.True(_battle.RunUntil(() => _battle.turns.MasterRoundCountrol.roundcount == 2, 6f));

        Assert.True(_battle.SlotWritten(1));
        Assert.False(_battle.SlotWritten(0));
        Assert.Equal(2f, Save.loadsavedata(1, false).Roundcontrol.MasterRoundCountrol1.roundcount);
    }

    [Fact]
    public void A_throwing_upload_in_round_1_is_reported_and_the_phase_goes_on()
    {
        Use(saving: true);
        // An account manager without a client refuses to start an upload.
        new SceneObject("GameManager").AddComponent<AccountManager>();
        HeroAndFoes("Raider");

        _battle.Step();

        Assert.Equal(1, _logs.CountStartingWith("上傳存檔失敗："));
        Assert.True(_battle.SlotWritten(0));
        Assert.True(_battle.map.Savelocalfalg);
        Assert.Equal(1, _logs.CountStartingWith("拯救旗標值確認"));
        _battle.ToPlayerInput();
        EndTurnKey();
        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
    }

    [Fact]
    public void A_board_that_is_not_a_battle_of_the_progress_is_not_saved()
    {
        HeroAndFoes("Raider");

        _battle.Step();

        Assert.Equal(1, _logs.CountStartingWith("目前的進度不在戰場中，不自動存檔。"));
        Assert.DoesNotContain(_logs, l => l.StartsWith("自動存檔失敗", StringComparison.Ordinal) || l.StartsWith("上傳存檔失敗", StringComparison.Ordinal));
        Assert.True(_battle.map.Savelocalfalg);
    }
}
