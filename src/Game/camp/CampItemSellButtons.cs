using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Sells the items ticked in the scene's sell list, reserved ones left out, paying each item's
/// sale price rounded down on its own. With a <see cref="panel"/> a click first asks: the
/// <see cref="format"/> text names the item when exactly one is ticked.
/// </summary>
public class CampItemSellButton : Behaviour, IPointerClickHandler
{
    [TextId]
    public string format = "";
    public string panel = "";

    private ItemData[] _items = [];

    /// <summary>The ticked, unreserved items a click would sell.</summary>
    public IReadOnlyList<ItemData> items => _items;

    protected override void Start() => CheckBoxButton.onSelected += CheckItems;

    protected override void OnDestroy() => CheckBoxButton.onSelected -= CheckItems;

    public void CheckItems()
    {
        var list = ComponentFinder<CampItemSellList>.current;
        _items = list == null ? [] : CheckBoxButton.GetSelected(list.transform)
            .Select(box => box.radio?.GetComponent<ItemField>()?.item)
            .Where(item => !ItemData.IsNullOrEmpty(item) && !item!.Reserved1)
            .Select(item => item!)
            .ToArray();
        if (GetComponent<Button>() is { } button) button.interactable = _items.Length > 0;
    }

    public void OnPointerClick(PointerEventData? e)
    {
        if (CampManager.instance == null || _items.Length == 0) return;
        if (string.IsNullOrEmpty(panel))
        {
            Sell();
            return;
        }
        DelayButton.Set(panel, Sell);
        var one = _items.Length == 1 ? _items[0] : null;
        InformationPanel.Show(panel, [() => string.Format(Language.GetText(format), one?.GetLanguage().Name ?? "")]);
    }

    public void Sell()
    {
        var hub = CampManager.instance;
        if (hub == null) return;
        hub.Sell(_items, roundOnce: false);
        hub.ChangeRole(hub.currentRole);
    }
}

/// <summary>
/// Sells the item of the row it sits in (the nearest item slot above it). With a
/// <see cref="panel"/> a click first asks, shows <see cref="highlight"/> until the sale or the
/// cancel button (key <see cref="cancel"/>) runs, and sells the item the question named.
/// </summary>
public class CampItemSellSingleButton : Behaviour, IPointerClickHandler
{
    [TextId]
    public string format = "";
    public string panel = "";
    public string cancel = "";
    public SceneObject? highlight;

    private ItemData? _item;

    protected override void OnEnable() => Highlight(false);

    protected override void OnDisable() => Highlight(false);

    public void Highlight(bool show)
    {
        if (highlight) highlight!.SetActive(show);
    }

    public void OnPointerClick(PointerEventData? e)
    {
        if (CampManager.instance == null) return;
        // The row is a pooled one that may show another item by the time the player confirms.
        var item = GetComponentInParent<ItemField>(true)?.item;
        _item = ItemData.IsNullOrEmpty(item) ? null : item;
        if (string.IsNullOrEmpty(panel))
        {
            Sell();
            return;
        }
        if (_item == null) return;
        Highlight(true);
        DelayButton.Set(panel, Sell);
        DelayButton.Set(cancel, () => Highlight(false));
        var named = _item;
        InformationPanel.Show(panel, [() => string.Format(Language.GetText(format), named.GetLanguage().Name)]);
    }

    public void Sell()
    {
        var hub = CampManager.instance;
        var item = _item;
        Highlight(false);
        if (hub == null || item == null || item.Reserved1) return;
        hub.Sell([item], roundOnce: false);
        hub.ChangeRole(hub.currentRole);
    }
}

/// <summary>
/// The reserve mark of an item slot's item (a reserved item is never sold): a click flips it
/// ("切換"), sets it ("保留") or clears it ("取消"); the view raises <see cref="onReserved"/> or
/// <see cref="onUnreserved"/> to show the mark. The mark is written with the camp's next save.
/// </summary>
public class CampItemReserveButton : Behaviour, IItemView, IPointerClickHandler
{
    public const string FLIP = "切換";
    public const string SET = "保留";
    public const string CLEAR = "取消";

    public string action = FLIP;
    public EventBinding onReserved = new();
    public EventBinding onUnreserved = new();

    private ItemData? _item;

    /// <exception cref="ArgumentNullException">No item.</exception>
    public void UpdateView(ItemData item)
    {
        _item = item ?? throw new ArgumentNullException(nameof(item), "裝備不能是空值！");
        if (item.Reserved1) onReserved.Invoke();
        else onUnreserved.Invoke();
    }

    public void OnPointerClick(PointerEventData? e)
    {
        // The empty item of an empty slot is shared by every slot: it is never marked.
        if (ItemData.IsNullOrEmpty(_item)) return;
        _item!.Reserved1 = action switch
        {
            FLIP => !_item.Reserved1,
            SET => true,
            CLEAR => false,
            _ => _item.Reserved1,
        };
        UpdateView(_item);
    }
}
