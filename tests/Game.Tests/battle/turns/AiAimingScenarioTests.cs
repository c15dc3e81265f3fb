using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// A computer unit's aimed skills land on the target it chose, as the same pick on a range tile
/// would land them: an area blast and a chain lightning go off around that target, and a chain
/// path strikes it. The player ends the phase with the end-turn button; the enemy phase plays the
/// raider.
/// </summary>
[Collection("engine")]
public sealed class AiAimingScenarioTests : IDisposable
{
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose() => _errors.Dispose();

    private static readonly string[] Players = ["Hero", "Scout", "Guard"];

    private static Magie Aimed(int magieStyle)
    {
        var skill = magieStyle switch
        {
            5 => BattleHarness.AreaSkill(),
            4 => BattleHarness.ChainSkill(3),
            _ => BattleHarness.Shaped(1, 2, magieStyle: magieStyle, name: "Bolt"),
        };
        // A chain lightning strikes up to three units, side by side from its target.
        if (magieStyle == 6) skill.Attributes1 = 3;
        skill.BaseHurt1 = 30;
        return skill;
    }

    /// <summary>
    /// The raider strikes from (10, 10), reaching two cells: it stands there, or starts at
    /// (10, <paramref name="startY"/>) and walks there, the one cell of its walk from which it
    /// reaches Hero. Hero, the weakest in its reach and so its target, stands two cells above that
    /// cell; Scout right behind Hero is out of the raider's reach; Guard beside the cell is in its
    /// reach but away from Hero. Returns the HP of the three after the raider's turn, and the
    /// board's digest.
    /// </summary>
    private static (Dictionary<string, int> hp, ulong digest) Play(int magieStyle, int seed, int startY = 10)
    {
        using var battle = new BattleHarness(seed: seed);
        battle.Place(BattleHarness.Unit("Hero", hp: 120, defense: 0), 10, 12);
        battle.Place(BattleHarness.Unit("Scout", hp: 200, defense: 0), 10, 13);
        battle.Place(BattleHarness.Unit("Guard", hp: 200, defense: 0), 11, 10);
        battle.Place(BattleHarness.Arm(BattleHarness.Unit("Raider", hp: 200, auto: true, range: 10 - startY), Aimed(magieStyle)), 10, startY, enemy: true);
        battle.ToPlayerInput();

        battle.TapHud("Button_RoundOver");
        var handed = battle.RunNotingHandOvers(() => battle.turns.MasterRoundCountrol.roundcount == 2, 10f);

        Assert.Equal(["Raider"], handed.Select(h => h.unit));
        Assert.Equal(new Vector2(10, 10), BattleHarness.CellOf(battle.Unit("Raider")));
        Assert.Equal("", battle.turns.ATKName1);
        return (Players.ToDictionary(n => n, battle.Hp), battle.BoardDigest());
    }

    [Theory]
    // targeting style of the raider's skill, the row it starts on, the units it strikes
    [InlineData(5, 10, "Hero|Scout")]
    [InlineData(6, 10, "Hero|Scout")]
    [InlineData(4, 10, "Hero")]
    [InlineData(5, 8, "Hero|Scout")]
    [InlineData(4, 8, "Hero")]
    public void The_computers_aimed_skill_lands_on_the_target_it_chose(int magieStyle, int startY, string struck)
    {
        var (hp, _) = Play(magieStyle, seed: 5, startY);

        var hit = struck.Split('|');
        Assert.All(Players, n => Assert.Equal(hit.Contains(n), hp[n] < (n == "Hero" ? 120 : 200)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_same_seed_plays_the_same_chain_lightning()
    {
        Assert.Equal(Play(6, seed: 8).digest, Play(6, seed: 8).digest);
    }
}
