using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>The developer test board's push: its key and its overlay button heave every enemy back.</summary>
[Collection("engine")]
public sealed class DebugPushTests : IDisposable
{
    private readonly BattleHarness _battle = new(roster: true);

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void The_key_has_the_first_unit_of_the_company_hit_and_heave_every_enemy_which_glides_away()
    {
        _battle.Step();
        var raider = _battle.Unit("Raider");
        var before = raider.GetData().HP1;

        _battle.driver.Key(Key.P);
        _battle.Step(5);
        var midway = BattleHarness.CellOf(raider);
        _battle.Run(1f);

        Assert.True(raider.GetData().HP1 < before);
        Assert.Equal("Aldren", raider.Attacker);
        Assert.InRange(midway.x, 10.05f, 10.95f);
        // Up and right, away from Aldren at (9, 9), as far as the board goes.
        Assert.Equal(new Vector2(11, 15), BattleHarness.CellOf(raider));
        Assert.Equal(new Vector2(13, 14), BattleHarness.CellOf(_battle.Unit("Ashwolf")));
    }

    [Fact]
    public void The_developer_overlay_offers_the_push_as_a_test_button()
    {
        _battle.Step();

        GameDebugger.tests[BattleDebugPush.TEST_NAME]();
        _battle.Run(1f);

        Assert.Equal(new Vector2(11, 15), BattleHarness.CellOf(_battle.Unit("Raider")));
    }
}
