/*
 * Plays the shop and gear pages of the camp through taps on scene paths, then compares the live
 * record, the shown text and often the reloaded save. Opened gathers a company of four and opens
 * the camp, and most tests start with it. Row and Rows read the item lists as displayed, while
 * Shown tells whether a board's canvas is enabled. Items added with Bag are kept as references, so
 * a test can follow one particular copy among several with the same ID.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// The supplies and gear screens of the shipped camp Camp_000, played with taps: buying, buying
/// and equipping at once, equipping and taking off, ticked, single and bulk sales, the reserve lock
/// and reading a book, each checked on the progress record and the save it writes.
/// </summary>
[Collection("engine")]
public sealed class CampShopSceneTests : IDisposable
{
    private readonly CampScene _camp = new(39);

    public void Dispose() => _camp.Dispose();

    private PlayerMainData data => _camp.data;

    private static T Widget<T>(string path) where T : Component => CampScene.Find(path).GetComponent<T>()!;

    /// <summary>
    /// These boards are hidden by disabling their Canvas while the object stays in the scene, so
    /// looking at activeSelf would not tell. The bulk-sale filter board differs: its closing is
    /// checked through activeSelf.
    /// </summary>
    private static bool Shown(string board) => Widget<Canvas>(board).enabled;

    /// <summary>
    /// Skips inactive rows, whose item field need not match what is on display. First throws when
    /// no visible row fits, so a missing ware fails at the lookup and not at a later tap.
    /// </summary>
    private static Transform Row(string list, Func<ItemData, bool> which) =>
        CampScene.Find(list + "/Content").Children().First(r => r.sceneObject.activeSelf && which(r.GetComponent<ItemField>()!.item));

    private static string[] Rows(string list) =>
        CampScene.Find(list + "/Content").Children().Where(r => r.sceneObject.activeSelf).Select(r => r.GetComponent<ItemField>()!.item.ID1!).ToArray();

    /// <summary>
    /// The company is set before the camp opens. Money given beforehand survives both calls, as the
    /// test that starts with 450 shows; otherwise the tests count from 10000.
    /// </summary>
    private void Opened()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        _camp.Open();
    }

    /// <summary>
    /// Reads the camp's slot back from storage into a separate record. Its items are other objects
    /// than the live ones, so compare IDs and amounts here, not references.
    /// </summary>
    private static PlayerMainData Saved() => Save.loadsavedata(CampManager.SAVE_SLOT, false).MainData1;

    /// <summary>
    /// Follows a purchase from the ware list to the role's hand: selecting a ware enables Buy, Buy
    /// opens a board, and the board's button pays and equips in one step.
    /// </summary>
    [Fact]
    public void The_supplies_open_on_weapons_for_the_shown_role_and_a_ware_is_bought_and_put_on_in_one_go()
    {
        Opened();
        var aldren = _camp.Role("Aldren");
        var worn = aldren.Weapon1;
        _camp.Tap("Header/TabShop");

        Assert.True(Widget<RadioButton>("Page_Shop/TypeTabs/TabWeapon").isHighlight);
        Assert.Equal("W_FordIronSword", Rows("Page_Shop/Wares")[0]);
        Assert.Equal(6, Rows("Page_Shop/Wares").Length);
        Assert.False(Widget<Button>("Page_Shop/Buy").interactable);

        _camp.Tap(Row("Page_Shop/Wares", i => i.ID1 == "W_FordIronSword"));
        Assert.Equal("Ford-iron Sword", CampScene.Shown("Page_Shop/Information/Title"));
        Assert.True(Widget<Button>("Page_Shop/Buy").interactable);
        _camp.Tap("Page_Shop/Buy");
        // Aldren can wear the sword, so the board that offers buying and equipping must open, and
        // neither of the other two.
        Assert.True(Shown("Page_Shop/Board_CartBuyEquip"));
        Assert.False(Shown("Page_Shop/Board_CartBuy") || Shown("Page_Shop/Board_CartShort"));
        Assert.Equal("Buy the Ford-iron Sword?", CampScene.Shown("Page_Shop/Board_CartBuyEquip/Dialog/Text"));

        _camp.Tap("Page_Shop/Board_CartBuyEquip/Dialog/BuyEquip");

        Assert.False(Shown("Page_Shop/Board_CartBuyEquip"));
        Assert.Equal(10000 - 300, data.Money1);
        var bought = aldren.Weapon1;
        Assert.Equal("W_FordIronSword", bought.ID1);
        // The bought weapon must be a copy of its own. Sharing the master item would let a change
        // to this sword reach the shop's definition of it.
        Assert.NotSame(global::SceneManager.GetMasterItem("W_FordIronSword"), bought);
        // An item is either worn or packed: the new sword skips the bag, and the weapon it
        // replaces goes into it.
        Assert.DoesNotContain(bought, data.GetItems());
        Assert.Contains(worn, data.GetItems());
        var saved = Saved();
        Assert.Equal((9700, "W_FordIronSword"), (saved.Money1, saved.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1.Weapon1.ID1));
        Assert.Equal("9700", CampScene.Shown("Header/Funds/Money"));
    }

    /// <summary>
    /// Covers the two other outcomes of Buy. The rod costs more than the 450 at hand, so a notice
    /// opens and neither money nor bag changes. The book costs 400, which leaves 50.
    /// </summary>
    [Fact]
    public void Too_little_money_shows_its_board_and_books_are_bought_without_equipping_and_offered_no_more()
    {
        _camp.data.Money1 = 450;
        Opened();
        var packed = data.AllItemList1.Count;
        _camp.Tap("Header/TabShop");
        _camp.Tap(Row("Page_Shop/Wares", i => i.ID1 == "W_EmberRod"));
        _camp.Tap("Page_Shop/Buy");
        Assert.True(Shown("Page_Shop/Board_CartShort"));
        _camp.Tap("Page_Shop/Board_CartShort/Dialog/Ok");
        Assert.False(Shown("Page_Shop/Board_CartShort"));
        Assert.Equal((450, packed), (data.Money1, data.AllItemList1.Count));

        _camp.Tap("Page_Shop/TypeTabs/TabLiterature");
        Assert.Equal(["B_FieldManual", "B_FirescriptPrimer", "B_MonasteryHerbal"], Rows("Page_Shop/Wares"));
        _camp.Tap(Row("Page_Shop/Wares", i => i.ID1 == "B_FieldManual"));
        _camp.Tap("Page_Shop/Buy");
        Assert.True(Shown("Page_Shop/Board_CartBuy"));
        // A book is not worn, so the plain purchase board opens in place of the one that offers
        // equipping.
        Assert.False(Shown("Page_Shop/Board_CartBuyEquip"));
        _camp.Tap("Page_Shop/Board_CartBuy/Dialog/Buy");

        Assert.Equal(50, data.Money1);
        Assert.Equal("B_FieldManual", data.AllItemList1[^1].ID1);
        // A bought book leaves the ware list at once, while the remaining books keep their order.
        Assert.Equal(["B_FirescriptPrimer", "B_MonasteryHerbal"], Rows("Page_Shop/Wares"));
        Assert.Equal(50, Saved().Money1);
    }

    /// <summary>
    /// Equip and TakeOff swap places by their canvases: a selected pack row shows Equip, a selected
    /// slot on the role panel shows TakeOff. Both moves exchange items between role and bag.
    /// </summary>
    [Fact]
    public void On_the_gear_screen_a_packed_item_goes_on_and_a_worn_one_selected_on_the_panel_comes_off()
    {
        Opened();
        var aldren = _camp.Role("Aldren");
        var worn = aldren.Weapon1;
        var sword = _camp.Bag("W_GreywallBlade");
        _camp.Tap("Header/TabGear");
        Assert.Equal("Aldren", CampScene.Shown("Page_Gear/RolePanel/Name"));
        Assert.False(Widget<Canvas>("Page_Gear/TakeOff").enabled);

        _camp.Tap(Row("Page_Gear/Packs", i => i == sword));
        Assert.True(Widget<Button>("Page_Gear/Equip").interactable);
        _camp.Tap("Page_Gear/Equip");
        Assert.Same(sword, aldren.Weapon1);
        Assert.Contains(worn, data.GetItems());
        Assert.Equal("W_GreywallBlade", Saved().RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1.Weapon1.ID1);

        // The slot is looked up after equipping and kept, so the last check reads the same slot
        // once it has been emptied.
        var slot = CampScene.Find("Page_Gear/RolePanel/Slot_weapon").GetComponentInChildren<ItemField>()!;
        Assert.Same(sword, slot.item);
        _camp.Tap(slot.transform);
        Assert.True(Widget<Canvas>("Page_Gear/TakeOff").enabled);
        Assert.False(Widget<Canvas>("Page_Gear/Equip").enabled);
        _camp.Tap("Page_Gear/TakeOff");

        // An empty slot may hold null or an empty item, and this check accepts both.
        Assert.True(ItemData.IsNullOrEmpty(aldren.Weapon1));
        Assert.Contains(sword, data.GetItems());
        Assert.Equal("(None)", slot.transform.Find("Title")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Two_items_sold_by_the_bulk_sale_are_paid_at_one_rounding_and_the_locked_one_stays()
    {
        Opened();
        var jackets = Enumerable.Range(0, 3).Select(_ => _camp.Bag("A_QuiltedJack")).ToArray();
        // Quality 2 is what the RankC filter picks, so without this line the jackets would depend
        // on the quality their data gives them.
        foreach (var jacket in jackets) jacket.ItemValue1 = 2;
        _camp.Tap("Header/TabShop");
        _camp.Tap("Page_Shop/TypeTabs/TabArmor");
        // Locking sets the reserve flag on the third jacket before the filters are chosen. It fits
        // class, rank and colour like the others, so the lock alone brings the match down from
        // three to two.
        _camp.Tap(Row("Page_Shop/Packs", i => i == jackets[2]).Find("Lock")!);
        Assert.True(jackets[2].Reserved1);

        _camp.Tap("Page_Shop/SellFilter");
        foreach (var filter in new[] { "KindArmor", "RankC", "ColourPlain" }) _camp.Tap("Page_Shop/Board_FilterSell/Dialog/" + filter);
        Assert.Equal("Matching: 2", CampScene.Shown("Page_Shop/Board_FilterSell/Text_FilterSellValue"));
        _camp.Tap("Page_Shop/Board_FilterSell/Dialog/Sell");
        Assert.True(Shown("Page_Shop/Board_SellConfirm"));
        Assert.Equal("Sell all 2 matching items to the sutler?", CampScene.Shown("Page_Shop/Board_SellConfirm/Dialog/Text"));
        _camp.Tap("Page_Shop/Board_SellConfirm/Dialog/Sell");

        Assert.False(Shown("Page_Shop/Board_SellConfirm"));
        // Two jackets bring 80 together, a fifth of their summed price.
        Assert.Equal(10000 + 80, data.Money1);
        Assert.Equal([jackets[2]], data.GetItems(ItemType.Armor).Where(i => i.ID1 == "A_QuiltedJack"));
        // The match is counted anew after the sale. The locked jacket is still in the bag and must
        // not turn up in it.
        Assert.Equal("Matching: 0", CampScene.Shown("Page_Shop/Board_FilterSell/Text_FilterSellValue"));
        Assert.Equal(10080, Saved().Money1);
        _camp.Tap("Page_Shop/Board_FilterSell/Dialog/Close");
        Assert.False(CampScene.Find("Page_Shop/Board_FilterSell").sceneObject.activeSelf);
    }

    /// <summary>
    /// Takes three equal bows through both ways of selling. Two go by their ticks at 60 apiece; the
    /// third is tried while locked, then cancelled, then sold, which makes 10180 in the end.
    /// </summary>
    [Fact]
    public void Ticked_items_and_one_row_are_sold_after_the_board_asks_and_a_locked_row_is_never_sold()
    {
        Opened();
        var bows = Enumerable.Range(0, 3).Select(_ => _camp.Bag("W_BirchLongbow")).ToArray();
        _camp.Tap("Header/TabShop");
        // The counter shows the three packed bows against the limit of 200; gear worn by the
        // company is not counted.
        Assert.Equal("3/200", CampScene.Shown("Page_Shop/Counter"));

        _camp.Tap(Row("Page_Shop/Packs", i => i == bows[0]).Find("Check")!);
        _camp.Tap(Row("Page_Shop/Packs", i => i == bows[1]).Find("Check")!);
        Assert.True(Widget<Button>("Page_Shop/SellChecked").interactable);
        _camp.Tap("Page_Shop/SellChecked");
        Assert.StartsWith("Sell the ticked items to the sutler?", CampScene.Shown("Page_Shop/Board_SellConfirm/Dialog/Text"));
        _camp.Tap("Page_Shop/Board_SellConfirm/Dialog/Sell");
        Assert.Equal(10000 + 60 + 60, data.Money1);
        Assert.Equal([bows[2]], data.GetItems().Where(i => i.ID1 == "W_BirchLongbow"));

        var row = Row("Page_Shop/Packs", i => i == bows[2]);
        _camp.Tap(row.Find("Lock")!);
        // A locked row still opens the board and gets its pending mark. The lock takes effect at
        // the confirmed sale, which leaves the bow in the bag.
        _camp.Tap(row.Find("Sell")!);
        Assert.True(row.Find("Pending")!.sceneObject.activeSelf);
        Assert.Equal("Sell the Birchwood Longbow to the sutler?", CampScene.Shown("Page_Shop/Board_SellConfirm/Dialog/Text"));
        _camp.Tap("Page_Shop/Board_SellConfirm/Dialog/Sell");
        Assert.Contains(bows[2], data.GetItems());

        // A second tap on Lock releases the bow. Cancel must then clear the pending mark and sell
        // nothing, so that the next attempt starts afresh.
        _camp.Tap(row.Find("Lock")!);
        _camp.Tap(row.Find("Sell")!);
        _camp.Tap("Page_Shop/Board_SellConfirm/Dialog/Cancel");
        Assert.False(row.Find("Pending")!.sceneObject.activeSelf);
        _camp.Tap(row.Find("Sell")!);
        _camp.Tap("Page_Shop/Board_SellConfirm/Dialog/Sell");
        Assert.DoesNotContain(bows[2], data.GetItems());
        Assert.Equal(10180, data.Money1);
        Assert.Equal("0/200", CampScene.Shown("Page_Shop/Counter"));
    }

    /// <summary>
    /// Read stays hidden until a book is selected. Reading puts an instance of the book's view on
    /// the board as the first child of its page.
    /// </summary>
    [Fact]
    public void A_book_in_the_packs_is_read_on_the_gear_screen_in_the_language_chosen()
    {
        Opened();
        _camp.Bag("B_FieldManual");
        _camp.Tap("Header/TabGear");
        _camp.Tap("Page_Gear/TypeTabs/TabLiterature");
        Assert.False(Widget<Canvas>("Page_Gear/Read").enabled);

        _camp.Tap(Row("Page_Gear/Packs", i => i.ID1 == "B_FieldManual"));
        Assert.True(Widget<Canvas>("Page_Gear/Read").enabled);
        _camp.Tap("Page_Gear/Read");

        Assert.True(Shown("Page_Gear/Board_Book"));
        var page = CampScene.Find("Page_Gear/Board_Book/Dialog/Page").GetChild(0);
        Assert.Equal("Book_FieldManual(Clone)", page.name);
        Assert.Equal("Company Field Manual", page.Find("Title")!.GetComponent<Text>()!.text);
        // The language changes while the page is open and no tap follows, so the title has to
        // follow the setting by itself.
        Language.current = LanguageType.TW;
        Assert.Equal("傭兵團野戰手冊", page.Find("Title")!.GetComponent<Text>()!.text);
        _camp.Tap("Page_Gear/Board_Book/Dialog/Close");
        Assert.False(Shown("Page_Gear/Board_Book"));
    }

    /// <summary>
    /// Guards the item data, not the screens. The bulk sale sorts by the number at the end of the
    /// icon name, so an icon that ends otherwise would fall outside the colour groups 00 to 04.
    /// </summary>
    [Fact]
    public void Every_book_names_a_book_view_and_every_item_icon_ends_in_its_colour_group()
    {
        _camp.Open();
        foreach (var item in _camp.live.AllItemList)
        {
            Assert.Matches("_0[0-4]$", item.Image1);
            Assert.NotNull(ResourceLoader.Load<Sprite>(item.Image1!, must: false));
            if (item.GetItemType() == ItemType.Literature) Assert.NotNull(ResourceLoader.Load<SceneObject>(item.BookPrefab1!, must: false));
        }
    }
}
