/*
 * Checks two HUD buttons by building a small test board or a shipped stage, stepping its frames,
 * and reading back texts, highlight and icons. Expected strings are mostly looked up in the
 * Info_data table, so the tests pin composition and order rather than wording. The buttons are
 * found through the static BattleHarness.Hud, so a harness must be alive whenever they are read.
 * Timed tests set autoShow before the first frame, since the countdown begins when the button
 * starts. The language is process-wide state, restored after each test.
 */
using Engine;
using Game.Tests.Battle.Stage;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// The HUD's objectives and weather buttons: the texts they put on the "InfoSE" panel, the
/// objectives' own opening and highlight, and the weather indicator following the stage.
/// </summary>
[Collection("engine")]
public sealed class ConditionsAndWeatherTests : IDisposable
{
    private const float Frame = 1f / 60;
    private const string Objectives = "Button_Objectives", Weather = "Button_Weather";
    private readonly LogCollector _logs = new(LogType.Log);

    /// <summary>
    /// Language.current is static, so the test that switches it to CN would otherwise leave later
    /// tests reading Chinese texts.
    /// </summary>
    public void Dispose()
    {
        _logs.Dispose();
        Language.current = LanguageType.EN;
    }

    private static string Text(string id) => Language.GetText(id, "Info_data", false);

    private static MapControl.MapWinOrLoseControl Condition(string id) => new() { ID = id };

    /// <summary>
    /// Looked up afresh at each access, so a test that builds a second harness gets that harness's
    /// button and not a destroyed one.
    /// </summary>
    private static VictoryConditionsButton ObjectivesButton => BattleHarness.Hud(Objectives).GetComponent<VictoryConditionsButton>()!;
    private static WeatherButton WeatherButton => BattleHarness.Hud(Weather).GetComponent<WeatherButton>()!;
    private static bool Highlighted => BattleHarness.Hud(Objectives + "/Highlight").sceneObject.activeSelf;

    // An "InfoSE" panel of the test's own on the HUD, to read what the buttons show.
    private static Text InfoPanel()
    {
        var panel = new SceneObject("TestInfoSE");
        panel.AddComponent<RectTransform>();
        panel.transform.SetParent(SceneObject.Find(BattleHarness.HUD)!.transform, false);
        var text = panel.AddComponent<Text>();
        var info = panel.AddComponent<InformationPanel>();
        // The id ties this panel to the buttons: both the objectives and the weather button write
        // to the panel carrying it, so one helper serves both.
        info.id = VictoryConditionsButton.PANEL;
        info.textFields = [text];
        return text;
    }

    [Fact]
    public void The_conditions_are_the_victory_heading_and_texts_an_empty_line_and_the_defeat_heading_and_texts()
    {
        using var battle = new BattleHarness();
        // The blank ID in the middle must leave no line at all: three entries give only two texts
        // under the victory heading.
        battle.map.WinActiveList1 = [Condition("WinAllEnemies"), Condition("  "), Condition("WinHoldOut")];
        battle.map.LoseActiveList1 = [Condition("LoseAldren")];

        Assert.Equal(string.Join("\n", Text("VictoryName"), Text("WinAllEnemies"), Text("WinHoldOut"), "", Text("FailName"), Text("LoseAldren")),
            ObjectivesButton.GetFullText());

        // A stage without defeat conditions still shows the defeat heading.
        battle.map.LoseActiveList1 = [];
        Assert.EndsWith("\n\n" + Text("FailName"), ObjectivesButton.GetFullText());
    }

    [Fact]
    public void Without_a_battle_map_controller_there_is_no_conditions_text()
    {
        using var battle = new BattleHarness();
        EngineObject.DestroyImmediate(battle.map.sceneObject);

        Assert.Null(ObjectivesButton.GetFullText());
    }

    [Fact]
    public void The_conditions_open_by_themselves_after_their_delay_and_the_highlight_stays_until_the_next_press()
    {
        using var battle = new BattleHarness(frame: Frame);
        var panel = InfoPanel();
        battle.map.WinActiveList1 = [Condition("WinAllEnemies")];
        ObjectivesButton.autoShow = 2f;
        // The delay counts from the button's start, in the board's first frame.
        var start = (float)Time.time;

        Assert.True(battle.RunUntil(() => panel.text.Length > 0, 4f));

        // Three frames of slack, 0.05 s, cover the rounding to whole frames: the panel may fill
        // between 2 and 2.05 s, but not before 2.
        Assert.InRange((float)Time.time - start, 2f, 2f + 3 * Frame);
        Assert.Contains(Text("WinAllEnemies"), panel.text);
        Assert.True(Highlighted);
        battle.Run(5f);
        Assert.True(Highlighted);

        battle.Press(8, 8);
        Assert.False(Highlighted);
        battle.Release();
    }

    [Fact]
    public void With_a_negative_delay_the_conditions_open_only_on_a_click_and_a_click_restarts_the_highlight()
    {
        using var battle = new BattleHarness(frame: Frame);
        var panel = InfoPanel();
        ObjectivesButton.autoShow = -1f;
        // RunUntil gives false when the condition has not come true within the limit; 6 s is well
        // past the 2 s delay other tests use.
        Assert.False(battle.RunUntil(() => panel.text.Length > 0 || Highlighted, 6f));

        battle.TapHud(Objectives);
        Assert.Contains(Text("VictoryName"), panel.text);
        Assert.True(Highlighted);
        // A second click while it is lit: its press puts the light out, the click lights it again,
        // and it goes off at the next press after that click was let go.
        battle.driver.host.PointerDown(BattleHarness.Hud(Objectives).GetComponent<RectTransform>()!.worldRect.center);
        battle.Step(3);
        Assert.False(Highlighted);
        battle.Release();
        battle.Step(3);
        Assert.True(Highlighted);
        battle.Press(8, 8);
        Assert.False(Highlighted);
        battle.Release();
    }

    [Fact]
    public void A_click_before_the_automatic_opening_cancels_it()
    {
        using var battle = new BattleHarness(frame: Frame);
        var panel = InfoPanel();
        ObjectivesButton.autoShow = 2f;
        // One frame lets the button start, so the countdown is already running when the click
        // comes.
        battle.Step();
        battle.TapHud(Objectives);
        // Puts out the light the click lit; from here only an automatic opening could light it
        // again.
        battle.Press(8, 8);
        battle.Release();
        Assert.False(Highlighted);

        battle.Run(3f);

        Assert.False(Highlighted);
    }

    [Fact]
    public void A_stage_opens_its_conditions_on_the_hud_panel_by_itself_and_the_test_board_without_conditions_does_not()
    {
        // Scoped with its own block so that the stage is disposed before the test board is built
        // below.
        using (var stage = new StageHarness("Battle_001", new SeededRandom(3), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Mirelle");
        }))
        {
            var text = stage.Field("Camera_Battle/Panel_InfoSE/Information/Text").GetComponent<Text>()!;
            // Still empty after 2 s and filled after 3, so the opening falls in the third second.
            stage.Run(2f);
            Assert.Equal("", text.text);

            stage.Run(1f);

            Assert.True(stage.Field("Camera_Battle/Panel_InfoSE/Information").sceneObject.activeSelf);
            Assert.Equal(ObjectivesButton.GetFullText(), text.text);
            // The line above only compares panel and button; this one builds the text from the
            // stage's own conditions, and being an equality it also proves that a single one is
            // shown for each side.
            Assert.Equal(string.Join("\n", Text("VictoryName"), Text(stage.map.WinActiveList1[0].ID1!), "", Text("FailName"), Text(stage.map.LoseActiveList1[0].ID1!)), text.text);
            // No icon goes with the objectives: the text starts at the panel's left margin and fills its width.
            Canvas.ForceUpdateCanvases();
            var panel = stage.Field("Camera_Battle/Panel_InfoSE/Information").GetComponent<RectTransform>()!.worldRect;
            var shown = text.GetComponent<RectTransform>()!.worldRect;
            Assert.False(stage.Field("Camera_Battle/Panel_InfoSE/Information/Icon").sceneObject.activeSelf);
            Assert.Equal((panel.xMin + 16, panel.xMax - 20), (shown.xMin, shown.xMax));

            // A text with an icon (a field object's skill): the icon at the left margin, the text beside it.
            InformationPanel.Show(VictoryConditionsButton.PANEL, [() => "Caltrops"], [InformationPanel.blankImage]);
            // Layout has to be redone after the icon appears, or the rectangles read below would
            // still be those of the text alone.
            Canvas.ForceUpdateCanvases();
            var icon = stage.Field("Camera_Battle/Panel_InfoSE/Information/Icon");
            var iconRect = icon.GetComponent<RectTransform>()!.worldRect;
            shown = text.GetComponent<RectTransform>()!.worldRect;
            Assert.True(icon.sceneObject.activeSelf);
            Assert.Equal((panel.xMin + 16, iconRect.xMax + 16, panel.xMax - 20), (iconRect.xMin, shown.xMin, shown.xMax));
        }
        using var battle = new BattleHarness(frame: Frame);
        battle.Run(6f);
        Assert.False(BattleHarness.Hud("Panel_InfoSE/Information").sceneObject.activeSelf);
        Assert.False(Highlighted);
    }

    [Fact]
    public void A_new_weather_sets_the_icons_and_the_label_and_the_label_follows_the_language()
    {
        using var battle = new BattleHarness();
        battle.Step();

        WeatherButton.UpdateView(1, 3);
        // The animator needs a frame to turn the two integers into sprites.
        battle.Step();

        var animator = WeatherButton.GetComponent<Animator>()!;
        Assert.Equal((1, 3), (animator.GetInteger("Time"), animator.GetInteger("Status")));
        Assert.Equal(("Weather_Twilight", "Weather_Rain"),
            (BattleHarness.Hud(Weather + "/TimeIcon").GetComponent<Image>()!.sprite!.name, BattleHarness.Hud(Weather + "/StatusIcon").GetComponent<Image>()!.sprite!.name));
        var label = BattleHarness.Hud(Weather + "/Label").GetComponent<Text>()!;
        Assert.Equal(Text("Twilight") + " / " + Text("Rain"), label.text);
        Assert.Contains("天氣變更：" + label.text, _logs);

        Language.current = LanguageType.CN;
        // Neither UpdateView nor a step comes in between, so the label must follow the language
        // switch by itself.
        Assert.Equal("黄昏 / 下雨", label.text);
    }

    /// <summary>
    /// In each row one index is out of range and the other valid, so the message shows which table
    /// was missed.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "未知的天氣時間？")]
    [InlineData(-1, 0, "未知的天氣時間？")]
    [InlineData(0, 5, "未知的天氣狀態？")]
    [InlineData(2, -1, "未知的天氣狀態？")]
    public void A_weather_outside_the_tables_is_an_index_error_after_the_icon_is_set(int time, int status, string message)
    {
        using var battle = new BattleHarness();
        battle.Step();

        var e = Assert.Throws<IndexOutOfRangeException>(() => WeatherButton.UpdateView(time, status));

        Assert.Equal(message, e.Message);
        var animator = WeatherButton.GetComponent<Animator>()!;
        // The integers are stored before the range check throws, so the bad weather stays in force
        // and GetFullText fails on it with the same message.
        Assert.Equal((time, status), (animator.GetInteger("Time"), animator.GetInteger("Status")));
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => WeatherButton.GetFullText()).Message);
    }

    [Fact]
    public void A_scene_without_weather_texts_shows_the_ids_it_built()
    {
        using var battle = new BattleHarness();
        battle.Step();
        var panel = InfoPanel();

        battle.TapHud(Weather);

        // The ids are scene, time or status, and side, joined by underscores. A missing text comes
        // back as its id, which is why the raw strings appear here, while the headings do have
        // texts.
        Assert.Equal(string.Join("\n", Text("Day") + ":", "Battle_Test_Day_Player", "Battle_Test_Day_Enemy", "",
            Text("ClearDay") + ":", "Battle_Test_ClearDay_Player", "Battle_Test_ClearDay_Enemy"), panel.text);
    }

    [Theory]
    [InlineData("Battle_001", "Aldren|Mirelle", "Day", "ClearDay")]
    [InlineData("Battle_002", "Aldren|Lysa", "Twilight", "Cloudy")]
    [InlineData("Battle_002_2", "Aldren|Lysa", "Night", "Fog")]
    [InlineData("Challenge_001", "Aldren|Mirelle", "Day", "Fog")]
    public void A_stages_first_weather_shows_on_the_hud_with_what_it_does_to_either_side(string scene, string team, string time, string status)
    {
        using var stage = new StageHarness(scene, new SeededRandom(3), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team(team.Split('|'));
        });
        stage.Step();

        Assert.Equal(Text(time) + " / " + Text(status), stage.Field("Camera_Battle/" + Weather + "/Label").GetComponent<Text>()!.text);
        var lines = WeatherButton.GetFullText().Split('\n');
        // For Battle_001 the second line is the text of Battle_001_Day_Player. Since a missing
        // text yields its id on both sides, this equality would pass without any texts; the check
        // after it closes that gap.
        Assert.Equal([Text(time) + ":", Text($"{scene}_{time}_Player"), Text($"{scene}_{time}_Enemy"), "",
            Text(status) + ":", Text($"{scene}_{status}_Player"), Text($"{scene}_{status}_Enemy")], lines);
        // Every effect line of a shipped stage is written, none shows its id.
        Assert.DoesNotContain(lines, l => l.StartsWith(scene, StringComparison.Ordinal));
    }
}
