using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// An item-type tab, on a radio button that only the hub's tab changes move: a click asks the hub
/// for the tab, and the tab's radio lights up whenever the hub announces this tab.
/// </summary>
public class CampSortChangeButton : Behaviour, IPointerClickHandler
{
    public ItemType type = ItemType.Weapon;

    private CampManager? _hub;
    private RadioButton? _radio;

    protected override void Start()
    {
        _hub = CampManager.instance;
        _radio = GetComponent<RadioButton>();
        if (_hub == null || _radio == null) return;
        _radio.enabled = false;
        _hub.onSortChanged += CheckSort;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onSortChanged -= CheckSort;
    }

    private void CheckSort(ItemType type)
    {
        if (type == this.type) _radio!.OnPointerClick(null);
    }

    public void OnPointerClick(PointerEventData? e) => CampManager.instance?.ChangeSort(type);
}

/// <summary>
/// Makes a click on an item slot select its item through the hub: as one of the shown role's
/// equipped items when <see cref="role"/> is set, else as a list item. An empty slot selects nothing.
/// </summary>
public class CampItemSelectButton : Behaviour, IPointerClickHandler
{
    public bool role;

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        var field = GetComponent<ItemField>();
        if (hub == null || field == null || ItemData.IsNullOrEmpty(field.item)) return;
        hub.SelectItem(role ? hub.currentRole : null, field.item, ItemType.Weapon);
    }
}

/// <summary>
/// A role view inside a role panel: the first time the panel shows a role, every item slot under
/// it that has no selector gets one for the role's equipped items; then it removes itself.
/// </summary>
public class CampRoleItemSelector : Behaviour, IRoleView
{
    public void UpdateView(PropertyBasic role)
    {
        foreach (var field in GetComponentsInChildren<ItemField>(true))
            if (field.GetComponent<CampItemSelectButton>() == null) field.sceneObject.AddComponent<CampItemSelectButton>().role = true;
        Destroy(this);
    }
}
