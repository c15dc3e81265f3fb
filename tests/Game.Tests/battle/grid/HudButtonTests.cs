/*
 * Drives the battle HUD by tapping buttons on a harness board, or by calling a component's click
 * handler directly, and then reads the outcome from the turn state, the global time scale, the
 * stored preferences, the save files or the scene switcher. The turn tests place units, call
 * `ToPlayerInput`, and only then touch the HUD. The harness is built on first use of `_battle`, so
 * a test that needs saving assigns `_made` beforehand. Save slot 0 holds the restart point and
 * slot 1 the continue point. Warnings gathered in `_logs` show whether a refusal was reported or
 * silent.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// The battle HUD's buttons on the test board: the end-turn button's usability, the restart from
/// the restart point, the way back to the camp behind its confirmation, and the game speed.
/// </summary>
[Collection("engine")]
public sealed class HudButtonTests : IDisposable
{
    private const string RoundOver = "Button_RoundOver";
    private const string StandBy = MapUtility.ROLE_COMMAND + "/Button_StandBy";
    private const string Speed = "TimeScale";
    private const string Camp = "Menu/Panel_Menu/Board/Button_ReturnCamp";
    private const string Confirm = "Menu/Panel_ConfirmCamp";

    /// <summary>
    /// Stays null until a test reads `_battle` or assigns its own harness here. The assignment has
    /// to come first, because a later one would leave the harness already built undisposed.
    /// </summary>
    private BattleHarness? _made;
    /// <summary>
    /// Collects from the start of the test, so an assertion that a message is absent covers the
    /// setup as well as the click.
    /// </summary>
    private readonly LogCollector _logs = new(LogType.Warning);

    public void Dispose()
    {
        _logs.Dispose();
        // The conditional call covers a test that ended before any harness was made.
        _made?.Dispose();
    }

    /// <summary>
    /// Builds a plain harness on the first read and returns the same one afterwards; if `_made` was
    /// assigned with saving on, that one is returned.
    /// </summary>
    private BattleHarness _battle => _made ??= new BattleHarness();

    /// <summary>
    /// A button counts as usable when its `Selectable` is interactable and its `TurnStateButton`
    /// behaviours are enabled. `All` is true on an empty sequence, so a button without such a
    /// behaviour is judged by `interactable` alone.
    /// </summary>
    private static bool Usable(string path)
    {
        var button = BattleHarness.Hud(path);
        return button.sceneObject.GetComponent<Selectable>()!.interactable
            && button.sceneObject.GetComponents<Behaviour>().Where(b => b is TurnStateButton).All(b => b.enabled);
    }

    /// <summary>
    /// Reads the object's own flag, not that of its parents: a child switched on under a closed
    /// panel still counts as active here.
    /// </summary>
    private static bool Active(string path) => BattleHarness.Hud(path).sceneObject.activeSelf;

    /// <summary>
    /// The end-turn button needs a free input and an action point of 0, whoever is selected. The
    /// stand-by button needs a selected unit on top of that, which is why the first row gives true
    /// for one and false for the other.
    /// </summary>
    [Theory]
    // the selected unit's action point, input blocked, the selected unit, then whether the end-turn and the stand-by buttons are usable
    [InlineData(0, false, "", true, false)]
    [InlineData(0, false, "Hero", true, true)]
    [InlineData(1, false, "Hero", false, false)]
    [InlineData(0, true, "Hero", false, false)]
    [InlineData(1, true, "", false, false)]
    public void The_turn_buttons_are_usable_only_while_no_unit_is_mid_action_and_input_is_free(int point, bool blocked, string selected,
        bool endTurn, bool standBy)
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 11, 14, enemy: true);
        _battle.ToPlayerInput();

        // The turn state is written directly instead of being played into, so each row isolates
        // one combination; the single step then lets the buttons read it.
        _battle.turns.ActiveControlPoint1 = point;
        _battle.turns.stopallState = blocked;
        _battle.turns.TriggerName = selected;
        _battle.Step();

        Assert.Equal((endTurn, standBy), (Usable(RoundOver), Usable(StandBy)));
        // Within a frame of the block ending and the action settling, they follow.
        _battle.turns.ActiveControlPoint1 = 0;
        _battle.turns.stopallState = false;
        _battle.turns.TriggerName = "Hero";
        _battle.Step();
        Assert.Equal((true, true), (Usable(RoundOver), Usable(StandBy)));
    }

    [Fact]
    public void Stand_by_ends_the_pressed_units_action_where_it_stands_with_the_flank_attacks_its_cell_allows()
    {
        // Hero (10, 10), foe (10, 11) and ally (10, 12) stand in one column, so the foe is
        // flanked. "Other" at (13, 15) is the control: it is out of the flank, so its HP must stay
        // at 200.
        var hero = _battle.Place(BattleHarness.Unit("Hero", strength: 20), 10, 10);
        _battle.Place(BattleHarness.Unit("Ally", strength: 20), 10, 12);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 200, auto: true), 10, 11, enemy: true);
        var other = _battle.Place(BattleHarness.Unit("Other", hp: 200, auto: true), 13, 15, enemy: true);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();
        // Checks the starting state, so that the unusable button at the end is proved to come from
        // the action and not from the setup.
        Assert.True(Usable(StandBy));

        _battle.TapHud(StandBy);
        // The flank attack plays out over time, so the damage and the acted mark are read only
        // after this run.
        _battle.Run(2.5f);

        Assert.True(_battle.HasActed("Hero"));
        Assert.Equal(new Vector2(10, 10), BattleHarness.CellOf(hero));
        // The foe between the two was flanked; nobody was struck by the hero's own skill.
        Assert.True(foe.GetData().HP1 < 200);
        Assert.Equal(200, other.GetData().HP1);
        Assert.False(Usable(StandBy));
    }

    [Fact]
    public void Stand_by_on_a_field_object_fires_it_for_the_unit_with_the_stand_by_set()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 13, 15, enemy: true);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();
        // The hero stands on a field object (one that came under it; a press there would reach the object).
        var trap = _battle.Touch(10, 10);
        // The object was added after the press, so the selection must still be the hero when the
        // button is tapped.
        Assert.Equal("Hero", _battle.turns.TriggerName);

        _battle.TapHud(StandBy);
        _battle.Run(1.5f);

        // The trap keeps the name of the unit that fired it, which tells a stand-by by the hero
        // from any other trigger.
        Assert.Equal("Hero", trap.TouchName1);
        Assert.True(_battle.HasActed("Hero"));
    }

    [Fact]
    public void A_click_on_the_end_turn_button_ends_the_players_side_and_once_all_have_acted_only_warns()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 11, 14, enemy: true);
        _battle.ToPlayerInput();

        _battle.TapHud(RoundOver);

        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
        // Rules out the warning on the successful click, so the later `Contains` can only be met
        // by the second one.
        Assert.DoesNotContain("目前不可結束回合", _logs);

        var button = BattleHarness.Hud(RoundOver).GetComponent<RoundOverButton>()!;
        // The handler is called directly, so the refusal is tested in the handler itself and does
        // not depend on a tap reaching the button.
        button.OnPointerClick(new PointerEventData(null));
        Assert.Contains("目前不可結束回合", _logs);
    }

    /// <summary>
    /// Values below 1 are raised to 1 and 9 is cut to 4. NaN needs its own row because it compares
    /// false with both bounds, so a plain clamp would let it through.
    /// </summary>
    [Theory]
    // the speed passed, the speed set and stored
    [InlineData(2f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(9f, 4f)]
    public void A_speed_is_kept_within_normal_to_four_times_and_stored(float scale, float kept)
    {
        // Reading the property builds the board; without it the static `Hud` lookup on the next
        // line would have no battle of this test to search.
        _ = _battle;
        var setter = BattleHarness.Hud(Speed).GetComponent<TimeScaleSetter>()!;

        setter.SetScale(scale);

        Assert.Equal(kept, Time.timeScale);
        // The fallback of -1 equals none of the kept speeds, so a speed that was not stored fails
        // the check.
        Assert.Equal(kept, Preferences.GetFloat(TimeScaleSetter.SPEED_KEY, -1f));
        // Game time goes on at that speed: a stopped clock would hold every wait of the battle.
        var before = Time.time;
        _battle.Step();
        Assert.True(Time.time > before);
    }

    [Fact]
    public void The_speed_buttons_switch_to_double_speed_and_back_and_the_choice_outlives_the_battle()
    {
        _ = _battle;
        // The test depends on empty preferences: a speed left by another test would change the
        // starting scale.
        Assert.False(Preferences.HasKey(TimeScaleSetter.SPEED_KEY));
        Assert.Equal(1f, Time.timeScale);

        _battle.TapHud(Speed + "/Button_SpeedUp");

        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(2f, Preferences.GetFloat(TimeScaleSetter.SPEED_KEY));
        // The tuple reads close button, "now" text, normal text. The first two show together while
        // double speed is on, and the third replaces them at normal speed.
        Assert.Equal((true, true, false), (Active(Speed + "/Button_SpeedUpClose"), Active(Speed + "/Text_SpeedUpNow"), Active(Speed + "/Text_SpeedUp")));

        // Leaving the battle's HUD goes back to its hidden speed; the choice stays stored.
        BattleHarness.Hud(Speed).sceneObject.SetActive(false);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(2f, Preferences.GetFloat(TimeScaleSetter.SPEED_KEY));

        // The next battle starts at the stored speed, showing the speed-up state.
        Scenes.LoadSceneNow(BattleHarness.SCENE);
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal((true, true, false), (Active(Speed + "/Button_SpeedUpClose"), Active(Speed + "/Text_SpeedUpNow"), Active(Speed + "/Text_SpeedUp")));

        _battle.TapHud(Speed + "/Button_SpeedUpClose");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, Preferences.GetFloat(TimeScaleSetter.SPEED_KEY));
        Assert.Equal((false, false, true), (Active(Speed + "/Button_SpeedUpClose"), Active(Speed + "/Text_SpeedUpNow"), Active(Speed + "/Text_SpeedUp")));
    }

    [Fact]
    public void Without_a_stored_speed_the_hud_runs_at_its_own_speed_and_stores_nothing()
    {
        _ = _battle;
        var setter = BattleHarness.Hud(Speed).GetComponent<TimeScaleSetter>()!;
        // The two speeds differ from each other and from 1, so the checks show which was applied:
        // 3 is used as it is, while 0 comes out as 1.
        setter.onEnable = 3f;
        setter.onDisable = 0f;

        setter.sceneObject.SetActive(false);
        Assert.Equal(1f, Time.timeScale);
        setter.sceneObject.SetActive(true);
        Assert.Equal(3f, Time.timeScale);

        Assert.False(Preferences.HasKey(TimeScaleSetter.SPEED_KEY));
        // The view stays in its normal state although the clock runs at 3, since that speed was
        // not chosen with the button.
        Assert.Equal((false, false, true), (Active(Speed + "/Button_SpeedUpClose"), Active(Speed + "/Text_SpeedUpNow"), Active(Speed + "/Text_SpeedUp")));
    }

    [Fact]
    public void A_stored_speed_of_zero_from_an_older_run_plays_at_normal_speed()
    {
        _ = _battle;
        // Written straight to the preferences, past the limits that `SetScale` applies, which is
        // the only way to get a 0 stored here.
        Preferences.SetFloat(TimeScaleSetter.SPEED_KEY, 0f);
        var setter = BattleHarness.Hud(Speed).GetComponent<TimeScaleSetter>()!;

        // The HUD was loaded before the value was stored, so the load has to be asked for again.
        setter.LoadScale();

        Assert.Equal(1f, Time.timeScale);
        Assert.False(Active(Speed + "/Button_SpeedUpClose"));
    }

    [Fact]
    public void Before_the_first_camp_the_camp_button_is_unusable_from_the_start()
    {
        _made = new BattleHarness(saving: true);
        _battle.Globals().MainData1.SceneID1 = "";
        _battle.TapHud("Menu/Button_Menu");

        var button = BattleHarness.Hud(Camp);
        Assert.False(button.GetComponent<Selectable>()!.interactable);
        Assert.False(button.GetComponent<ReturnCampButton>()!.enabled);

        // A direct call runs even on a disabled component, so this shows that the handler refuses
        // by itself. The step after it gives a wrongly started switch a frame to appear.
        button.GetComponent<ReturnCampButton>()!.OnPointerClick(new PointerEventData(null));
        _battle.Step();
        Assert.False(SceneSwitcher.going);
    }

    [Fact]
    public void The_camp_button_asks_first_and_goes_to_the_camp_only_when_confirmed()
    {
        _made = new BattleHarness(saving: true);
        _battle.Globals().MainData1.SceneID1 = "Camp_000";
        _battle.ToPlayerInput();
        _battle.TapHud("Menu/Button_Menu");
        Assert.True(Active("Menu/Panel_Menu"));

        _battle.TapHud(Camp);

        Assert.False(Active("Menu/Panel_Menu"));
        // The question is shown through its `Canvas` and not through the active flag, so `Active`
        // would not tell open from closed.
        Assert.True(BattleHarness.Hud(Confirm).GetComponent<Canvas>()!.enabled);
        Assert.False(SceneSwitcher.going);

        // Backing out closes the question and stays in the battle.
        _battle.TapHud(Confirm + "/Board/Button_Back");
        _battle.Step();
        Assert.False(BattleHarness.Hud(Confirm).GetComponent<Canvas>()!.enabled);
        Assert.False(SceneSwitcher.going);

        _battle.TapHud("Menu/Button_Menu");
        _battle.TapHud(Camp);
        _battle.TapHud(Confirm + "/Board/Button_Confirm");

        Assert.True(SceneSwitcher.going);
        // Waits for both conditions, as the scene may be current while the switch is still
        // finishing; the limit of 20 turns a stuck switch into a failure.
        Assert.True(_battle.RunUntil(() => SceneSwitcher.current == "Camp_000" && !SceneSwitcher.going, 20f));
    }

    [Fact]
    public void A_restart_in_the_battle_of_the_restart_point_makes_it_the_continue_point_and_reloads_it()
    {
        _made = new BattleHarness(saving: true);
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 11, 14, enemy: true);
        _battle.ToPlayerInput();
        // Reaching the player's input has written the restart point by now; its bytes are kept for
        // comparison with the continue point.
        var restart = File.ReadAllBytes(Save.GetPersister(0).path);
        // The continue point has moved on since: the hero stands elsewhere.
        _battle.Unit("Hero").transform.localPosition = new Vector3(10, 10, 0);
        Save.ActiveSave(1);
        // The two slots must differ before the restart, or the equality checked afterwards would
        // prove nothing.
        Assert.NotEqual(restart, File.ReadAllBytes(Save.GetPersister(1).path));

        _battle.TapHud("Menu/Button_Menu");
        _battle.TapHud("Menu/Panel_Menu/Board/Button_Reset");

        Assert.Equal(Save.loadsavedata(0, false).SceneName1, Save.loadsavedata(1, false).SceneName1);
        // The hero is back at x = 9 from the restart point, not at the 10 saved into the continue
        // point above.
        Assert.Equal(9f, Save.loadsavedata(1, false).PlayerPointcontrol1.Single(p => p.Data1.Name1 == "Hero").Data1.Postion.x);
        Assert.True(SceneSwitcher.going);
    }

    [Fact]
    public void A_restart_point_of_another_battle_is_refused_with_a_warning_and_no_slot_is_written()
    {
        _made = new BattleHarness(saving: true);
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 11, 14, enemy: true);
        _battle.ToPlayerInput();
        var other = Save.loadsavedata(0, false);
        other.SceneName1 = "Battle_002";
        Save.savedatanow(other, 0);
        // Taken after slot 0 was rewritten and before the click, so a difference found later can
        // only come from the restart.
        var continuePoint = File.ReadAllBytes(Save.GetPersister(1).path);

        BattleHarness.Hud("Menu/Panel_Menu/Board/Button_Reset").GetComponent<ResetButton>()!.OnPointerClick(new PointerEventData(null));

        Assert.Contains("重新開始存檔 Battle_002 與當前戰場 Battle_Test 不匹配！", _logs);
        Assert.Equal(continuePoint, File.ReadAllBytes(Save.GetPersister(1).path));
        Assert.False(SceneSwitcher.going);
    }

    [Fact]
    public void A_restart_without_a_restart_point_does_nothing()
    {
        // A board whose first frame has not come yet: no restart point is written.
        _made = new BattleHarness(saving: true);
        Assert.False(File.Exists(Save.GetPersister(0).path));

        BattleHarness.Hud("Menu/Panel_Menu/Board/Button_Reset").GetComponent<ResetButton>()!.OnPointerClick(new PointerEventData(null));

        Assert.False(SceneSwitcher.going);
        // Unlike the restart point of another battle, an absent one is passed over without a
        // warning.
        Assert.Empty(_logs);
    }
}
