using Desktop;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The first battle in a window, as the desktop starts it, against the computer's units: after the
/// player ends the turn with the key E, the raiders and ashwolves walk up the ford one after
/// another, strike the company and hand back to the player; left in their way, the company's
/// leader falls and the battle ends.
/// </summary>
[Collection("Window")]
public sealed class BattleAiWindowTests : DesktopWindowTest
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";

    private static readonly string[] Founders = ["Aldren", "Mirelle", "Tobin", "Oswin"];

    public BattleAiWindowTests() => Time.timeScale = 1;

    private static MapControl Map => ComponentFinder<MapControl>.current!;
    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current!;

    private static RectTransform Field(string path) => Map.transform.root.Find(path)!.GetComponent<RectTransform>()!;

    private static string? OpenDialogue() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>()?.name;

    private static Vector2 CellOf(string name)
    {
        var at = SceneObject.Find(name)!.transform.localPosition;
        return new Vector2(at.x, at.y);
    }

    private static int Hp(string name) => SceneObject.Find(name)!.GetComponent<PlayerPoint>()!.GetData().HP1;

    private static int Bars(Screenshot shot) => Founders.Sum(n => BattleActionWindowTests.Bar(shot, CellOf(n).x, CellOf(n).y));

    // The opening dialogue closed with a real click on Skip, then the player's phase with input free.
    private static void Open(DrivenWindow driven)
    {
        Program.Boot("Battle_001");
        driven.Until(() => OpenDialogue() == "Stage_001", 400, "the opening dialogue did not open");
        driven.Frames(30);
        driven.PointAt(Field(Skip));
        driven.Send("mousedown", "1");
        driven.Frames(6);
        driven.Send("mouseup", "1");
        driven.Until(() => Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState, 600, "the player's phase did not come");
        driven.Frames(30);
    }

    [WindowFact]
    public void The_enemies_walk_up_strike_the_company_and_hand_the_next_round_back_to_the_player()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Open(driven);
        var ai = ComponentFinder<AutoActive>.current!;
        var enemies = Turns.EnemyList.Keys.ToList();
        var start = enemies.ToDictionary(n => n, CellOf);
        var hp = Founders.Sum(Hp);
        using var before = driven.Shoot("battle-ai-before");

        // The game-speed setting at four times, so the enemy's phase passes in a few seconds.
        Time.timeScale = 4;
        driven.Send("key", "e");
        var handed = new List<string>();
        driven.Until(() =>
        {
            if (ai.Master1 is { } m && (handed.Count == 0 || handed[^1] != m.name)) handed.Add(m.name);
            return Turns.MasterRoundCountrol1.roundcount == 2 && Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState;
        }, 1200, "the next round's player phase did not come");
        Time.timeScale = 1;
        driven.Frames(30);
        using var after = driven.Shoot("battle-ai-after");

        Assert.Equal(enemies, handed);
        foreach (var name in enemies)
        {
            // Each figure has left its cell at the far end and stands on the cell it walked to.
            var cell = CellOf(name);
            Assert.NotEqual(start[name], cell);
            Assert.True(BattleActionWindowTests.Figure(before, start[name].x, start[name].y) > 100, $"no figure of {name} at the start");
            Assert.True(BattleActionWindowTests.Figure(after, start[name].x, start[name].y) < 20, $"{name}'s figure is still on its first cell");
            Assert.True(BattleActionWindowTests.Figure(after, cell.x, cell.y) > 100, $"no figure of {name} on {cell}");
        }
        // Their strikes shortened the company's bars.
        Assert.True(Founders.Sum(Hp) < hp);
        Assert.True(Bars(after) < Bars(before) - 30, "the company's HP bars did not shorten");
        Assert.Equal("2", SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text);
    }

    [WindowFact]
    public void Left_in_the_raiders_way_the_wounded_leader_falls_to_them_and_the_game_over_screen_opens()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Open(driven);
        var aldren = SceneObject.Find("Aldren")!.GetComponent<PlayerPoint>()!;
        aldren.GetData().HP1 = 5;
        aldren.RefreshHPBar();

        Time.timeScale = 4;
        driven.Send("key", "e");
        driven.Until(() => Field(MapControl.GAME_OVER_SCREEN).sceneObject.activeSelf, 1200, "the game-over screen did not open");
        Time.timeScale = 1;
        driven.Frames(10);

        using var shot = driven.Shoot("battle-ai-defeat");
        Assert.Equal(0, aldren.GetData().HP1);
        Assert.Equal(1f, Turns.MasterRoundCountrol1.roundcount);
        // The dark red panel over the board.
        Assert.True(shot.Count(new Rect(365, 150, 70, 400), c => Math.Abs(c.r - 0.165f) < 0.04f && Math.Abs(c.g - 0.118f) < 0.04f && Math.Abs(c.b - 0.11f) < 0.04f) > 20000, "no game-over panel");
    }
}
