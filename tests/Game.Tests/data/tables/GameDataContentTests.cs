/*
 * Checks the shipped tables by running the load they get in a scene and then following the ids
 * from one table to another. The constructor clears the static caches, attaches SaveDataCS,
 * SceneManager and SaveMainData to one scene object, and keeps the parsed Role_Data elements in
 * _roles. Adding SaveMainData runs the load, which fills the lists of _data that the tests read.
 * Some tests also parse a table again and compare its raw text with the loaded records, which
 * shows entries that the load skipped. xUnit builds a new instance per test case, so the load is
 * repeated and no test depends on another.
 */
using System.Xml;
using Engine;
using Muro;
using Muro.Sorvenhallow;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Tables;

/// <summary>The shipped master tables load whole and every cross-reference the game relies on resolves.</summary>
[Collection("engine")]
public sealed class GameDataContentTests : IDisposable
{
    /// <summary>
    /// Map names that must have exactly one row in both the weather and the drop table; each one is
    /// also the suffix of a stage file.
    /// </summary>
    private static readonly string[] Battles = { "Battle_001", "Battle_002", "Challenge_001" };
    /// <summary>
    /// Element names in Role_Data of the roles that need their own level table and skill-tree rows.
    /// A new playable role gets those two checks once its name is added here.
    /// </summary>
    private static readonly string[] Playable = { "Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa", "Corvin", "Hana" };

    /// <summary>
    /// The holder whose lists the load fills; the tests read it and change nothing in it.
    /// </summary>
    private readonly SaveDataCS _data;
    private readonly SaveMainData _loader;
    /// <summary>
    /// Element nodes under the root of Role_Data. The element name is the role's key, so ids are
    /// compared with Name and not with a child text.
    /// </summary>
    private readonly XmlElement[] _roles;
    private readonly LogCollector _errors;

    /// <summary>
    /// The order matters: caches are cleared before anything loads, the collector exists before the
    /// components so that it hears errors from the load, and the holder is attached before the
    /// loader that fills it.
    /// </summary>
    public GameDataContentTests()
    {
        Log.sink = null;
        _ = new Host();
        Preferences.UseMemory();
        ResetCaches();
        _errors = new LogCollector(LogType.Error, LogType.Exception);
        var obj = new SceneObject("SendMessage");
        _data = obj.AddComponent<SaveDataCS>();
        obj.AddComponent<SceneManager>();
        _loader = obj.AddComponent<SaveMainData>();
        // OfType drops comments and whitespace nodes, which would otherwise count as roles.
        _roles = LineXmlDocument.Parse(Engine.Resources.Load<TextAsset>("Role_Data")!.text).DocumentElement!.ChildNodes.OfType<XmlElement>().ToArray();
    }

    /// <summary>
    /// Clears the caches again so that the tables read here do not reach the next test in the
    /// collection.
    /// </summary>
    public void Dispose()
    {
        _errors.Dispose();
        ResetCaches();
    }

    /// <summary>
    /// These caches are static and outlive the test instance. Without the reset, a table or text
    /// cached by another test could be read in place of the shipped one.
    /// </summary>
    private static void ResetCaches()
    {
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        ItemLanguage.Reset();
        RoleDataReader.Reset();
    }

    /// <summary>
    /// Active and passive skill ids in one set, because items, sets, roles and the skill map may
    /// name either kind. The set is built anew on each access.
    /// </summary>
    private HashSet<string?> SkillIds => _data.SkillList.Select(s => s.MID1).Concat(_data.PassiveSkillList.Select(p => p.ID1)).ToHashSet();

    [Fact]
    public void Every_table_loads_and_ids_are_unique()
    {
        // Checked first, because a failed load takes its rows back and the counts below would then
        // fail without giving the cause.
        Assert.Null(_loader.loadError);
        Assert.Empty(_errors);
        // The number is a floor and not the exact count: new rows pass, while a table that lost
        // much of its content fails.
        AssertUnique(_data.AllItemList.Select(i => i.ID1), 40);
        AssertUnique(_data.SkillList.Select(s => s.MID1), 30);
        // Names must be unique as well as ids, because a role's active skills are keyed by name
        // and two equal names in one role make the read throw.
        AssertUnique(_data.SkillList.Select(s => s.MagieName1), 30);
        AssertUnique(_data.PassiveSkillList.Select(p => p.ID1), 8);
        AssertUnique(_data.ContinuingImpactList.Select(e => e.ID1), 8);
        // Skills and effects must not share an id: active skills and effects look up their texts
        // in the same Skill_Text table, so a shared id would mean a shared text.
        AssertUnique(SkillIds.Concat(_data.ContinuingImpactList.Select(e => e.ID1)), 40);
        AssertUnique(_data.RaceBasicList.Select(b => b.ID1), 8);
        AssertUnique(_data.MoveList.Select(m => m.ID1), 4);
        AssertUnique(_data.SetList.Select(s => s.ID1), 2);
        AssertUnique(_data.FrontList.Select(f => f.ID1), 8);
        AssertUnique(_data.RoleLevelList.Select(l => l.PrefabName1), 8);
        AssertUnique(_data.NPCLevelList.Select(l => l.PrefabName1), 2);
        AssertUnique(_roles.Select(r => r.Name), 16);
    }

    /// <summary>
    /// Copies the sequence to a list first, so a lazy query runs once. Null and empty ids fail
    /// before the duplicate check. Grouping then leaves the repeated ids: a, b, a leaves a, and the
    /// failure message shows it.
    /// </summary>
    private static void AssertUnique(IEnumerable<string?> ids, int atLeast)
    {
        var list = ids.ToList();
        Assert.DoesNotContain(list, string.IsNullOrEmpty);
        Assert.Empty(list.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.True(list.Count >= atLeast, $"only {list.Count} ids");
    }

    [Fact]
    public void Item_ids_are_element_names_and_items_name_real_roles_skills_and_job_skills()
    {
        var roles = _roles.Select(r => (string?)r.Name).ToHashSet();
        var items = LineXmlDocument.Parse(Engine.Resources.Load<TextAsset>("Item_Data")!.text).SelectNodes("/Body/Item_Data/content")!.Cast<XmlNode>().ToList();
        // Compares the number of types in use with the size of the enum, so a new ItemType member
        // fails here until some item has that type.
        Assert.Equal(Enum.GetValues<ItemType>().Length, _data.AllItemList.Select(i => i.GetItemType()).Distinct().Count());
        // Pairs loaded items with raw rows by position. This holds while the load keeps document
        // order and drops no row; a dropped row would shift the later pairs.
        foreach (var (item, node) in _data.AllItemList.Zip(items))
        {
            // VerifyNCName returns its argument or throws, so the comparison passes for a valid
            // XML element name. An id that starts with a digit fails.
            Assert.Equal(item.ID1, XmlConvert.VerifyNCName(item.ID1!));
            Assert.Contains(item.Race1, new[] { "低階", "中階", "高階", "最高階" });
            Assert.All(item.CanUse1, r => Assert.Contains(r, roles));
            // An empty pool text is read as one empty string, not as an empty list, so the empty
            // pieces are filtered out before the lookup.
            var pools = item.Initial_Skill1.Concat(item.Middle_Skill1).Concat(item.Higher_Skill1).Concat(item.Best_Skill1).Where(s => s!.Length > 0);
            Assert.All(pools, s => Assert.Contains(s, SkillIds));
            // The load skips names without a job skill and takes a repeated name once. Equal
            // counts therefore show that each name resolved and none is repeated: a text with one
            // real and one unknown name has two pieces but one record.
            var basics = node.GetText("Race_Basic")!.Split(',', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(basics.Length, item.RaceBasicInformation1.Count);
        }
    }

    [Fact]
    public void Skills_cover_every_targeting_style_and_name_real_push_rules()
    {
        // Distinct and Order make this an exact match: a style that no skill uses any more fails,
        // and so does a new one.
        Assert.Equal(new[] { 1, 4, 5, 6, 7 }, _data.SkillList.Select(s => s.Magiestyle).Distinct().Order());
        Assert.True(_data.SkillList.Select(s => s.ATKRangeStyle1).Distinct().Count() >= 5);
        Assert.Contains(_data.SkillList, s => s.IsHeal);
        var rules = _data.MoveList.Select(m => m.ID1).ToHashSet();
        foreach (var skill in _data.SkillList)
        {
            // The flag and the list must agree both ways: a set flag needs at least one rule id,
            // and a rule id needs the flag. An empty text gives one empty piece, hence the length
            // test.
            Assert.Equal(skill.MoveCheck1, skill.MovePlace1.Any(id => id!.Length > 0));
            Assert.All(skill.MovePlace1.Where(id => id!.Length > 0), id => Assert.Contains(id, rules));
            // A named effect must have been linked exactly once, and an empty id must have linked
            // nothing.
            Assert.Equal(string.IsNullOrEmpty(skill.FcontinuingimpactID1) ? 0 : 1, skill.Fcontinuingimpact1.Count);
            Assert.Equal(string.IsNullOrEmpty(skill.EcontinuingimpactID1) ? 0 : 1, skill.Econtinuingimpact1.Count);
        }
        foreach (var passive in _data.PassiveSkillList)
            Assert.All(passive.MovePlace1.Where(id => id!.Length > 0), id => Assert.Contains(id, rules));
        // Passive skills keep repeated job skills but skip unknown names, so one wrong name makes
        // the loaded total smaller than the number of pieces in the raw text. The totals cover the
        // whole table and do not say which skill is wrong.
        var passiveBasics = LineXmlDocument.Parse(Engine.Resources.Load<TextAsset>("Skill_Data")!.text).SelectNodes("/Body/PassiveSkill/content/Race_Basic")!.Cast<XmlNode>();
        Assert.Equal(passiveBasics.Sum(n => n.InnerText.Split(',', StringSplitOptions.RemoveEmptyEntries).Length),
            _data.PassiveSkillList.Sum(p => p.RaceBasicInformation1.Count));
    }

    /// <summary>
    /// Every active skill shows its class's type icon and the range diagram drawn for its shape
    /// numbers (tools/art/make_skill_icons.py names the diagrams so): a skill whose range changes in
    /// the table fails here until its diagram is drawn again.
    /// </summary>
    [Fact]
    public void Every_skill_shows_its_type_icon_and_the_range_diagram_of_its_shape()
    {
        foreach (var skill in _data.SkillList)
        {
            // The skill id stands on both sides so that a failure message names the skill. A
            // missing icon gives a null name and fails too.
            Assert.Equal((skill.MID1, "SkillType_" + skill.SkillClass1), (skill.MID1, skill.TypeIcon?.name));
            Assert.Equal((skill.MID1, RangeDiagram(skill)), (skill.MID1, skill.RangeIcon?.name));
        }
        // Checked here because the icons are read after the load and may log errors of their own.
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Builds the expected name from the shape numbers. Style 1 with range 3 and hurt range 0 gives
    /// SkillRange_1_3_0; a healing skill of that shape gives SkillRange_1_3_0_Heal. The order of
    /// the suffixes is part of the name.
    /// </summary>
    private static string RangeDiagram(Magie skill)
    {
        var name = $"SkillRange_{skill.ATKRangeStyle1}_{skill.ATKRange1}_{skill.HurtRange1}";
        // For this style the three numbers do not pick out one diagram, so the skill id is added.
        if (skill.ATKRangeStyle1 == 14) name += "_" + skill.MID1;
        // This targeting style has a second shape, the blast, whose three numbers follow the first
        // shape.
        if (skill.Magiestyle == 5) name += $"_Blast_{skill.Grenade_ATKRangeStyle1}_{skill.Grenade_ATKRange11}_{skill.Grenade_HurtRange11}";
        return skill.IsHeal ? name + "_Heal" : name;
    }

    [Fact]
    public void Sets_and_the_skill_map_name_real_items_skills_and_job_skills()
    {
        var items = _data.AllItemList.Select(i => i.ID1).ToHashSet();
        var basics = _data.RaceBasicList.Select(b => b.ID1).ToHashSet();
        foreach (var set in _data.SetList)
        {
            // Empty pieces are not filtered here, so a set with an empty item text fails.
            Assert.All(set.ItemID1, id => Assert.Contains(id, items));
            Assert.NotEmpty(set.ContentList1);
            // The load has already dropped empty pieces from these two lists, so a step that
            // grants no job skill or skill has an empty list and passes.
            Assert.All(set.ContentList1.SelectMany(c => c.Race_Basic1), id => Assert.Contains(id, basics));
            Assert.All(set.ContentList1.SelectMany(c => c.OwnSkill1), id => Assert.Contains(id, SkillIds));
        }
        foreach (var row in _data.FrontList)
        {
            Assert.Contains(row.ID1, SkillIds);
            // A row without a Front entry holds one empty string, which is skipped.
            Assert.All(row.Front1.Where(f => f!.Length > 0), f => Assert.Contains(f, SkillIds));
        }
    }

    [Fact]
    public void Every_role_reads_with_real_ids_its_level_rows_and_its_skill_tree()
    {
        var items = _data.AllItemList.Select(i => i.ID1).ToHashSet();
        var basics = _data.RaceBasicList.Select(b => b.ID1).ToHashSet();
        var tree = _data.FrontList.Select(f => f.ID1).ToHashSet();
        // Assert.Subset takes the larger set first: each playable name must be a role key.
        Assert.Subset(_roles.Select(r => r.Name).ToHashSet(), Playable.ToHashSet());
        var keys = _roles.Select(r => r.Name).ToHashSet();
        foreach (var node in _roles)
        {
            // A role is named by its key; the units an item summons are named by the item's id.
            var prefab = node.GetText("Active/prefab", single: true);
            if (items.Contains(node.Name)) Assert.Contains(prefab, keys);
            else Assert.Equal(node.Name, prefab);
            foreach (var slot in new[] { "Weapon", "Armor1", "Armor2", "Item1" })
            {
                var id = node.GetText(slot + "/ID", single: true);
                // An empty slot is allowed; a filled one must name a real item.
                Assert.True(id == "" || items.Contains(id), $"{node.Name} {slot} {id}");
            }
            // The format 00 turns 1 to 4 into ActiveSkill01 to ActiveSkill04. The two passive
            // slots are added and empty slots dropped.
            var skills = Enumerable.Range(1, 4).Select(n => node.GetText($"ActiveSkill{n:00}/ID", single: true)).Concat(
                new[] { node.GetText("PassiveSkill/ID", single: true), node.GetText("PassiveSkill2/ID", single: true) }).Where(s => s!.Length > 0).ToList();
            // Unlike the slots, this list keeps its empty pieces, so an empty text or a trailing
            // comma fails the lookup below. A role has to list at least one learned skill.
            var learned = node.GetText("DefaultSkill/ID")!.Split(',');
            Assert.All(skills.Concat(learned), s => Assert.Contains(s, SkillIds));
            Assert.All(node.GetText("Property/Race_Basic")!.Split(',', StringSplitOptions.RemoveEmptyEntries), b => Assert.Contains(b, basics));
            // The Quality of a level tree is stored as PrefabName1, which is why the two are
            // compared.
            Assert.Contains(_data.NPCLevelList, l => l.PrefabName1 == node.GetText("Active/Quality"));

            // Reads the role both without and with the effects of equipment and passives. Read
            // fills the record it is given, so each pass starts with a new one.
            foreach (var carefree in new[] { true, false })
            {
                var role = new PropertyBasic { PrefabName1 = node.Name };
                RoleDataReader.Read(node, role, carefree);
                Assert.NotEmpty(role.ActiveSkill1);
                Assert.True(role.HP1 > 0);
            }
            if (!Playable.Contains(node.Name)) continue;
            var rows = _data.RoleLevelList.Single(l => l.PrefabName1 == node.Name).LevelList1;
            var level = node.GetInt("Property/level");
            // The role's exp must equal the row of its level, and NextExp the row after it. A role
            // at level 4 needs rows 4 and 5; Single throws if either is missing or doubled.
            Assert.Equal(rows.Single(r => r.Lv1 == level).Exp1, node.GetInt("Property/exp"));
            Assert.Equal(rows.Single(r => r.Lv1 == level + 1).Exp1, node.GetInt("Property/NextExp"));
            Assert.All(learned, s => Assert.Contains(s, tree));
        }
    }

    [Fact]
    public void Level_tables_run_in_order_to_one_row_past_the_top_level()
    {
        foreach (var table in _data.RoleLevelList.Concat(_data.NPCLevelList))
        {
            var rows = table.LevelList1;
            // Levels must run 1, 2, 3 and so on without gap or repeat, in document order.
            Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Lv1));
            Assert.Equal(0, rows[0].Exp1);
            // Zipping the rows with themselves shifted by one compares each with its successor;
            // equal values fail as well.
            Assert.All(rows.Zip(rows.Skip(1)), p => Assert.True(p.Second.Exp1 > p.First.Exp1));
            // The last row closes the table and is not meant to be reached: if the row before it
            // needs 500, it must need at least 5000. It also gives a role at the top level a next
            // row to read.
            Assert.True(rows[^1].Exp1 >= 10 * rows[^2].Exp1, $"{table.PrefabName1}: the last row must be out of reach");
        }
    }

    [Fact]
    public void Every_battle_has_weather_for_all_times_and_kinds_and_drops_of_real_items_and_roles()
    {
        var items = _data.AllItemList.Select(i => i.ID1).ToHashSet();
        // Starts with the role keys and takes in the special forms of the battles before any drop
        // is checked.
        var roles = _roles.Select(r => (string?)r.Name).ToHashSet();
        // A unit in a special form drops by the key of that form.
        foreach (var battle in Battles)
            roles.UnionWith(LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>(StageFile.PREFIX + battle)!.text)
                .SelectNodes("//Specialprefab")!.Cast<XmlNode>().Select(n => (string?)n.InnerText));
        // The ids "0" to "7". Both sides must list these eight in this order, since the comparison
        // covers sequence and count.
        var ids = Enumerable.Range(0, 8).Select(i => i.ToString()).ToArray();
        foreach (var battle in Battles)
        {
            var weather = _data.weatherdataList.Single(w => w.Mapname == battle);
            Assert.Equal(ids, weather.Player1.Select(w => w.ID1));
            Assert.Equal(ids, weather.Enemy1.Select(w => w.ID1));
            var drops = _data.AllChapterBonus.Single(b => b.ChapterName1 == battle);
            foreach (var role in drops.AllRoleList1)
            {
                Assert.Contains(role.ID1, roles);
                Assert.All(role.BonusList1, b => Assert.Contains(b.ItemID1, items));
                // The scale ends at 100, so 0.5 means half a percent. An entry with a chance of
                // zero fails.
                Assert.All(role.BonusList1, b => Assert.InRange(b.Percent, 0.1f, 100f));
            }
        }
    }

    [Fact]
    public void Every_item_skill_effect_and_passive_has_texts_in_all_four_languages()
    {
        // Pairs each text table with the ids looked up in it; effects have no table of their own
        // and share Skill_Text.
        var tables = new (string file, IEnumerable<string?> ids)[]
        {
            ("Item_Text", _data.AllItemList.Select(i => i.ID1)),
            ("Skill_Text", _data.SkillList.Select(s => s.MID1).Concat(_data.ContinuingImpactList.Select(e => e.ID1))),
            ("PassiveSkill_Text", _data.PassiveSkillList.Select(p => p.ID1)),
        };
        // The current language is static. The finally block restores it even when an assertion
        // throws, or later tests would run in the language that failed.
        var previous = Language.current;
        try
        {
            foreach (var language in Enum.GetValues<LanguageType>())
            {
                Language.current = language;
                foreach (var (file, ids) in tables)
                    foreach (var id in ids)
                    {
                        var text = ItemLanguage.Find(file, id!);
                        // Checked before the fields are read, because the lookup result may stand
                        // for a missing text.
                        Assert.False(ItemLanguage.IsNullOrMissing(text), $"{file} {id} {language}");
                        Assert.All(new[] { text.Name, text.Content, text.AddContent }, t => Assert.False(string.IsNullOrWhiteSpace(t), $"{file} {id} {language}"));
                    }
            }
        }
        finally { Language.current = previous; }
    }

    /// <summary>
    /// Each name is loaded as an asset, so a new difficulty needs a line here to be checked.
    /// </summary>
    [Theory]
    [InlineData("BalanceSetting_Easy")]
    [InlineData("BalanceSetting_Normal")]
    [InlineData("BalanceSetting_Hard")]
    public void Difficulties_load_by_name_and_reward_real_items_roles_and_money(string name)
    {
        var balance = ResourceLoader.Load<BalanceSetting>(name, "");
        Assert.NotNull(balance);
        Assert.Equal(name, balance!.name);
        Assert.InRange(balance.enemyPropertiesFactor, 0.5f, 2f);
        Assert.InRange(balance.sceneDamageFactor, 0.5f, 2f);
        Assert.NotEmpty(balance.randomItemValues);
        Assert.All(balance.randomItemValues, q => Assert.InRange(q, 1, 6));
        Assert.NotEmpty(balance.finishVouchers);
        // Role vouchers carry an unlock id and not a role name, so the comma-separated Unlockers
        // texts are collected. A text with two ids adds both to the set.
        var unlockers = _roles.SelectMany(r => (r.GetText("Active/Unlockers") ?? "").Split(',')).Select(u => (string?)u).ToHashSet();
        foreach (var voucher in balance.finishVouchers)
            switch (voucher.type)
            {
                case VoucherType.Item: Assert.Contains(_data.AllItemList, i => i.ID1 == voucher.note); break;
                case VoucherType.Role: Assert.Contains(voucher.note, unlockers); break;
                // The note holds the amount as text; int.Parse throws on anything that is not a
                // number, which also fails the test.
                case VoucherType.Money: Assert.True(int.Parse(voucher.note) > 0); break;
                // A voucher type without a case fails here until a check for it is written.
                default: Assert.Fail($"{name}: unexpected voucher {voucher.type}"); break;
            }
    }

    /// <summary>
    /// The defaults are neutral: factors of 1 scale nothing, the item values cover the whole range
    /// of 1 to 6, and no voucher is granted.
    /// </summary>
    [Fact]
    public void A_new_difficulty_changes_nothing()
    {
        var balance = new BalanceSetting();
        Assert.Equal((1f, 1f), (balance.enemyPropertiesFactor, balance.sceneDamageFactor));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, balance.randomItemValues);
        Assert.Empty(balance.finishVouchers);
    }
}
