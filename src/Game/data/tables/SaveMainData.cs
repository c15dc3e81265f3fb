/*
 * Fills the twelve master lists of the live SaveDataCS from XML text assets. Awake finds that
 * holder and hands it to Load, which reads the tables one after another: Open parses the asset,
 * Rows picks the elements by XPath, and one reader method per table turns each row into a record.
 * The order matters, because items and passive skills look up job skills in RaceBasicList, and
 * skills look up effects in ContinuingImpactList. ParseItemData and skillbuild offer the same item
 * parsing and effect linking to other code, and both depend on the lists being filled.
 */
using System.Collections;
using System.Xml;
using Engine;
using Muro;
using PropertyData;

/// <summary>
/// Reads the master tables into the lists of the live holder, once, when it is created. A load that
/// stops takes back every row it added, so the game never runs on half-filled tables, and keeps
/// the error for the menu to show.
/// </summary>
public class SaveMainData : Behaviour
{
    /// <summary>
    /// Serves both as the asset to open and as the table name Keyed gives to each row, so the two
    /// cannot drift apart.
    /// </summary>
    private const string _SKILLS = "Skill_Data";

    /// <summary>
    /// Set by Awake and read by ParseItemData, which therefore cannot be called on an instance that
    /// has not awoken.
    /// </summary>
    private SaveDataCS? saveDataCS;

    /// <summary>Why the load stopped (table, element and line), or null after a complete load.</summary>
    public string? loadError { get; private set; }

    protected override void Awake()
    {
        // The holder must already be findable when this component awakes; without it there is
        // nowhere to put the rows, so the load does not begin.
        saveDataCS = ComponentFinder<SaveDataCS>.current ?? throw new InvalidOperationException("找不到 SaveDataCS，無法讀取主資料表！");
        Load(saveDataCS);
    }

    /// <summary>Links a skill to its effects for the caster's side and the opposing side; returns the same skill.</summary>
    /// <exception cref="KeyNotFoundException">An effect id names no effect.</exception>
    public static Magie skillbuild(Magie skill) => Link(skill, SaveDataCS.Require().ContinuingImpactList);

    /// <summary>Gives the chain of battles a new, empty carry-over record.</summary>
    public void CleanFrontData()
    {
        // Swaps in a new object instead of clearing fields, so code that still holds the previous
        // record goes on seeing the old values.
        var holder = ComponentFinder<MapChangeData>.current ?? throw new InvalidOperationException("找不到 MapChangeData，無法清除連戰資料！");
        holder.Mapchangedata = new MapChangeData.mapChangeDatad();
    }

    /// <summary>One "Item_Data" row, read leniently: a missing element gives the empty text or 0.</summary>
    public ItemData ParseItemData(XmlNode node)
    {
        // NotSale1 is true for the number 1 alone; a missing element reads as 0 and leaves the
        // item sellable. The list elements go through LenientList, so they hold at least one
        // entry, possibly an empty text.
        var item = new ItemData
        {
            ID1 = node.GetText("ID"),
            Money1 = node.GetInt("Money1"),
            NotSale1 = node.GetInt("NotSale") == 1,
            CanUse1 = LenientList(node, "canuse"),
            Class1 = node.GetText("Class"),
            Race1 = node.GetText("Race"),
            Name1 = node.GetText("Name"),
            Image1 = node.GetText("Image"),
            BookPrefab1 = node.GetText("BookPrefab"),
            Strength1 = node.GetInt("Strength"),
            STUpCount1 = node.GetInt("STUpCount"),
            Health1 = node.GetInt("Health"),
            HLUpCount1 = node.GetInt("HLUpCount"),
            Speed1 = node.GetInt("Speed"),
            SPUpCount1 = node.GetInt("SPUpCount"),
            Magic1 = node.GetInt("Magic"),
            MGUpCount1 = node.GetInt("MGUpCount"),
            Defense1 = node.GetInt("Defense"),
            DFUpCount1 = node.GetInt("DFUpCount"),
            Range1 = node.GetInt("Range"),
            RGUpCount1 = node.GetInt("RGUpCount"),
            Initial_Skill1 = LenientList(node, "Initial_Skill"),
            Middle_Skill1 = LenientList(node, "Middle_Skill"),
            Higher_Skill1 = LenientList(node, "Higher_Skill"),
            Best_Skill1 = LenientList(node, "Best_Skill"),
        };
        // The filter walks RaceBasicList, not the ids, so the result follows table order, a
        // repeated id adds nothing and an unknown id is dropped without error. With rows A, B, C
        // in the table, "C,A,C" gives A, C.
        var ids = LenientList(node, "Race_Basic");
        item.RaceBasicInformation1 = saveDataCS!.RaceBasicList.Where(b => ids.Contains(b.ID1)).ToList();
        if (item.RaceBasicInformation1.Count > 0)
            Log.Info(item.Name1 + " 裝備具職業技能：" + string.Join(", ", item.RaceBasicInformation1.Select(b => b.ID1)));
        return item;
    }

    /// <summary>
    /// Runs all the reads as one unit: either every table is in the lists at the end, or the lists
    /// are back at their earlier length and the exception goes on to the caller.
    /// </summary>
    private void Load(SaveDataCS holder)
    {
        // Every list that a read below adds to must be named here, since the rollback touches no
        // other. The non-generic IList lets lists of different element types share one array.
        IList[] lists =
        {
            holder.weatherdataList, holder.MoveList, holder.RaceBasicList, holder.AllItemList, holder.ContinuingImpactList,
            holder.SkillList, holder.PassiveSkillList, holder.SetList, holder.FrontList, holder.RoleLevelList,
            holder.NPCLevelList, holder.AllChapterBonus,
        };
        // Taken before the first read, so rows already present are kept on failure. A list that
        // held 3 rows and has grown to 10 loses its last 7.
        var counts = lists.Select(l => l.Count).ToArray();
        try
        {
            Read("Weather_Data", "/Body/WeatherData", holder.weatherdataList, ReadWeather);
            // Move_Place, Skill_Map and the skill section of Skill_Data share the path
            // /Body/Skill/content, so it is the table name that tells them apart.
            Read("Stage/Move_Place", "/Body/Skill/content", holder.MoveList, ReadMove);
            // Has to come before the items and the passive skills: against an empty RaceBasicList
            // their ids would match nothing, and they would lose their job skills without any
            // error.
            Read("Race_Basic", "/Body/Race_Basic/content", holder.RaceBasicList, ReadRaceBasic);
            ReadItems(Open("Item_Data"), holder.AllItemList);
            ReadSkills(Open(_SKILLS), holder);
            Read("Stage/Set_Data", "/Body/Set", holder.SetList, ReadSet);
            Read("Skill_Map", "/Body/Skill/content", holder.FrontList, ReadFront);
            // Both level tables have the same layout and differ in the element that names the row:
            // PrefabName for roles, Quality for NPCs. ReadLevels stores either one in PrefabName1.
            Read("Level_Data", "/Body/Role", holder.RoleLevelList, r => ReadLevels(r, "PrefabName"));
            Read("Level_Tree", "/Body/Role", holder.NPCLevelList, r => ReadLevels(r, "Quality"));
            Read("ItemDrop_Data", "/Body/GetBonus", holder.AllChapterBonus, ReadBonus);
            // Stands last in the try block, so it is reached after all the tables have been read.
            loadError = null;
        }
        catch (Exception e)
        {
            // Reads only append, so cutting from the end removes exactly the new rows and leaves
            // the older ones in place and in order.
            for (var i = 0; i < lists.Length; i++)
                while (lists[i].Count > counts[i]) lists[i].RemoveAt(lists[i].Count - 1);
            loadError = e.Message;
            // Rethrown with its stack trace intact; loadError is a record for display and does not
            // replace the exception.
            throw;
        }
    }

    /// <summary>
    /// A missing asset and malformed XML both end the load, with the table named in the message.
    /// The parser's own exception knows the line but not the table, so it is wrapped in an
    /// InvalidDataException that gives both.
    /// </summary>
    private static XmlDocument Open(string table)
    {
        var asset = ResourceLoader.Load<TextAsset>(table) ?? throw new FileNotFoundException($"找不到主資料表：{table}", table);
        try { return LineXmlDocument.Parse(asset.text, preserveWhitespace: true); }
        catch (XmlException e) { throw new InvalidDataException($"資料表 {table} 第 {e.LineNumber} 行：XML 格式錯誤：{e.Message}", e); }
    }

    /// <summary>
    /// Rows are made lazily while the caller loops. A path that matches nothing gives an empty
    /// sequence and no error, so a renamed root element would show up as an empty list.
    /// </summary>
    private static IEnumerable<MasterRow> Rows(XmlDocument doc, string table, string xpath) =>
        doc.SelectNodes(xpath)!.Cast<XmlNode>().Select(n => new MasterRow(table, n));

    /// <summary>
    /// Adds each record as soon as it is read. If the fifth row fails, four are already in the
    /// list, and Load has to take them out again.
    /// </summary>
    private static void Read<T>(string table, string xpath, List<T> list, Func<MasterRow, T> read)
    {
        foreach (var row in Rows(Open(table), table, xpath)) list.Add(read(row));
    }

    private static SaveDataCS.weathermaindata ReadWeather(MasterRow row) => new()
    {
        Mapname = row.Text("MapName"),
        Player1 = WeatherRows(row.First("Player")),
        Enemy1 = WeatherRows(row.First("Enemy")),
    };

    /// <summary>
    /// A side that is absent from the row gives an empty list, so Player1 and Enemy1 are not null
    /// after a load.
    /// </summary>
    private static List<SaveDataCS.weatherdata> WeatherRows(MasterRow? side) =>
        side?.Children("Weather").Select(w => new SaveDataCS.weatherdata
        {
            ID1 = w.Text("ID"),
            Strength1 = w.Int("Strength"),
            Health1 = w.Int("Health"),
            Speed1 = w.Int("Speed"),
            Magic1 = w.Int("Magic"),
            Defense1 = w.Int("Defense"),
            Range1 = w.Int("Range"),
        }).ToList() ?? new();

    private static Move_Place ReadMove(MasterRow row) => new()
    {
        ID1 = row.Text("ID"),
        Target1 = row.Int("Target"),
        MoveCount1 = row.Int("MoveCount"),
        MoveDirection1 = row.Int("MoveDirection"),
        ActiveTarget1 = row.Int("ActiveTarget"),
        GearingTarget1 = row.Int("GearingTarget"),
    };

    private static PropertyBasic.Race_Basic ReadRaceBasic(MasterRow row) => new()
    {
        ID1 = row.Text("ID"),
        Style1 = row.Int("Style"),
        Percent1 = row.WholeFloat("Percent"),
        Damage1 = row.WholeFloat("Damage"),
        Range1 = row.WholeFloat("Range"),
        Round1 = row.WholeFloat("Round"),
    };

    /// <summary>
    /// Works on plain nodes because ParseItemData is public and takes an XmlNode. Items that
    /// ItemData.IsNullOrEmpty reports are left out silently instead of stopping the load.
    /// </summary>
    private void ReadItems(XmlDocument doc, List<ItemData> list)
    {
        foreach (XmlNode node in doc.SelectNodes("/Body/Item_Data/content")!)
        {
            var item = ParseItemData(node);
            if (!ItemData.IsNullOrEmpty(item)) list.Add(item);
        }
    }

    /// <summary>
    /// Splitting keeps empty entries and does not trim: "a,,b" gives three entries, the middle one
    /// empty, and a missing element gives one empty entry instead of an empty list.
    /// </summary>
    private static List<string?> LenientList(XmlNode node, string name) => new((node.GetText(name) ?? "").Split(','));

    /// <summary>
    /// Effects come first because ReadSkill resolves its effect ids in ContinuingImpactList at
    /// once; with the first two loops swapped, a skill that names an effect would stop the load.
    /// </summary>
    private static void ReadSkills(XmlDocument doc, SaveDataCS holder)
    {
        foreach (var row in Keyed(doc, "/Body/ContinuingImpact/content", "ID")) holder.ContinuingImpactList.Add(ReadEffect(row));
        foreach (var row in Keyed(doc, "/Body/Skill/content", "MID")) holder.SkillList.Add(ReadSkill(row, holder.ContinuingImpactList));
        foreach (var row in Keyed(doc, "/Body/PassiveSkill/content", "ID")) holder.PassiveSkillList.Add(ReadPassive(row, holder.RaceBasicList));
    }

    // Rows whose key is empty are skipped before anything else of them is read.
    private static IEnumerable<MasterRow> Keyed(XmlDocument doc, string xpath, string key) =>
        Rows(doc, _SKILLS, xpath).Where(r => r.Text(key).Length > 0);

    /// <summary>
    /// The quoted names must match the table letter for letter, as XML names are case-sensitive:
    /// mainproperty begins with a small letter, Secondproperty with a capital.
    /// </summary>
    private static ContinuingImpact ReadEffect(MasterRow row) => new()
    {
        ID1 = row.Text("ID"),
        Attributes1 = row.Int("Attributes1"),
        AcitveRound1 = row.Int("AcitveRound1"),
        point1 = row.Int("point1"),
        Flag = row.Int("Flag"),
        Pic = row.Text("Pic"),
        Image1 = row.Text("Image1"),
        Class1 = row.Text("Class1"),
        Damge1 = row.Int("Damge1"),
        Cast1 = row.Text("Cast"),
        CastInt1 = row.Int("CastInt"),
        Mainproperty = row.Int("mainproperty"),
        MagnificationDamage = row.Decimal("magnificationDamage"),
        Secondproperty = row.Int("Secondproperty"),
        SecondpropertyDamage = row.Decimal("SecondpropertyDamage"),
    };

    private static Magie ReadSkill(MasterRow row, List<ContinuingImpact> effects)
    {
        var skill = new Magie
        {
            MID1 = row.Text("MID"),
            MagieName1 = row.Text("MagieName1"),
            BaseHurt1 = row.Int("BaseHurt1"),
            ATKRange1 = row.Int("ATKRange1"),
            SkillClass1 = row.Text("SkillClass1"),
            HurtRange1 = row.Int("HurtRange1"),
            Mainproperty = row.Int("mainproperty"),
            MagnificationDamage = row.Decimal("magnificationDamage"),
            Secondproperty = row.Int("Secondproperty"),
            SecondpropertyDamage = row.Decimal("SecondpropertyDamage"),
            Attributes1 = row.Int("Attributes1"),
            FcontinuingimpactID1 = row.Text("FcontinuingimpactID"),
            EcontinuingimpactID1 = row.Text("EcontinuingimpactID"),
            ATKRangeStyle1 = row.Int("ATKRangeStyle"),
            Magiestyle = row.Int("magiestyle"),
            Grenade_ATKRangeStyle1 = row.Int("Grenade_ATKRangeStyle"),
            Grenade_HurtRange11 = row.Int("Grenade_HurtRange1"),
            Grenade_ATKRange11 = row.Int("Grenade_ATKRange1"),
            MoveCheck1 = row.Flag("MoveCheck"),
        };
        skill.MovePlace1.AddRange(row.List("MovePlace"));
        // Link knows the skill and the effect but not the place in the table, so its exception is
        // turned into a row error on the MID element, with the first one kept as its cause.
        try { return Link(skill, effects); }
        catch (KeyNotFoundException e) { throw row.Error("MID", e.Message, e); }
    }

    /// <summary>
    /// An id without a job skill is skipped here, whereas an unknown effect id in a skill stops the
    /// load. The result follows the order of the listed ids, so "C,A,C" gives C, A, C.
    /// </summary>
    private static PassiveSkill ReadPassive(MasterRow row, List<PropertyBasic.Race_Basic> basics)
    {
        var skill = new PassiveSkill
        {
            ID1 = row.Text("ID"),
            Image1 = row.Text("Image"),
            Strength1 = row.Int("Strength"),
            STpercent1 = row.Decimal("STpercent"),
            Health1 = row.Int("Health"),
            HLpercent1 = row.Decimal("HLpercent"),
            Speed1 = row.Int("Speed"),
            SPpercent1 = row.Decimal("SPpercent"),
            Magic1 = row.Int("Magic"),
            MGpercent1 = row.Decimal("MGpercent"),
            Defense1 = row.Int("Defense"),
            DFpercent1 = row.Decimal("DFpercent"),
            Range1 = row.Int("Range"),
            RGpercent1 = row.Decimal("RGpercent"),
            MaxHP1 = row.Int("MaxHP"),
            MaxHPpercent1 = row.Decimal("MaxHPpercent"),
        };
        // Unlike items, a passive keeps one job skill per listed id, repeats included.
        foreach (var id in row.List("Race_Basic"))
            if (basics.FirstOrDefault(b => b.ID1 == id) is { } basic) skill.RaceBasicInformation1.Add(basic);
        skill.MoveCheck1 = row.Flag("MoveCheck");
        skill.MovePlace1.AddRange(row.List("MovePlace"));
        return skill;
    }

    /// <summary>
    /// Changes the skill it is given. Each id text is looked up whole, without splitting, so it
    /// names one effect, and an empty id means that side has none. If the second lookup fails, the
    /// first effect has already been added.
    /// </summary>
    private static Magie Link(Magie skill, List<ContinuingImpact> effects)
    {
        if (!string.IsNullOrEmpty(skill.FcontinuingimpactID1)) skill.AddFcontinuingimpact(FindEffect(skill, skill.FcontinuingimpactID1, effects));
        if (!string.IsNullOrEmpty(skill.EcontinuingimpactID1)) skill.AddEcontinuingimpact(FindEffect(skill, skill.EcontinuingimpactID1, effects));
        return skill;
    }

    /// <summary>
    /// Takes the first effect whose id matches exactly; were an id listed twice, the later row
    /// would not be reached.
    /// </summary>
    private static ContinuingImpact FindEffect(Magie skill, string id, List<ContinuingImpact> effects) =>
        effects.FirstOrDefault(e => e.ID1 == id) ?? throw new KeyNotFoundException($"技能 {skill.MID1} 的效果 {id} 不存在。");

    /// <summary>
    /// Item ids are stored as text and not looked up in AllItemList, so the reading does not depend
    /// on the items. The bonus steps keep the order of the file.
    /// </summary>
    private static SetData ReadSet(MasterRow row)
    {
        var set = new SetData { ID1 = row.Text("ID"), Name1 = row.Text("Name"), ItemID1 = row.List("ItemID") };
        foreach (var content in row.Children("Content"))
            set.ContentList1.Add(new SetContent
            {
                Count1 = content.Int("Count"),
                Target1 = content.Int("Target"),
                Strength1 = content.Int("Strength"),
                STpercent1 = content.Decimal("STpercent"),
                Health1 = content.Int("Health"),
                HLpercent1 = content.Decimal("HLpercent"),
                Speed1 = content.Int("Speed"),
                SPpercent1 = content.Decimal("SPpercent"),
                Magic1 = content.Int("Magic"),
                MGpercent1 = content.Decimal("MGpercent"),
                Defense1 = content.Int("Defense"),
                DFpercent1 = content.Decimal("DFpercent"),
                Range1 = content.Int("Range"),
                Race_Basic1 = content.ListWithoutEmpties("Race_Basic"),
                OwnSkill1 = content.ListWithoutEmpties("OwnSkill"),
            });
        return set;
    }

    private static SkillFront ReadFront(MasterRow row) => new()
    {
        ID1 = row.Text("ID"),
        Front1 = row.List("Front"),
        Point = row.Int("point"),
        Level = row.Int("Level"),
    };

    /// <summary>
    /// The key parameter is the element that identifies the table's owner. Levels are added in file
    /// order, without sorting or checking Lv.
    /// </summary>
    private static LevelData ReadLevels(MasterRow row, string key)
    {
        var table = new LevelData { PrefabName1 = row.Text(key) };
        foreach (var level in row.Children("Level"))
            table.LevelList1.Add(new LevelData.LevelDetail
            {
                Lv1 = level.Int("Lv"),
                Exp1 = level.Int("Exp"),
                SkillPoint1 = level.Int("SkillPoint"),
                PropertyPoint1 = level.Int("PropertyPoint"),
                Strength1 = level.Int("Strength"),
                Health1 = level.Int("Health"),
                Speed1 = level.Int("Speed"),
                Magic1 = level.Int("Magic"),
                Range1 = level.Int("Range"),
                Defense1 = level.Int("Defense"),
            });
        return table;
    }

    /// <summary>
    /// Each Data row becomes one RoleBonus, whose Bonus list is split into pairs by ReadDrop; a
    /// single bad pair stops the whole load.
    /// </summary>
    private static GetBonus ReadBonus(MasterRow row)
    {
        var bonus = new GetBonus { ChapterName1 = row.Text("ChapterName") };
        foreach (var data in row.Children("Data"))
            bonus.AllRoleList1.Add(new GetBonus.RoleBonus
            {
                ID1 = data.Text("ID"),
                BonusList1 = data.List("Bonus").Select(pair => ReadDrop(data, pair!)).ToList(),
                Money1 = data.Int("Money"),
            });
        return bonus;
    }

    /// <summary>
    /// A pair is an item id and a number joined by a semicolon: "A1;0.25" gives ItemID1 "A1" and
    /// Percent 0.25, stored unscaled. XmlConvert expects a point as the decimal separator whatever
    /// the player's locale. A text without a semicolon, the empty one included, has one part and is
    /// refused.
    /// </summary>
    private static GetBonus.Bonus ReadDrop(MasterRow data, string pair)
    {
        var parts = pair.Split(';');
        if (parts.Length < 2) throw data.Error("Bonus", $"「{pair}」缺少「;」與機率。");
        try { return new GetBonus.Bonus { ItemID1 = parts[0], Percent = (float)XmlConvert.ToDouble(parts[1]) }; }
        catch (FormatException e) { throw data.Error("Bonus", $"「{parts[1]}」不是數值。", e); }
    }
}
