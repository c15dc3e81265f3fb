/*
 * Draws a single facet of an item, chosen by the type field, on the object's own text or image, or
 * by switching the whole object on and off. ItemField and MessageAlert push items in through
 * UpdateView, which keeps the last one so that a language change can redraw it. That subscription
 * lasts only while the component is enabled.
 */
using Engine;

namespace Muro;

/// <summary>One aspect of an item (icon, name, rank, marks, price) on the widgets of its own object.</summary>
public class ItemFieldElement : Behaviour, IItemView
{
    public ItemFieldType type;

    private ItemData? _item;

    /// <exception cref="ArgumentNullException">No item.</exception>
    /// <exception cref="MissingComponentException">The object lacks the widget the type needs.</exception>
    public void UpdateView(ItemData item)
    {
        _item = item ?? throw new ArgumentNullException(nameof(item), "裝備不能是空值！");
        var empty = ItemData.IsNullOrEmpty(item);
        var book = item.GetItemType() == ItemType.Literature;
        switch (type)
        {
            case ItemFieldType.Icon:
                SetImage(ViewArt.LoadSprite(item.Image1));
                break;
            case ItemFieldType.Title:
                Language.Show(Widget<Text>(), item.GetLanguage().Name);
                break;
            case ItemFieldType.Rank:
                // Empty items and literature take the blank image, so ItemValue1 indexes the icons
                // only for other items.
                SetImage(!empty && !book ? ResourceLib.cache.itemRankIcons[item.ItemValue1] : null);
                break;
            case ItemFieldType.Skill:
                // Hiding the object does not cut it off: callers search inactive children too, so
                // a later item can show it again.
                sceneObject.SetActive(!empty && !book && !string.IsNullOrEmpty(item.OwnSkill1));
                break;
            case ItemFieldType.New:
                sceneObject.SetActive(!empty && !item.Reviewed1);
                break;
            case ItemFieldType.Price:
                var price = Widget<Text>();
                Language.Show(price, item.Money1.ToString());
                var lib = ResourceLib.cache;
                // Comes after Language.Show, which assigns its own font. Holding exactly the price
                // gives gray: 100 against 100 is gray, 99 is red.
                ViewArt.SetNumberFont(price, SaveDataCS.Require().MainData1.Money1 < item.Money1 ? lib.redNumberFont : lib.grayNumberFont);
                break;
            case ItemFieldType.Sell:
                Language.Show(Widget<Text>(), Formula.GetSalePrice(item.Money1).ToString());
                break;
            default:
                Log.Warning("未支援裝備資訊：" + type);
                break;
        }
    }

    protected override void OnEnable() => Language.onChanged += OnLanguage;

    protected override void OnDisable() => Language.onChanged -= OnLanguage;

    private void OnLanguage()
    {
        // Objects without a text widget skip the redraw.
        if (_item != null && GetComponent<Text>()) UpdateView(_item);
    }

    private void SetImage(Sprite? sprite) => Widget<Image>().sprite = sprite ?? ResourceLib.cache.blankImage;

    private T Widget<T>() where T : Component =>
        GetComponent<T>() ?? throw new MissingComponentException("裝備資訊元件缺組件：" + typeof(T).Name);
}
