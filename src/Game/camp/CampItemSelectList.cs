using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// A scrolling list of items for the role shown and the item-type tab chosen, on the scroll view's
/// content. It follows the hub's role, tab and selection, holds rows only while its canvas is shown,
/// puts the items the role can use first and shows the others in the disabled style. Each refill
/// clears the camp's item selection. Without a hub it stays empty.
/// </summary>
public abstract class CampItemSelectList : UIBehaviour
{
    public const string USABLE_NORMAL = "EquipNormal";
    public const string USABLE_HIGHLIGHT = "EquipHighlight";
    public const string UNUSABLE_NORMAL = "DisableNormal";
    public const string UNUSABLE_HIGHLIGHT = "DisableHighlight";

    private Canvas? _canvas;
    private ScrollRect? _scroll;
    private ScrollPoolFiller? _filler;
    private PropertyBasic? _role;
    // The lists open on the first tab: no type at all would ask the shop for a type it never lists.
    private ItemType _type = ItemType.Weapon;
    private ItemData? _item;
    private KeyValuePair<ItemData, bool>[] _rows = [];
    private CampManager? _hub;

    /// <summary>The resource name of the row template.</summary>
    protected abstract string GetPrefabName();

    /// <summary>The items to list for the role and the type, in the list's order, each with whether the role can use it.</summary>
    protected abstract OrderedDictionary<ItemData, bool> GetItems(PropertyBasic? role, ItemType type);

    /// <summary>The items shown, in row order, each with whether it is shown as usable.</summary>
    public IReadOnlyList<KeyValuePair<ItemData, bool>> rows => _rows;

    /// <summary>The tab the list follows.</summary>
    public ItemType type => _type;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _canvas = GetComponentInParent<Canvas>(true);
        _scroll = GetComponentInParent<ScrollRect>(true);
        _filler = sceneObject.AddComponent<ScrollPoolFiller>();
        _filler.prefab = ResourceLoader.Load<LayoutElement>(GetPrefabName(), null, true);
        if (_filler.prefab != null) _filler.buffer = _filler.prefab.minHeight;
        _hub.onRoleChanged += CheckRole;
        _hub.onSortChanged += CheckSort;
        _hub.onItemSelected += CheckItem;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.onRoleChanged -= CheckRole;
        _hub.onSortChanged -= CheckSort;
        _hub.onItemSelected -= CheckItem;
    }

    /// <summary>A refresh signal with the same role keeps the scroll position; another role scrolls to the top.</summary>
    public void CheckRole(PropertyBasic? role)
    {
        var reset = !ReferenceEquals(role, _role);
        _role = role;
        Refresh(reset);
    }

    public void CheckSort(ItemType type)
    {
        if (type == _type) return;
        _type = type;
        Refresh(true);
    }

    /// <summary>Keeps an item selected from a list; any other selection clears every row's highlight.</summary>
    public void CheckItem(PropertyBasic? role, ItemData? item, ItemType type)
    {
        _item = role == null ? item : null;
        if (role == null && item != null) return;
        foreach (var radio in GetComponentsInChildren<RadioButton>(true)) radio.SetHighlight(false);
    }

    // The screen was shown or hidden.
    protected override void OnCanvasHierarchyChanged()
    {
        if (_filler != null) Refresh(true);
    }

    /// <summary>Refills the list; <paramref name="reset"/> also scrolls to the top.</summary>
    public void Refresh(bool reset)
    {
        if (_filler == null) return;
        _filler.Clear();
        _rows = [];
        if (_canvas == null || !_canvas.enabled) return;
        var hub = CampManager.instance;
        if (hub == null) return;
        hub.SelectItem(null, null, ItemType.Weapon);
        InformationPanel.Show("Info", []);
        if (_scroll != null)
        {
            _scroll.velocity = Vector2.zero;
            if (reset) _scroll.verticalNormalizedPosition = 1;
        }
        FillList();
    }

    public void FillList()
    {
        var items = GetItems(_role, _type);
        // Usable first; within each group the list's own order holds.
        _rows = items.Where(e => e.Value).Concat(items.Where(e => !e.Value)).ToArray();
        var filler = GetScrollFiller();
        filler.filler = (row, i) => FillItem(row, _rows[i].Key, _rows[i].Value);
        filler.Fill(_rows.Length);
    }

    public void FillItem(SceneObject row, ItemData item, bool usable)
    {
        row.GetComponent<ItemField>()?.Setup(item);
        var radio = row.GetComponent<RadioButton>();
        if (radio == null) return;
        radio.normal = usable ? USABLE_NORMAL : UNUSABLE_NORMAL;
        radio.highlight = usable ? USABLE_HIGHLIGHT : UNUSABLE_HIGHLIGHT;
        radio.SetHighlight(ReferenceEquals(item, _item));
    }

    /// <exception cref="InvalidOperationException">The list has not started with a hub.</exception>
    public ScrollPoolFiller GetScrollFiller() =>
        _filler ?? throw new InvalidOperationException("營地清單尚未啟動：" + name);

    /// <summary>The live progress record; lists only fill while a hub (and so a progress record) exists.</summary>
    protected static PlayerMainData progress => SaveDataCS.Require().MainData1;

    /// <summary>Whether <paramref name="role"/> may equip <paramref name="item"/>.</summary>
    protected static bool CanUse(PropertyBasic role, ItemData item) => item.CanUse1.Contains(role.PrefabName1);

    /// <summary>The items in ascending order of the camp's sort key for the role.</summary>
    protected static IEnumerable<ItemData> ByOrder(PropertyBasic role, ItemType type, IEnumerable<ItemData> items) =>
        items.Select(i => (item: i, key: Formula.GetItemOrder(role, type, i)))
            .OrderBy(p => p.key, StringComparer.Ordinal)
            .Select(p => p.item);
}

/// <summary>The items this camp sells for the tab, best for the shown role first; books already owned are not offered.</summary>
public class CampItemBuyList : CampItemSelectList
{
    protected override string GetPrefabName() => "Dynamic_Product_Buy";

    protected override OrderedDictionary<ItemData, bool> GetItems(PropertyBasic? role, ItemType type)
    {
        var items = new OrderedDictionary<ItemData, bool>(ReferenceEqualityComparer.Instance);
        var hub = CampManager.instance;
        if (role == null || hub == null) return items;
        var products = ByOrder(role, type, hub.GetProducts(type));
        if (type == ItemType.Literature)
        {
            var owned = progress.GetItems(ItemType.Literature).Select(b => b.ID1).ToHashSet(StringComparer.Ordinal);
            foreach (var book in products)
                if (!owned.Contains(book.ID1)) items.TryAdd(book, true);
        }
        else
        {
            foreach (var item in products) items.TryAdd(item, CanUse(role, item));
        }
        return items;
    }
}

/// <summary>The bag's items of the tab that can be sold, dearest first; it needs no role.</summary>
public class CampItemSellList : CampItemSelectList
{
    protected override string GetPrefabName() => "Dynamic_Product_Sell";

    protected override OrderedDictionary<ItemData, bool> GetItems(PropertyBasic? role, ItemType type)
    {
        var items = new OrderedDictionary<ItemData, bool>(ReferenceEqualityComparer.Instance);
        foreach (var item in progress.GetItems(type).Where(i => !i.NotSale1).OrderByDescending(i => Formula.GetSalePrice(i.Money1)))
            items.TryAdd(item, true);
        return items;
    }
}

/// <summary>The bag's items of the tab, best for the shown role first.</summary>
public class CampItemEquipList : CampItemSelectList
{
    protected override string GetPrefabName() => "Dynamic_Product_Equip";

    protected override OrderedDictionary<ItemData, bool> GetItems(PropertyBasic? role, ItemType type)
    {
        var items = new OrderedDictionary<ItemData, bool>(ReferenceEqualityComparer.Instance);
        if (role == null) return items;
        foreach (var item in ByOrder(role, type, progress.GetItems(type))) items.TryAdd(item, CanUse(role, item));
        return items;
    }
}
