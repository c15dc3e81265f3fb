using System.Xml;
using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The shop lists: for every camp scene and every item type, the ids of the items on sale, read
/// once per run from the XML table "Store_List" (root "Body", one element per camp named after its
/// scene, under it one element per <see cref="ItemType"/> name with "ID" children). Comments are
/// allowed anywhere; anything else the table cannot mean is an error naming the table and the line.
/// </summary>
public static class CampData
{
    public const string TABLE = "Store_List";

    private const string ROOT = "Body";
    private const string ID = "ID";

    private static Dictionary<string, Dictionary<ItemType, string[]>>? _products;

    // The table belongs to the content of a run; a new world may read other content.
    static CampData() => World.AddResetHook(Reset);

    /// <summary>The ids on sale in camp <paramref name="scene"/> for one type, in table order.</summary>
    /// <exception cref="ArgumentNullException">The scene name is empty.</exception>
    /// <exception cref="KeyNotFoundException">The table has no such camp, or the camp no such type.</exception>
    /// <exception cref="InvalidDataException">The table is broken (read on the first call).</exception>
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
    /// <exception cref="InvalidDataException">The table is not well-formed XML, its root is not "Body", a camp is listed twice, or a camp is broken.</exception>
    public static Dictionary<string, Dictionary<ItemType, string[]>> GetStores()
    {
        Log.Info("載入營地商品清單");
        var asset = ResourceLoader.Load<TextAsset>(TABLE, null, true)
            ?? throw new FileNotFoundException("找不到商品表：" + TABLE, TABLE);
        XmlElement body;
        try { body = LineXmlDocument.Parse(asset.text).DocumentElement!; }
        catch (XmlException e) { throw new InvalidDataException($"{TABLE} 第 {e.LineNumber} 行：XML 格式錯誤：{e.Message}", e); }
        if (body.Name != ROOT) throw Broken(body, $"根元素應為 {ROOT}，卻是 {body.Name}。");
        var stores = new Dictionary<string, Dictionary<ItemType, string[]>>(StringComparer.Ordinal);
        foreach (var camp in Elements(body))
            if (!stores.TryAdd(camp.Name, GetItems(camp)))
                throw Broken(camp, $"營地 {camp.Name} 重複。");
        return stores;
    }

    /// <summary>The type map of one camp element: each type's ids, empty ones and later repeats dropped.</summary>
    /// <exception cref="InvalidDataException">The camp lacks a type element, names one twice, holds an element that is no type name, or a type holds anything but "ID".</exception>
    public static Dictionary<ItemType, string[]> GetItems(XmlNode node)
    {
        var elements = new Dictionary<ItemType, XmlElement>();
        foreach (var element in Elements(node))
        {
            // Type elements carry the enumeration's names; the class texts of item records are a common slip.
            if (!Enum.GetNames<ItemType>().Contains(element.Name, StringComparer.Ordinal))
                throw Broken(element, $"營地 {node.Name} 的 {element.Name} 不是裝備類型，應為 {string.Join("、", Enum.GetNames<ItemType>())} 之一。");
            var type = Enum.Parse<ItemType>(element.Name);
            if (!elements.TryAdd(type, element)) throw Broken(element, $"營地 {node.Name} 的 {type} 重複。");
        }
        var items = new Dictionary<ItemType, string[]>();
        foreach (var type in Enum.GetValues<ItemType>())
        {
            if (!elements.TryGetValue(type, out var element))
                throw Broken(node, $"營地 {node.Name} 缺少 {type}。");
            var ids = new List<string>();
            foreach (var id in Elements(element))
            {
                if (id.Name != ID) throw Broken(id, $"營地 {node.Name} 的 {type} 之下只能有 {ID}，卻有 {id.Name}。");
                if (id.InnerText.Length > 0 && !ids.Contains(id.InnerText, StringComparer.Ordinal)) ids.Add(id.InnerText);
            }
            items[type] = ids.ToArray();
        }
        return items;
    }

    /// <summary>Forgets the table read (content folder changed, tests).</summary>
    internal static void Reset() => _products = null;

    /// <summary>The child elements; comments and white space are skipped, stray text is an error.</summary>
    private static IEnumerable<XmlElement> Elements(XmlNode node)
    {
        foreach (XmlNode child in node.ChildNodes)
        {
            switch (child)
            {
                case XmlElement element:
                    yield return element;
                    break;
                case XmlText or XmlCDataSection when child.Value?.Trim().Length > 0:
                    throw Broken(node, $"{node.Name} 之中有多餘的文字：{child.Value.Trim()}");
            }
        }
    }

    private static InvalidDataException Broken(XmlNode node, string message) =>
        new($"{TABLE} 第 {node.GetLine()} 行：{message}");
}
