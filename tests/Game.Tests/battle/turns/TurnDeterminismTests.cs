/*
 * Plays the same scripted fight in two fresh harnesses with one seed, takes the world digest on
 * each of 72 iterations, and compares the two lists element by element, so the first unequal index
 * tells where the runs part.
 */
using Engine;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>A round played twice from the same seed and input gives the same turn state, frame by frame.</summary>
[Collection("engine")]
public sealed class TurnDeterminismTests
{
    private static ulong[] PlayARound(int seed)
    {
        using var battle = new BattleHarness(seed: seed, frame: 0.125f);
        battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        battle.Place(BattleHarness.Unit("Raider", auto: true), 9, 14, enemy: true);
        battle.Place(BattleHarness.Unit("Wolf", auto: true), 10, 14, enemy: true);
        var digests = new List<ulong>();
        for (var frame = 0; frame < 72; frame++)
        {
            if (frame == 20) battle.driver.Key(Key.E);
            else battle.Step();
            digests.Add(battle.host.world.Digest());
        }
        // Without this check, equal digests could come from a fight that stalled before its first
        // round was over.
        Assert.Equal(2f, battle.turns.MasterRoundCountrol.roundcount);
        return digests.ToArray();
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_digests_through_a_round()
    {
        var first = PlayARound(5);
        var second = PlayARound(5);

        Assert.Equal(first, second);
    }
}
