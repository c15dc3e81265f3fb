using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>Rebuilds a saved board on the battle test board: units from their side's template with their saved record, field objects through the battle-map controller.</summary>
public sealed class BoardRestore : Behaviour, IStageRestore
{
    public SceneObject CreatRoleLoadUse(MapControl.MapRoleControl role)
    {
        var enemy = role.RoleData1.Name1!.StartsWith("Foe", StringComparison.Ordinal);
        var template = ResourceLoader.Load<SceneObject>(enemy ? BattleHarness.ENEMY_TEMPLATE : BattleHarness.PLAYER_TEMPLATE)!;
        var unit = Instantiate(template, role.Postion1, Quaternion.identity);
        unit.GetComponent<PlayerPoint>()!.AssignData(role.RoleData1);
        unit.transform.SetParent(SceneObject.Find(unit.tag)!.transform, true);
        unit.name = role.RoleData1.Name1!;
        return unit;
    }

    public void CreatSceneLLoad(MapControl.MapItemControl item) =>
        ComponentFinder<MapControl>.current!.InstantiateScene(item, new Vector3(item.X, item.Y, item.Z));

    public void CreatStoneElse(SaveData.StoneSaveClass stone) { }

    public void WeatherActive(MapControl.WeatherControl weather, bool apply) => ComponentFinder<MapControl>.current!.WeatherActive(weather, apply);
}

/// <summary>Effects over rounds through a battle save: a restored battle shows its icons again and they blink.</summary>
[Collection("engine")]
public sealed class BuffSaveTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame, saving: true);

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void A_restored_battle_shows_every_occupied_slots_icon_again_and_its_units_blink()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.ToPlayerInput();
        var skill = BuffTests.Laying([], [
            BuffTests.Effect(1, -3, rounds: 2, id: "CI_Weaken", pic: "Buff_Down"),
            BuffTests.Effect(10, rounds: 3, id: "CI_Burn", skillClass: "Magic", damage: 4, pic: "Buff_Burn"),
        ]);
        hero.Attack("Foe", 1, "Magic", skill, false);
        _battle.Step();
        hero.Buffpiclist[1]!.Counter = 2;
        Save.ActiveSave(1);
        SceneObject.Find("MapControl")!.AddComponent<BoardRestore>();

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
