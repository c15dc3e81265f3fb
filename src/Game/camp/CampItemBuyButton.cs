using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Buys the product last selected. Each selection of a product row makes a freshly rolled copy of
/// it, and that copy is what a purchase puts in the bag. With a <see cref="panel"/> a click first
/// asks: it shows the <see cref="format"/> text on that panel, arms the confirmation buttons of the
/// same key and offers the copy as the cart (the cart boards and the equip button follow it).
/// </summary>
public class CampItemBuyButton : Behaviour, IPointerClickHandler
{
    /// <summary>Text id of the confirmation in "Info_data"; {0} is the item's name.</summary>
    [TextId]
    public string format = "";
    /// <summary>The confirmation panel's id and the key of its confirmation buttons; empty buys at once.</summary>
    public string panel = "";

    private ItemData? _item;
    private CampManager? _hub;

    /// <summary>The copy a purchase would buy.</summary>
    public ItemData? item => _item;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub != null) _hub.onItemSelected += CheckItem;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onItemSelected -= CheckItem;
    }

    public void CheckItem(PropertyBasic? role, ItemData? item, ItemType type)
    {
        // A screen not shown takes no part in the selection.
        for (var t = transform; t != null; t = t.parent)
            if (t.GetComponent<Canvas>() is { } canvas && !canvas.isActiveAndEnabled) return;
        _item = item != null && role == null ? SceneManager.Require().ItemCreat(item.ID1!) : null;
        var button = GetComponent<Button>();
        if (button != null) button.interactable = _item != null && SaveDataCS.Require().MainData1.Money1 >= _item.Money1;
    }

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        var item = _item;
        if (hub == null || item == null) return;
        if (string.IsNullOrEmpty(panel))
        {
            BuyItem();
            return;
        }
        InformationPanel.Show(panel, [() => string.Format(Language.GetText(format), item.GetLanguage().Name)]);
        DelayButton.Set(panel, BuyItem);
        hub.ChangeCart(item);
    }

    /// <summary>Buys the copy when the money covers it; the camp then refreshes and the selection is gone.</summary>
    public void BuyItem()
    {
        var hub = CampManager.instance;
        if (hub == null || _item == null || !hub.Buy(_item)) return;
        hub.ChangeRole(hub.currentRole);
    }
}

/// <summary>
/// A board shown for the item offered for purchase, switching its own canvas and raycaster: with
/// <see cref="money"/> clear while the money falls short; with it set while the money covers the
/// price and the shown role can use the item (<see cref="equip"/> set: buy and equip) or cannot,
/// or the tab is books (<see cref="equip"/> clear: buy only).
/// </summary>
public class CampCartBoard : Behaviour
{
    public bool money;
    public bool equip;

    private ItemType _type = ItemType.Weapon;
    private CampManager? _hub;

    /// <summary>Whether the board is shown.</summary>
    public bool shown => GetComponent<Canvas>()?.enabled ?? false;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        Show(false);
        _hub.onSortChanged += CheckSort;
        _hub.onCartChanged += CheckShow;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.onSortChanged -= CheckSort;
        _hub.onCartChanged -= CheckShow;
    }

    private void CheckSort(ItemType type) => _type = type;

    public void CheckShow(ItemData? item)
    {
        if (item == null)
        {
            Show(false);
            return;
        }
        var tooLittle = SaveDataCS.Require().MainData1.Money1 < item.Money1;
        if (!money)
        {
            Show(tooLittle);
            return;
        }
        if (tooLittle)
        {
            Show(false);
            return;
        }
        var show = !equip;
        var role = CampManager.instance?.currentRole;
        if (_type != ItemType.Literature && role != null && item.CanUse1.Contains(role.PrefabName1)) show = !show;
        Show(show);
    }

    public void Show(bool show)
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.enabled = show;
        if (GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.enabled = show;
    }
}
