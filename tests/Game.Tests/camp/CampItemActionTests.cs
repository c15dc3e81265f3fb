/*
 * Taps the camp's buy, sell, equip and reserve buttons and checks the money, the bag, the worn
 * items and the number of saves written. A test first puts roles, items and goods into the shared
 * CampShopRig, then calls Started, which builds the needed widgets on a canvas, runs a few frames
 * and returns the hub. Calls such as SelectItem, ChangeRole and ChangeCart on the hub feed the
 * buttons and boards. Buying and selling by button take two taps: the action button asks its
 * question on a panel, and a separate DelayButton with the matching key confirms it.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;
using static Game.Tests.Camp.CampShopRig;

namespace Game.Tests.Camp;

/// <summary>Buying, selling, equipping and reserving through the camp's action buttons, and what a purchase board shows.</summary>
[Collection("engine")]
public sealed class CampItemActionTests : IDisposable
{
    private static readonly PointerEventData Tap = new(null) { button = PointerEventData.InputButton.Left };

    private readonly CampShopRig _shop = new();
    /// <summary>
    /// The text of the panel that Confirmation made last, so a test can follow one question panel
    /// at a time.
    /// </summary>
    private Text? _asked;

    public void Dispose() => _shop.Dispose();

    private PlayerMainData data => _shop.data;

    /// <summary>
    /// Hands the click straight to the target's handlers, without a hit test and without looking at
    /// Button.interactable. This lets a test tap a button that looks disabled.
    /// </summary>
    private static void Click(Component target) => ExecuteEvents.Execute(target.sceneObject, Tap, ExecuteEvents.pointerClickHandler);

    /// <summary>A confirmation panel of id <paramref name="key"/> and a confirmation button of that key.</summary>
    private DelayButton Confirmation(Transform parent, string key)
    {
        var panel = UiTree.Rect("Panel_" + key, parent, new Vector2(100, 50));
        _asked = UiTree.Rect("Text", panel, new Vector2(100, 50)).With<Text>();
        var info = panel.With<InformationPanel>();
        // The panel's id and the confirmation button's key carry the same text, and the action
        // button names it in its panel field. If they differ, the question and its confirmation no
        // longer belong to that button.
        info.id = key;
        info.textFields = [_asked];
        var confirm = UiTree.Rect("Confirm_" + key, parent, new Vector2(50, 20)).With<DelayButton>();
        confirm.key = key;
        return confirm;
    }

    /// <summary>A buy button asking on panel "buy" with the text "Buy"; its confirmation button.</summary>
    private CampItemBuyButton BuyButton(Canvas canvas, out DelayButton confirm)
    {
        var button = UiTree.Rect("Buy", canvas.transform, new Vector2(80, 30));
        button.With<Button>();
        var buy = button.With<CampItemBuyButton>();
        (buy.format, buy.panel) = ("Buy", "buy");
        confirm = Confirmation(canvas.transform, "buy");
        return buy;
    }

    private CampManager Started(Action<Canvas> build)
    {
        // The builder runs while the camp opens, so its widgets exist before the frames that
        // follow. Locals it assigns, such as a button, are set only once Started has returned.
        _shop.camp.Open(_ => build(UiTree.Canvas("Shop")));
        _shop.camp.Frames(3);
        return CampManager.instance!;
    }

    [Fact]
    public void Each_selection_of_a_product_rolls_a_new_copy_and_the_last_one_is_bought_written_once()
    {
        var hero = _shop.Role("Hero");
        var sword = Item("W_Sword", ItemType.Weapon, price: 100, use: "Hero");
        _shop.Sells(ItemType.Weapon, sword);
        // Exactly the price, the least amount that still buys.
        data.Money1 = 100;
        CampItemBuyButton? buy = null;
        DelayButton? confirm = null;
        var hub = Started(canvas => buy = BuyButton(canvas, out confirm));
        ItemData? cart = null;
        hub.onCartChanged += item => cart = item;

        hub.SelectItem(null, sword, ItemType.Weapon);
        var first = buy!.item;
        hub.SelectItem(null, sword, ItemType.Weapon);
        var second = buy.item!;
        Assert.NotSame(first, second);
        // The copy must also differ from the shop's own product, so that buying does not move the
        // shop's record into the bag.
        Assert.NotSame(sword, second);
        Assert.Equal(("W_Sword", "W_Sword"), (first!.ID1, second.ID1));
        Assert.True(buy.GetComponent<Button>()!.interactable);

        // The first tap only asks: the question appears and the copy goes into the cart, while the
        // bag stays empty until the confirmation.
        Click(buy);
        Assert.Equal("Buy W_Sword?", _asked!.text);
        Assert.Same(second, cart);
        Assert.Empty(data.AllItemList1);

        // The count is taken before confirming. It is unchanged right after the purchase and one
        // higher a frame later, so paying and adding the item share one write.
        var writes = _shop.camp.writes;
        Click(confirm!);
        Assert.Equal(0, data.Money1);
        // The very copy selected last is bought, and the first one is gone.
        Assert.Same(second, Assert.Single(data.GetItems()));
        Assert.Equal(writes, _shop.camp.writes);
        _shop.camp.Frames(1);
        Assert.Equal(writes + 1, _shop.camp.writes);
        Assert.Same(hero, hub.currentRole);
    }

    [Fact]
    public void With_too_little_money_the_button_looks_disabled_yet_offers_the_copy_and_confirming_buys_nothing()
    {
        _shop.Role("Hero");
        var sword = Item("W_Sword", ItemType.Weapon, price: 100, use: "Hero");
        _shop.Sells(ItemType.Weapon, sword);
        // One short of the price of 100.
        data.Money1 = 99;
        CampItemBuyButton? buy = null;
        DelayButton? confirm = null;
        CampCartBoard? tooLittle = null;
        var hub = Started(canvas =>
        {
            buy = BuyButton(canvas, out confirm);
            var board = UiTree.Rect("Short", canvas.transform, new Vector2(100, 50));
            board.With<Canvas>();
            tooLittle = board.With<CampCartBoard>();
        });

        hub.SelectItem(null, sword, ItemType.Weapon);
        // The disabled look does not stop the tap: the copy still goes into the cart, which is
        // what brings up the board for too little money. The purchase itself is refused only at
        // the confirmation.
        Assert.False(buy!.GetComponent<Button>()!.interactable);
        Click(buy);
        Assert.True(tooLittle!.shown);
        Click(confirm!);

        Assert.Equal(99, data.Money1);
        Assert.Empty(data.AllItemList1);
    }

    [Theory]
    // the board for too little money
    [InlineData(false, false, 99, false, true, true)]
    [InlineData(false, true, 100, false, true, false)]
    // buy and equip: affordable, not a book, the shown role can use it
    [InlineData(true, true, 100, false, true, true)]
    [InlineData(true, true, 100, true, true, false)]
    [InlineData(true, true, 100, false, false, false)]
    [InlineData(true, true, 99, false, true, false)]
    // buy only: affordable, and a book or an item the shown role cannot use
    [InlineData(true, false, 100, true, true, true)]
    [InlineData(true, false, 100, false, false, true)]
    [InlineData(true, false, 100, false, true, false)]
    [InlineData(true, false, 99, true, true, false)]
    public void A_cart_board_shows_for_money_tab_and_role(bool money, bool equip, int funds, bool books, bool canUse, bool shown)
    {
        var hero = _shop.Role("Hero");
        // The item below costs 100, so funds of 100 are just enough and 99 is one short.
        data.Money1 = funds;
        CampCartBoard? board = null;
        var hub = Started(canvas =>
        {
            var rect = UiTree.Rect("Board", canvas.transform, new Vector2(100, 50));
            rect.With<Canvas>();
            board = rect.With<CampCartBoard>();
            board.money = money;
            board.equip = equip;
        });
        Assert.False(board!.shown);
        // Role and tab are set before the cart, because the board weighs the cart's item against
        // both.
        hub.ChangeRole(hero);
        hub.ChangeSort(books ? ItemType.Literature : ItemType.Weapon);

        // The item's type follows the tab. A book at 100 with funds of 100 is therefore kept off
        // the buy and equip board even if the hero can use it, and shows on the buy only board
        // instead.
        hub.ChangeCart(Item("X", books ? ItemType.Literature : ItemType.Weapon, price: 100, use: canUse ? "Hero" : "Other"));
        Assert.Equal(shown, board.shown);
        // Emptying the cart hides the board whatever the row showed before.
        hub.ChangeCart(null);
        Assert.False(board.shown);
    }

    /// <summary>
    /// A sale pays a fifth of the price. Two items at 104 give 20.8 each, so rounding each gives 20
    /// + 20 = 40, while rounding the sum of 41.6 gives 41. Five items at 4 give 0.8 each, which is
    /// 0 when each is rounded and 4 when the sum is.
    /// </summary>
    [Theory]
    [InlineData(false, "104,104", 40)]
    [InlineData(true, "104,104", 41)]
    [InlineData(false, "104,104,104", 60)]
    [InlineData(true, "104,104,104", 62)]
    [InlineData(false, "4,4,4,4,4", 0)]
    [InlineData(true, "4,4,4,4,4", 4)]
    [InlineData(true, "99", 19)]
    public void A_sale_pays_each_price_rounded_down_or_the_sum_rounded_down_once(bool roundOnce, string prices, int paid)
    {
        // ToList makes the items enter the bag now and once; a lazy query would run Bag again each
        // time it was read.
        var items = prices.Split(',').Select((p, i) => _shop.Bag(Item("I" + i, ItemType.Armor, price: int.Parse(p)))).ToList();
        data.Money1 = 1000;
        var hub = Started(_ => { });

        Assert.Equal(paid, hub.Sell(items, roundOnce));
        Assert.Equal(1000 + paid, data.Money1);
        // Items leave the bag even when they bring in 0.
        Assert.Empty(data.AllItemList1);
    }

    [Fact]
    public void Ticked_items_sell_without_the_reserved_one_each_rounded_and_the_question_names_the_one_left()
    {
        // The template for a row of the sell list, written before the list is built. The check box
        // sits on a child of the object with the ItemField, so the item it belongs to is found by
        // looking up through its parents.
        _shop.camp.assets.Write("Dynamic_Product_Sell.prefab.xml", """
            <Template format="2">
              <Component type="RectTransform"><sizeDelta>300 40</sizeDelta></Component>
              <Component type="LayoutElement"><minHeight>40</minHeight></Component>
              <Component type="ItemField"/>
              <Component type="RadioButton"/>
              <Object name="Check">
                <Component type="RectTransform"/>
                <Component type="CheckBoxButton"/>
              </Object>
            </Template>
            """);
        var kept = _shop.Bag(Item("W_Kept", ItemType.Weapon, price: 104));
        kept.Reserved1 = true;
        var sold = _shop.Bag(Item("W_Sold", ItemType.Weapon, price: 104));
        var other = _shop.Bag(Item("W_Other", ItemType.Weapon, price: 104));
        data.Money1 = 0;
        CampItemSellList? list = null;
        CampItemSellButton? sell = null;
        DelayButton? confirm = null;
        var hub = Started(canvas =>
        {
            list = List<CampItemSellList>("Packs");
            var button = UiTree.Rect("Sell", canvas.transform, new Vector2(80, 30));
            button.With<Button>();
            sell = button.With<CampItemSellButton>();
            sell.format = "Confirm";
            sell.panel = "sell";
            confirm = Confirmation(canvas.transform, "sell");
        });
        hub.ChangeRole(null);
        _shop.camp.Frames(1);
        // Nothing is ticked yet, so there is nothing to sell and the button is off.
        Assert.False(sell!.GetComponent<Button>()!.interactable);

        // Ticks the rows of W_Kept and W_Sold and leaves W_Other alone. W_Kept is ticked but
        // reserved, so the button offers W_Sold only.
        foreach (var box in list!.GetComponentsInChildren<CheckBoxButton>().Where(b => b.GetComponentInParent<ItemField>()!.item != other)) Click(box);
        _shop.camp.Frames(1);
        Assert.Equal([sold], sell.items);
        Assert.True(sell.GetComponent<Button>()!.interactable);

        Click(sell);
        Assert.Equal("Sell W_Sold?", _asked!.text);
        Click(confirm!);
        // One item at 104 pays 20.8, rounded down to 20.
        Assert.Equal(20, data.Money1);
        Assert.Equal([kept, other], data.GetItems());
    }

    [Fact]
    public void A_row_sale_asks_with_its_highlight_and_sells_the_named_item_unless_it_was_reserved_meanwhile()
    {
        var first = _shop.Bag(Item("W_First", ItemType.Weapon, price: 104));
        var second = _shop.Bag(Item("W_Second", ItemType.Weapon, price: 250));
        data.Money1 = 0;
        CampItemSellList? list = null;
        DelayButton? confirm = null, cancel = null;
        var hub = Started(canvas =>
        {
            list = List<CampItemSellList>("Packs");
            confirm = Confirmation(canvas.transform, "sell");
            cancel = UiTree.Rect("Cancel", canvas.transform, new Vector2(50, 20)).With<DelayButton>();
            cancel.key = "cancel";
        });
        hub.ChangeRole(null);
        // Puts a sale button below the item's row. The button is given no item itself and has to
        // take it from that row. The highlight starts hidden, so that the tap can be seen to show
        // it.
        CampItemSellSingleButton SellOn(ItemData item)
        {
            var row = list!.GetComponentsInChildren<ItemField>().Single(f => f.item == item);
            var highlight = UiTree.Rect("Pending", row.transform, Vector2.one).sceneObject;
            highlight.SetActive(false);
            var button = UiTree.Rect("SellOne", row.transform, Vector2.one).With<CampItemSellSingleButton>();
            (button.format, button.panel, button.cancel, button.highlight) = ("Confirm", "sell", "cancel", highlight);
            return button;
        }

        var one = SellOn(first);
        Click(one);
        Assert.Equal(("Sell W_First?", true), (_asked!.text, one.highlight!.activeSelf));
        Click(cancel!);
        Assert.False(one.highlight.activeSelf);

        Click(one);
        // The mark is set after the question was asked and before it is confirmed. The sale has to
        // look at it again then: no money comes in and both items stay.
        first.Reserved1 = true;
        Click(confirm!);
        Assert.Equal((0, 2), (data.Money1, data.AllItemList1.Count));

        var two = SellOn(second);
        Click(two);
        Click(confirm!);
        // A fifth of 250; the reserved first item is still in the bag.
        Assert.Equal(50, data.Money1);
        Assert.Equal([first], data.GetItems());
    }

    [Fact]
    public void Equipping_puts_the_worn_item_into_the_bag_and_selecting_a_worn_item_takes_it_off()
    {
        var hero = _shop.Role("Hero", strength: 10);
        var a = Item("W_A", ItemType.Weapon, use: "Hero", strength: 1);
        hero.SetItem(ItemType.Weapon, a);
        var b = _shop.Bag(Item("W_B", ItemType.Weapon, use: "Hero", strength: 4));
        CampItemEquipButton? equip = null;
        var hub = Started(canvas => equip = UiTree.Rect("Equip", canvas.transform, new Vector2(80, 30)).With<CampItemEquipButton>());
        var writes = _shop.camp.writes;
        // Strength 10 of the role itself plus 1 from the worn W_A. Changing to W_B swaps the 1 for
        // 4 and gives 14.
        Assert.Equal(11, hero.Strength1);

        hub.SelectItem(null, b, ItemType.Weapon);
        Click(equip!);
        Assert.Equal((b, 14), (hero.Weapon1, hero.Strength1));
        // The swap goes both ways: W_B leaves the bag as W_A enters it, and the two changes share
        // one write in the next frame.
        Assert.Equal([a], data.GetItems());
        _shop.camp.Frames(1);
        Assert.Equal(writes + 1, _shop.camp.writes);

        // The first argument is the role wearing the item; it was null above, when the item lay in
        // the bag. The equip button then holds no item, and after the tap the slot is empty,
        // strength is back at 10 and both items are in the bag.
        hub.SelectItem(hero, b, ItemType.Weapon);
        Assert.Null(equip!.item);
        Click(equip);
        Assert.True(ItemData.IsNullOrEmpty(hero.Weapon1));
        Assert.Equal((10, 2), (hero.Strength1, data.AllItemList1.Count));
        Assert.Equal([a, b], data.GetItems());
    }

    [Fact]
    public void An_item_the_role_cannot_use_or_the_bag_does_not_hold_is_never_equipped_and_the_bag_stays_as_it_was()
    {
        var hero = _shop.Role("Hero");
        var worn = Item("W_Worn", ItemType.Weapon, use: "Hero");
        hero.SetItem(ItemType.Weapon, worn);
        var foreign = _shop.Bag(Item("W_Foreign", ItemType.Weapon, use: "Other"));
        CampItemEquipButton? equip = null;
        var hub = Started(canvas => equip = UiTree.Rect("Equip", canvas.transform, new Vector2(80, 30)).With<CampItemEquipButton>());

        hub.SelectItem(null, foreign, ItemType.Weapon);
        // W_Foreign is in the bag but made for another role, so the role's use of it is what
        // refuses this tap.
        Click(equip!);
        // The copy offered for purchase before it was bought.
        hub.ChangeCart(Item("W_Offered", ItemType.Weapon, use: "Hero"));
        // This item suits the hero but was not put into the bag, so here the missing place in the
        // bag is what refuses it.
        Click(equip!);

        Assert.Same(worn, hero.Weapon1);
        Assert.Equal([foreign], data.GetItems());
    }

    /// <summary>
    /// 切換 flips the mark, 保留 sets it and 取消 clears it, whatever it was before. Another text, as in
    /// the last row, leaves it alone.
    /// </summary>
    [Theory]
    [InlineData("切換", false, true)]
    [InlineData("切換", true, false)]
    [InlineData("保留", false, true)]
    [InlineData("保留", true, true)]
    [InlineData("取消", true, false)]
    [InlineData("其他", true, true)]
    public void The_reserve_button_flips_sets_or_clears_the_mark_and_shows_it(string action, bool before, bool after)
    {
        var item = Item("W", ItemType.Weapon);
        item.Reserved1 = before;
        var button = new SceneObject("Reserve").AddComponent<CampItemReserveButton>();
        button.action = action;
        var shown = new List<bool>();
        button.onReserved.AddListener(() => shown.Add(true));
        button.onUnreserved.AddListener(() => shown.Add(false));

        button.UpdateView(item);
        // The click comes without event data, so the handler has to work without reading it.
        button.OnPointerClick(null);

        Assert.Equal(after, item.Reserved1);
        // UpdateView raises one event for the mark as it was and the click raises one for the mark
        // as it is now, even when nothing changed: 保留 on a reserved item gives true, true.
        Assert.Equal([before, after], shown);
    }
}
