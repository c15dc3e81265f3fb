using System.Globalization;
using Engine;
using Muro;

/// <summary>The result screen's rewards: a row of the money won, then a row per item, each an item slot made from "Dynamic_Reward".</summary>
public class MapOverRewardList : Behaviour
{
    public const string ROW_TEMPLATE = "Dynamic_Reward", MONEY_ICON = "Icon_Item_Image_S003";

    /// <summary>Shows the money row and one row per item, in order; rows left over from before are hidden.</summary>
    public void FillList(int money, ItemData[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.SetActive(false);
        var first = Row(0);
        first.Setup(null);
        if (Element(first, ItemFieldType.Icon)?.GetComponent<Image>() is { } icon)
            icon.sprite = ViewArt.LoadSprite(MONEY_ICON) ?? ResourceLib.cache.blankImage;
        if (Element(first, ItemFieldType.Title)?.GetComponent<Text>() is { } amount)
            amount.text = money.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < items.Length; i++) Row(i + 1).Setup(items[i]);
    }

    // The row at index, made from the template when the list has too few, and shown.
    private ItemField Row(int index)
    {
        while (transform.childCount <= index)
        {
            var template = ResourceLib.LoadSceneCache<SceneObject>(ROW_TEMPLATE)
                ?? throw new InvalidOperationException("找不到獎勵列樣板：" + ROW_TEMPLATE);
            var row = Instantiate(template, transform, false);
            row.name = string.Format(CultureInfo.InvariantCulture, "Dynamic_Reward{0:00}", transform.childCount);
        }
        var field = transform.GetChild(index).sceneObject;
        field.SetActive(true);
        return field.GetComponent<ItemField>() ?? throw new InvalidOperationException(field.name + " 沒有 ItemField！");
    }

    private static ItemFieldElement? Element(ItemField row, ItemFieldType type)
    {
        foreach (var element in row.GetComponentsInChildren<ItemFieldElement>())
            if (element.type == type) return element;
        return null;
    }
}
