/*
 * Covers the arithmetic and bookkeeping of PropertyBasic: display texts, health, passive slots,
 * job skills, buffs, cloning and the link from HP to the turn record. Most tests work on a bare
 * record with its defaults, such as 10 strength, 10 health and 100 MaxHP, and call one method on
 * it. The constructor starts a Host and collects log messages in _log, because several rules show
 * themselves through a logged message or the absence of one. The last test needs a small battle
 * scene, since there a record must find its own unit.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Records;

[Collection("engine")]
public class PropertyBasicTests : IDisposable
{
    private readonly List<(string text, LogType type)> _log = new();

    public PropertyBasicTests()
    {
        Log.sink = null;
        _ = new Host();
        Log.messageReceived += OnLog;
    }

    /// <summary>
    /// Log.messageReceived is static, so without this the handler of a finished test would stay
    /// subscribed.
    /// </summary>
    public void Dispose() => Log.messageReceived -= OnLog;

    private void OnLog(string text, string stack, LogType type) => _log.Add((text, type));

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("Nobody_In_The_Table", "Nobody_In_The_Table")]
    public void A_name_without_text_is_itself_and_an_empty_one_stays_empty(string? name, string? shown)
    {
        using var assets = new TempAssets();
        // The table exists but has no entries, which separates an unknown name from a missing
        // table; the latter throws in the next test.
        assets.Write("Info_data.xml", "<Info></Info>");
        Assert.Equal(shown, new PropertyBasic { Name1 = name }.GetNameText());
    }

    [Fact]
    public void A_missing_text_table_is_an_error_not_a_name()
    {
        using var assets = new TempAssets();
        Assert.Throws<FileNotFoundException>(() => new PropertyBasic { Race1 = "Human" }.GetRaceText());
    }

    /// <summary>
    /// One point of health is worth 10 MaxHP in the level 1 rows and 12 in the level 3 row. HP
    /// moves by the same amount: health 10 to 12 gives MaxHP 100 + 20 = 120 and HP 60 + 20 = 80. HP
    /// of exactly 0 does not move, while a negative HP does: -5 - 20 = -25.
    /// </summary>
    [Theory]
    // level, health, hp, maxHp, new health -> maxHp, hp
    [InlineData(1, 10, 60, 100, 12, 120, 80)]
    [InlineData(1, 10, 0, 100, 12, 120, 0)]      // a dead unit stays dead
    [InlineData(1, 10, -5, 100, 8, 80, -25)]
    [InlineData(1, 10, 50, 100, 0, 1, 1)]        // MaxHP never below 1; a living unit keeps 1
    [InlineData(3, 10, 90, 120, 11, 132, 102)]
    public void ApplyHealth_moves_MaxHP_and_HP_with_Health(int level, int health, int hp, int maxHp, int value, int newMax, int newHp)
    {
        var unit = new PropertyBasic { Level1 = level, Health1 = health, HP1 = hp, MaxHP1 = maxHp };
        unit.ApplyHealth(value);
        Assert.Equal((newMax, newHp, value), (unit.MaxHP1, unit.HP1, unit.Health1));
    }

    /// <summary>
    /// The rows fit 1 + level / 5 in whole numbers: levels 4 and 9 stay below the next step, levels
    /// 5 and 10 reach it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void Passive_slot_limit_follows_level(int level, int limit) =>
        Assert.Equal(limit, new PropertyBasic { Level1 = level }.GetPassiveSkillLimit());

    [Fact]
    public void Float_members_read_as_truncated_integers()
    {
        var unit = new PropertyBasic();
        // The field is a non-public float behind an int property, so reflection is the way to give
        // it a fraction. 99.9 must read as 99, not round to 100.
        typeof(PropertyBasic).GetField("MaxHP", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(unit, 99.9f);
        unit.EXP1 = 250;
        Assert.Equal(99, unit.MaxHP1);
        Assert.Equal(250f, (float)typeof(PropertyBasic).GetField("EXP", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(unit)!);
    }

    [Fact]
    public void Passive_slots_pad_move_and_clear()
    {
        var a = new PassiveSkill { ID1 = "A", Strength1 = 2 };
        var b = new PassiveSkill { ID1 = "B" };
        var unit = new PropertyBasic();
        unit.SetPassiveSkill(a, 0);
        // Setting a skill that already sits in slot 0 moves it: slot 0 becomes null, slot 1 is
        // padded with null, and the strength bonus counts once, 10 + 2 = 12 instead of 14.
        unit.SetPassiveSkill(a, 2);
        Assert.Equal(new PassiveSkill?[] { null, null, a }, unit.PassiveSkill1);
        Assert.Equal(12, unit.Strength1);

        unit.SetPassiveSkills(new[] { a, b });
        // Index -1 takes the skill off wherever it sits. Its slot stays as null, so b keeps its
        // position.
        unit.SetPassiveSkill(a, -1);
        Assert.Equal(new PassiveSkill?[] { null, b }, unit.PassiveSkill1);
        Assert.Equal(10, unit.Strength1);

        _log.Clear();
        // Neither call changes anything, so neither may log. ToArray hands over a snapshot, so the
        // method does not receive the very list it works on.
        unit.SetPassiveSkill(null, -1);
        unit.SetPassiveSkills(unit.PassiveSkill1.ToArray());
        Assert.Empty(_log);
    }

    [Fact]
    public void Factor_passives_take_the_value_at_the_time_of_the_call()
    {
        var skill = new PassiveSkill { ID1 = "P", STpercent1 = 0.1f, Strength1 = 3, MaxHPpercent1 = 0.5f };
        var unit = new PropertyBasic { Strength1 = 19 };
        unit.SetPassiveSkill(skill, 0);
        // The percentage wins over the flat value: 19 * 0.1 = 1.9 is cut to 1, giving 20, and the
        // flat 3 is not added. MaxHP gains 100 * 0.5 = 50.
        Assert.Equal((20, 150), (unit.Strength1, unit.MaxHP1));
        unit.SetPassiveSkill(null, 0);
        // Removal works from the current value, not from the amount once added: 20 * 0.1 = 2 gives
        // 18, and 150 * 0.5 = 75 gives 75. Putting on and taking off is therefore not neutral for
        // percentage passives.
        Assert.Equal((18, 75), (unit.Strength1, unit.MaxHP1));
        Assert.Contains(_log, l => l.text == "勇士 的被動技能從 [P] 改為 [null]。");
    }

    [Fact]
    public void Same_id_job_skill_from_an_item_replaces_the_role_one_and_leaves_with_the_item()
    {
        var j = new PropertyBasic.Race_Basic { ID1 = "J" };
        var j2 = new PropertyBasic.Race_Basic { ID1 = "J" };
        var unit = new PropertyBasic();
        unit.RaceBasicInformation1.Add(j);
        var item = new ItemData { ID1 = "I" };
        item.RaceBasicInformation1.Add(j2);
        unit.ApplyItem(item, true);
        Assert.Equal(new[] { j2 }, unit.RaceBasicInformation1);
        // Removing the item takes its job skill with it and does not bring back j, which was
        // replaced.
        unit.ApplyItem(item, false);
        Assert.Empty(unit.RaceBasicInformation1);
    }

    /// <summary>
    /// A buff sets the marker to 1 when it raises a stat and to 2 when it lowers one. With equip
    /// false the point is subtracted and the marker reads 0; with updown false the stat still
    /// changes but the marker is left at 0.
    /// </summary>
    [Theory]
    // attributes, point, equip, updown -> stat delta on the chosen stat, marker
    [InlineData(1, 3, true, true, 3, 1)]
    [InlineData(5, -2, true, true, -2, 2)]
    [InlineData(9, 1, false, true, -1, 0)]
    [InlineData(3, 4, true, false, 4, 0)]
    public void Buffs_change_their_stat_and_marker(int attributes, int point, bool equip, bool updown, int delta, int marker)
    {
        var unit = new PropertyBasic();
        var before = Stat(unit, attributes);
        unit.ApplyBuff(new ContinuingImpact { Attributes1 = attributes, point1 = point }, equip, updown);
        Assert.Equal(before.value + delta, Stat(unit, attributes).value);
        Assert.Equal(marker, Stat(unit, attributes).marker);
    }

    [Fact]
    public void A_health_buff_moves_HP_and_an_unknown_code_changes_nothing()
    {
        var unit = new PropertyBasic();
        // Code 2 goes through health, so one point also adds 10 to MaxHP and to HP, both starting
        // from 100.
        unit.ApplyBuff(new ContinuingImpact { Attributes1 = 2, point1 = 1 }, true, true);
        Assert.Equal((11, 110, 110, 1), (unit.Health1, unit.MaxHP1, unit.HP1, unit.HLupdown1));
        unit.ApplyBuff(new ContinuingImpact { Attributes1 = 7, point1 = 5 }, true, true);
        Assert.Equal((10, 10, 3), (unit.Strength1, unit.Defense1, unit.Range1));
    }

    [Theory]
    [InlineData(ItemType.Literature, "Literature 不是裝備！")]
    [InlineData((ItemType)999, "999 不是裝備！")]
    public void Types_without_a_slot_are_refused(ItemType type, string message)
    {
        // A value without a name in the enum, such as 999, appears as its number. StartsWith is
        // used because ArgumentException adds the parameter name to its message.
        var e = Assert.Throws<ArgumentException>(() => new PropertyBasic().GetItem(type));
        Assert.Equal("type", e.ParamName);
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_restored_record_drops_repeated_job_skills_and_keeps_its_skill_order()
    {
        var unit = new PropertyBasic();
        unit.RaceBasicInformation1.AddRange(new[]
        {
            new PropertyBasic.Race_Basic { ID1 = "A" }, new PropertyBasic.Race_Basic { ID1 = "B" }, new PropertyBasic.Race_Basic { ID1 = "A" },
        });
        // The names are added out of alphabetical order on purpose: a sorted container would
        // return a first, and FirstActiveSkill depends on the insertion order.
        foreach (var name in new[] { "z", "a", "m" }) unit.ActiveSkill1.Add(name, new Magie { MagieName1 = name, MID1 = name });

        // The repeated id is dropped while the copy is restored. The first A stays, and the
        // warning gives the number removed, 1.
        var copy = DataSerializer.Clone(unit);

        Assert.Equal(new[] { "A", "B" }, copy.RaceBasicInformation1.Select(b => b.ID1));
        Assert.Contains(_log, l => l.type == LogType.Warning && l.text == "勇士 移除重複的職業技能：1");
        Assert.Equal(new[] { "z", "a", "m" }, copy.ActiveSkill1.Keys);
        Assert.Equal("z", copy.FirstActiveSkill.MID1);
    }

    [Fact]
    public void HP_zero_outside_battle_only_stores_the_value()
    {
        var unit = new PropertyBasic();
        unit.HP1 = 0;
        Assert.Equal(0, unit.HP1);
        Assert.Empty(_log);
    }

    [Fact]
    public void HP_zero_marks_the_battle_unit_dead_only_for_its_own_record()
    {
        var turns = new SceneObject("Main Camera").AddComponent<RoundCountrol>();
        var side = new SceneObject("Player") { tag = "Player" };
        var obj = new SceneObject("勇士");
        obj.transform.SetParent(side.transform);
        var unit = obj.AddComponent<PlayerPoint>();
        // The turn record is keyed by the unit's object name, which is also the default name of
        // the record, so the key and both names have to agree.
        turns.PlayerList.Add("勇士", new RoundStatus());

        // The clone carries the same name but is not the Data object of the unit on the field, so
        // setting its HP must not mark that unit dead.
        DataSerializer.Clone(unit.Data).HP1 = 0;
        Assert.False(turns.PlayerList["勇士"].LiveOrDie1);
        unit.Data.HP1 = 0;
        Assert.True(turns.PlayerList["勇士"].LiveOrDie1);
    }

    /// <summary>
    /// Reads the stat and marker for a buff code. Codes outside 1 to 5 fall through to range, so
    /// the row with code 9 reads Range1; an unknown code would read range as well.
    /// </summary>
    private static (int value, int marker) Stat(PropertyBasic u, int code) => code switch
    {
        1 => (u.Strength1, u.STupdown1),
        2 => (u.Health1, u.HLupdown1),
        3 => (u.Speed1, u.SPupdown1),
        4 => (u.Magic1, u.MGupdown1),
        5 => (u.Defense1, u.DFupdown1),
        _ => (u.Range1, u.RGupdown1),
    };
}
