/*
 * Checks how MapControl.ReadSpecial fills a unit record from stage XML and chooses between the
 * unit's ordinary and special form. A test puts the sought name somewhere in the save data or on a
 * unit in the scene, builds a small document with Special and Active, and reads it through Read.
 * The result is judged mainly by the template name left in the record, with the log collectors
 * showing what the reading reported. The state has to be in place before Read, since the choice is
 * made during that call.
 */
using System.Xml;
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>A stage unit read with its special fields and settled in its ordinary or special form.</summary>
[Collection("engine")]
public sealed class SpecialFormTests : IDisposable
{
    private readonly SaveDataCS _live;
    private readonly MapControl _map;
    /// <summary>
    /// Tests compare the whole list, which is either empty or holds one message, so the setup must
    /// not log an error of its own.
    /// </summary>
    private readonly LogCollector _errors = new(LogType.Error);
    private readonly LogCollector _info = new(LogType.Log);

    /// <summary>
    /// The host comes first, then the object that carries the save data, then the map. C_EmberEye
    /// is registered so that the sought ID is a known item.
    /// </summary>
    public SpecialFormTests()
    {
        Log.sink = null;
        _ = new Host();
        RoleDataReader.Reset();
        var holder = new SceneObject("SendMessage");
        _live = holder.AddComponent<SaveDataCS>();
        _live.AllItemList.Add(new ItemData { ID1 = "C_EmberEye", Class1 = "Shield" });
        _map = new SceneObject("MapControl").AddComponent<MapControl>();
    }

    public void Dispose()
    {
        _errors.Dispose();
        _info.Dispose();
        RoleDataReader.Reset();
    }

    /// <summary>
    /// The Property block is a sibling of Active, so ReadSpecial, which is given the Active nodes,
    /// has to reach the unit's name and pictures through their parent.
    /// </summary>
    private static XmlNodeList Active(string special) =>
        LineXmlDocument.Parse(
            "<Body><CreatMap><Role><Active><prefab>Sentinel</prefab><x>10</x><y>14</y><z>1</z>" + special + "</Active>" +
            "<Property><name>Sentinel_A</name><Health>12</Health><ImagID1>Portrait_Sentinel</ImagID1><AttackImageID>Attack_Sentinel</AttackImageID>" +
            "<FullImageID>Full_Sentinel</FullImageID></Property>" + StageText.Slots(skill: "") + "</Role></CreatMap></Body>")
            .SelectNodes("/Body/CreatMap/Role/Active")!;

    /// <summary>
    /// Switches the special form on and sets its condition: check picks where to look, sought what
    /// to look for. Template and pictures differ from the ordinary ones, so the form used can be
    /// read off the record.
    /// </summary>
    private static string Special(int check, string sought = "C_EmberEye") =>
        $"<Specialbool>1</Specialbool><SpecialCheck>{check}</SpecialCheck><SpecialActive>{sought}</SpecialActive>" +
        "<Specialprefab>SentinelLit</Specialprefab><SpecialImagID1>Portrait_SentinelLit</SpecialImagID1>" +
        "<SpecialAttackImageID>Attack_SentinelLit</SpecialAttackImageID><SpecialFullImageID>Full_SentinelLit</SpecialFullImageID>";

    private MapControl.MapRoleControl Read(string special)
    {
        var record = new MapControl.MapRoleControl();
        _map.ReadSpecial(record, Active(special));
        return record;
    }

    /// <summary>
    /// Puts a bare unit into the scene without the map's spawn rules. Its tag gives the side, and
    /// ReadSpecial finds it by searching the scene, so callers can ignore the return value.
    /// </summary>
    private static PlayerPoint Unit(string tag, PropertyBasic data)
    {
        var unit = new SceneObject("Unit") { tag = tag }.AddComponent<PlayerPoint>();
        unit.Data = data;
        return unit;
    }

    private static bool IsSpecial(MapControl.MapRoleControl record) => record.Prefabname == "SentinelLit";

    [Fact]
    public void The_special_form_takes_the_special_template_and_pictures_over_the_units_own()
    {
        // Check 4 looks for the name in Map1, so adding it there is enough to choose the special
        // form.
        _live.MainData1.Map1.Add("C_EmberEye");

        var record = Read(Special(4));

        Assert.Equal(("SentinelLit", "SentinelLit"), (record.Prefabname, record.RoleData1.PrefabName1));
        Assert.Equal(("Portrait_SentinelLit", "Attack_SentinelLit", "Full_SentinelLit"),
            (record.RoleData1.ImagID1, record.RoleData1.AttackImageID1, record.RoleData1.FullImageID1));
        // Name and Health still come from the Property block; the special form replaces just the
        // template and the pictures.
        Assert.Equal(("Sentinel_A", 12), (record.RoleData1.Name1, record.RoleData1.Health1));
        Assert.Equal(new Vector3(10, 14, 1), record.Postion1);
        Assert.True(record.Specialbool1);
        Assert.Equal((4, "C_EmberEye"), (record.SpecialCheck1, record.SpecialActive1));
    }

    /// <summary>
    /// The XML is the same as in the special case, but Map1 lacks the name, so the condition fails.
    /// </summary>
    [Fact]
    public void The_ordinary_form_keeps_the_template_and_the_units_own_pictures()
    {
        var record = Read(Special(4));

        Assert.Equal(("Sentinel", "Sentinel"), (record.Prefabname, record.RoleData1.PrefabName1));
        Assert.Equal(("Portrait_Sentinel", "Full_Sentinel"), (record.RoleData1.ImagID1, record.RoleData1.FullImageID1));
    }

    /// <summary>
    /// Each label picks the case with the same text in the test below, and the flag says whether
    /// the special form is expected. Label and case have to match to the letter, because a label
    /// without a case leaves check at 0.
    /// </summary>
    public static TheoryData<string, bool> Finds() => new()
    {
        { "weapon of a player unit", true },
        { "skill effect of a player unit", true },
        { "passive of a player unit", true },
        { "weapon of an enemy unit", false },
        { "bag", true },
        { "equipped on a party member only", false },
        { "party", true },
        { "tag", true },
        { "nothing", false },
    };

    /// <summary>
    /// Check 1 searches player units in the scene, 2 the bag, 3 the party records and 4 the tags in
    /// Map1. The false rows mark the borders: an enemy's weapon doesn't count for 1, and armour
    /// worn by a party member doesn't count for 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Finds))]
    public void Each_test_looks_where_it_should(string where, bool special)
    {
        var progress = _live.MainData1;
        var carried = new ItemData { ID1 = "C_EmberEye", Class1 = "Shield" };
        var check = 0;
        switch (where)
        {
            case "weapon of a player unit":
                Unit("Player", new PropertyBasic { Weapon1 = carried });
                check = 1;
                break;
            case "skill effect of a player unit":
                var data = new PropertyBasic();
                // The match here is on HitFxName; the skill's own MID1 is S_Glare and wouldn't be
                // found.
                data.ActiveSkill1.Add("Glare", new Magie { MID1 = "S_Glare", MagieName1 = "Glare", HitFxName = "C_EmberEye" });
                Unit("Player", data);
                check = 1;
                break;
            case "passive of a player unit":
                var passive = new PropertyBasic();
                passive.PassiveSkill1.Add(new PassiveSkill { ID1 = "C_EmberEye" });
                Unit("Player", passive);
                check = 1;
                break;
            case "weapon of an enemy unit":
                Unit("Enemy", new PropertyBasic { Weapon1 = carried });
                check = 1;
                break;
            case "bag":
                progress.AddItem(carried);
                check = 2;
                break;
            case "equipped on a party member only":
                progress.RoleDataList1.Add(new MapControl.MapRoleControl { Prefabname = "Lysa", RoleData1 = new PropertyBasic { Armor21 = carried } });
                check = 2;
                break;
            case "party":
                progress.RoleDataList1.Add(new MapControl.MapRoleControl { Prefabname = "C_EmberEye" });
                check = 3;
                break;
            case "tag":
                progress.Map1.Add("C_EmberEye");
                check = 4;
                break;
            case "nothing":
                check = 1;
                break;
        }

        Assert.Equal(special, IsSpecial(Read(Special(check))));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_test_number_outside_1_to_4_gives_the_ordinary_form(int check)
    {
        // The name is present both as a tag and as a party member, so the ordinary form can only
        // come from the number 0 or 5.
        _live.MainData1.Map1.Add("C_EmberEye");
        _live.MainData1.RoleDataList1.Add(new MapControl.MapRoleControl { Prefabname = "C_EmberEye" });

        Assert.False(IsSpecial(Read(Special(check))));
    }

    [Fact]
    public void The_party_test_logs_every_party_record_it_looks_at()
    {
        foreach (var key in new[] { "Aldren", "Lysa", "Tobin" })
            _live.MainData1.RoleDataList1.Add(new MapControl.MapRoleControl { Prefabname = key });

        // Lysa is the second of three records, yet Tobin is logged as well: the search runs on to
        // the end after a match.
        Assert.True(IsSpecial(Read(Special(3, "Lysa"))));
        Assert.Equal(new[] { "檢查Role角色Aldren", "檢查Role角色Lysa", "檢查Role角色Tobin" }, _info.Where(l => l.StartsWith("檢查Role角色")));
    }

    [Fact]
    public void Specialbool_true_is_no_integer_1_and_gives_the_ordinary_form_without_an_error()
    {
        _live.MainData1.Map1.Add("C_EmberEye");

        // The text true doesn't parse as the integer 1, so the flag is false and Specialprefab1
        // stays null, although the tag would satisfy check 4.
        var record = Read(Special(4).Replace("<Specialbool>1</Specialbool>", "<Specialbool>true</Specialbool>"));

        Assert.False(record.Specialbool1);
        Assert.False(IsSpecial(record));
        Assert.Null(record.Specialprefab1);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The empty row removes the element, the other makes it occur twice. The reader wants exactly
    /// one, so both end in the same message, word for word.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<Specialbool>1</Specialbool>")]
    public void A_missing_or_repeated_Specialbool_is_logged_and_gives_the_ordinary_form(string extra)
    {
        _live.MainData1.Map1.Add("C_EmberEye");
        var special = extra.Length == 0 ? Special(4).Replace("<Specialbool>1</Specialbool>", "") : Special(4) + extra;

        var record = Read(special);

        Assert.False(IsSpecial(record));
        Assert.Equal("Sentinel", record.Prefabname);
        Assert.Equal(new[] { "#document/Body/CreatMap/Role/Active 缺 Specialbool！" }, _errors);
    }
}
