/*
 * Copies one XML role node into a PropertyBasic supplied by the caller, and separately answers
 * which catalogue roles a set of unlock ids opens. Read creates a short-lived reader for the node
 * and runs its private steps in a fixed order, because later steps use values that earlier ones
 * have put in the record. Ids found in the node are looked up in the master lists of the
 * SaveDataCS taken when the reader is built; an unknown id raises no error. The unlock table is
 * static, outlives the readers, and is rebuilt from the catalogue on the first query after Reset.
 */
using System.Xml;
using Engine;
using PropertyData;

namespace Muro;

/// <summary>
/// Builds a unit record from a role node of "Role_Data" or of a stage file: equipment, active and
/// passive skills are copies of the master records of the live holder, job skills the shared masters.
/// Also knows which unlock ids unlock which catalogue role.
/// </summary>
public sealed class RoleDataReader
{
    // A new world (a new host) starts this run's state afresh.
    static RoleDataReader() => World.AddResetHook(Reset);

    private const string _CATALOGUE = "Role_Data";

    /// <summary>
    /// Pairs each child element of the role node with the item type it fills: Armor2 holds the
    /// accessory and Item1 the shoes. The array order is also the order in which items are put on.
    /// </summary>
    private static readonly (string slot, ItemType type)[] _slots =
        { ("Weapon", ItemType.Weapon), ("Armor1", ItemType.Armor), ("Armor2", ItemType.Accessory), ("Item1", ItemType.Shoes) };

    /// <summary>
    /// Null means not built yet. It is assigned only once BuildUnlockers returns, so a failed build
    /// leaves it null and the next query tries again.
    /// </summary>
    private static OrderedDictionary<string, string[]>? _unlockerTable;

    private readonly XmlNode _root;
    private readonly XmlNode? _property;
    private readonly PropertyBasic _role;
    private readonly bool _carefree;
    private readonly SaveDataCS _data;

    private RoleDataReader(XmlNode node, PropertyBasic role, bool carefree)
    {
        _root = node;
        _property = node.SelectFirstNode("Property");
        _role = role;
        _carefree = carefree;
        _data = SaveDataCS.Require();
    }

    /// <summary>Role key to its unlock ids, for every catalogue role that has any; built on first use.</summary>
    private static OrderedDictionary<string, string[]> _unlockers => _unlockerTable ??= BuildUnlockers();

    /// <summary>
    /// Fills <paramref name="role"/> from a role node. With <paramref name="carefree"/> equipment and
    /// passive skills go straight into their slots; without it they are put on, with their effects.
    /// </summary>
    public static void Read(XmlNode node, PropertyBasic role, bool carefree)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(role);
        var reader = new RoleDataReader(node, role, carefree);
        // Must come first: ReadStats computes hit points from the level set here, and
        // ReadRaceBasics logs the name. The stats in turn are plain assignments, so they precede
        // the equipment and passive skills that may be put on with effects.
        reader.ReadMain();
        reader.ReadStats();
        reader.ReadResources();
        reader.ReadFightSettings();
        reader.ReadRaceBasics();
        reader.ReadEquipment();
        reader.ReadActiveSkills();
        reader.ReadPassiveSkills();
    }

    /// <summary>The catalogue roles, in document order, that any of these unlock ids unlocks.</summary>
    public static string[] GetUnlockedRoles(string[] unlockers)
    {
        ArgumentNullException.ThrowIfNull(unlockers);
        // One shared id is enough. Ids are compared as whole strings, and an empty argument array
        // gives an empty result.
        return _unlockers.Where(p => p.Value.Any(unlockers.Contains)).Select(p => p.Key).ToArray();
    }

    /// <summary>Forgets the unlock table (content changed, tests).</summary>
    internal static void Reset() => _unlockerTable = null;

    /// <summary>
    /// ReadMain asks for this before its first assignment, so a node without Property fails with
    /// the record still untouched.
    /// </summary>
    private XmlNode PropertyNode => _property ?? throw new ArgumentNullException("node", $"角色 {_root.Name} 缺少 Property！");

    private string Property(string name) => PropertyNode.GetText(name) ?? "";

    private int PropertyInt(string name) => PropertyNode.GetInt(name);

    private void ReadMain()
    {
        _role.Name1 = Property("name");
        _role.Race1 = Property("race");
        _role.Level1 = PropertyInt("level");
        _role.EXP1 = PropertyInt("exp");
        _role.Next_EXP1 = PropertyInt("NextExp");
        _role.SkillPoint1 = PropertyInt("SkillPoint");
        _role.PropertyPoint1 = PropertyInt("PropertyPoint");
        // Priority sits under the role node's Active element, not under Property like the other
        // values here.
        _role.Priority1 = _root.GetInt("Active/Priority");
    }

    private void ReadStats()
    {
        _role.Strength1 = PropertyInt("Strength");
        _role.Health1 = PropertyInt("Health");
        _role.Speed1 = PropertyInt("Speed");
        _role.Magic1 = PropertyInt("Magic");
        _role.Defense1 = PropertyInt("Defense");
        _role.Range1 = PropertyInt("Range");
        // At level 1 the maximum is ten times Health, and each further level adds Health once
        // more: Health 12 gives 120 at level 1 and 168 at level 5. The unit starts at full hit
        // points.
        var hp = _role.Health1 * (_role.Level1 + 9);
        _role.MaxHP1 = hp;
        _role.HP1 = hp;
    }

    private void ReadResources()
    {
        _role.ImagID1 = Property("ImagID1");
        _role.FullImageID1 = Property("FullImageID");
        _role.AttackImageID1 = Property("AttackImageID");
        _role.RoleSelect1 = Property("RoleSelect");
        _role.RoleOrder1 = Property("RoleOrder");
        _role.SkillTree1 = Property("SkillTree");
    }

    private void ReadFightSettings()
    {
        _role.CollaborationMain = PropertyInt("CollaborationMain");
        _role.CollaborationSecond = PropertyInt("CollaborationSecond");
        _role.AutoStyle1 = PropertyInt("AutoStyle");
        _role.AutoActiveFlag1 = PropertyInt("AutoActiveFlag") == 1;
    }

    private void ReadRaceBasics()
    {
        var ids = Property("Race_Basic").Split(',');
        // A text that is empty or starts with a comma grants nothing, whatever follows.
        if (ids[0].Length == 0) return;
        // The result follows the order of the master list, not of the text; an id written twice
        // grants its entry once, and an unmatched id is dropped. The entries added are the master
        // objects themselves, so changing one through this role changes it for every other holder.
        var basics = _data.RaceBasicList.Where(b => ids.Contains(b.ID1)).ToList();
        _role.RaceBasicInformation1.AddRange(basics);
        Log.Info(string.Format("{0} 得到職業技能：{1}", _role.Name1, string.Join(", ", basics.Select(b => b.ID1))));
    }

    private void ReadEquipment()
    {
        foreach (var (slot, type) in _slots)
        {
            // A missing or unknown id yields an empty item of the slot's type, so all four slots
            // are filled either way.
            var item = FindItem(_root.GetText(slot + "/ID", "", single: true)!) ?? ItemData.CreateEmpty(type);
            if (_carefree) SetSlot(type, item);
            else _role.SetItem(type, item);
        }
    }

    private ItemData? FindItem(string id)
    {
        if (id.Length == 0 || _data.AllItemList.FirstOrDefault(i => i.ID1 == id) is not { } master) return null;
        // Cloned before the flag is set, so the master item keeps its own Reviewed1.
        var item = DataSerializer.Clone(master);
        item.Reviewed1 = true;
        return item;
    }

    private void SetSlot(ItemType type, ItemData item)
    {
        switch (type)
        {
            case ItemType.Weapon: _role.Weapon1 = item; break;
            case ItemType.Armor: _role.Armor11 = item; break;
            case ItemType.Accessory: _role.Armor21 = item; break;
            // Takes the shoes, the only type in _slots left over; a further type added there would
            // land in this slot too.
            default: _role.Item11 = item; break;
        }
    }

    private void ReadActiveSkills()
    {
        for (var n = 1; n <= 4; n++)
        {
            var id = _root.GetText(string.Format("ActiveSkill{0:00}/ID", n), "", single: true)!;
            if (id.Length == 0 || _data.SkillList.FirstOrDefault(s => s.MID1 == id) is not { } master) continue;
            var skill = SaveMainData.skillbuild(DataSerializer.Clone(master));
            // Records the element number, so gaps survive: with only ActiveSkill01 and
            // ActiveSkill03 filled, the skills get Space 1 and 3.
            skill.Space = n;
            _role.ActiveSkill1.Add(skill.MagieName1!, skill);
        }
    }

    private void ReadPassiveSkills()
    {
        var skills = new List<PassiveSkill?>();
        // Reads PassiveSkill and then PassiveSkill2. A missing one leaves no gap, so a lone second
        // skill becomes the first entry of the list.
        foreach (var suffix in new[] { "", "2" })
        {
            var id = _root.GetText(string.Format("PassiveSkill{0}/ID", suffix), "", single: true)!;
            if (id.Length > 0 && _data.PassiveSkillList.FirstOrDefault(p => p.ID1 == id) is { } master)
                skills.Add(DataSerializer.Clone(master));
        }
        if (_carefree) _role.PassiveSkill1.AddRange(skills);
        else _role.SetPassiveSkills(skills);
    }

    private static OrderedDictionary<string, string[]> BuildUnlockers()
    {
        var asset = ResourceLoader.Load<TextAsset>(_CATALOGUE) ?? throw new FileNotFoundException($"找不到角色資料表：{_CATALOGUE}", _CATALOGUE);
        var table = new OrderedDictionary<string, string[]>(StringComparer.Ordinal);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Whitespace is preserved by the parse, so the children include text nodes; only elements
        // are roles.
        foreach (var role in LineXmlDocument.Parse(asset.text, preserveWhitespace: true).DocumentElement!.ChildNodes.OfType<XmlElement>())
        {
            // Names are tracked apart from the table because roles without unlock ids never enter
            // it, yet a repeat of one must still stop the build.
            if (!keys.Add(role.Name))
                throw new InvalidDataException($"角色資料表 {_CATALOGUE} 第 {role.GetLine()} 行：角色 {role.Name} 重複。");
            var text = role.GetText("Active/Unlockers") ?? "";
            // Pieces are not trimmed: "a, b" gives "a" and " b", and the second does not match a
            // query for "b".
            if (text.Length > 0) table.Add(role.Name, text.Split(','));
        }
        return table;
    }
}
