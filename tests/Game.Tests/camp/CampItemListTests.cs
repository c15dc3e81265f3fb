/*
 * Checks what the camp's buy, sell and equip lists, the bag counter, the full-bag marker and the
 * book view show once the hub publishes a change. Tests stock the party, shop or bag through
 * CampShopRig, build a small scene, run a few frames so the hub comes up, then act through
 * CampManager or the bag and read the components back. The hub is reached through the static
 * CampManager.instance, so it exists only after the scene is opened. List contents are compared as
 * the string from Rows, where a trailing minus goes with an item the shown role cannot use.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using Xunit;
using static Game.Tests.Camp.CampShopRig;

namespace Game.Tests.Camp;

/// <summary>The buy, sell and equip lists: which items, in which order, usable or not, and when they fill.</summary>
[Collection("engine")]
public sealed class CampItemListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own rig, and Dispose tears it down before the next one.
    /// </summary>
    private readonly CampShopRig _shop = new();

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// The list is created inside the scene callback and captured in a local. The frames must run
    /// before CampManager.instance is read, and stock or roles a test needs at opening must be
    /// added before this call.
    /// </summary>
    private T Open<T>(out CampManager hub) where T : CampItemSelectList
    {
        T? list = null;
        _shop.camp.Open(_ => list = List<T>("List"));
        _shop.camp.Frames(3);
        hub = CampManager.instance!;
        return list!;
    }

    /// <summary>
    /// Usability outranks strength: the axe has the highest strength, 9, but is made for Other and
    /// lands last, while the hero's own weapons follow as 5, then 1.
    /// </summary>
    [Fact]
    public void Items_the_role_can_use_come_first_in_the_usable_style_whatever_their_order_key()
    {
        var hero = _shop.Role("Hero");
        var axe = _shop.Bag(Item("W_Axe", ItemType.Weapon, use: "Other", strength: 9));
        var sword = _shop.Bag(Item("W_Sword", ItemType.Weapon, use: "Hero", strength: 1));
        var club = _shop.Bag(Item("W_Club", ItemType.Weapon, use: "Hero", strength: 5));
        var list = Open<CampItemEquipList>(out var hub);

        hub.ChangeRole(hero);

        // Among the usable ones the stronger club first: more damage for the hero.
        Assert.Equal("W_Club,W_Sword,W_Axe-", Rows(list));
        // Keyed by the item object itself, so ToDictionary would throw if two rows carried the
        // same item or a button had no ItemField beside it.
        var radios = list.GetComponentsInChildren<RadioButton>().ToDictionary(r => r.GetComponent<ItemField>()!.item);
        Assert.Equal(("EquipNormal", "EquipHighlight"), (radios[sword].normal, radios[sword].highlight));
        Assert.Equal(("DisableNormal", "DisableHighlight"), (radios[axe].normal, radios[axe].highlight));
        Assert.Same(club, list.rows[0].Key);
    }

    /// <summary>
    /// The weapons are stocked as 1, 8, 4 and come out as 4, 1, then the unusable 8. The row key
    /// must be the stocked object itself, hence Assert.Same. On the literature tab the owned book
    /// is gone, and B_Other, although made for another role, has no minus on its row, unlike
    /// W_Foreign.
    /// </summary>
    [Fact]
    public void The_buy_list_sells_the_master_records_best_first_and_no_book_the_bag_already_holds()
    {
        var hero = _shop.Role("Hero");
        var weak = Item("W_Weak", ItemType.Weapon, use: "Hero", strength: 1);
        var strong = Item("W_Strong", ItemType.Weapon, use: "Hero", strength: 4);
        var foreign = Item("W_Foreign", ItemType.Weapon, use: "Other", strength: 8);
        _shop.Sells(ItemType.Weapon, weak, foreign, strong);
        var owned = Item("B_Owned", ItemType.Literature, use: "Hero");
        var other = Item("B_Other", ItemType.Literature, use: "Other");
        _shop.Sells(ItemType.Literature, owned, other);
        _shop.Bag(SceneManager.Require().ItemCreat("B_Owned"));
        var list = Open<CampItemBuyList>(out var hub);

        hub.ChangeRole(hero);
        Assert.Equal("W_Strong,W_Weak,W_Foreign-", Rows(list));
        Assert.Same(strong, list.rows[0].Key);

        hub.ChangeSort(ItemType.Literature);
        Assert.Equal("B_Other", Rows(list));
    }

    /// <summary>
    /// No ChangeSort is called here, so the Weapon type comes from the list's starting state and
    /// ChangeRole alone is enough to fill it.
    /// </summary>
    [Fact]
    public void Before_any_tab_the_lists_show_weapons()
    {
        var hero = _shop.Role("Hero");
        _shop.Sells(ItemType.Weapon, Item("W_A", ItemType.Weapon, use: "Hero"));
        var list = Open<CampItemBuyList>(out var hub);

        hub.ChangeRole(hero);

        Assert.Equal(ItemType.Weapon, list.type);
        Assert.Equal("W_A", Rows(list));
    }

    /// <summary>
    /// W1 stands before W4 because the order follows the selling price: by list price, 104 would
    /// come ahead of 100. W3 is held back by NotSale1, and A1, the most expensive at 900, belongs
    /// to the armour tab.
    /// </summary>
    [Fact]
    public void The_sell_list_shows_dearest_first_ties_in_bag_order_and_leaves_out_what_is_not_for_sale()
    {
        _shop.Bag(Item("W1", ItemType.Weapon, price: 100));
        _shop.Bag(Item("W2", ItemType.Weapon, price: 250));
        var w3 = _shop.Bag(Item("W3", ItemType.Weapon, price: 100));
        w3.NotSale1 = true;
        _shop.Bag(Item("W4", ItemType.Weapon, price: 104));
        _shop.Bag(Item("A1", ItemType.Armor, price: 900));
        var list = Open<CampItemSellList>(out var hub);

        // No role is needed; 100 and 104 both sell for 20.
        hub.ChangeRole(null);

        Assert.Equal("W2,W1,W4", Rows(list));
    }

    [Fact]
    public void A_list_fills_only_while_shown_refills_on_a_new_tab_but_not_on_the_same_one()
    {
        var hero = _shop.Role("Hero");
        _shop.Bag(Item("W1", ItemType.Weapon, use: "Hero"));
        _shop.Bag(Item("A1", ItemType.Armor, use: "Hero"));
        var list = Open<CampItemEquipList>(out var hub);
        var refills = 0;
        // A refill clears the selection, which the hub publishes as a null item, so counting null
        // items counts refills. The handler is attached after opening, which keeps start-up events
        // out of the count.
        hub.onItemSelected += (_, item, _) => refills += item == null ? 1 : 0;
        var canvas = list.GetComponentInParent<Canvas>()!;

        hub.ChangeRole(hero);
        Assert.Equal((1, "W1"), (refills, Rows(list)));
        hub.ChangeSort(ItemType.Weapon);
        Assert.Equal(1, refills);
        hub.ChangeSort(ItemType.Armor);
        Assert.Equal((2, "A1"), (refills, Rows(list)));

        // Hiding the canvas empties the list at once, with no frame in between, and leaves no
        // active child. Showing it again refills from the tab chosen last, so A1 returns without
        // another call to the hub.
        canvas.enabled = false;
        Assert.Empty(list.rows);
        Assert.Equal(0, list.transform.Children().Count(c => c.sceneObject.activeSelf));
        canvas.enabled = true;
        Assert.Equal("A1", Rows(list));
    }

    /// <summary>
    /// A click on a row selects with the row lit, while SelectItem with a role stands for an item
    /// that role wears, which belongs to no row here, so the lights go out even though w1 is the
    /// same object in both steps.
    /// </summary>
    [Fact]
    public void A_list_selection_keeps_its_row_lit_and_an_equipped_item_clears_every_row()
    {
        var hero = _shop.Role("Hero");
        var w1 = _shop.Bag(Item("W1", ItemType.Weapon, use: "Hero"));
        _shop.Bag(Item("W2", ItemType.Weapon, use: "Hero"));
        var list = Open<CampItemEquipList>(out var hub);
        hub.ChangeRole(hero);
        var row = list.GetComponentsInChildren<ItemField>().Single(f => f.item == w1);

        ExecuteEvents.Execute(row.sceneObject, new PointerEventData(null), ExecuteEvents.pointerClickHandler);
        Assert.Equal([true, false], list.GetComponentsInChildren<RadioButton>().Select(r => r.isHighlight));

        hub.SelectItem(hero, w1, ItemType.Weapon);
        Assert.All(list.GetComponentsInChildren<RadioButton>(), r => Assert.False(r.isHighlight));
    }

    /// <summary>
    /// The last item is added after the scene is up, so the counter has to notice the change by
    /// itself: for 199, it opens on 198 and must read 199/200 one frame later.
    /// </summary>
    [Theory]
    [InlineData(199, "199/200", false)]
    [InlineData(200, "200/200", true)]
    [InlineData(205, "205/200", true)]
    public void The_bag_counter_shows_the_count_of_200_red_from_200_on(int count, string shown, bool red)
    {
        for (var i = 0; i < count - 1; i++) _shop.Bag(Item("I" + i, ItemType.Armor));
        Text? text = null;
        _shop.camp.Open(_ =>
        {
            var canvas = UiTree.Canvas();
            var field = UiTree.Rect("Counter", canvas.transform, new Vector2(100, 30));
            text = field.With<Text>();
            field.With<CampItemCountCheck>();
        });
        _shop.camp.Frames(2);
        _shop.Bag(Item("Last", ItemType.Armor));
        _shop.camp.Frames(1);

        Assert.Equal(shown, text!.text);
        Assert.Equal(red ? Color.red : Color.gray, text.color);
        // Overwriting the text and running frames with an unchanged bag shows that the counter
        // writes only when the count moves; a rewrite per frame would replace the word.
        text.text = "touched";
        _shop.camp.Frames(2);
        Assert.Equal("touched", text.text);
    }

    /// <summary>
    /// The marker starts active over an empty bag and stays so for three frames, because no count
    /// change has happened yet. At 199 entries it is switched off, and the 200th switches it on
    /// again.
    /// </summary>
    [Fact]
    public void The_bag_full_marker_shows_from_200_entries_and_keeps_its_scene_state_until_the_count_changes()
    {
        SceneObject? marker = null;
        _shop.camp.Open(_ =>
        {
            // The component is handed no reference to the marker; the two constant names and the
            // parent link are what tie them together.
            var full = new SceneObject(CampItemFullCheck.BASE);
            marker = new SceneObject(CampItemFullCheck.MARKER);
            marker.transform.SetParent(full.transform);
            full.AddComponent<CampItemFullCheck>();
        });
        _shop.camp.Frames(3);
        Assert.True(marker!.activeSelf);

        for (var i = 0; i < 199; i++) _shop.Bag(Item("I" + i, ItemType.Armor));
        _shop.camp.Frames(1);
        Assert.False(marker.activeSelf);
        _shop.Bag(Item("I199", ItemType.Armor));
        _shop.camp.Frames(1);
        Assert.True(marker.activeSelf);
    }

    [Fact]
    public void A_book_selected_shows_its_view_when_the_reading_board_is_next_shown_and_a_non_book_shows_none()
    {
        _shop.camp.assets.Write("Book_Test.prefab.xml", "<Template format=\"2\"><Component type=\"RectTransform\"/></Template>");
        var book = Item("B_Test", ItemType.Literature);
        book.BookPrefab1 = "Book_Test";
        Canvas? board = null;
        CampBookShower? shower = null;
        _shop.camp.Open(_ =>
        {
            board = UiTree.Canvas("Board");
            shower = UiTree.Rect("Page", board.transform, new Vector2(100, 100)).With<CampBookShower>();
            board.enabled = false;
        });
        _shop.camp.Frames(3);
        var hub = CampManager.instance!;

        // The type argument does not match the book on purpose of the call: the hub publishes an
        // item with its own type, so the view still appears. While the board is hidden nothing is
        // created; enabling the canvas creates the view immediately, as a child of the shower.
        hub.SelectItem(null, book, ItemType.Weapon);
        Assert.Null(shower!.shown);
        board!.enabled = true;
        Assert.Equal("Book_Test(Clone)", shower.shown?.name);
        Assert.Same(shower.transform, shower.shown!.transform.parent);

        board.enabled = false;
        hub.SelectItem(null, Item("W1", ItemType.Weapon), ItemType.Weapon);
        board.enabled = true;
        _shop.camp.Frames(1);
        Assert.Null(shower.shown);
    }
}
