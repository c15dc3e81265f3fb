using Engine;
using Muro;
using Muro.Sorvenhallow;
using PropertyData;

/// <summary>
/// The player's progress. Stored by field name in declaration order, the unused fields too:
/// old saves carry them.
/// </summary>
[Serializable]
public class PlayerMainData
{
    private VoucherData? appliedVoucher;
    private string? balanceSetting;
    private int Money;
    private List<string?> Map;
    private string? SceneID;
    private int SceneClass;
    private List<PlayersItem> AllItemList;
    private List<string?> FinishBalance;
    private List<MapControl.MapRoleControl> RoleDataList;
    private List<MapControl.MapRoleControl> TempOutRoleDataList;
    private List<RoleSkill> SkillList;
    private List<SaveDataCS.TeamData> TeamList;
    private GameOverCount? SalvationCheck;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    private string? Acount;
    private DateTime ServerTime;
    private DateTime loginTime;
    private string? Language;
    private bool BGM;
    private bool SFX;
    private List<string?>? TextPoint;
    private string? CampName;
    private List<fractionUse>? RolefractionUse;
    private List<PlayersItem>? WeaponList;
    private List<PlayersItem>? ArmorList;
    private List<PlayersItem>? ShieldList;
    private List<PlayersItem>? ItemList;
    private List<PlayersItem>? BookList;
    private List<PlayersItem>? SpellBookList;
    private List<PlayersItem>? GrocerList;
    private List<PlayersItem>? EventList;
    private List<ItemData>? newList;
#pragma warning restore CS0169, CS0649

    public PlayerMainData()
    {
        Map = new();
        AllItemList = new();
        FinishBalance = new();
        RoleDataList = new();
        TempOutRoleDataList = new();
        SkillList = new();
        TeamList = new();
    }

    /// <summary>A deep copy of the vouchers last applied; null before the first application.</summary>
    public VoucherData? AppliedVoucher { get => appliedVoucher; set => appliedVoucher = value; }
    /// <summary>The name of the chosen difficulty's settings asset; null before one is chosen.</summary>
    public string? BalanceSetting1 { get => balanceSetting; set => balanceSetting = value; }
    public int Money1 { get => Money; set => Money = value; }
    /// <summary>Progress tags added by won battles.</summary>
    public List<string?> Map1 { get => Map; set => Map = value; }
    /// <summary>The camp scene to return to.</summary>
    public string? SceneID1 { get => SceneID; set => SceneID = value; }
    /// <summary>0 main menu, 1 camp, 2 battle, 3 dialogue scene.</summary>
    public int SceneClass1 { get => SceneClass; set => SceneClass = value; }
    /// <summary>The bag: items not equipped.</summary>
    public List<PlayersItem> AllItemList1 { get => AllItemList; set => AllItemList = value; }
    /// <summary>Difficulties finished so far; repeats possible.</summary>
    public List<string?> FinishBalance1 { get => FinishBalance; set => FinishBalance = value; }
    /// <summary>The party.</summary>
    public List<MapControl.MapRoleControl> RoleDataList1 { get => RoleDataList; set => RoleDataList = value; }
    /// <summary>Members out of the party for a while, kept whole so they come back unchanged.</summary>
    public List<MapControl.MapRoleControl> TempOutRoleDataList1 { get => TempOutRoleDataList; set => TempOutRoleDataList = value; }
    /// <summary>Learned skill ids per role key; one entry per joined role.</summary>
    public List<RoleSkill> SkillList1 { get => SkillList; set => SkillList = value; }
    public List<SaveDataCS.TeamData> TeamList1 { get => TeamList; set => TeamList = value; }

    /// <summary>The defeat counter of the current battle, created empty on first read.</summary>
    public GameOverCount SalvationCheck1 { get => SalvationCheck ??= new GameOverCount(); set => SalvationCheck = value; }

    /// <summary>The chosen difficulty's settings, cached by name; null (with an error logged) when no asset has that name.</summary>
    public BalanceSetting? Balance => ResourceLoader.Load<BalanceSetting>(balanceSetting!, "", true);

    /// <summary>The party's unit records; <paramref name="ordered"/> sorts them stably by priority, 0 or less last.</summary>
    public PropertyBasic[] GetRoles(bool ordered)
    {
        var roles = RoleDataList.Select(r => r.RoleData);
        if (ordered) roles = roles.OrderBy(r => r.Priority1 <= 0 ? int.MaxValue : r.Priority1);
        return roles.ToArray();
    }

    /// <summary>Each item object of the bag once, in order of first occurrence; a repeated object is logged.</summary>
    public ItemData[] GetItems()
    {
        var counts = new Dictionary<ItemData, int>(ReferenceEqualityComparer.Instance);
        var order = new List<ItemData>();
        foreach (var item in AllItemList.Select(e => e.ItemDetail1))
        {
            if (item == null) continue;
            if (counts.TryGetValue(item, out var n)) counts[item] = n + 1;
            else { counts[item] = 1; order.Add(item); }
        }
        foreach (var item in order.Where(i => counts[i] > 1))
            Log.Warning("重複裝備：" + item.ToString("ni"));
        return order.ToArray();
    }

    public ItemData[] GetItems(ItemType type) => GetItems().Where(i => i.GetItemType() == type).ToArray();

    /// <summary>Puts the item itself into the bag; the same object twice is refused.</summary>
    public void AddItem(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (GetItems().Contains(item, ReferenceEqualityComparer.Instance))
            throw new InvalidOperationException("背包已有裝備：" + item.ToString("ni"));
        AllItemList.Add(new PlayersItem(item));
        Log.Info(string.Format("玩家庫存背包加入：{0} {1}", item.Class1, item.ID1));
    }

    /// <summary>Takes the first bag entry holding this very object out.</summary>
    public void RemoveItem(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var index = AllItemList.FindIndex(e => ReferenceEquals(e.ItemDetail1, item));
        if (index < 0) throw new InvalidOperationException("背包不含裝備：" + item.GetInformation());
        AllItemList.RemoveAt(index);
        Log.Info(string.Format("玩家庫存背包移除：{0} {1}", item.Class1, item.ID1));
    }

    /// <summary>
    /// Grants what <paramref name="data"/> holds beyond the vouchers applied before, then remembers
    /// a copy of it. Item notes are checked first: one that names no master item stops the
    /// application before anything is granted, so a later try does not pay the money twice.
    /// </summary>
    public void ApplyVouchers(VoucherData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        RequireMasterItems(NewItemNotes(data));
        ApplyMoneyVouchers(data);
        ApplyRoleVouchers(data);
        ApplyItemVouchers(data);
        appliedVoucher = DataSerializer.Clone(data);
    }

    /// <summary>Adds the money notes' change since the last application; it may be negative.</summary>
    public void ApplyMoneyVouchers(VoucherData data)
    {
        var old = SumMoney(appliedVoucher);
        var now = SumMoney(data);
        Money += now - old;
        Log.Info(string.Format("持有商品：金幣從 {0} 更新為 {1}。", old, now));
    }

    /// <summary>Joins every unlocked role that the party lacks (a role only out for a while counts as missing).</summary>
    public void ApplyRoleVouchers(VoucherData data)
    {
        var unlockers = data.GetUnlockers(VoucherType.Role);
        var inParty = RoleDataList.Select(r => r.prefabname).ToHashSet();
        var keys = unlockers.Length == 0
            ? Array.Empty<string>()
            : RoleDataReader.GetUnlockedRoles(unlockers).Where(k => !inParty.Contains(k)).ToArray();
        if (keys.Length > 0)
        {
            var rules = ComponentFinder<SceneManager>.current ?? throw new InvalidOperationException("場景中沒有 SceneManager，無法加入角色！");
            foreach (var key in keys) rules.JoinPart(key, this);
        }
        Log.Info(string.Format("持有商品：角色新增 {0}。", string.Join("、", keys)));
    }

    /// <summary>Creates one rolled item per item note not yet applied (a multiset difference) and bags it.</summary>
    public void ApplyItemVouchers(VoucherData data)
    {
        var notes = NewItemNotes(data);
        if (notes.Count > 0)
        {
            RequireMasterItems(notes);
            var rules = ComponentFinder<SceneManager>.current ?? throw new InvalidOperationException("場景中沒有 SceneManager，無法產生裝備！");
            foreach (var note in notes) AddItem(rules.ItemCreat(note, this));
        }
        Log.Info(string.Format("持有商品：裝備新增 {0}。", string.Join("、", notes)));
    }

    private List<string> NewItemNotes(VoucherData data)
    {
        var remaining = data.GetNotes(VoucherType.Item).ToList();
        foreach (var note in appliedVoucher?.GetNotes(VoucherType.Item) ?? Array.Empty<string>())
            remaining.Remove(note);
        return remaining;
    }

    private static void RequireMasterItems(IEnumerable<string> ids)
    {
        foreach (var id in ids) SceneManager.GetMasterItem(id);
    }

    private static int SumMoney(VoucherData? data) =>
        (data?.GetNotes(VoucherType.Money) ?? Array.Empty<string>())
        .Sum(n => int.Parse(n, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Only the element type of a field old saves carry.</summary>
    [Serializable]
    public class fractionUse
    {
        public string? name;
        public int point;
    }
}
