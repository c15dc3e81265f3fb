using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>Effects over rounds through a battle save: a restored battle shows its icons again and they blink.</summary>
[Collection("engine")]
public sealed class BuffSaveTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame, saving: true);

    public void Dispose() => _battle.Dispose();

    private static PropertyBasic Of(string name, string template)
    {
        var record = BattleHarness.Unit(name);
        record.PrefabName1 = template;
        return record;
    }

    [Fact]
    public void A_restored_battle_shows_every_occupied_slots_icon_again_and_its_units_blink()
    {
        // Saved units are rebuilt from their records' templates by the battle-map controller.
        var hero = _battle.Place(Of("Hero", BattleHarness.PLAYER_TEMPLATE), 9, 9);
        _battle.Place(Of("Foe", BattleHarness.ENEMY_TEMPLATE), 9, 14, enemy: true);
        _battle.ToPlayerInput();
        var skill = BuffTests.Laying([], [
            BuffTests.Effect(1, -3, rounds: 2, id: "CI_Weaken", pic: "Buff_Down"),
            BuffTests.Effect(10, rounds: 3, id: "CI_Burn", skillClass: "Magic", damage: 4, pic: "Buff_Burn"),
        ]);
        hero.Attack("Foe", 1, "Magic", skill, false);
        _battle.Step();
        hero.Buffpiclist[1]!.Counter = 2;
        Save.ActiveSave(1);

        Save.ActiveLoad(1);
        _battle.Run(Save.RESTORE_DELAY + Save.ROLE_DELAY + 0.25f);

        var restored = _battle.Unit("Hero");
        Assert.NotSame(hero, restored);
        Assert.Equal(["1:CI_Weaken:Buff_Down(Clone)", "2:CI_Burn:Buff_Burn(Clone)"], BuffTests.Slots(restored));
        Assert.Equal(7, restored.GetData().Strength1);
        Assert.True(restored.checkroundbuff);
        var blink = ComponentFinder<TimeCheck_Buff>.current!;
        Assert.Same(restored.sceneObject, blink.Playerlist["Hero"]);
        Assert.Equal(["CI_Weaken"], _battle.turns.RoundBuffActiveSkill.Select(e => e.ID1));
        Assert.Equal(["CI_Burn"], _battle.turns.RoundActiveSkill.Select(e => e.ID1));
        // The saved blink states came back: slot 1 had lit, so slot 2 lights next.
        Assert.Equal(2, restored.Buffpiclist[1]!.Counter);
        Assert.True(_battle.RunUntil(() => restored.Buffpiclist[2]!.Counter == 1, 2.5f));
        // Free slots get no icon.
        Assert.All(Enumerable.Range(3, 6), i => Assert.Empty(restored.transform.Find(PlayerPoint.ICON_LOCAL + "/IconBuffSite0" + i)!.Children()));
    }
}
