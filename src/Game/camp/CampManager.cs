using System.Collections;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The camp's hub. Every camp widget finds it through <see cref="instance"/>, listens to its
/// events and calls its operations; widgets never call one another. It is the one place where
/// money, the active team and the shown role change, and it coalesces every change of a frame into
/// one write of save slot 1 at the end of that frame, written only while an account exists.
/// Without a live progress record it stays idle: no instance, and no widget acts.
/// </summary>
public partial class CampManager : Behaviour
{
    /// <summary>The save slot the camp writes: the continue point.</summary>
    public const int SAVE_SLOT = 1;

    /// <summary>The team the camp edits; a battle prefers team 0 when one exists.</summary>
    public const int CAMP_TEAM = 1;

    /// <summary><see cref="PlayerMainData.SceneClass1"/> while in a camp.</summary>
    public const int CAMP_SCENE_CLASS = 1;

    private SaveDataCS? _saveData;
    private Routine? _delaySaver;

    private static CampManager? _instance;

    // A new world has no hub.
    static CampManager() => World.AddResetHook(() => _instance = null);

    /// <summary>The live hub; none before one is created, after it stops and in an idle hub.</summary>
    public static CampManager? instance => _instance ? _instance : null;

    /// <summary>The role shown in the camp; none only while the party is empty.</summary>
    public PropertyBasic? currentRole { get; private set; }

    private PlayerMainData data => _saveData!.MainData1;

    /// <exception cref="InvalidOperationException">A live hub exists already.</exception>
    protected override void Awake()
    {
        if (instance != null) throw new InvalidOperationException("營地主控件不應該同時有兩份！？");
        _saveData = ComponentFinder<SaveDataCS>.current;
        if (_saveData == null) return;
        _instance = this;
        currentRole = FirstRole();
        Application.quitting += OnApplicationQuit;
    }

    protected override void Start()
    {
        if (ReferenceEquals(_instance, this)) StartRoutine(StartUp());
    }

    /// <summary>Marks the progress as in a camp, heals the party, publishes the first state and starts listening.</summary>
    private IEnumerator StartUp()
    {
        CheckLoadPlayer();
        data.SceneClass1 = CAMP_SCENE_CLASS;
        data.SceneID1 = SceneSwitcher.current;
        foreach (var role in data.GetRoles(false)) role.HP1 = role.MaxHP1;
        yield return null;

        // Every widget of the opening screen subscribed when the scene started.
        SavePlayer(true);
        ChangeMissions();
        ChangeMoney(data.Money1);
        ChangeMember(0, null);
        // The item screens open on the first tab: before any tab the shop would be asked for no type at all.
        ChangeSort(ItemType.Weapon);
        // The role panel and the role tabs show the first role from the start instead of staying blank.
        ChangeRole(currentRole);
        yield return null;

        VoucherData.onUpdated += OnVoucherUpdated;
        AccountManager.onLogout += Terminate;
        // Last, so that whatever the upload reports the hub is already listening.
        // The launch connect brings the save folder in step itself, and refuses uploads meanwhile.
        if (AccountManager.instance is { isConnecting: false } account) account.UploadData();
    }

    /// <summary>Clears the hand-over of a saved game loaded into this scene.</summary>
    public void CheckLoadPlayer()
    {
        if (!_saveData!.Control) return;
        _saveData.Control = false;
        _saveData.Count = 0;
    }

    /// <summary>Stores max(0, <paramref name="money"/>), schedules a save and publishes the stored money.</summary>
    public void ChangeMoney(int money)
    {
        data.Money1 = Math.Max(0, money);
        SavePlayer(true);
        onMoneyChanged(data.Money1);
    }

    /// <summary>
    /// Shows <paramref name="role"/> (none: the first party role by priority) on the camp and its
    /// role panel. Also the refresh signal after any change to a role or the bag: every widget re-reads the records.
    /// </summary>
    public void ChangeRole(PropertyBasic? role)
    {
        role ??= FirstRole();
        currentRole = role;
        onRoleChanged(role);
        if (role != null) ComponentFinder<PropertyPanel>.current?.Show(role);
    }

    /// <summary>Publishes the item-type tab chosen.</summary>
    public void ChangeSort(ItemType type) => onSortChanged(type);

    /// <summary>
    /// Publishes a selected item: <paramref name="role"/> when it is one of that role's equipped
    /// items. A given item brings its own type; none and the empty item are published as none.
    /// </summary>
    public void SelectItem(PropertyBasic? role, ItemData? item, ItemType type)
    {
        if (item != null) type = item.GetItemType();
        onItemSelected(role, ItemData.IsNullOrEmpty(item) ? null : item, type);
    }

    /// <summary>Publishes a selected skill; an active skill wins over a passive one.</summary>
    public void SelectSkill(PropertyBasic? role, Magie? active, PassiveSkill? passive) =>
        onSkillSelected(role, active, active != null ? null : passive);

    /// <summary>Publishes the item offered for purchase.</summary>
    public void ChangeCart(ItemData? item) => onCartChanged(item);

    /// <summary>The items on sale in this camp for one type: master records, in the shop list's order.</summary>
    public ItemData[] GetProducts(ItemType type)
    {
        var items = new List<ItemData>();
        foreach (var id in CampData.GetProducts(SceneSwitcher.current, type))
        {
            var item = _saveData!.AllItemList.Find(i => i.ID1 == id);
            if (!ItemData.IsNullOrEmpty(item)) items.Add(item!);
        }
        return items.ToArray();
    }

    /// <summary>
    /// True: the save is written at the end of this frame, once however many changes ask for it.
    /// False: a pending save is dropped and the save is written now. Only an existing account is
    /// written. When the write fails, the purchases, sales and equipment changes it should have
    /// carried are taken back and the player is told; a failure of the disk itself ends there,
    /// any other failure is thrown on.
    /// </summary>
    public void SavePlayer(bool delay) => SavePlayer(delay, true);

    private void SavePlayer(bool delay, bool refresh)
    {
        if (delay)
        {
            // A routine ended by a disabled object counts as none pending.
            if (_delaySaver is not { isDone: false }) _delaySaver = StartRoutine(WaitSavePlayer());
            return;
        }
        if (_delaySaver != null)
        {
            StopRoutine(_delaySaver);
            _delaySaver = null;
        }
        if (!AccountManager.exist)
        {
            // Nothing is written without an account: the records in memory are the camp's truth.
            _journal.Clear();
            return;
        }
        try { Save.SaveCurrent(SAVE_SLOT); }
        catch (Exception e)
        {
            Undo(refresh);
            // The save driver has logged a disk failure and shown it to the player.
            if (e is IOException or UnauthorizedAccessException) return;
            throw;
        }
        _journal.Clear();
        Log.Info("營地進度已寫入存檔 " + SAVE_SLOT + "。");
    }

    private IEnumerator WaitSavePlayer()
    {
        yield return WaitForEndOfFrame.instance;
        _delaySaver = null;
        SavePlayer(false);
    }

    /// <summary>Refreshes the camp after the progress applied new vouchers, then writes and uploads at once.</summary>
    public void OnVoucherUpdated(VoucherData vouchers)
    {
        ChangeMoney(data.Money1);
        ChangeMember(0, null);
        if (currentRole != null && Array.IndexOf(data.GetRoles(false), currentRole) < 0) currentRole = null;
        ChangeRole(currentRole);
        SavePlayer(false);
        // The launch connect brings the save folder in step itself, and refuses uploads meanwhile.
        if (AccountManager.instance is { isConnecting: false } account) account.UploadData();
    }

    /// <summary>Stops the hub: no more events from vouchers and logout, the pending save dropped, no instance.</summary>
    public void Terminate()
    {
        VoucherData.onUpdated -= OnVoucherUpdated;
        AccountManager.onLogout -= Terminate;
        Application.quitting -= OnApplicationQuit;
        if (!ReferenceEquals(_instance, this)) return;
        StopAllRoutines();
        _delaySaver = null;
        _instance = null;
    }

    protected override void OnDestroy() => SaveAndTerminate();

    private void OnApplicationQuit() => SaveAndTerminate();

    private void SaveAndTerminate()
    {
        try
        {
            // The scene is ending: a failed write takes the changes back without refreshing its widgets.
            if (ReferenceEquals(_instance, this)) SavePlayer(false, false);
        }
        finally
        {
            Terminate();
        }
    }

    // The party may be empty (every role left): then no role is shown.
    private PropertyBasic? FirstRole() => data.GetRoles(true).FirstOrDefault();
}
