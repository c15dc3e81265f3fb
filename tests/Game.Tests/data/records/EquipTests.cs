/*
 * Puts items through PropertyBasic.SetItem and checks how stats, set bonuses, job skills and
 * active skills follow. The constructor builds a new scene whose SaveDataCS holds the master
 * skills, the job skill R1 and one set; Unit then records what the hero has learned in that same
 * holder. The engine collection keeps these tests from running in parallel with others that use
 * the same static engine state.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Records;

/// <summary>Equipping with set bonuses and granted skills, in a scene with the live holder and the rules.</summary>
[Collection("engine")]
public class EquipTests
{
    private readonly SaveDataCS _live;
    private readonly Magie _slash = new() { MID1 = "S01", MagieName1 = "Slash" };
    private readonly Magie _fire = new() { MID1 = "S02", MagieName1 = "Fire" };

    public EquipTests()
    {
        Log.sink = null;
        _ = new Host();
        var holder = new SceneObject("SendMessage");
        _live = holder.AddComponent<SaveDataCS>();
        holder.AddComponent<SceneManager>();
        _live.SkillList.AddRange(new[] { _slash, _fire });
        _live.RaceBasicList.Add(new PropertyBasic.Race_Basic { ID1 = "R1" });
        var set = new SetData { ID1 = "Set" };
        // W is named twice, yet wearing W by itself does not reach Count1 = 2, so the repeated id
        // does not count a second time for one worn item.
        set.ItemID1.AddRange(new[] { "W", "A", "W" });
        set.ContentList1.Add(new SetContent { Count1 = 2, Strength1 = 5, Health1 = 1, Race_Basic1 = { "R1" } });
        _live.SetList.Add(set);
    }

    /// <summary>
    /// RoleName1 matches PrefabName1, which ties the learned ids to this unit. Fire becomes an
    /// active skill directly, so no learned id backs it unless S02 is passed in.
    /// </summary>
    private PropertyBasic Unit(params string[] learned)
    {
        var unit = new PropertyBasic { PrefabName1 = "Hero" };
        var skills = new RoleSkill { RoleName1 = "Hero" };
        skills.SkillID1.AddRange(learned);
        _live.MainData.SkillList1.Add(skills);
        unit.ActiveSkill1.Add(_fire.MagieName1!, _fire);
        return unit;
    }

    [Fact]
    public void Set_steps_follow_the_items_worn_and_come_off_exactly_once()
    {
        var unit = Unit("S01");
        unit.SetItem(ItemType.Weapon, new ItemData { ID1 = "W", Strength1 = 1 });
        Assert.Empty(unit.SetDataList1);
        Assert.Equal(11, unit.Strength1);

        // The second set piece brings the step into force: strength 11 + 5 = 16 and health 10 + 1
        // = 11, and that one health point lifts MaxHP from 100 to 110.
        unit.SetItem(ItemType.Armor, new ItemData { ID1 = "A" });
        Assert.Equal((16, 11, 110), (unit.Strength1, unit.Health1, unit.MaxHP1));
        Assert.Equal(new[] { "W", "A" }, unit.SetDataList1.Single().ItemData1);
        Assert.Equal("R1", unit.RaceBasicInformation1.Single().ID1);

        unit.SetItem(ItemType.Armor, null);
        Assert.Equal((11, 10, 100), (unit.Strength1, unit.Health1, unit.MaxHP1));
        Assert.Empty(unit.RaceBasicInformation1);
        Assert.Equal(ItemData.EMPTY_ID, unit.Armor11.ID1);
        Assert.Equal("Armor", unit.Armor11.Class1);
    }

    [Fact]
    public void Unequipping_the_item_of_the_first_active_skill_falls_back_to_the_first_learned_master_skill()
    {
        var unit = Unit("X99", "S01");
        var passive = new PassiveSkill { ID1 = "S02" };
        unit.SetPassiveSkill(passive, 0);
        unit.SetItem(ItemType.Shoes, new ItemData { ID1 = "B", OwnSkill1 = "S02" });
        // Taking the shoes off withdraws S02, which was the first active skill. X99 has no entry
        // in SkillList, so it is passed over for S01, and the passive with the id S02 leaves null
        // in its slot.
        unit.SetItem(ItemType.Shoes, null);
        Assert.Same(_slash, unit.FirstActiveSkill);
        Assert.Single(unit.ActiveSkill1);
        Assert.Equal(new PassiveSkill?[] { null }, unit.PassiveSkill1);
    }

    [Fact]
    public void A_failed_unequip_leaves_the_unit_unchanged()
    {
        var unit = Unit("X99");
        var boots = new ItemData { ID1 = "B", OwnSkill1 = "S02", Speed1 = 4, Health1 = 2 };
        unit.SetItem(ItemType.Shoes, boots);
        var before = (unit.Speed1, unit.Health1, unit.MaxHP1, unit.HP1);

        // X99 names no master skill, so nothing can take the place of Fire. The refusal must leave
        // stats, slot and skill as they were, which the values taken before the call prove.
        Assert.Throws<InvalidOperationException>(() => unit.SetItem(ItemType.Shoes, null));

        Assert.Equal(before, (unit.Speed1, unit.Health1, unit.MaxHP1, unit.HP1));
        Assert.Same(boots, unit.Item11);
        Assert.Same(_fire, unit.FirstActiveSkill);
    }

    [Fact]
    public void Own_skills_need_the_running_game()
    {
        EngineObject.DestroyImmediate(_live.sceneObject);
        var e = Assert.Throws<InvalidOperationException>(() => new PropertyBasic().GetOwnSkills());
        Assert.Equal("僅遊戲運行中可存取！", e.Message);
    }
}
