using System.Collections;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Equips the shown role with the item last selected from a list or offered for purchase, the
/// item it replaces going into the bag; with one of the role's own equipped items selected it
/// takes that item off. On a buy-and-equip control it must come after the purchase, which first
/// puts the offered copy into the bag.
/// </summary>
public class CampItemEquipButton : Behaviour, IPointerClickHandler
{
    private ItemType _type = ItemType.Weapon;
    private ItemData? _item;
    private CampManager? _hub;

    /// <summary>The slot the button changes.</summary>
    public ItemType type => _type;

    /// <summary>The item it puts on; none takes the slot's item off.</summary>
    public ItemData? item => _item;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onItemSelected += CheckItem;
        _hub.onCartChanged += CheckCart;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.onItemSelected -= CheckItem;
        _hub.onCartChanged -= CheckCart;
    }

    public void CheckItem(PropertyBasic? role, ItemData? item, ItemType type)
    {
        if (item == null) return;
        _type = type;
        _item = role != null && ReferenceEquals(role, CampManager.instance?.currentRole) ? null : item;
    }

    private void CheckCart(ItemData? item) => _item = item;

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        var role = hub?.currentRole;
        if (hub == null || role == null || !hub.Equip(role, _type, _item)) return;
        hub.ChangeRole(role);
    }
}

/// <summary>
/// Shows and enables an equip button (or, with <see cref="disarm"/>, an unequip button) for the
/// selection: an unequip button only while one of the shown role's equipped items is selected; an
/// equip button while a list item of one of <see cref="types"/> is selected, usable when the shown
/// role can use it (books always). It switches its own canvas and raycaster, the button's
/// interactable flag and the equip button beside it.
/// </summary>
public class CampItemEquipButtonShower : Behaviour
{
    public bool disarm;
    public List<ItemType> types = new();

    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onItemSelected += CheckItem;
        StartRoutine(HideSoon());
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onItemSelected -= CheckItem;
    }

    private IEnumerator HideSoon()
    {
        yield return null;
        Show(false, false);
    }

    public void CheckItem(PropertyBasic? role, ItemData? item, ItemType type)
    {
        var shown = CampManager.instance?.currentRole;
        if (disarm)
        {
            Show(role != null && ReferenceEquals(role, shown), true);
            return;
        }
        if (role != null || !types.Contains(type)) Show(false, false);
        else if (item == null) Show(true, false);
        else Show(true, type == ItemType.Literature || (shown != null && item.CanUse1.Contains(shown.PrefabName1)));
    }

    public void Show(bool show, bool enable)
    {
        var canvas = GetComponent<Canvas>();
        var outer = (canvas != null ? canvas.transform.parent : transform.parent)?.sceneObject.GetComponentInParent<Canvas>(true);
        if (outer != null && !outer.enabled) show = false;
        if (canvas != null) canvas.enabled = show;
        if (GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.enabled = show;
        if (GetComponent<Button>() is { } button) button.interactable = enable;
        if (GetComponent<CampItemEquipButton>() is { } equip) equip.enabled = enable;
    }
}
