/*
 * Checks how SaveMainData reads the master tables into a SaveDataCS and links skills to their
 * effect records. _tables holds a small, valid body per table; a test replaces the body it is
 * about and then calls Load, which writes the files and attaches the holder and the loader.
 * Attaching the loader runs the load, so the lists and loadError are ready when Load returns. The
 * tests cover the order of rows, the difference between strict tables and lenient item rows, and
 * the rule that a failed load leaves the holder empty.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Tables;

/// <summary>The master-table load, strict and lenient rows, and the linking of skills to effects.</summary>
[Collection("engine")]
public sealed class SaveMainDataTests : IDisposable
{
    /// <summary>
    /// Receives the table files; it also collects the errors that the test of a missing table looks
    /// through.
    /// </summary>
    private readonly TempAssets _assets = new();
    /// <summary>
    /// Asset name to the XML inside Body. An empty value means that the file is not written. The
    /// load accepts these bodies as they stand, even though the drop row names I2, which Item_Data
    /// lacks: the loader does not check drop ids. In Bonus, commas separate the drops, and a
    /// semicolon separates an item id from its percentage.
    /// </summary>
    private readonly Dictionary<string, string> _tables = new()
    {
        ["Weather_Data"] = "<WeatherData><MapName>B1</MapName><Player><Weather>" + Weather("0") + "</Weather></Player></WeatherData>",
        ["Stage/Move_Place"] = "<Skill><content><ID>M1</ID><Target>2</Target><MoveCount>1</MoveCount><MoveDirection>1</MoveDirection><ActiveTarget>0</ActiveTarget><GearingTarget>4</GearingTarget></content></Skill>",
        ["Race_Basic"] = "<Race_Basic>" + Race("A", "12") + Race("B", "5") + "</Race_Basic>",
        ["Item_Data"] = "<Item_Data><content><ID>I1</ID></content></Item_Data>",
        ["Skill_Data"] = "<ContinuingImpact>" + Effect("E1") + Effect("E2") + "</ContinuingImpact><Skill>" + Skill("S1", "E1", "E2") + "</Skill>",
        ["Stage/Set_Data"] = "<Set><ID>Set1</ID><Name>Kit</Name><ItemID></ItemID></Set>",
        ["Skill_Map"] = "<Skill><content><ID>S1</ID><Front></Front><point>1</point><Level>2</Level></content></Skill>",
        ["Level_Data"] = "<Role><PrefabName>Hero</PrefabName>" + Level(1, 0) + Level(2, 80) + "</Role>",
        ["Level_Tree"] = "<Role><Quality>Elite</Quality>" + Level(1, 0) + "</Role>",
        ["ItemDrop_Data"] = "<GetBonus><ChapterName>B1</ChapterName><Data><ID>Foe</ID><Bonus>I1;50,I2;12.5</Bonus><Money>30</Money></Data></GetBonus>",
    };

    /// <summary>
    /// Loads nothing yet, so that a test can change _tables first.
    /// </summary>
    public SaveMainDataTests()
    {
        Log.sink = null;
        _ = new Host();
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Gives the fields of one weather entry without the Weather element, which the caller adds.
    /// </summary>
    private static string Weather(string id) =>
        $"<ID>{id}</ID><Strength>1</Strength><Health>0</Health><Speed>-1</Speed><Magic>0</Magic><Defense>0</Defense><Range>0</Range>";

    private static string Race(string id, string percent) =>
        $"<content><ID>{id}</ID><Style>2</Style><Percent>{percent}</Percent><Damage>1</Damage><Range>0</Range><Round>0</Round></content>";

    /// <summary>
    /// Serves both level tables, the one for roles and the one by quality.
    /// </summary>
    private static string Level(int lv, int exp) =>
        $"<Level><Lv>{lv}</Lv><Exp>{exp}</Exp><SkillPoint>1</SkillPoint><PropertyPoint>2</PropertyPoint><Strength>1</Strength><Health>1</Health><Speed>0</Speed><Magic>0</Magic><Range>0</Range><Defense>1</Defense></Level>";

    /// <summary>
    /// All the elements are present, some of them empty, so a row differs from the next by its id
    /// alone.
    /// </summary>
    private static string Effect(string id) =>
        $"<content><ID>{id}</ID><Attributes1>5</Attributes1><AcitveRound1>2</AcitveRound1><point1>3</point1><Flag>0</Flag><Pic>p</Pic><Image1>i</Image1><Class1></Class1>" +
        "<Damge1>0</Damge1><Cast></Cast><CastInt>0</CastInt><mainproperty>0</mainproperty><magnificationDamage>0</magnificationDamage><Secondproperty>0</Secondproperty><SecondpropertyDamage>0</SecondpropertyDamage></content>";

    /// <summary>
    /// f and e are the effect ids for the two link lists; an empty one means no link. The skill
    /// name is derived from mid, so different ids give different names.
    /// </summary>
    private static string Skill(string mid, string f, string e, string moveCheck = "N", string movePlace = "") =>
        $"<content><MID>{mid}</MID><MagieName1>{mid}Name</MagieName1><BaseHurt1>10</BaseHurt1><ATKRange1>1</ATKRange1><SkillClass1>Skill</SkillClass1><HurtRange1>0</HurtRange1>" +
        "<mainproperty>1</mainproperty><magnificationDamage>1.5</magnificationDamage><Secondproperty>0</Secondproperty><SecondpropertyDamage>0</SecondpropertyDamage><Attributes1>0</Attributes1>" +
        $"<FcontinuingimpactID>{f}</FcontinuingimpactID><EcontinuingimpactID>{e}</EcontinuingimpactID><ATKRangeStyle>1</ATKRangeStyle><magiestyle>1</magiestyle>" +
        $"<Grenade_ATKRangeStyle>0</Grenade_ATKRangeStyle><Grenade_HurtRange1>0</Grenade_HurtRange1><Grenade_ATKRange1>0</Grenade_ATKRange1><MoveCheck>{moveCheck}</MoveCheck><MovePlace>{movePlace}</MovePlace></content>";

    /// <summary>
    /// The race text goes into Race_Basic unchanged, which lets a test pass unknown, repeated and
    /// empty names. M1 is the rule in the default Move_Place table.
    /// </summary>
    private static string Passive(string id, string race) =>
        $"<content><ID>{id}</ID><Image>i</Image><Strength>1</Strength><STpercent>0</STpercent><Health>0</Health><HLpercent>0</HLpercent><Speed>0</Speed><SPpercent>0</SPpercent>" +
        "<Magic>0</Magic><MGpercent>0</MGpercent><Defense>0</Defense><DFpercent>0.5</DFpercent><Range>0</Range><RGpercent>0</RGpercent><MaxHP>0</MaxHP><MaxHPpercent>0</MaxHPpercent>" +
        $"<Race_Basic>{race}</Race_Basic><MoveCheck>Y</MoveCheck><MovePlace>M1</MovePlace></content>";

    private (SaveDataCS holder, SaveMainData? loader) Load()
    {
        foreach (var (name, body) in _tables.Where(t => t.Value.Length > 0))
            _assets.Write(name + ".xml", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Body>\n" + body + "\n</Body>\n");
        var obj = new SceneObject("SendMessage");
        var holder = obj.AddComponent<SaveDataCS>();
        return (holder, obj.AddComponent<SaveMainData>());
    }

    /// <summary>
    /// Names the twelve lists that the load fills. A list added to the load has to be added here,
    /// or a failed load could leave rows in it unnoticed.
    /// </summary>
    private static void AssertEmpty(SaveDataCS h)
    {
        Assert.Empty(h.weatherdataList); Assert.Empty(h.MoveList); Assert.Empty(h.RaceBasicList); Assert.Empty(h.AllItemList);
        Assert.Empty(h.ContinuingImpactList); Assert.Empty(h.SkillList); Assert.Empty(h.PassiveSkillList); Assert.Empty(h.SetList);
        Assert.Empty(h.FrontList); Assert.Empty(h.RoleLevelList); Assert.Empty(h.NPCLevelList); Assert.Empty(h.AllChapterBonus);
    }

    [Fact]
    public void Every_table_fills_its_list_in_document_order()
    {
        var (h, loader) = Load();
        Assert.Null(loader!.loadError);
        Assert.Equal("B1", h.weatherdataList.Single().Mapname);
        Assert.Equal(-1, h.weatherdataList[0].Player1.Single().Speed1);
        // The weather row has no Enemy element, which gives an empty list and not an error.
        Assert.Empty(h.weatherdataList[0].Enemy1);
        Assert.Equal(4, h.MoveList.Single().GearingTarget1);
        Assert.Equal(new[] { "A", "B" }, h.RaceBasicList.Select(b => b.ID1));
        Assert.Equal(12f, h.RaceBasicList[0].Percent1);
        Assert.Equal(1.5f, h.SkillList.Single().MagnificationDamage);
        // An empty ItemID or Front text becomes one empty string, so code that walks these lists
        // has to expect an empty id.
        Assert.Equal(new string?[] { "" }, h.SetList.Single().ItemID1);
        Assert.Equal(new string?[] { "" }, h.FrontList.Single().Front1);
        Assert.Equal(2, h.FrontList[0].Level);
        Assert.Equal(new[] { 1, 2 }, h.RoleLevelList.Single().LevelList1.Select(l => l.Lv1));
        // The level tree has a Quality element where the role table has PrefabName; both end up in
        // PrefabName1.
        Assert.Equal("Elite", h.NPCLevelList.Single().PrefabName1);
        var drops = h.AllChapterBonus.Single().AllRoleList1.Single();
        Assert.Equal(("Foe", 30), (drops.ID1, drops.Money1));
        // "I1;50,I2;12.5" becomes two drops, and the fraction is kept.
        Assert.Equal(new (string?, float)[] { ("I1", 50f), ("I2", 12.5f) }, drops.BonusList1.Select(b => (b.ItemID1, b.Percent)));
    }

    /// <summary>
    /// The cases in turn: a fraction where a whole number is required, a row that lacks MoveCount,
    /// an empty drop list, a drop without its percentage, and a skill row that holds nothing but
    /// its id.
    /// </summary>
    [Theory]
    [InlineData("Race_Basic", "<Race_Basic><content><ID>A</ID><Style>2</Style><Percent>12.5</Percent><Damage>1</Damage><Range>0</Range><Round>0</Round></content></Race_Basic>", "Percent")]
    [InlineData("Stage/Move_Place", "<Skill><content><ID>M1</ID><Target>2</Target></content></Skill>", "MoveCount")]
    [InlineData("ItemDrop_Data", "<GetBonus><ChapterName>B1</ChapterName><Data><ID>Foe</ID><Bonus></Bonus><Money>1</Money></Data></GetBonus>", "Bonus")]
    [InlineData("ItemDrop_Data", "<GetBonus><ChapterName>B1</ChapterName><Data><ID>Foe</ID><Bonus>I1;5,I2</Bonus><Money>1</Money></Data></GetBonus>", "Bonus")]
    [InlineData("Skill_Data", "<ContinuingImpact></ContinuingImpact><Skill>\n<content><MID>S1</MID></content></Skill>", "MagieName1")]
    public void A_strict_table_error_stops_the_load_names_table_element_and_line_and_takes_every_row_back(string table, string body, string element)
    {
        _tables[table] = body;
        var (h, loader) = Load();
        Assert.NotNull(loader!.loadError);
        Assert.Contains(table, loader.loadError);
        Assert.Contains(element, loader.loadError);
        Assert.Matches("第 [1-9][0-9]* 行", loader.loadError);
        // Rows from tables that were read before the error must be gone too, so the holder is
        // filled completely or not at all.
        AssertEmpty(h);
    }

    /// <summary>
    /// The empty body keeps Skill_Map from being written. The name must appear both in loadError
    /// and among the collected asset errors.
    /// </summary>
    [Fact]
    public void A_missing_table_stops_the_load_by_name()
    {
        _tables["Skill_Map"] = "";
        var (h, loader) = Load();
        Assert.Contains("Skill_Map", loader!.loadError);
        Assert.Contains(_assets.errors, e => e.Contains("Skill_Map"));
        AssertEmpty(h);
    }

    /// <summary>
    /// Of the five rows, the one without an ID element and the one with the id NOONE are dropped,
    /// and the rest keep their order.
    /// </summary>
    [Fact]
    public void Item_rows_are_lenient_and_rows_without_an_id_are_dropped()
    {
        _tables["Item_Data"] = "<Item_Data><content><ID>I1</ID></content><content><Name>no id</Name></content><content><ID>NOONE</ID></content>" +
            "<content><ID>I2</ID><Money1>x</Money1><NotSale>1</NotSale><Race_Basic> A,B</Race_Basic></content>" +
            "<content><ID>I3</ID><Race_Basic>B,A,B</Race_Basic></content></Item_Data>";
        var (h, _) = Load();
        Assert.Equal(new[] { "I1", "I2", "I3" }, h.AllItemList.Select(i => i.ID1));
        var bare = h.AllItemList[0];
        // An item row with nothing but an id is accepted: absent numbers read as 0, texts as empty
        // and flags as false.
        Assert.Equal((0, 0, "", false), (bare.Money1, bare.Strength1, bare.Class1, bare.NotSale1));
        // An absent list element reads like an empty one, as a list with one empty string.
        foreach (var list in new[] { bare.CanUse1, bare.Initial_Skill1, bare.Middle_Skill1, bare.Higher_Skill1, bare.Best_Skill1 })
            Assert.Equal(new string?[] { "" }, list);
        // The text x is no number and reads as 0 instead of stopping the load, unlike in the
        // strict tables.
        Assert.Equal((0, true), (h.AllItemList[1].Money1, h.AllItemList[1].NotSale1));
        // " A" names no job skill; the others are master records in table order, each once.
        Assert.Equal(new[] { "B" }, h.AllItemList[1].RaceBasicInformation1.Select(b => b.ID1));
        // "B,A,B" gives A and then B.
        Assert.Equal(new[] { h.RaceBasicList[0], h.RaceBasicList[1] }, h.AllItemList[2].RaceBasicInformation1);
    }

    /// <summary>
    /// Both Weather entries in the first Player element are read, 0 and 3; entry 9 in the second
    /// Player element is ignored.
    /// </summary>
    [Fact]
    public void Weather_reads_only_the_first_side_container()
    {
        _tables["Weather_Data"] = "<WeatherData><MapName>B1</MapName><Player><Weather>" + Weather("0") + "</Weather><Weather>" + Weather("3") + "</Weather></Player>" +
            "<Player><Weather>" + Weather("9") + "</Weather></Player></WeatherData>";
        var (h, _) = Load();
        Assert.Equal(new[] { "0", "3" }, h.weatherdataList.Single().Player1.Select(w => w.ID1));
    }

    /// <summary>
    /// ",A,,B," has five pieces, three of them empty, and leaves A and B. An empty OwnSkill gives
    /// an empty list, unlike ItemID, which keeps its empty piece.
    /// </summary>
    [Fact]
    public void Set_steps_drop_empty_job_skill_and_skill_pieces()
    {
        _tables["Stage/Set_Data"] = "<Set><ID>Set1</ID><Name>Kit</Name><ItemID>W,A</ItemID><Content><Count>2</Count><Target>1</Target><Strength>1</Strength><STpercent>0</STpercent>" +
            "<Health>0</Health><HLpercent>0</HLpercent><Speed>0</Speed><SPpercent>0</SPpercent><Magic>0</Magic><MGpercent>0</MGpercent><Defense>2</Defense><DFpercent>0.1</DFpercent>" +
            "<Range>0</Range><Race_Basic>,A,,B,</Race_Basic><OwnSkill></OwnSkill></Content></Set>";
        var (h, _) = Load();
        var step = h.SetList.Single().ContentList1.Single();
        Assert.Equal(new[] { "A", "B" }, step.Race_Basic1);
        Assert.Empty(step.OwnSkill1);
        Assert.Equal(0.1f, step.DFpercent1);
    }

    /// <summary>
    /// The skills stand before the effects in the file, which shows that linking does not depend on
    /// the order of the sections. Rows with an empty key hold nothing else, so they must be skipped
    /// before their missing elements are read.
    /// </summary>
    [Fact]
    public void Skills_link_shared_effect_records_and_empty_keys_are_skipped()
    {
        _tables["Skill_Data"] = "<PassiveSkill><content><ID></ID></content>" + Passive("P1", "A,X,A,") + "</PassiveSkill>" +
            "<Skill><content><MID></MID></content>" + Skill("S1", "E1", "E1") + Skill("S2", "E1", "", "y") + Skill("S3", "", "", "Y", "M1,") + "</Skill>" +
            "<ContinuingImpact><content><ID></ID></content>" + Effect("E1") + "</ContinuingImpact>";
        var (h, _) = Load();
        var effect = h.ContinuingImpactList.Single();
        Assert.Equal(new[] { "S1", "S2", "S3" }, h.SkillList.Select(s => s.MID1));
        // The link is the master effect record itself, shared by both lists of S1 and by S2, so a
        // change to the record shows in all of them.
        Assert.Same(effect, h.SkillList[0].Fcontinuingimpact1.Single());
        Assert.Same(effect, h.SkillList[0].Econtinuingimpact1.Single());
        Assert.Same(effect, h.SkillList[1].Fcontinuingimpact1.Single());
        Assert.Empty(h.SkillList[2].Fcontinuingimpact1);
        // A lowercase y does not set the flag.
        Assert.False(h.SkillList[1].MoveCheck1);
        Assert.Equal(new string?[] { "" }, h.SkillList[1].MovePlace1);
        Assert.True(h.SkillList[2].MoveCheck1);
        // "M1," keeps the empty piece after the comma, so rule ids can be empty here too.
        Assert.Equal(new string?[] { "M1", "" }, h.SkillList[2].MovePlace1);
        var passive = h.PassiveSkillList.Single();
        // From "A,X,A," the unknown X and the empty end are skipped, while A is kept twice. Item
        // rows differ: they take a repeated job skill once.
        Assert.Equal(new[] { h.RaceBasicList[0], h.RaceBasicList[0] }, passive.RaceBasicInformation1);
        Assert.Equal(0.5f, passive.DFpercent1);
    }

    /// <summary>
    /// S1 links without trouble before S2 fails on an effect that does not exist. The message names
    /// both the effect and the skill, and S1 is taken back with the rest.
    /// </summary>
    [Fact]
    public void A_skill_whose_effect_is_missing_stops_the_load_naming_the_effect()
    {
        _tables["Skill_Data"] = "<ContinuingImpact>" + Effect("E1") + "</ContinuingImpact><Skill>" + Skill("S1", "E1", "") + Skill("S2", "", "Nowhere") + "</Skill>";
        var (h, loader) = Load();
        Assert.Contains("Nowhere", loader!.loadError);
        Assert.Contains("S2", loader.loadError);
        AssertEmpty(h);
    }

    /// <summary>
    /// The load has already linked this skill. Calling skillbuild again on it, or on a clone that
    /// carries its links along, must leave one effect in each list and not two.
    /// </summary>
    [Fact]
    public void Relinking_a_linked_skill_or_its_copy_adds_nothing()
    {
        var (h, _) = Load();
        var skill = h.SkillList.Single();
        Assert.Same(skill, SaveMainData.skillbuild(skill));
        var copy = SaveMainData.skillbuild(DataSerializer.Clone(skill));
        Assert.Equal((1, 1), (skill.Fcontinuingimpact1.Count, skill.Econtinuingimpact1.Count));
        Assert.Equal((1, 1), (copy.Fcontinuingimpact1.Count, copy.Econtinuingimpact1.Count));
        // A skill without effect ids is returned as it is, with nothing linked.
        var plain = new Magie { MID1 = "Plain" };
        Assert.Same(plain, SaveMainData.skillbuild(plain));
        Assert.Empty(plain.Fcontinuingimpact1);
    }

    /// <summary>
    /// EXP is set to 40 first so that the 0 afterwards proves a change. The record is read through
    /// the chain again after the call, because the old one may have been replaced.
    /// </summary>
    [Fact]
    public void Clean_front_data_gives_the_chain_a_new_empty_record()
    {
        var (_, loader) = Load();
        var chain = new SceneObject("Chain").AddComponent<MapChangeData>();
        chain.Mapchangedata.EXP = 40;
        loader!.CleanFrontData();
        Assert.Equal(0, chain.Mapchangedata.EXP);
        Assert.Empty(chain.Mapchangedata.RoleDataList);
    }
}
