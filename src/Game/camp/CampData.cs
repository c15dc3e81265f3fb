using System.Xml;
using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The shop lists: for every camp scene and every item type, the ids of the items on sale, read
/// once per run from the XML table "Store_List" (root "Body", one element per camp named after its
/// scene, under it one element per <see cref="ItemType"/> name with "ID" children).
/// </summary>
public static class CampData
{
    public const string TABLE = "Store_List";

    private static Dictionary<string, Dictionary<ItemType, string[]>>? _products;

    // The table belongs to the content of a run; a new world may read other content.
    static CampData() => World.AddResetHook(Reset);

    /// <summary>The ids on sale in camp <paramref name="scene"/> for one type, in table order.</summary>
    /// <exception cref="ArgumentNullException">The scene name is empty.</exception>
    /// <exception cref="KeyNotFoundException">The table has no such camp, or the camp no such type.</exception>
    public static string[] GetProducts(string? scene, ItemType type)
    {
        if (string.IsNullOrEmpty(scene)) throw new ArgumentNullException(nameof(scene), "場景名不能是空值！");
        _products ??= GetStores();
        if (!_products.TryGetValue(scene, out var items)) throw new KeyNotFoundException("商品表無對應場景：" + scene);
        if (!items.TryGetValue(type, out var ids)) throw new KeyNotFoundException("場景 " + scene + " 無對應裝備：" + type);
        return ids;
    }

    /// <summary>Reads the whole table: camp scene name to its type map.</summary>
    /// <exception cref="FileNotFoundException">The table does not exist.</exception>
    /// <exception cref="InvalidDataException">A camp is listed twice or lacks a type element.</exception>
    public static Dictionary<string, Dictionary<ItemType, string[]>> GetStores()
    {
        Log.Info("載入營地商品清單");
        var asset = ResourceLoader.Load<TextAsset>(TABLE, null, true)
            ?? throw new FileNotFoundException("找不到商品表：" + TABLE, TABLE);
        var body = LineXmlDocument.Parse(asset.text).DocumentElement;
        var stores = new Dictionary<string, Dictionary<ItemType, string[]>>(StringComparer.Ordinal);
        // Comments and text between the camps are not camps.
        foreach (var camp in body?.ChildNodes.OfType<XmlElement>() ?? [])
            if (!stores.TryAdd(camp.Name, GetItems(camp)))
                throw new InvalidDataException($"{TABLE} 第 {camp.GetLine()} 行：營地 {camp.Name} 重複。");
        return stores;
    }

    /// <summary>The type map of one camp element: each type's ids, empty ones and later repeats dropped.</summary>
    /// <exception cref="InvalidDataException">The camp lacks a type element.</exception>
    public static Dictionary<ItemType, string[]> GetItems(XmlNode node)
    {
        var items = new Dictionary<ItemType, string[]>();
        foreach (var type in Enum.GetValues<ItemType>())
        {
            var element = node[type.ToString()]
                ?? throw new InvalidDataException($"{TABLE} 第 {node.GetLine()} 行：營地 {node.Name} 缺少 {type}。");
            items[type] = element.ChildNodes.OfType<XmlElement>()
                .Where(e => e.Name == "ID")
                .Select(e => e.InnerText)
                .Where(id => id.Length > 0)
                .Distinct(StringComparer.Ordinal)
                .ToArray();
        }
        return items;
    }

    /// <summary>Forgets the table read (content folder changed, tests).</summary>
    internal static void Reset() => _products = null;
}
