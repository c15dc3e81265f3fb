using Desktop;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The first battle in a window, as the desktop starts it, played to its dialogues and its ends: a
/// round dialogue in the middle of the battle, the victory dialogue and then the result screen, and
/// the game-over screen; the player closes dialogues with real clicks on Skip.
/// </summary>
[Collection("Window")]
public sealed class StageEndingWindowTests : DesktopWindowTest
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";

    public StageEndingWindowTests() => Time.timeScale = 1;

    private static MapControl Map => ComponentFinder<MapControl>.current!;
    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current!;

    private static RectTransform Field(string path) => Map.transform.root.Find(path)!.GetComponent<RectTransform>()!;

    private static string? OpenDialogue() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>()?.name;

    // The battle's opening dialogue, closed with Skip; then the player's phase.
    private static void Open(DrivenWindow driven)
    {
        Program.Boot("Battle_001");
        driven.Until(() => OpenDialogue() == "Stage_001", 400, "the opening dialogue did not open");
        driven.Frames(30);
        driven.Click(Field(Skip));
        Assert.Null(OpenDialogue());
    }

    private static void Fell(string name, string by)
    {
        SceneObject.Find(name)!.GetComponent<PlayerPoint>()!.Attack(by, 10000, "Skill", Magie.CreateBaseSkill(10000), false);
    }

    // The dialogue's text box across the bottom, its lines lighter than the box.
    private static void AssertDialogueBox(Screenshot shot)
    {
        var box = new Rect(100, 60, 1080, 150);
        Assert.True(shot.Count(box, c => c.b > c.r && c.r < 0.15f && c.g < 0.15f) > 0.6 * box.width * box.height, "no dialogue box");
        Assert.True(shot.Count(new Rect(96, 140, 700, 40), c => c.r > 0.8f && c.g > 0.8f && c.b > 0.8f) > 200, "no line of text in the box");
    }

    [WindowFact]
    public void A_round_dialogue_opens_in_the_middle_of_the_battle_and_brings_the_militia()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Open(driven);
        // The game-speed setting at four times, so the computer's turns pass in a few seconds.
        Time.timeScale = 4;

        for (var round = 2; round <= 3; round++)
        {
            var next = round;
            driven.Until(() => Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState, 600, "the player's phase did not come");
            driven.Send("key", "e");
            driven.Until(() => Turns.MasterRoundCountrol1.roundcount == next, 900, $"round {next} did not begin");
        }
        driven.Until(() => OpenDialogue() == "Stage_003", 600, "the round-3 dialogue did not open");
        Time.timeScale = 1;
        driven.Frames(90);

        using var shot = driven.Shoot("stage-round-dialogue");
        AssertDialogueBox(shot);
        Assert.True(shot.ShowsImage(DialogueWindowTests.LeftPortrait, DialogueWindowTests.PortraitFile("Mirelle")) > 0.9,
            "Mirelle's portrait is not in the left slot");
        // The phase's blue banner waits for the dialogue instead of crossing the board over it.
        Assert.True(shot.Count(new Rect(900, 360, 180, 80), c => c.b > 0.5f && c.b > c.r + 0.2f) < 100, "the turn banner plays over the dialogue");
        Assert.Equal("3", SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text);
        Assert.Contains("FordMilitia_A", Turns.PlayerList.Keys);
        driven.Click(Field(Skip));
        Assert.Null(OpenDialogue());
    }

    [WindowFact]
    public void Victory_shows_its_dialogue_and_then_the_result_screen()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Open(driven);

        foreach (var name in Turns.EnemyList.Keys.ToList())
        {
            Fell(name, "Aldren");
            driven.Frames(20);
        }
        driven.Until(() => OpenDialogue() == "Stage_004", 300, "the victory dialogue did not open");
        driven.Frames(90);
        using (var shot = driven.Shoot("stage-victory-dialogue"))
        {
            AssertDialogueBox(shot);
            Assert.False(Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf);
        }

        driven.Click(Field(Skip));
        driven.Until(() => Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf, 60, "the result screen did not open");
        driven.Frames(10);
        using var result = driven.Shoot("stage-result");
        // The result panel over a darkened board, its gold title at the top, four experience rows
        // with their heads, and the rewards: the money first.
        var panel = new Rect(120, 40, 1040, 640);
        Assert.True(result.Count(new Rect(150, 50, 300, 60), c => Math.Abs(c.r - 0.12f) < 0.04f && Math.Abs(c.g - 0.15f) < 0.04f && Math.Abs(c.b - 0.13f) < 0.04f) > 12000, "no result panel");
        Assert.True(result.Count(new Rect(540, 600, 200, 50), c => c.r > 0.85f && c.g > 0.7f && c.b < 0.5f) > 150, "no gold title");
        foreach (var n in Enumerable.Range(1, 4))
            Assert.NotNull(Field(MapControl.SETTLEMENT_PANEL + "/Board_RoleExp/EXP_Role0" + n).GetComponent<MapOverExpField>()!.role);
        Assert.Equal("400", Field(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content").transform.GetChild(0).Find("Title")!.GetComponent<Text>()!.text);
        Assert.True(result.Count(panel, c => c.r > 0.85f && c.g > 0.6f && c.b < 0.35f) > 200, "no gold level or experience numbers");
    }

    [WindowFact]
    public void Defeat_shows_the_game_over_screen_with_its_controls()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Open(driven);

        Fell("Aldren", "Raider_A");
        driven.Until(() => Field(MapControl.GAME_OVER_SCREEN).sceneObject.activeSelf, 300, "the game-over screen did not open");
        driven.Frames(10);

        using var shot = driven.Shoot("stage-game-over");
        // The dark red panel with its red title, the restart button and the title-screen button.
        Assert.True(shot.Count(new Rect(365, 150, 70, 400), c => Math.Abs(c.r - 0.165f) < 0.04f && Math.Abs(c.g - 0.118f) < 0.04f && Math.Abs(c.b - 0.11f) < 0.04f) > 20000, "no game-over panel");
        Assert.True(shot.Count(new Rect(440, 470, 400, 70), c => c.r > 0.75f && c.g < 0.5f && c.b < 0.4f) > 150, "no red title");
        // Before the first camp there is no camp to go back to: its button shows, dimmed and unusable.
        Assert.False(Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_Camp").GetComponent<Button>()!.interactable);
        foreach (var button in new[] { "Button_Restart", "Button_Title" })
        {
            var rect = Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/" + button).worldRect;
            Assert.True(shot.Count(new Rect(rect.x + 4, rect.y + 4, 30, rect.height - 8), c => Math.Abs(c.r - 0.29f) < 0.05f && Math.Abs(c.g - 0.18f) < 0.05f) > 100, "no " + button);
        }
        Assert.False(Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_LoserBless").sceneObject.activeSelf);
        Assert.Equal(1, ComponentFinder<SaveDataCS>.current!.MainData1.SalvationCheck1.Count1);
    }

    [WindowFact]
    public void The_third_defeat_offers_the_help_and_the_battle_restarted_with_it_has_weaker_enemies()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Open(driven);
        driven.Until(() => Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState, 600, "the player's phase did not come");
        var defence = MapUtility.FindEnemies().ToDictionary(e => e.name, e => e.GetComponent<PlayerPoint>()!.GetData().Defense1);
        // Two defeats on the ford before this one.
        var counter = ComponentFinder<SaveDataCS>.current!.MainData1.SalvationCheck1;
        (counter.Count1, counter.MapName1) = (2, "Battle_001");

        Fell("Aldren", "Raider_A");
        driven.Until(() => Field(MapControl.GAME_OVER_SCREEN).sceneObject.activeSelf, 300, "the game-over screen did not open");
        driven.Frames(10);
        var help = Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_LoserBless");
        using (var shot = driven.Shoot("stage-game-over-help"))
        {
            // The help button lit between the restart and the camp buttons, with its label.
            var rect = help.worldRect;
            var restart = Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_Restart").worldRect;
            var camp = Field(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_Camp").worldRect;
            Assert.True(restart.y > rect.y && rect.y > camp.y, "the help button is not between the restart and the camp buttons");
            Assert.True(shot.Count(new Rect(rect.x + 4, rect.y + 4, 30, rect.height - 8), c => Math.Abs(c.r - 0.29f) < 0.05f && Math.Abs(c.g - 0.18f) < 0.05f) > 100, "no help button");
            Assert.True(shot.Count(new Rect(rect.x + 40, rect.y + 8, rect.width - 80, rect.height - 16), c => c.r > 0.8f && c.g > 0.75f && c.b > 0.6f) > 100, "no label on the help button");
        }

        driven.Click(help);
        driven.Until(() => SceneSwitcher.going, 300, "the restart did not begin");
        driven.Until(() => !SceneSwitcher.going && !ComponentFinder<SaveDataCS>.current!.Control && Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState, 900, "the restarted battle did not come");
        driven.Frames(30);
        using var restarted = driven.Shoot("stage-restarted-with-help");

        Assert.Equal(1f, Turns.MasterRoundCountrol1.roundcount);
        Assert.False(Field(MapControl.GAME_OVER_SCREEN).sceneObject.activeSelf);
        // Each enemy's defence cut by the first stage of the help, once.
        Assert.Equal(defence.ToDictionary(p => p.Key, p => (int)(p.Value * 0.7f)),
            MapUtility.FindEnemies().ToDictionary(e => e.name, e => e.GetComponent<PlayerPoint>()!.GetData().Defense1));
    }
}
