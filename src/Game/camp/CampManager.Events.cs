using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

// The hub's change events. Each starts with a handler that logs the change; widgets add and
// remove their own.
public partial class CampManager
{
    /// <summary>The missions on offer, the main mission first.</summary>
    public event Action<IReadOnlyList<SceneData>> onMissionsChanged = LogMissions;

    /// <summary>The player's money after a change.</summary>
    public event Action<int> onMoneyChanged = LogMoney;

    /// <summary>The active team: slot number (1 and up, ascending) to the role in it.</summary>
    public event Action<IReadOnlyDictionary<int, PropertyBasic>> onMembersChanged = LogMembers;

    /// <summary>The role shown changed, or everything must be re-read; none only while the party is empty.</summary>
    public event Action<PropertyBasic?> onRoleChanged = LogRole;

    /// <summary>The item-type tab chosen.</summary>
    public event Action<ItemType> onSortChanged = LogSort;

    /// <summary>An item selected: the role when it is one of that role's equipped items, none from a list; none and the type to clear.</summary>
    public event Action<PropertyBasic?, ItemData?, ItemType> onItemSelected = LogItem;

    /// <summary>A skill selected: the role when it comes from the role's equip slot.</summary>
    public event Action<PropertyBasic?, Magie?, PassiveSkill?> onSkillSelected = LogSkill;

    /// <summary>The item offered for purchase (a freshly made copy).</summary>
    public event Action<ItemData?> onCartChanged = LogCart;

    private const string IDLE = "閒置";

    private static void LogMissions(IReadOnlyList<SceneData> missions) =>
        Log.Info(missions.Count == 0 ? "任務沒下文！" : string.Format("變更任務：{0}", string.Join(", ", missions.Select(m => m.name))));

    private static void LogMoney(int money) => Log.Info(string.Format("變更金錢：{0}", money));

    private static void LogMembers(IReadOnlyDictionary<int, PropertyBasic> members) =>
        Log.Info(members.Count == 0 ? "狼勒！" : string.Format("變更陣容：{0}", string.Join(", ", members.Select(m => m.Key + ":" + m.Value.Name1))));

    private static void LogRole(PropertyBasic? role) => Log.Info(string.Format("變更角色：{0}", role?.Name1));

    private static void LogSort(ItemType type) => Log.Info(string.Format("變更類別：{0}", type));

    private static void LogItem(PropertyBasic? role, ItemData? item, ItemType type) =>
        Log.Info(item == null ? "取消選擇裝備。" : string.Format("選擇 {0} 的 {1} {2}", role?.Name1 ?? IDLE, item.ID1, item.Name1));

    private static void LogSkill(PropertyBasic? role, Magie? active, PassiveSkill? passive)
    {
        if (active == null && passive == null)
        {
            Log.Info("取消選擇技能。");
            return;
        }
        var format = "選擇 " + (role?.Name1 ?? IDLE) + " 的 {0} {1}。";
        Log.Info(active != null
            ? string.Format(format, active.MID1, active.GetLanguage().Name)
            : string.Format(format, passive!.ID1, passive.GetLanguage().Name));
    }

    private static void LogCart(ItemData? item) => Log.Info(string.Format("變更購物車：{0}", item?.ID1));
}
