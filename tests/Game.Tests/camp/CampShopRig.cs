using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;

namespace Game.Tests.Camp;

/// <summary>
/// A camp rig for the shop and equipment widgets: the party rules beside the live record, the
/// difficulty the rolled copies need, a "Store_List" for the test camp, row templates of the
/// lists, items and roles made in code, and the lists' scroll views built in the scene.
/// </summary>
internal sealed class CampShopRig : IDisposable
{
    private const string Row = """
        <Template format="2">
          <Component type="RectTransform">
            <sizeDelta>300 40</sizeDelta>
          </Component>
          <Component type="LayoutElement">
            <minHeight>40</minHeight>
            <preferredHeight>40</preferredHeight>
          </Component>
          <Component type="ItemField"/>
          <Component type="RadioButton"/>
          <Component type="CampItemSelectButton"/>
        </Template>
        """;

    private readonly Dictionary<ItemType, string[]> _store = Enum.GetValues<ItemType>().ToDictionary(t => t, _ => Array.Empty<string>());

    public CampShopRig()
    {
        camp.Ship("Settings/BalanceSetting_Normal.asset.xml", "BalanceSetting_Normal.asset.xml");
        camp.assets.Write("Item_Text.csv", "ID,TWName,ENName,JPName,CNName,TWContent,ENContent,JPContent,CNContent,TWAddContent,ENAddContent,JPAddContent,CNAddContent\n");
        camp.assets.Write("Info_data.xml", "<?xml version=\"1.0\"?><Body><TW/><EN><SellOrderSmallCount>Matching: {0}</SellOrderSmallCount>" +
            "<SellOrderContent>Sell all {0}?</SellOrderContent><Confirm>Sell {0}?</Confirm><Buy>Buy {0}?</Buy><SaveChangesUndone>The latest purchases were taken back.</SaveChangesUndone><SaveWriteFailed>Could not write {0}.</SaveWriteFailed></EN><JP/><CN/></Body>");
        foreach (var list in new[] { "Buy", "Sell", "Equip" }) camp.assets.Write($"Dynamic_Product_{list}.prefab.xml", Row);
        camp.live.sceneObject.AddComponent<SceneManager>();
        camp.data.BalanceSetting1 = "BalanceSetting_Normal";
        Sells(ItemType.Weapon);
    }

    /// <summary>The test camp's shop list for one type (the other types keep theirs).</summary>
    public void Sells(ItemType type, params ItemData[] items)
    {
        _store[type] = items.Select(i => i.ID1!).ToArray();
        foreach (var item in items)
            if (!camp.live.AllItemList.Contains(item)) camp.live.AllItemList.Add(item);
        var types = string.Concat(_store.Select(p => $"<{p.Key}>" + string.Concat(p.Value.Select(id => $"<ID>{id}</ID>")) + $"</{p.Key}>"));
        camp.assets.Write("Store_List.xml", $"<Body><{CampRig.Scene}>{types}</{CampRig.Scene}></Body>");
        CampData.Reset();
    }

    public CampRig camp { get; } = new();
    public PlayerMainData data => camp.data;

    /// <summary>An item of <paramref name="type"/>; <paramref name="use"/> lists the role keys that may equip it.</summary>
    public static ItemData Item(string id, ItemType type, int price = 100, string use = "", int strength = 0, int quality = 1, string image = "")
    {
        var item = new ItemData
        {
            ID1 = id, Name1 = id, Class1 = ItemData.TypeToClass(type), Money1 = price, Strength1 = strength,
            ItemValue1 = quality, Image1 = image,
        };
        item.CanUse1.AddRange(use.Split(',', StringSplitOptions.RemoveEmptyEntries));
        return item;
    }

    /// <summary>An item put into the bag.</summary>
    public ItemData Bag(ItemData item)
    {
        data.AddItem(item);
        return item;
    }

    /// <summary>A party role whose first skill hits with its Strength.</summary>
    public PropertyBasic Role(string key, int strength = 10)
    {
        var role = camp.Join(key, 1);
        role.Strength1 = strength;
        role.ActiveSkill1.Add("hit", new Magie { MID1 = "hit", MagieName1 = "hit", Mainproperty = 1, MagnificationDamage = 1 });
        return role;
    }

    /// <summary>A list of type T on the content of a scroll view under a canvas of its own.</summary>
    public static T List<T>(string name) where T : CampItemSelectList
    {
        var canvas = UiTree.Canvas(name);
        var view = UiTree.Rect("Scroll", canvas.transform, new Vector2(300, 200));
        view.With<Image>();
        view.With<Mask>();
        var scroll = view.With<ScrollRect>();
        scroll.horizontal = false;
        var content = UiTree.Rect("Content", view, Vector2.zero);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.With<VerticalLayoutGroup>().childForceExpandWidth = true;
        content.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return content.With<T>();
    }

    /// <summary>The rows' items in row order, each with its radio button's normal trigger.</summary>
    public static string Rows(CampItemSelectList list) => string.Join(",", list.rows.Select(r => r.Key.ID1 + (r.Value ? "" : "-")));

    public void Dispose()
    {
        CampData.Reset();
        camp.Dispose();
    }
}
