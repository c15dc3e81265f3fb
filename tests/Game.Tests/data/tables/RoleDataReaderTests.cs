/*
 * Checks how RoleDataReader fills a unit record from a role node and how it finds the roles that
 * unlock ids open. The constructor puts a few master records straight into the lists of a live
 * SaveDataCS, so no table load is involved. Node builds the role XML, Read runs the reader on it,
 * and the tests compare the record with the master records. The unlock tests instead write a
 * Role_Data file through _assets. The reader's static state is reset before and after each test
 * case.
 */
using System.Xml;
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Tables;

/// <summary>A unit record read from a role node, with and without its equipment's effects; the unlock table.</summary>
[Collection("engine")]
public sealed class RoleDataReaderTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly SaveDataCS _live;

    /// <summary>
    /// The records are chosen for the numbers and clashes that the tests need, so changing one
    /// changes expected values below.
    /// </summary>
    public RoleDataReaderTests()
    {
        Log.sink = null;
        _ = new Host();
        RoleDataReader.Reset();
        var obj = new SceneObject("SendMessage");
        _live = obj.AddComponent<SaveDataCS>();
        obj.AddComponent<SceneManager>();
        // J1 comes before J2 here; the order of a role's job skills is checked against this order.
        _live.RaceBasicList.AddRange(new[] { new PropertyBasic.Race_Basic { ID1 = "J1" }, new PropertyBasic.Race_Basic { ID1 = "J2" } });
        _live.AllItemList.Add(new ItemData { ID1 = "Sword", Class1 = "Weapon", Strength1 = 3, Health1 = 1 });
        var burn = new ContinuingImpact { ID1 = "Burn" };
        _live.ContinuingImpactList.Add(burn);
        var slash = new Magie { MID1 = "S1", MagieName1 = "Slash", EcontinuingimpactID1 = "Burn" };
        // The master skill is linked by hand because no loader runs; the test of copied skills
        // relies on this link.
        slash.AddEcontinuingimpact(burn);
        // S1 and S2 share the name Slash on purpose, to provoke the clash of two active skills in
        // one role.
        _live.SkillList.AddRange(new[] { slash, new Magie { MID1 = "S2", MagieName1 = "Slash" } });
        _live.PassiveSkillList.Add(new PassiveSkill { ID1 = "P1", Defense1 = 2 });
    }

    /// <summary>
    /// The reset keeps a catalogue read from the temporary file from being used by the next test.
    /// </summary>
    public void Dispose()
    {
        RoleDataReader.Reset();
        _assets.Dispose();
    }

    /// <summary>
    /// By default the role has the Sword, skill S1 in slot 1 and passive P1. Item1 names an id that
    /// no item has, and both armour slots are empty. The extra text is added as the last child,
    /// which allows a slot to appear twice.
    /// </summary>
    private static XmlNode Node(string property, string weapon = "Sword", string active1 = "S1", string active2 = "", string extra = "") =>
        LineXmlDocument.Parse($"<Hero><Active><prefab>Hero</prefab><Priority>2</Priority></Active><Property>{property}</Property>" +
            $"<Weapon><ID>{weapon}</ID></Weapon><Armor1><ID></ID></Armor1><Armor2><ID></ID></Armor2><Item1><ID>Unknown</ID></Item1>" +
            $"<ActiveSkill01><ID>{active1}</ID></ActiveSkill01><ActiveSkill02><ID>{active2}</ID></ActiveSkill02><ActiveSkill03><ID></ID></ActiveSkill03><ActiveSkill04><ID></ID></ActiveSkill04>" +
            $"<PassiveSkill><ID>P1</ID></PassiveSkill><PassiveSkill2><ID></ID></PassiveSkill2>{extra}</Hero>").DocumentElement!;

    /// <summary>
    /// Holds no Race_Basic element; tests that need one append it.
    /// </summary>
    private const string Stats = "<name>Hero</name><race>戰士</race><level>4</level><exp>30</exp><NextExp>90</NextExp><Strength>8</Strength><Health>10</Health>" +
        "<Defense>5</Defense><Range>3</Range><AutoActiveFlag>1</AutoActiveFlag><CollaborationMain>2</CollaborationMain>";

    /// <summary>
    /// The reader writes into the record it is given, so a new one is made for each call.
    /// </summary>
    private static PropertyBasic Read(XmlNode node, bool carefree)
    {
        var role = new PropertyBasic { PrefabName1 = "Hero" };
        RoleDataReader.Read(node, role, carefree);
        return role;
    }

    /// <summary>
    /// With carefree the stats stay 8, 10 and 5. Otherwise the Sword adds 3 Strength and 1 Health,
    /// and P1 adds 2 Defense, which gives 11, 11 and 7. MaxHP is 13 times Health in both rows: 130
    /// and 143.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 10, 5, 130)]
    [InlineData(false, 11, 11, 7, 143)]
    public void Carefree_keeps_the_role_stats_and_otherwise_equipment_and_passives_apply(bool carefree, int strength, int health, int defense, int maxHp)
    {
        var role = Read(Node(Stats + "<Race_Basic>J2,J1</Race_Basic>"), carefree);
        Assert.Equal(("Hero", "戰士", 4, 30, 90, 2), (role.Name1, role.Race1, role.Level1, role.EXP1, role.Next_EXP1, role.Priority1));
        Assert.Equal((strength, health, defense, maxHp), (role.Strength1, role.Health1, role.Defense1, role.MaxHP1));
        Assert.Equal(role.MaxHP1, role.HP1);
        Assert.True(role.AutoActiveFlag1);
        Assert.Equal(2, role.CollaborationMain);
        Assert.Equal("Sword", role.Weapon1.ID1);
        // The unit gets its own copy, so a change to its weapon does not alter the master record.
        Assert.NotSame(_live.AllItemList[0], role.Weapon1);
        Assert.True(role.Weapon1.Reviewed1);
        // An empty slot and an unknown item id both end as the empty item rather than as null or
        // an error.
        Assert.Equal(ItemData.EMPTY_ID, role.Armor11.ID1);
        Assert.Equal(ItemData.EMPTY_ID, role.Item11.ID1);
        // The text says J2,J1 but the result follows the master list, so the order in the text
        // does not matter.
        Assert.Equal(new[] { _live.RaceBasicList[0], _live.RaceBasicList[1] }, role.RaceBasicInformation1);
        var passive = Assert.Single(role.PassiveSkill1);
        Assert.NotSame(_live.PassiveSkillList[0], passive);
        Assert.Equal("P1", passive!.ID1);
    }

    /// <summary>
    /// Slot 1 is empty and S1 sits in slot 2: Space is the slot number, 2, and not the position
    /// among the filled slots. The copy keeps its effect link.
    /// </summary>
    [Fact]
    public void Active_skills_are_linked_copies_keyed_by_name_with_their_slot()
    {
        var role = Read(Node(Stats, active1: "", active2: "S1"), carefree: true);
        var skill = Assert.Single(role.ActiveSkill1).Value;
        Assert.NotSame(_live.SkillList[0], skill);
        Assert.Equal(("S1", 2), (skill.MID1, skill.Space));
        Assert.Equal("Burn", Assert.Single(skill.Econtinuingimpact1).ID1);
    }

    /// <summary>
    /// Active skills are kept by name, and adding the second Slash under the same key throws.
    /// </summary>
    [Fact]
    public void Two_active_skills_with_one_name_fail() =>
        Assert.Throws<ArgumentException>(() => Read(Node(Stats, active2: "S2"), carefree: true));

    /// <summary>
    /// An empty first piece ends the matter: in ",J1,J2" both later names exist in the master list
    /// and still are not granted.
    /// </summary>
    [Theory]
    [InlineData(",J1,J2")]
    [InlineData("")]
    public void A_job_skill_text_that_starts_empty_grants_nothing(string text) =>
        Assert.Empty(Read(Node(Stats + $"<Race_Basic>{text}</Race_Basic>"), carefree: true).RaceBasicInformation1);

    /// <summary>
    /// The first node has no Property element. In the second, the added Weapon makes Weapon/ID
    /// match twice, and the reader throws instead of taking the first.
    /// </summary>
    [Fact]
    public void A_node_without_property_or_with_a_repeated_slot_fails()
    {
        var bare = LineXmlDocument.Parse("<Hero><Active><prefab>Hero</prefab></Active></Hero>").DocumentElement!;
        Assert.Throws<ArgumentNullException>(() => Read(bare, carefree: true));
        var twice = Node(Stats, extra: "<Weapon><ID>Sword</ID></Weapon>");
        var e = Assert.Throws<InvalidOperationException>(() => Read(twice, carefree: true));
        Assert.Equal("Weapon/ID 必須存在且是唯一的！", e.Message);
    }

    [Fact]
    public void Unlock_ids_name_the_catalogue_roles_in_document_order()
    {
        _assets.Write("Role_Data.xml", "<Body><Hana><Active><Unlockers>Hana,Alchemist</Unlockers></Active></Hana><Aldren><Active/></Aldren>" +
            "<Lysa><Active><Unlockers>Scholar,</Unlockers></Active></Lysa><Kestrel><Active><Unlockers>Alchemist</Unlockers></Active></Kestrel></Body>");
        // Hana and Kestrel both list Alchemist and come back in file order.
        Assert.Equal(new[] { "Hana", "Kestrel" }, RoleDataReader.GetUnlockedRoles(new[] { "Alchemist" }));
        // "Scholar," splits into Scholar and an empty id, so an empty id finds Lysa. Aldren has no
        // Unlockers element and is not found by it.
        Assert.Equal(new[] { "Lysa" }, RoleDataReader.GetUnlockedRoles(new[] { "" }));
        // The comparison is case-sensitive: hana does not match Hana.
        Assert.Empty(RoleDataReader.GetUnlockedRoles(new[] { "hana" }));
    }

    /// <summary>
    /// The second call must throw as well, which shows that a failed read leaves no half-built
    /// catalogue behind to answer later calls.
    /// </summary>
    [Fact]
    public void A_catalogue_with_a_repeated_role_fails_every_time()
    {
        _assets.Write("Role_Data.xml", "<Body><Hana><Active/></Hana><Hana><Active/></Hana></Body>");
        Assert.Throws<InvalidDataException>(() => RoleDataReader.GetUnlockedRoles(new[] { "x" }));
        Assert.Throws<InvalidDataException>(() => RoleDataReader.GetUnlockedRoles(new[] { "x" }));
    }
}
