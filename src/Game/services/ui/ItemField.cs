using Engine;

namespace Muro;

/// <summary>A clickable item slot: refreshes the item views under it and shows the item on panel "Info".</summary>
public class ItemField : Behaviour, IPointerClickHandler
{
    private static ItemData? _emptyItem;

    /// <summary>A click marks the item as looked at.</summary>
    public bool markReviewed;

    private ItemData? _item;

    /// <summary>The bound item; the shared empty weapon item when none is.</summary>
    public ItemData item => _item ?? emptyItem;

    private static ItemData emptyItem => _emptyItem ??= ItemData.CreateEmpty(ItemType.Weapon);

    /// <summary>Binds <paramref name="data"/>; an empty slot ignores the pointer.</summary>
    public void Setup(ItemData? data)
    {
        var empty = ItemData.IsNullOrEmpty(data);
        _item = empty ? emptyItem : data;
        if (GetComponent<Image>() is { } image) image.raycastTarget = !empty;
        RefreshViews();
    }

    public void RefreshViews()
    {
        var shown = item;
        foreach (var view in GetComponentsInChildren<IItemView>(includeInactive: true))
            view.UpdateView(shown);
    }

    public void OnPointerClick(PointerEventData e) => ShowInfo();

    public void ShowInfo()
    {
        var shown = item;
        if (ItemData.IsNullOrEmpty(shown)) return;
        if (markReviewed && !shown.Reviewed1)
        {
            shown.Reviewed1 = true;
            RefreshViews();
        }
        InformationPanel.Show("Info", [() => item.GetLanguage().Name, shown.GetInformation], [ViewArt.LoadSprite(shown.Image1)]);
    }
}
