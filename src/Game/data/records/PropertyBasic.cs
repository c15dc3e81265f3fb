using System.Runtime.Serialization;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

namespace PropertyData;

/// <summary>
/// The record of one unit. Stats, HP, job skills and set bonuses always include what the unit
/// wears and carries: every change goes through the rules below, and taking a thing off runs the
/// same rule with the opposite sign. Stored by field name in declaration order.
/// </summary>
[Serializable]
public partial class PropertyBasic : IDeserializationCallback
{
    private string? PrefabName;
    private string? Race;
    private string? Name;
    private int Priority;
    private int Strength;
    private int STupdown;
    private int Health;
    private int HLupdown;
    private int Speed;
    private int SPupdown;
    private int Magic;
    private int MGupdown;
    private int Defense;
    private int DFupdown;
    private int Range;
    private int RGupdown;
    private int HP;
    private float MaxHP;
    private float EXP;
    private float Next_EXP;
    private int Level;
    private int SkillPoint;
    private int PropertyPoint;
    private string? ImagID;
    private string? AttackImageID;
    private string? FullImageID;
    private string? RoleSelect;
    private string? RoleOrder;
    private string? SkillTree;
    private bool AutoActiveFlag;
    private int AutoStyle;
    private int collaborationMain;
    private int collaborationSecond;
    private Vector3 postion;
    // Insertion-ordered: the first entry is the unit's first skill and the button order follows it.
    private OrderedDictionary<string, Magie> ActiveSkill;
    private List<PassiveSkill?> PassiveSkill;
    private ItemData Weapon;
    private ItemData Armor1;
    private ItemData Armor2;
    private ItemData Item1;
    private List<Race_Basic> RaceBasicInformation;
    private List<SetSaveData> SetDataList;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    // Kept only because saved files carry them.
    private ItemData? Item2;
    private int HPupdown;
    private int MP;
    private int MPupdown;
    private int MaxMP;
    private ColliderPoint? FriendSkill;
    private ColliderPoint? EnemySkill;
    private ColliderPoint? FriendSkillColl;
    private ColliderPoint? EnemySkillColl;
    private List<Touchcount>? touchcount;
    private string? MainImageID;
    private string? MaterialnName;
    private bool ReadOnliy;
#pragma warning restore CS0169, CS0649

    public PropertyBasic()
    {
        Race = "戰士";
        Name = "勇士";
        Strength = 10;
        Health = 10;
        Speed = 10;
        Magic = 10;
        Defense = 10;
        Range = 3;
        HP = 100;
        MaxHP = 100;
        Level = 1;
        ActiveSkill = new();
        PassiveSkill = new();
        Weapon = new ItemData();
        Armor1 = new ItemData();
        Armor2 = new ItemData();
        Item1 = new ItemData();
        RaceBasicInformation = new();
        SetDataList = new();
    }

    public string? PrefabName1 { get => PrefabName; set => PrefabName = value; }
    public string? Race1 { get => Race; set => Race = value; }
    public string? Name1 { get => Name; set => Name = value; }
    public int Priority1 { get => Priority; set => Priority = value; }
    public int Strength1 { get => Strength; set => Strength = value; }
    public int STupdown1 { get => STupdown; set => STupdown = value; }
    /// <summary>Plain: moves neither HP nor MaxHP (<see cref="ApplyHealth"/> does).</summary>
    public int Health1 { get => Health; set => Health = value; }
    public int HLupdown1 { get => HLupdown; set => HLupdown = value; }
    public int Speed1 { get => Speed; set => Speed = value; }
    public int SPupdown1 { get => SPupdown; set => SPupdown = value; }
    public int Magic1 { get => Magic; set => Magic = value; }
    public int MGupdown1 { get => MGupdown; set => MGupdown = value; }
    public int Defense1 { get => Defense; set => Defense = value; }
    public int DFupdown1 { get => DFupdown; set => DFupdown = value; }
    public int Range1 { get => Range; set => Range = value; }
    public int RGupdown1 { get => RGupdown; set => RGupdown = value; }

    /// <summary>Setting 0 or less marks the unit dead for the battle's turn controller first.</summary>
    public int HP1
    {
        get => HP;
        set
        {
            if (value <= 0) PatchRoundDieFlag();
            HP = value;
        }
    }

    public int MaxHP1 { get => (int)MaxHP; set => MaxHP = value; }
    public int EXP1 { get => (int)EXP; set => EXP = value; }
    public int Next_EXP1 { get => (int)Next_EXP; set => Next_EXP = value; }
    public int Level1 { get => Level; set => Level = value; }
    public int SkillPoint1 { get => SkillPoint; set => SkillPoint = value; }
    public int PropertyPoint1 { get => PropertyPoint; set => PropertyPoint = value; }
    public string? ImagID1 { get => ImagID; set => ImagID = value; }
    public string? AttackImageID1 { get => AttackImageID; set => AttackImageID = value; }
    public string? FullImageID1 { get => FullImageID; set => FullImageID = value; }
    public string? RoleSelect1 { get => RoleSelect; set => RoleSelect = value; }
    public string? RoleOrder1 { get => RoleOrder; set => RoleOrder = value; }
    public string? SkillTree1 { get => SkillTree; set => SkillTree = value; }
    public bool AutoActiveFlag1 { get => AutoActiveFlag; set => AutoActiveFlag = value; }
    public int AutoStyle1 { get => AutoStyle; set => AutoStyle = value; }
    public int CollaborationMain { get => collaborationMain; set => collaborationMain = value; }
    public int CollaborationSecond { get => collaborationSecond; set => collaborationSecond = value; }
    public Vector3 Postion { get => postion; set => postion = value; }
    public OrderedDictionary<string, Magie> ActiveSkill1 { get => ActiveSkill; set => ActiveSkill = value; }
    public List<PassiveSkill?> PassiveSkill1 { get => PassiveSkill; set => PassiveSkill = value; }
    public ItemData Weapon1 { get => Weapon; set => Weapon = value; }
    public ItemData Armor11 { get => Armor1; set => Armor1 = value; }
    public ItemData Armor21 { get => Armor2; set => Armor2 = value; }
    public ItemData Item11 { get => Item1; set => Item1 = value; }
    public List<Race_Basic> RaceBasicInformation1 { get => RaceBasicInformation; set => RaceBasicInformation = value; }
    public List<SetSaveData> SetDataList1 { get => SetDataList; set => SetDataList = value; }

    /// <summary>The first active skill in table order; fails when the unit has none.</summary>
    public Magie FirstActiveSkill => ActiveSkill.Values.First();

    /// <summary>Passive slots the unit may fill at its level.</summary>
    public int GetPassiveSkillLimit() => Level > 9 ? 3 : Level < 5 ? 1 : 2;

    /// <summary>
    /// The role's learned skill ids: the live list of the progress record, not a copy.
    /// </summary>
    public List<string?> GetOwnSkills()
    {
        var live = SaveDataCS.Require();
        return live.MainData1.SkillList1.First(r => r.RoleName1 == PrefabName).SkillID1;
    }

    /// <summary>Sets Health and moves MaxHP and HP with it; a dead unit stays dead.</summary>
    public void ApplyHealth(int value)
    {
        var maxHp = Math.Max(Formula.GetMaxHP((int)MaxHP, Health, value, Level), 1);
        var moved = Formula.GetHP(HP, Health, value, Level);
        var hp = HP >= 1 ? Math.Clamp(moved, 1, maxHp) : Math.Min(moved, 0);
        MaxHP = maxHp;
        if (hp <= 0) PatchRoundDieFlag();
        HP = hp;
        Health = value;
    }

    /// <summary>
    /// Takes job skills off or puts them on. Every held job skill sharing an id with one of
    /// <paramref name="basics"/> goes, whatever its source, so a unit holds one per id.
    /// </summary>
    public void ApplyRaceBasics(List<Race_Basic>? basics, bool equip)
    {
        if (basics == null || basics.Count == 0) return;
        var ids = basics.Select(b => b.ID1).ToHashSet();
        RaceBasicInformation.RemoveAll(b => ids.Contains(b.ID1));
        if (!equip) return;
        foreach (var basic in basics)
            if (!RaceBasicInformation.Contains(basic)) RaceBasicInformation.Add(basic);
    }

    public ItemData GetItem(ItemType type) => Slot(type).get(this);

    /// <summary>
    /// Equips <paramref name="item"/> (null empties the slot) and recomputes the set bonuses.
    /// Everything that can fail is settled before the record changes, so a failure leaves the
    /// unit as it was.
    /// </summary>
    public void SetItem(ItemType type, ItemData? item)
    {
        var slot = Slot(type);
        var old = slot.get(this);
        var sets = SceneManager.Require();
        Magie? fallback = null;
        PassiveSkill? granted = null;
        var unequipOld = !ItemData.IsNullOrEmpty(old);
        if (unequipOld)
        {
            var id = old.OwnSkill1;
            if (ActiveSkill.Count > 0 && id == FirstActiveSkill.MID1) fallback = FindFallbackSkill();
            granted = PassiveSkill.FirstOrDefault(p => p != null && p.ID1 == id);
        }

        if (unequipOld)
        {
            ApplyItem(old, false);
            if (fallback != null) SetActiveSkill(fallback);
            SetPassiveSkill(granted, -1);
        }
        if (!ItemData.IsNullOrEmpty(item)) ApplyItem(item!, true);
        slot.set(this, item ?? ItemData.CreateEmpty(type));
        sets.SetActive(this);
    }

    /// <summary>Makes <paramref name="skill"/> the only active skill; null picks the first learned master skill.</summary>
    public void SetActiveSkill(Magie? skill)
    {
        skill ??= FindFallbackSkill();
        var previous = FirstActiveSkill;
        if (ReferenceEquals(skill, previous)) return;
        var key = skill.MagieName1 ?? throw new ArgumentNullException(nameof(skill), "技能名稱不能是空值！");
        ActiveSkill.Clear();
        ActiveSkill.Add(key, skill);
        Log.Info(string.Format("{0} 的主動技能從 [{1}] 改為 [{2}]。", Name, previous.MID1, skill.MID1));
    }

    /// <summary>Puts a skill into slot <paramref name="index"/>; -1 only takes it out of every slot.</summary>
    public void SetPassiveSkill(PassiveSkill? skill, int index)
    {
        var list = new List<PassiveSkill?>(PassiveSkill);
        if (skill != null)
            for (var i = 0; i < list.Count; i++)
                if (list[i] != null && list[i]!.ID1 == skill.ID1) list[i] = null;
        while (list.Count < index + 1) list.Add(null);
        if (index >= 0) list[index] = skill;
        SetPassiveSkills(list);
    }

    /// <summary>Replaces every passive slot: the old skills come off last to first, the new go on first to last.</summary>
    public void SetPassiveSkills(IEnumerable<PassiveSkill?>? skills)
    {
        var old = PassiveSkill.ToArray();
        var next = skills?.ToArray() ?? Array.Empty<PassiveSkill?>();
        if (old.Length == next.Length && old.Zip(next).All(p => ReferenceEquals(p.First, p.Second))) return;
        for (var i = old.Length - 1; i >= 0; i--)
            if (old[i] != null) ApplyPassiveSkill(old[i]!, false);
        foreach (var s in next)
            if (s != null) ApplyPassiveSkill(s, true);
        PassiveSkill.Clear();
        PassiveSkill.AddRange(next);
        Log.Info(string.Format("{0} 的被動技能從 [{1}] 改為 [{2}]。", Name, Ids(old), Ids(next)));
    }

    /// <summary>Puts a buff's amount on its stat or takes it off; other codes change nothing.</summary>
    public void ApplyBuff(ContinuingImpact buff, bool equip, bool updateUpdown)
    {
        var p = equip ? buff.point1 : -buff.point1;
        var marker = GetUpdown(equip, p);
        switch (buff.Attributes1)
        {
            case 1: if (updateUpdown) STupdown = marker; Strength += p; break;
            case 2: if (updateUpdown) HLupdown = marker; ApplyHealth(Health + p); break;
            case 3: if (updateUpdown) SPupdown = marker; Speed += p; break;
            case 4: if (updateUpdown) MGupdown = marker; Magic += p; break;
            case 5: if (updateUpdown) DFupdown = marker; Defense += p; break;
            case 9: if (updateUpdown) RGupdown = marker; Range += p; break;
        }
    }

    public void OnDeserialization(object? sender) => PatchDeserializeRaceBasic();

    internal void ApplyItem(ItemData item, bool equip) => ApplyBonus(item, item.RaceBasicInformation1, equip);

    /// <summary>Puts the flat amounts and the job skills on, or takes them off.</summary>
    internal void ApplyBonus(IStatBonus bonus, List<Race_Basic>? basics, bool equip)
    {
        var s = equip ? 1 : -1;
        ApplyHealth(Health + s * bonus.Health1);
        Strength += s * bonus.Strength1;
        Speed += s * bonus.Speed1;
        Magic += s * bonus.Magic1;
        Defense += s * bonus.Defense1;
        Range += s * bonus.Range1;
        ApplyRaceBasics(basics, equip);
    }

    /// <summary>
    /// A factor is taken of the stat's value at the time of the call, so taking a factor-based
    /// skill off need not restore the earlier value.
    /// </summary>
    internal void ApplyPassiveSkill(PassiveSkill skill, bool equip)
    {
        var s = equip ? 1 : -1;
        Strength += s * Change(skill.STpercent1, Strength, skill.Strength1);
        ApplyHealth(Health + s * Change(skill.HLpercent1, Health, skill.Health1));
        Speed += s * Change(skill.SPpercent1, Speed, skill.Speed1);
        Magic += s * Change(skill.MGpercent1, Magic, skill.Magic1);
        Defense += s * Change(skill.DFpercent1, Defense, skill.Defense1);
        Range += s * Change(skill.RGpercent1, Range, skill.Range1);
        var m = (int)MaxHP;
        MaxHP = m + s * Change(skill.MaxHPpercent1, m, skill.MaxHP1);
        ApplyRaceBasics(skill.RaceBasicInformation1, equip);
    }

    internal static int GetUpdown(bool equip, int delta) => delta == 0 || !equip ? 0 : delta > 0 ? 1 : 2;

    internal void PatchDeserializeRaceBasic()
    {
        RaceBasicInformation ??= new();
        var seen = new HashSet<string?>();
        var removed = RaceBasicInformation.RemoveAll(b => !seen.Add(b.ID1));
        if (removed > 0) Log.Warning(Name + " 移除重複的職業技能：" + removed);
    }

    /// <summary>Marks this unit dead in its side table; only for the very record a battle unit holds.</summary>
    internal void PatchRoundDieFlag()
    {
        if (string.IsNullOrEmpty(Name)) return;
        var obj = SceneObject.Find(Name);
        var unit = obj?.GetComponent<PlayerPoint>();
        if (unit == null || !ReferenceEquals(unit.Data, this)) return;
        var turns = ComponentFinder<RoundCountrol>.Find().FirstOrDefault();
        if (turns == null) return;
        var table = MapUtility.IsPlayer(obj) ? turns.PlayerList : turns.EnemyList;
        if (table.TryGetValue(Name, out var status)) status.LiveOrDie1 = true;
    }

    private Magie FindFallbackSkill()
    {
        var masters = SaveDataCS.Require().SkillList1.ToDictionary(m => m.MID1!);
        var id = GetOwnSkills().First(id => id != null && masters.ContainsKey(id));
        return masters[id!];
    }

    private static int Change(float factor, int value, int flat) => factor != 0 ? (int)(float)(factor * value) : flat;

    private static string Ids(IEnumerable<PassiveSkill?> skills) => string.Join(", ", skills.Select(s => s == null ? "null" : s.ID1));

    private static (Func<PropertyBasic, ItemData> get, Action<PropertyBasic, ItemData> set) Slot(ItemType type) =>
        _slots.TryGetValue(type, out var slot)
            ? slot
            : throw new ArgumentException((Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString()) + " 不是裝備！", nameof(type));

    private static readonly Dictionary<ItemType, (Func<PropertyBasic, ItemData> get, Action<PropertyBasic, ItemData> set)> _slots = new()
    {
        [ItemType.Weapon] = (u => u.Weapon1, (u, i) => u.Weapon1 = i),
        [ItemType.Armor] = (u => u.Armor11, (u, i) => u.Armor11 = i),
        [ItemType.Accessory] = (u => u.Armor21, (u, i) => u.Armor21 = i),
        [ItemType.Shoes] = (u => u.Item11, (u, i) => u.Item11 = i),
    };

    /// <summary>A job skill: which damage or heal step it changes and by how much. Shared master rows.</summary>
    [Serializable]
    public class Race_Basic
    {
        private string? ID;
        private int Style;
        private float Percent;
        private float Damage;
        private float Range;
        private float Round;
#pragma warning disable CS0169 // stored in saved files; no rule reads them
        private List<string>? Race;
        private float UpRound;
        private float UpRange;
        private float UpDamage;
        private float UpPercent;
        private int MaxLV;
        private int NowLV;
#pragma warning restore CS0169

        public string? ID1 { get => ID; set => ID = value; }
        public int Style1 { get => Style; set => Style = value; }
        public float Percent1 { get => Percent; set => Percent = value; }
        public float Damage1 { get => Damage; set => Damage = value; }
        public float Range1 { get => Range; set => Range = value; }
        public float Round1 { get => Round; set => Round = value; }
    }

#pragma warning disable CS0169 // stored in saved files; no rule reads them
    /// <summary>Only the element type of a field old saves carry.</summary>
    [Serializable]
    public class Touchcount
    {
        private int count;
        private float Magnification;
    }
}
