using Desktop;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The test board's rounds in a window, played from the keyboard: the player's banner, the end-turn
/// key, the enemy's banner while the computer's units take their turns one after another, and the player's
/// banner of the next round.
/// </summary>
[Collection("Window")]
public sealed class BattleTurnWindowTests : DesktopWindowTest
{
    // The banners' ribbon left and right of their label, 40 pixels above the screen's centre (y up).
    private static readonly Rect[] _ribbon = [new Rect(330, 385, 80, 30), new Rect(870, 385, 80, 30)];

    public BattleTurnWindowTests() => Time.timeScale = 1;

    private static float Alpha(string banner) => SceneObject.Find("Banner_" + banner)!.GetComponent<CanvasGroup>()!.alpha;

    private static void AssertRibbon(Screenshot shot, Func<Color, bool> colour, string what)
    {
        foreach (var area in _ribbon) Assert.True(shot.Count(area, colour) > 0.9 * area.width * area.height, $"no {what} banner at {area}");
    }

    private static bool Blue(Color c) => c.b > c.r + 0.25f && c.b > c.g + 0.15f;

    private static bool Red(Color c) => c.r > c.g + 0.3f && c.r > c.b + 0.3f;

    [WindowFact]
    public void The_phase_banners_follow_the_end_turn_key_and_the_computers_units_turns()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot("Battle_Test");
        var turns = ComponentFinder<RoundCountrol>.current!;
        var ai = ComponentFinder<AutoActive>.current!;
        // The game-speed setting at four times, so a round passes in a few seconds.
        Time.timeScale = 4;

        driven.Until(() => Alpha("PlayerTurn") == 1f, 60, "the player's banner did not come in");
        using (var shot = driven.Shoot("battle-turn-player")) AssertRibbon(shot, Blue, "blue");
        var button = SceneObject.Find("Button_RoundOver")!.GetComponent<Button>()!;
        driven.Until(() => button.interactable, 60, "the end-turn button never became usable");

        driven.Send("key", "e");
        Assert.Equal(RoundTurn.EnemyTurn, turns.ActiveTurn);
        driven.Until(() => Alpha("EnemyTurn") == 1f, 60, "the enemy's banner did not come in");
        using (var shot = driven.Shoot("battle-turn-enemy"))
        {
            AssertRibbon(shot, Red, "red");
            Assert.Equal(0, shot.Count(_ribbon[0], Blue));
        }

        var handed = new List<string>();
        driven.Until(() =>
        {
            if (ai.Master1 is { } m && (handed.Count == 0 || handed[^1] != m.name)) handed.Add(m.name);
            return turns.MasterRoundCountrol.roundcount == 2f && Alpha("PlayerTurn") == 1f;
        }, 300, "the next round's player phase did not come");
        Assert.Equal(["Raider", "Ashwolf"], handed);
        using (var shot = driven.Shoot("battle-turn-round2")) AssertRibbon(shot, Blue, "blue");
        Assert.Equal("2", SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text);
        Time.timeScale = 1;
    }
}
