using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// Once the battle is won or lost no phase is under way, so the help line under the ending's screen
/// reads no phase's text, nor does it come back when the pointer touches the board.
/// </summary>
[Collection("engine")]
public sealed class EndingHelpLineScenarioTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 3);

    public EndingHelpLineScenarioTests() => _battle.Globals();

    public void Dispose() => _battle.Dispose();

    private static string HelpLine() => BattleHarness.Hud("Panel_Help/Text").GetComponent<Text>()!.text;

    private static bool Shown(string screen) => SceneObject.Find("Battle")!.transform.Find(screen)!.sceneObject.activeSelf;

    private static PropertyBasic Fighter(string name, int hp, bool auto = false)
    {
        var strike = BattleHarness.Diamond("Strike", 1, 500);
        return BattleHarness.Arm(BattleHarness.Unit(name, hp: hp, defense: 0, auto: auto, range: 2), strike);
    }

    [Theory]
    // won by the hero's strike in the player's phase, or lost to the raider's in the enemy phase
    [InlineData(true, MapControl.RESULT_SCREEN)]
    [InlineData(false, MapControl.GAME_OVER_SCREEN)]
    public void The_help_line_under_the_endings_screen_shows_no_phase(bool victory, string screen)
    {
        var all = new MapControl.MapWinOrLoseControl { ID = "AllDead", flag = 1 };
        (victory ? _battle.map.WinActiveList : _battle.map.LoseActiveList).Add(all);
        var hero = _battle.Place(Fighter("Hero", victory ? 400 : 10), 10, 10);
        _battle.Place(Fighter("Raider", victory ? 10 : 400, auto: true), 10, 12, enemy: true);
        _battle.ToPlayerInput();

        if (victory) _battle.Move(hero, 10, 11);
        else
        {
            _battle.TapHud("Button_RoundOver");
            Assert.Equal(Language.GetText("HelpBattleEnemyTurn", MapUtility.HELP_TABLE, false), HelpLine());
        }
        Assert.True(_battle.RunUntil(() => Shown(screen), 10f), "the ending's screen never opened");
        // The player's input block runs out, and a press lands on an empty cell of the board.
        _battle.Run(3f);
        _battle.Tap(13, 15);

        Assert.False(_battle.turns.GameActiveControl);
        Assert.Equal("", HelpLine());
    }
}
