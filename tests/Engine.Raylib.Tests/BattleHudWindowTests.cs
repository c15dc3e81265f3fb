/*
 * Plays one battle from boot to result screen in a driven window, run once for each of four
 * languages. The steps of the single test build on one another: the state left by one click, such
 * as the open command board, is what the next step clicks on. Widgets are looked up by path from
 * the scene root, and most stages are checked twice, once against the live component's text or
 * state and once against pixels of a screenshot. The helpers read the current scene through
 * ComponentFinder, so they work only after the battle has booted.
 */
using Desktop;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The battle HUD as a person sees it in the window, in each language: the first battle's HUD with
/// its buttons, the help line and the command board after a real click on a unit, the unit's
/// property page with its HP and effects, and the result screen of the won battle with its bars
/// filling and its reward rows.
/// </summary>
[Collection("Window")]
public sealed class BattleHudWindowTests : DesktopWindowTest
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";
    private const string Hud = "Camera_Battle/";
    private const string Page = Hud + "Page_Property/" + MapUtility.PROPERTY_PAGE + "/";

    /// <summary>
    /// The time scale is static, so a value left by another test would carry over and change how
    /// far the battle gets in a fixed number of frames.
    /// </summary>
    public BattleHudWindowTests() => Time.timeScale = 1;

    private static MapControl Map => ComponentFinder<MapControl>.current!;
    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current!;

    /// <summary>
    /// Paths start below the root of the map's transform, which is why they begin with a camera's
    /// name. A wrong path ends in a null reference here rather than in a failed assertion.
    /// </summary>
    private static RectTransform Field(string path) => Map.transform.root.Find(path)!.GetComponent<RectTransform>()!;

    private static string Label(string path) => Field(path).GetComponent<Text>()!.text;

    /// <summary>
    /// Expected wording is looked up in the language tables, not written out, so one test body
    /// serves all four languages.
    /// </summary>
    private static string Text(string id) => Language.GetText(id, "Info_data", false);

    /// <summary>
    /// Null when the panel is missing or holds no dialogue, so the test can also wait for a
    /// dialogue to close.
    /// </summary>
    private static string? OpenDialogue() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>()?.name;

    /// <summary>
    /// Press and release lie six frames apart, so the game can see them in different frames. No
    /// frame is run after the release: callers must advance or wait before they check the result.
    /// </summary>
    private static void Click(DrivenWindow driven, RectTransform target)
    {
        driven.PointAt(target);
        driven.Send("mousedown", "1");
        driven.Frames(6);
        driven.Send("mouseup", "1");
    }

    // A widget's rectangle in the screenshot's pixels (both y up), shrunk by a margin.
    private static Rect Area(string path, int margin = 2)
    {
        // The margin comes off both sides: with 2, a widget of 100 by 20 is measured over 96 by
        // 16. Zero keeps the edge pixels, which matter for plate borders and for thin text.
        var r = Field(path).worldRect;
        return new Rect(r.x + margin, r.y + margin, r.width - 2 * margin, r.height - 2 * margin);
    }

    /// <summary>
    /// Colour channels run from 0 to 1. Light needs blue above 0.55 while PlateBorder and Gold need
    /// it below 0.5, so pale text is never counted as border or gold; the two bar colours are kept
    /// apart by blue in the same way.
    /// </summary>
    private static bool Light(Color c) => c.r > 0.7f && c.g > 0.65f && c.b > 0.55f;
    private static bool PlateBorder(Color c) => c.r > 0.7f && c.g > 0.55f && c.g < 0.8f && c.b < 0.5f;
    private static bool Gold(Color c) => c.r > 0.85f && c.g > 0.7f && c.b < 0.5f;
    private static bool BarBlue(Color c) => c.b > 0.65f && c.r < 0.45f && c.g > 0.35f && c.g < 0.7f;
    private static bool BarGreen(Color c) => c.g > 0.6f && c.r < 0.6f && c.b < 0.45f;

    /// <summary>
    /// Searches both effect lists of the skills in order and takes the first match; an unknown id
    /// throws.
    /// </summary>
    private static ContinuingImpact Effect(string id) =>
        ComponentFinder<SaveDataCS>.current!.SkillList1.SelectMany(s => s.Fcontinuingimpact1.Concat(s.Econtinuingimpact1)).First(e => e.ID1 == id);

    [WindowTheory]
    [InlineData(LanguageType.TW)]
    [InlineData(LanguageType.EN)]
    [InlineData(LanguageType.JP)]
    [InlineData(LanguageType.CN)]
    public void The_hud_the_help_line_a_units_property_page_and_the_result_screen_show_in_the_language(LanguageType language)
    {
        // The tag goes into the screenshot names, so the four runs do not overwrite one another's
        // pictures.
        var tag = language.ToString().ToLowerInvariant();
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot("Battle_001");
        Language.current = language;
        driven.Until(() => OpenDialogue() == "Stage_001", 400, "the opening dialogue did not open");
        driven.Frames(30);
        Click(driven, Field(Skip));
        // All three conditions are needed: the turn alone could already be the player's while
        // input is stopped or the dialogue is still up.
        driven.Until(() => Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState && OpenDialogue() == null, 400, "the player's phase did not come");
        driven.Frames(90);

        // The HUD: the round and weather at the top left, the objectives beside the round, the help
        // line at the bottom left, menu, speed and end turn at the bottom right, in the language.
        using (var shot = driven.Shoot("battle_hud_" + tag))
        {
            foreach (var button in new[] { "Button_RoundOver", "TimeScale/Button_SpeedUp", "Menu/Button_Menu" })
                Assert.True(shot.Count(Area(Hud + button, 0), PlateBorder) > 300, "no plate of " + button);
            Assert.Equal((Text("BattleEndTurn"), Text("BattleSpeedUp"), Text("BattleMenu"), Text("BattleObjectives")),
                (Label(Hud + "Button_RoundOver/Label"), Label(Hud + "TimeScale/Text_SpeedUp"), Label(Hud + "Menu/Button_Menu/Label"), Label(Hud + "Button_Objectives/Label")));
            Assert.Equal(Text("Day") + " / " + Text("ClearDay"), Label(Hud + "Button_Weather/Label"));
            Assert.Equal(Text("HelpBattle_Standby"), Label(Hud + "Panel_Help/Text"));
            // Equal label text does not prove that anything was drawn, so light pixels are counted
            // as well.
            foreach (var label in new[] { "Button_RoundOver/Label", "TimeScale/Text_SpeedUp", "Menu/Button_Menu/Label", "Button_Weather/Label", "Panel_Help/Text" })
                Assert.True(shot.Count(Area(Hud + label, 0), Light) > 60, "no text drawn in " + label);
            Assert.True(shot.Count(Area(Hud + "Button_Weather/TimeIcon"), c => c.r > 0.9f && c.g > 0.7f && c.b < 0.5f) > 100, "no sun on the weather button");
            // The board is hidden through its canvas until a unit is selected; the same canvas is
            // checked again after the click on Aldren.
            Assert.False(Field(Hud + MapUtility.ROLE_COMMAND).GetComponent<Canvas>()!.enabled);
            // The objectives opened by themselves on the panel right of the board.
            var objectives = Map.transform.root.Find(Hud + "Button_Objectives")!.GetComponent<VictoryConditionsButton>()!;
            // The expected text comes from the button's own component, so this checks that the
            // panel shows it, not how it is worded.
            Assert.Equal(objectives.GetFullText(), Label(Hud + "Panel_InfoSE/Information/Text"));
            Assert.True(shot.Count(Area(Hud + "Panel_InfoSE/Information/Text", 0), Light) > 150, "no objectives drawn");
        }

        // Aldren, hurt and carrying two effects, is clicked on his cell: the help line says what he
        // can do, and his command board shows him.
        var aldren = SceneObject.Find("Aldren")!.GetComponent<PlayerPoint>()!;
        var record = aldren.GetData();
        // Integer arithmetic rounds down: a maximum of 28 gives 84 / 5 = 16, a share of 0.57,
        // which still fits the range the bar is checked against below.
        record.HP1 = record.MaxHP1 * 3 / 5;
        // Slots 1 and 3 are filled and slot 2 is left alone, yet the property page is expected to
        // show them as Buff1 and Buff2: it lists effects without gaps.
        aldren.Buffpiclist[1]!.Buff = Effect("CI_Rally");
        aldren.Buffpiclist[3]!.Buff = Effect("CI_Sunder");
        var (x, y) = BattleWindowTests.Pixel(aldren.transform.position.x, aldren.transform.position.y);
        // A unit has a place in the world instead of a widget rectangle, so Click cannot be used.
        // Pixel counts y from the bottom and the mouse command from the top, hence the flip: 200
        // in a window 720 high becomes 520.
        driven.Send("mousemove", "--window", "{window}", x.ToString(), (driven.window.height - y).ToString());
        driven.Send("mousedown", "1");
        driven.Frames(6);
        driven.Send("mouseup", "1");
        driven.Frames(30);
        using (var shot = driven.Shoot("battle_help_" + tag))
        {
            Assert.Equal(Text("HelpBattle_Select_" + MapUtility.GetSkillPostfix(aldren.sceneObject, [])), Label(Hud + "Panel_Help/Text"));
            Assert.True(shot.Count(Area(Hud + "Panel_Help/Text", 0), Light) > 150, "no help text drawn");
            Assert.True(Field(Hud + MapUtility.ROLE_COMMAND).GetComponent<Canvas>()!.enabled);
            Assert.Equal(record.GetNameText(), Label(Hud + MapUtility.ROLE_COMMAND + "/Name"));
            Assert.True(shot.Count(Area(Hud + MapUtility.ROLE_COMMAND + "/Name", 0), Light) > 60, "no name on the command board");
            // The limit works out at 648 pixels: half of the three fifths that should be blue on a
            // bar of 216 by 10.
            Assert.True(shot.Count(Area(Hud + MapUtility.ROLE_COMMAND + "/HPBar/Fill"), BarBlue) > 0.5f * 216 * 10 * 0.6f, "no blue HP bar on the board");
            Assert.True(shot.InkIn(Area(Hud + MapUtility.ROLE_COMMAND + "/Effects/Buff1", 6), shot.At(0, 0)) > 0.5, "no effect icon on the board");
        }

        // The details button opens his property page: HP three fifths full in the company's blue,
        // the two effects with their rounds.
        Click(driven, Field(Hud + MapUtility.ROLE_COMMAND + "/Button_Details"));
        driven.Frames(30);
        using (var shot = driven.Shoot("battle_property_" + tag))
        {
            Assert.True(Field(Hud + "Page_Property").GetComponent<Canvas>()!.enabled);
            Assert.Equal((record.GetNameText(), $"{record.HP1}/{record.MaxHP1}"), (Label(Page + "Name"), Label(Page + "HP")));
            var bar = Area(Page + "HPBar/Fill", 0);
            // Blue pixels divided by the height give the filled width, and dividing by the width
            // gives the share: 1200 pixels on a bar of 200 by 10 make 120 columns, or 0.6.
            var filled = shot.Count(bar, BarBlue) / bar.height;
            Assert.InRange(filled / bar.width, 0.5f, 0.7f);
            var icons = new[] { "Buff1", "Buff2", "Buff3" }.Select(b => Field(Page + "Effects/" + b).sceneObject.activeSelf).ToArray();
            Assert.Equal([true, true, false], icons);
            Assert.Equal(["2", "2"], new[] { "Buff1", "Buff2" }.Select(b => Label(Page + "Effects/" + b + "/Round")));
            foreach (var b in new[] { "Buff1", "Buff2" })
                Assert.True(shot.InkIn(Area(Page + "Effects/" + b + "/Icon", 4), new Color(0.09f, 0.12f, 0.09f)) > 0.6, "no picture of the effect in " + b);
            Assert.True(shot.Count(Area(Page + "Name", 0), Light) > 80, "no name on the page");
            SkillRowChecks.AssertTypeIcons(shot, Field(Page + "Skills").transform);
        }
        Click(driven, Field(Page + "Button_Back"));
        driven.Frames(10);
        // Closing the page must let the battle run again, or the steps below could not reach the
        // victory.
        Assert.False(Turns.stopallState);

        // The battle is won: the victory dialogue, then the result screen; after three seconds each
        // member's bar fills, and the rewards are listed, the money first.
        foreach (var name in Turns.EnemyList.Keys.ToList())
        {
            SceneObject.Find(name)!.GetComponent<PlayerPoint>()!.Attack("Aldren", 10000, "Skill", Magie.CreateBaseSkill(10000), false);
            driven.Frames(20);
        }
        driven.Until(() => OpenDialogue() == "Stage_004", 300, "the victory dialogue did not open");
        driven.Frames(60);
        Click(driven, Field(Skip));
        driven.Until(() => Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf, 60, "the result screen did not open");
        // The rows are kept as live components, so their bars can be read again at later moments.
        var rows = Enumerable.Range(1, 4).Select(n => Field(MapControl.SETTLEMENT_PANEL + "/Board_RoleExp/EXP_Role0" + n).GetComponent<MapOverExpField>()!).ToList();
        // ToList takes the values now. A lazy query would read the bars again at each comparison
        // and always equal itself.
        var before = rows.Select(r => r.expBar!.fillAmount).ToList();
        driven.Frames(60);
        using (var waiting = driven.Shoot("battle_result_waiting_" + tag))
            Assert.Equal(before, rows.Select(r => r.expBar!.fillAmount));
        // At sixty frames a second the first look comes about one second in, before the bars move,
        // and this one about four seconds in, after the three-second wait.
        driven.Frames(180);
        using var result = driven.Shoot("battle_result_" + tag);
        // One changed bar is enough to pass here; the loop below checks every row against its own
        // value.
        Assert.NotEqual(before, rows.Select(r => r.expBar!.fillAmount));
        foreach (var row in rows)
        {
            // Only the fraction is shown on the bar: 1.35 fills it to 0.35.
            Assert.Equal(row.CalculateNormal() % 1f, row.expBar!.fillAmount, 4);
            var bar = row.expBar.rectTransform.worldRect;
            // Two pixel rows are cut off at top and bottom, so the count is divided by the height
            // less 4. A fill of 0.35 accepts a measured share from 0.30 to 0.40.
            Assert.InRange(result.Count(new Rect(bar.x, bar.y + 2, bar.width, bar.height - 4), BarGreen) / (bar.height - 4) / bar.width,
                row.expBar.fillAmount - 0.05f, row.expBar.fillAmount + 0.05f);
        }
        var list = Field(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content").transform;
        // Inactive children are dropped and the child order is kept, so index 0 is the money and
        // index 1 the first item.
        var shown = Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i)).Where(r => r.sceneObject.activeSelf).ToList();
        Assert.True(shown.Count >= 2, "no item rows");
        Assert.Equal(Map.Money.ToString(), shown[0].Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal(shown[1].GetComponent<ItemField>()!.item.GetLanguage().Name, shown[1].Find("Title")!.GetComponent<Text>()!.text);
        foreach (var row in shown.Take(3))
        {
            // The row is looked up again by name, so names under Content must differ for the right
            // row to be measured.
            Assert.True(result.Count(Area(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content/" + row.name + "/Title", 0), Light) > 30, "no text in " + row.name);
            Assert.True(result.InkIn(Area(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content/" + row.name + "/Icon", 6), new Color(0.137f, 0.173f, 0.227f)) > 0.3, "no icon in " + row.name);
        }
        Assert.True(result.Count(Area(MapControl.RESULT_SCREEN + "/Canvas/Panel_Billing/Text_Title", 0), Gold) > 150, "no gold title");
    }
}
