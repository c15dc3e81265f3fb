/*
 * Checks CampData, which reads the XML table "Store_List" into lists of item ids by camp and item
 * type, and the hub's GetProducts, which turns those ids into master item records. CampData keeps
 * its reading in static state, so the constructor and Dispose reset it. The constructor also
 * writes a small table into the rig's assets; a test that needs another table overwrites it before
 * the first access, which is when the table is parsed. The last test runs the same reader over the
 * shipped tables.
 */
using System.Xml;
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>The shop lists read from "Store_List", and the items the hub puts on sale from them.</summary>
[Collection("engine")]
public sealed class CampDataTests : IDisposable
{
    /// <summary>
    /// Camp_A's Weapon list holds an empty id, a repeat and an id without a master record. The
    /// types without goods are still written as empty elements, because a camp that lacks one is
    /// refused.
    /// </summary>
    private const string Table = """
        <Body>
          <!-- the ford camp -->
          <Camp_A>
            <Weapon><ID>W_A</ID><ID></ID><ID>W_B</ID><ID>W_A</ID><ID>W_Missing</ID></Weapon>
            <Armor/><Accessory/><Shoes/><Literature><ID>W_A</ID></Literature>
          </Camp_A>
          <Camp_B><Weapon/><Armor/><Accessory/><Shoes/><Literature/></Camp_B>
        </Body>
        """;

    private readonly CampRig _camp = new();

    public CampDataTests()
    {
        CampData.Reset();
        _camp.assets.Write("Store_List.xml", Table);
    }

    public void Dispose()
    {
        CampData.Reset();
        _camp.Dispose();
    }

    [Fact]
    public void A_type_lists_its_ids_in_table_order_without_empty_texts_and_repeats()
    {
        // W_A, empty, W_B, W_A, W_Missing comes down to three ids. W_Missing stays because the
        // table reader does not look at the master items; the hub drops it later. Repeats are
        // dropped within one type only, so W_A is listed under Literature too.
        Assert.Equal(["W_A", "W_B", "W_Missing"], CampData.GetProducts("Camp_A", ItemType.Weapon));
        Assert.Empty(CampData.GetProducts("Camp_A", ItemType.Armor));
        Assert.Equal(["W_A"], CampData.GetProducts("Camp_A", ItemType.Literature));
    }

    [Fact]
    public void The_hub_sells_the_master_records_themselves_and_drops_ids_without_one()
    {
        var a = new ItemData { ID1 = "W_A", Class1 = "Weapon" };
        var b = new ItemData { ID1 = "W_B", Class1 = "Weapon" };
        // The master items are added in reverse, so the order a, b in the result can only come
        // from the table.
        _camp.live.AllItemList.AddRange([b, a]);

        var products = _camp.Started().GetProducts(ItemType.Weapon);

        Assert.Equal([a, b], products);
        // The hub must hand out the master record itself and not an equal copy.
        Assert.Same(a, products[0]);
    }

    [Theory]
    [InlineData("", typeof(ArgumentNullException), "場景名不能是空值！ (Parameter 'scene')")]
    [InlineData("Camp_C", typeof(KeyNotFoundException), "商品表無對應場景：Camp_C")]
    public void A_camp_the_table_does_not_list_is_refused(string scene, Type error, string message)
    {
        // Assert.Throws accepts the exact exception type only, so an empty name and an unknown
        // camp have to stay two different errors. The "(Parameter 'scene')" ending is added by
        // .NET.
        var e = Assert.Throws(error, () => CampData.GetProducts(scene, ItemType.Weapon));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("<Camp_A><Weapon/><Armor/><Accessory/><Shoes/></Camp_A>", "Store_List 第 2 行：營地 Camp_A 缺少 Literature。")]
    // the class text of the items instead of the type's name
    [InlineData("<Camp_A><Weapon/><Armor/><Shield/><Shoes/><Literature/></Camp_A>",
        "Store_List 第 2 行：營地 Camp_A 的 Shield 不是裝備類型，應為 Weapon、Armor、Accessory、Shoes、Literature 之一。")]
    [InlineData("<Camp_A><Weapon/><Armor/><Accessory/><Shoes/><Literature/>\n<Armor/></Camp_A>", "Store_List 第 3 行：營地 Camp_A 的 Armor 重複。")]
    [InlineData("<Camp_A><Weapon><ID>W_A</ID>\n<Item>W_B</Item></Weapon><Armor/><Accessory/><Shoes/><Literature/></Camp_A>",
        "Store_List 第 3 行：營地 Camp_A 的 Weapon 之下只能有 ID，卻有 Item。")]
    [InlineData("<Camp_A><Weapon>W_A</Weapon><Armor/><Accessory/><Shoes/><Literature/></Camp_A>", "Store_List 第 2 行：Weapon 之中有多餘的文字：W_A")]
    [InlineData("<Camp_A><Weapon/><Armor/><Accessory/><Shoes/><Literature/></Camp_A>\n<Camp_A><Weapon/><Armor/><Accessory/><Shoes/><Literature/></Camp_A>",
        "Store_List 第 3 行：營地 Camp_A 重複。")]
    [InlineData("<Camp_A><Weapon></Armor></Camp_A>", "Store_List 第 2 行：XML 格式錯誤：")]
    public void A_broken_table_is_refused_with_its_line_and_what_is_wrong(string camps, string message)
    {
        _camp.assets.Write("Store_List.xml", "<Body>\n" + camps + "\n</Body>");

        var e = Assert.Throws<InvalidDataException>(() => CampData.GetProducts("Camp_A", ItemType.Weapon));

        // Only the start is compared, because for malformed XML the message goes on after the
        // colon.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_table_whose_root_is_not_Body_is_refused()
    {
        _camp.assets.Write("Store_List.xml", "<Stores>\n<Camp_A/>\n</Stores>");

        var e = Assert.Throws<InvalidDataException>(() => CampData.GetStores());

        Assert.Equal("Store_List 第 1 行：根元素應為 Body，卻是 Stores。", e.Message);
    }

    [Fact]
    public void Comments_anywhere_are_allowed_and_two_camps_are_read_from_one_reading()
    {
        _camp.assets.Write("Store_List.xml", """
            <Body>
              <!-- a camp -->
              <Camp_A><!-- its types --><Weapon><!-- an id --><ID>W_A</ID></Weapon><Armor/><Accessory/><Shoes/><Literature/></Camp_A>
              <Camp_B><Weapon><ID>W_A</ID></Weapon><Armor/><Accessory/><Shoes/><Literature/></Camp_B>
            </Body>
            """);

        Assert.Equal(["W_A"], CampData.GetProducts("Camp_A", ItemType.Weapon));
        Assert.Equal(["W_A"], CampData.GetProducts("Camp_B", ItemType.Weapon));
        // The loading line is logged once for two camps, so the second list came from the reading
        // already kept.
        Assert.Equal(1, _camp.logs.Count(l => l == "載入營地商品清單"));
    }

    [Fact]
    public void The_shipped_lists_name_camp_scenes_and_master_items_of_the_listed_type()
    {
        _camp.Ship("Store_List.xml").Ship("Scene_Data.csv").Ship("Challenge_Data.csv").Ship("Item_Data.xml");
        // Both readings are dropped once the shipped files are in place, so the data below comes
        // from them.
        CampData.Reset();
        SceneData.Reset();
        var master = new XmlDocument();
        master.Load(Path.Combine(_camp.assets.root, "Item_Data.xml"));
        // The class text becomes a type through the game's own GetItemType. ToDictionary throws if
        // two master items share an id.
        var items = master.SelectNodes("//content")!.OfType<XmlElement>()
            .ToDictionary(c => c["ID"]!.InnerText, c => new ItemData { Class1 = c["Class"]!.InnerText }.GetItemType());

        var stores = CampData.GetStores();

        // Without this check the loop below would pass on an empty table.
        Assert.NotEmpty(stores);
        foreach (var (camp, types) in stores)
        {
            // For a camp that is no known scene, FindAny gives null and the comparison fails with
            // it.
            Assert.Equal(SceneType.Camp, SceneData.FindAny(camp)?.type);
            foreach (var (type, ids) in types)
                Assert.All(ids, id => Assert.Equal(type, items[id]));
        }
    }
}
