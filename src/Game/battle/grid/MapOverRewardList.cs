using System.Globalization;
using Engine;
using Muro;

/// <summary>
/// The result screen's rewards: a row of the money won, then a row per item. The rows are the
/// list's children, item slots made from "Dynamic_Reward", reused while inactive and never
/// destroyed; after every scene switch each list has <see cref="pool"/> rows ready.
/// </summary>
public class MapOverRewardList : Behaviour
{
    public const string ROW_TEMPLATE = "Dynamic_Reward", MONEY_ICON = "Icon_Item_Image_S003";

    /// <summary>The rows to have ready after each scene switch.</summary>
    public int pool = 15;

    /// <summary>Shows the money row and one row per item, in order; rows not used stay as they are.</summary>
    public void FillList(int money, ItemData[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var first = GetPooled();
        FindElement<Image>(first, ItemFieldType.Icon).sprite = ResourceLoader.Load<Sprite>(MONEY_ICON) ?? ResourceLib.cache.blankImage;
        FindElement<Text>(first, ItemFieldType.Title).text = money.ToString(CultureInfo.InvariantCulture);
        foreach (var item in items) GetPooled().Setup(item);
    }

    /// <summary>
    /// The first inactive row, or else a new one from the template named on from the list's
    /// child count ("Dynamic_Reward01", "Dynamic_Reward02", …); activated.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template is missing or is no item slot.</exception>
    public ItemField GetPooled()
    {
        ItemField? field = null;
        foreach (var row in GetComponentsInChildren<ItemField>(includeInactive: true))
        {
            if (row.sceneObject.activeSelf || row.transform.parent != transform) continue;
            field = row;
            break;
        }
        if (field == null)
        {
            var template = ResourceLib.LoadSceneCache<SceneObject>(ROW_TEMPLATE)
                ?? throw new InvalidOperationException("找不到獎勵列樣板：" + ROW_TEMPLATE);
            var made = Instantiate(template, transform, false);
            made.name = string.Format(CultureInfo.InvariantCulture, "Dynamic_Reward{0:00}", transform.childCount);
            field = made.GetComponent<ItemField>() ?? throw new InvalidOperationException(ROW_TEMPLATE + " 沒有 ItemField！");
        }
        field.sceneObject.SetActive(true);
        return field;
    }

    /// <summary>The component <typeparamref name="T"/> of the first item element of that type in the row that is not switched off.</summary>
    /// <exception cref="MissingComponentException">The row has no such element, or the element no such component.</exception>
    public static T FindElement<T>(ItemField field, ItemFieldType type) where T : Component
    {
        foreach (var element in field.GetComponentsInChildren<ItemFieldElement>(includeInactive: true))
            if (element.type == type && element.sceneObject.activeSelf)
                return element.GetComponent<T>() ?? throw new MissingComponentException($"獎勵列 {field.name} 的 {type} 沒有 {typeof(T).Name}！");
        throw new MissingComponentException($"獎勵列 {field.name} 沒有 {type} 欄位！");
    }

    /// <summary>Gives every reward list its ready rows after each scene switch; once, however often called.</summary>
    [RunAtStartup]
    public static void ListenInitializePools()
    {
        SceneSwitcher.onAfterGo -= InitializePools;
        SceneSwitcher.onAfterGo += InitializePools;
    }

    /// <summary>Brings every reward list of the loaded scenes, inactive ones too, up to its pool of inactive rows.</summary>
    public static void InitializePools()
    {
        foreach (var list in ComponentFinder<MapOverRewardList>.Find())
        {
            var made = new List<ItemField>();
            for (var i = list.transform.childCount; i < list.pool; i++) made.Add(list.GetPooled());
            foreach (var row in made) row.sceneObject.SetActive(false);
        }
    }
}
