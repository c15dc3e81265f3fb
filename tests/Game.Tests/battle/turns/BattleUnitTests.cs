using Engine;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>A hit on a battle unit played out over frames: numbers, the HP bar's run and the death report.</summary>
[Collection("engine")]
public sealed class BattleUnitTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame);

    public void Dispose() => _battle.Dispose();

    private static MapControl.MapWinOrLoseControl Condition(int kind) => new() { ID = "Kind" + kind, flag = kind };

    [Fact]
    public void A_killing_hit_runs_the_bar_down_at_one_bar_a_second_and_then_reports_the_death_to_the_map()
    {
        _battle.map.WinActiveList.Add(Condition(1));
        var art = BattleHarness.Art("T_Kill", count: 1, first: 0.25f, interval: 0.1f);
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 50, maxHp: 100), 9, 10, enemy: true);
        _battle.Step();

        // Raw 100 against a physical defence of 35 + 5 + 5: 55 taken, HP 50 → -5, marked dead at once.
        foe.Attack("Hero", 100, "Skill", BattleHarness.Skill(art: art), true);

        Assert.Equal(-5, _battle.Hp("Foe"));
        Assert.True(_battle.Status("Foe").LiveOrDie);
        var bars = new List<float>();
        var numbers = new List<string>();
        var reportedAt = -1;
        for (var frame = 0; frame < 12; frame++)
        {
            bars.Add(_battle.Bar("Foe").front);
            numbers.AddRange(_battle.Numbers("Foe").Skip(numbers.Count));
            if (reportedAt < 0 && !_battle.turns.GameActiveControl) reportedAt = frame;
            _battle.Step();
        }
        // The first delay (two frames), then 100 HP a second from the 50 before the hit, cut to whole HP, down to 0.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.37f, 0.25f, 0.12f, 0f, 0f }, bars.Take(8));
        Assert.Equal(6, reportedAt);
        Assert.Same(_battle.map.WinActiveList[0], _battle.map.WinActive);
        Assert.Equal(["55"], numbers);
        Assert.Equal(100, hero.GetData().HP1);
    }
}
