/*
 * Plays the battle HUD through pointer presses, selections and direct MapUtility calls, then reads
 * the text objects and animator parameters it leaves. Board lays one player unit and one AI enemy
 * and brings the battle to the player's input; most tests start from it. Expected wording is
 * looked up in the language table, so a test fails on a wrong id and not on a reworded text. The
 * current language is static and outlives a test, which is why Dispose sets it back before it
 * releases the harness.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// The battle HUD's help line, its command board of the unit being handled, the property page, and
/// the answer to a new selection, on the test board played with the pointer.
/// </summary>
[Collection("engine")]
public sealed class HelpAndPanelTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public void Dispose()
    {
        // Left on another language by a test, this would change the texts seen by whichever test
        // runs next.
        Language.current = LanguageType.EN;
        _battle.Dispose();
    }

    private static string HelpLine() => BattleHarness.Hud("Panel_Help/Text").GetComponent<Text>()!.text;

    private static string Text(string id) => Language.GetText(id, "Info_data", false);

    /// <summary>
    /// Only the animator's flag is read, so the board counts as hidden while its texts are still
    /// filled in.
    /// </summary>
    private static bool BoardShown => MapUtility.mainAnimator!.GetBool("RoleCommand");

    private static string BoardText(string path) => BattleHarness.Hud(MapUtility.ROLE_COMMAND + "/" + path).GetComponent<Text>()!.text;

    private static Transform Page(string path) => BattleHarness.Hud("Page_Property/" + MapUtility.PROPERTY_PAGE + "/" + path);

    // A skill of the shipped tables, so the property page has its name and text to show.
    private static Magie Cleave()
    {
        var skill = BattleHarness.Shaped(1, 1, name: "Cleave");
        skill.MID1 = "S_CleaveStrike";
        return skill;
    }

    private (PlayerPoint hero, PlayerPoint foe) Board()
    {
        // Hit points below the maximum make the text 60/80, which shows that both numbers reach
        // the board and in which order.
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", hp: 60, maxHp: 80), Cleave()), 10, 10);
        var foe = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Foe", auto: true), BattleHarness.Shaped(1, 1)), 12, 14, enemy: true);
        _battle.ToPlayerInput();
        return (hero, foe);
    }

    [Theory]
    [InlineData(RoundTurn.FriendlyTurn, "HelpBattleNPCTurn")]
    [InlineData(RoundTurn.PlayerTurn, "HelpBattle_Standby")]
    [InlineData(RoundTurn.EnemyTurn, "HelpBattleEnemyTurn")]
    public void Each_phase_has_its_help_line_in_the_current_language(RoundTurn turn, string id)
    {
        Board();

        MapUtility.ShowTurnHelp(turn);
        var english = HelpLine();
        Assert.Equal(Text(id), english);

        // The line follows a change of language.
        Language.current = LanguageType.JP;
        // Nothing is shown again after the change of language, so the line on display must have
        // updated itself. The inequality below rules out a text that is the same in both
        // languages.
        Assert.Equal(Text(id), HelpLine());
        Assert.NotEqual(english, HelpLine());
    }

    [Fact]
    public void A_phase_value_outside_the_three_leaves_the_line_and_null_clears_it()
    {
        Board();
        var line = HelpLine();

        // 5 is cast past the named phases and must leave the text as it was, whereas null is a
        // valid way to empty the line.
        MapUtility.ShowTurnHelp((RoundTurn)5);
        Assert.Equal(line, HelpLine());

        MapUtility.ShowHelp(null);
        Assert.Equal("", HelpLine());
    }

    [Fact]
    public void A_pressed_unit_fills_the_command_board_and_a_press_on_an_empty_cell_ends_its_handling()
    {
        var (hero, _) = Board();
        Assert.False(BoardShown);

        _battle.Press(hero);
        _battle.Release();

        Assert.True(BoardShown);
        Assert.Equal(("Hero", "60/80"), (BoardText("Name"), BoardText("HP")));
        Assert.Equal(Text("HelpBattle_Select_Base"), HelpLine());
        Assert.Same(hero.sceneObject, _battle.map.Property_Name);

        // No unit stands on (8, 13). The press has to undo everything the handling set up: the
        // board, the help line, the trigger name and the tiles.
        _battle.Tap(8, 13);

        Assert.False(BoardShown);
        Assert.Equal(Text("HelpBattle_Standby"), HelpLine());
        Assert.Equal("", _battle.turns.TriggerName);
        Assert.Empty(_battle.Tiles(hero));
        // Hidden, the board keeps its last unit.
        Assert.Equal("Hero", BoardText("Name"));
    }

    [Theory]
    // the selection before, the new one, then whether the line turns to the player phase's help and whether the unit's handling ends
    [InlineData("Hero", "", true, true)]
    [InlineData("Hero", "Stone", true, true)]
    [InlineData("Hero", "Trap", false, true)]
    [InlineData("Hero", "Foe", true, false)]
    [InlineData("Foe", "Hero", false, false)]
    [InlineData("Stone", "", true, false)]
    [InlineData("Trap", "Hero", false, false)]
    public void A_new_selection_shows_the_standby_help_off_the_players_units_and_ends_the_handling_off_the_units(
        string before, string after, bool standbyHelp, bool ended)
    {
        var (hero, _) = Board();
        _battle.Stone(8, 8);
        _battle.Touch(13, 8);
        // An empty name stands for no selection at all, which is a case of its own in the rows.
        SceneObject? Named(string name) => name.Length == 0 ? null : SceneObject.Find(name);
        // Set before the handling is built up, because the assignment itself sets off the answer
        // to a selection and could clear what the next lines prepare.
        ObjectSelector.selected = Named(before);
        // The hero is being handled: selected, its tiles laid, its board shown, another help line up.
        hero.GetComponent<Drag>()!.CreateRangePlace(true);
        _battle.turns.TriggerName = "Hero";
        MapUtility.ShowRoleCommand(hero.GetData());
        // A line that differs from the standby help, so it can be seen whether the new selection
        // replaced it.
        MapUtility.ShowHelp("HelpBattleEnemyTurn");

        ObjectSelector.selected = Named(after);

        // The two answers are independent. Going from Hero to Trap ends the handling but keeps the
        // line, while going to Foe changes the line and keeps the handling, since Foe is a unit
        // too.
        Assert.Equal(Text(standbyHelp ? "HelpBattle_Standby" : "HelpBattleEnemyTurn"), HelpLine());
        Assert.Equal(ended, _battle.turns.TriggerName == "");
        Assert.Equal(ended, _battle.Tiles(hero).Count == 0);
        Assert.Equal(!ended, BoardShown);
    }

    [Fact]
    public void The_detail_button_does_nothing_before_a_unit_was_pressed()
    {
        Board();

        // Both ways in are tried, the button and the method called directly; neither may turn the
        // page or block the board while no unit was pressed.
        _battle.TapHud(MapUtility.ROLE_COMMAND + "/Button_Details");
        _battle.map.PropertyBoard_Open();

        Assert.Equal(0, MapUtility.mainAnimator!.GetInteger("Page"));
        Assert.False(_battle.turns.stopallState);
    }

    [Fact]
    public void The_detail_button_opens_the_property_page_of_the_pressed_unit_over_the_blocked_board_and_back_frees_it()
    {
        var (hero, _) = Board();
        // A level set by the test shows that the page reads this unit's record.
        hero.GetData().Level1 = 7;
        _battle.Press(hero);
        _battle.Release();
        // Leaves a text in the information panel, so that the empty title checked below proves
        // that opening the page cleared it.
        InformationPanel.Show("Info", [() => "something earlier"]);

        _battle.TapHud(MapUtility.ROLE_COMMAND + "/Button_Details");

        Assert.Equal(MapUtility.PROPERTY_PAGE_NUMBER, MapUtility.mainAnimator!.GetInteger("Page"));
        Assert.True(BattleHarness.Hud("Page_Property").GetComponent<Canvas>()!.enabled);
        Assert.True(_battle.turns.stopallState);
        Assert.Equal(("Hero", "7", "60/80"), (Page("Name").GetComponent<Text>()!.text, Page("Level").GetComponent<Text>()!.text, Page("HP").GetComponent<Text>()!.text));
        Assert.Equal("", BattleHarness.Hud("Panel_Info/Information/Title").GetComponent<Text>()!.text);

        _battle.TapHud("Page_Property/" + MapUtility.PROPERTY_PAGE + "/Button_Back");

        Assert.Equal(0, MapUtility.mainAnimator.GetInteger("Page"));
        // The page number is back at 0 at once, but the canvas is checked only after a frame, when
        // the animator has had time to follow.
        _battle.Step();
        Assert.False(BattleHarness.Hud("Page_Property").GetComponent<Canvas>()!.enabled);
        Assert.False(_battle.turns.stopallState);
    }

    [Fact]
    public void A_panel_refreshes_its_own_views_inactive_ones_too_and_those_of_its_outer_objects()
    {
        var panel = BattleHarness.Hud(MapUtility.ROLE_COMMAND).GetComponent<PropertyPanel>()!;
        // An inactive view must be filled as well, or it would show an old unit when it is
        // switched on again.
        BattleHarness.Hud(MapUtility.ROLE_COMMAND + "/Name").sceneObject.SetActive(false);
        var outer = BattleHarness.Hud("Page_Property/" + MapUtility.PROPERTY_PAGE + "/Race").sceneObject;
        panel.outers.Add(outer);
        // The panel's own object is put among its outer objects, so Show must cope with a list
        // that leads back to itself.
        panel.outers.Add(BattleHarness.Hud(MapUtility.ROLE_COMMAND).sceneObject);
        var role = BattleHarness.Unit("Hero");
        role.Race1 = "戰士";

        panel.Show(role);

        Assert.Equal("Hero", BoardText("Name"));
        // The race is stored as a text id and shown through the language table, so the expected
        // value is looked up in the same way.
        Assert.Equal(Text("戰士"), outer.GetComponent<Text>()!.text);
    }
}
