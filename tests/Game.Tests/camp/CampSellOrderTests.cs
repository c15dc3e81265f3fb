/*
 * Checks the bulk-sale board on a small scene built in code. A test puts items into the bag, calls
 * Open to build the board and run a few frames, then uses Filter to call the board's filter
 * methods by name. The outcome is read from the match list, the count text and, after OrderCheck,
 * the money and the bag. The board and its text are null until Open has run, so Filter and Matched
 * must come after it.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using TestSupport;
using Xunit;
using static Game.Tests.Camp.CampShopRig;

namespace Game.Tests.Camp;

/// <summary>The bulk-sale board: which bag entries its class, rank and colour filters match, and what a sale pays.</summary>
[Collection("engine")]
public sealed class CampSellOrderTests : IDisposable
{
    private readonly CampShopRig _shop = new();
    private CampSellOrder? _board;
    private Text? _count;

    public void Dispose() => _shop.Dispose();

    private PlayerMainData data => _shop.data;

    private CampManager Open()
    {
        _shop.camp.Open(_ =>
        {
            var canvas = UiTree.Canvas();
            var board = UiTree.Rect(CampSellOrder.NAME, canvas.transform, new Vector2(400, 300));
            _count = UiTree.Rect(CampSellOrder.COUNT_TEXT, board, new Vector2(200, 40)).With<Text>();
            UiTree.Rect("Toggle", board, new Vector2(40, 40)).With<Toggle>();
            _board = board.With<CampSellOrder>();
        });
        _shop.camp.Frames(3);
        return CampManager.instance!;
    }

    /// <summary>
    /// Calls the named public methods by reflection, so a renamed filter compiles and then fails
    /// here at run time. A call flips its filter: "Weapon,Weapon" leaves weapons unchosen again,
    /// and an empty string calls nothing.
    /// </summary>
    private void Filter(string filters)
    {
        foreach (var name in filters.Split(',', StringSplitOptions.RemoveEmptyEntries))
            typeof(CampSellOrder).GetMethod(name)!.Invoke(_board, null);
    }

    private string Matched() => string.Join(",", _board!.checkList.Select(e => e.ID1));

    /// <summary>
    /// A row needs a choice from each of the three groups, so "Weapon,Ss" without a colour matches
    /// nothing. Within a group choices add up, and matches keep bag order whatever the order of the
    /// calls. Ss stands for quality 6, S for 5 and D for 1, while the colour follows the number
    /// that ends the image name: 04 for Orange, 02 for Blue, 00 for Base1.
    /// </summary>
    [Theory]
    [InlineData("Weapon,Ss,S,Orange", "W_o6,W_o5")]
    [InlineData("Weapon,Orange", "")]
    [InlineData("Weapon,Ss", "")]
    [InlineData("Ss,Orange", "")]
    [InlineData("Item,Ss,Orange", "")]
    [InlineData("Weapon,Armor,Ss,Orange", "W_o6,A_o6")]
    [InlineData("Weapon,Ss,Orange,Blue", "W_o6,W_b6")]
    [InlineData("Weapon,S,Ss,Blue,Orange", "W_o6,W_o5,W_b6")]
    [InlineData("Weapon,Weapon,Ss,Orange", "")]
    [InlineData("Shield,D,Base1", "C_d0")]
    public void An_entry_matches_when_its_class_rank_and_colour_are_all_chosen_and_it_is_not_kept_back(string filters, string matched)
    {
        _shop.Bag(Item("W_o6", ItemType.Weapon, quality: 6, image: "Icon_W_o_04"));
        _shop.Bag(Item("W_o5", ItemType.Weapon, quality: 5, image: "Icon_W_o_04"));
        _shop.Bag(Item("W_b6", ItemType.Weapon, quality: 6, image: "Icon_W_b_02"));
        _shop.Bag(Item("A_o6", ItemType.Armor, quality: 6, image: "Icon_A_o_04"));
        // Bag returns the item it was given, so the flag lands on the bagged entry. Apart from its
        // flag this weapon would pass "Weapon,Ss,Orange", as would the next one.
        _shop.Bag(Item("W_kept", ItemType.Weapon, quality: 6, image: "Icon_W_k_04")).Reserved1 = true;
        _shop.Bag(Item("W_relic", ItemType.Weapon, quality: 6, image: "Icon_W_r_04")).NotSale1 = true;
        _shop.Bag(Item("B_o6", ItemType.Literature, quality: 6, image: "Icon_B_o_04"));
        _shop.Bag(Item("C_d0", ItemType.Accessory, quality: 1, image: "Icon_C_d_00"));
        Open();

        Filter(filters);

        Assert.Equal(matched, Matched());
        Assert.Equal(_board!.checkList.Count, _board.GetCount());
        Assert.Equal("Matching: " + _board.Count, _count!.text);
    }

    /// <summary>
    /// A sale pays a fifth of the price. Three weapons at 104 sum to 312, a fifth is 62.4, and 62
    /// is paid. Rounding each item first would give 3 x 20 = 60 and leave 1060.
    /// </summary>
    [Fact]
    public void A_bulk_sale_pays_the_summed_prices_rounded_down_once()
    {
        for (var i = 0; i < 3; i++) _shop.Bag(Item("W" + i, ItemType.Weapon, price: 104, quality: 6, image: "x_04"));
        _shop.Bag(Item("A", ItemType.Armor, price: 104, quality: 6, image: "x_04"));
        data.Money1 = 1000;
        Open();
        Filter("Weapon,Ss,Orange");

        _board!.Delay_Setup();
        _board.OrderCheck();

        Assert.Equal(1062, data.Money1);
        Assert.Equal(["A"], data.GetItems().Select(i => i.ID1));
        Assert.Equal("Matching: 0", _count!.text);
    }

    [Fact]
    public void A_sale_over_a_stale_match_sells_only_what_the_bag_still_holds_and_pays_for_exactly_that()
    {
        var hero = _shop.Role("Hero");
        var items = Enumerable.Range(1, 3).Select(i => _shop.Bag(Item("W" + i, ItemType.Weapon, price: 104, use: "Hero", quality: 6, image: "x_04"))).ToArray();
        data.Money1 = 0;
        var hub = Open();
        Filter("Weapon,Ss,Orange");
        Assert.Equal(3, _board!.Count);

        // After the match W2 is sold on its own and W3 is put on.
        hub.Sell([items[1]], roundOnce: false);
        // Wearing W3 takes it out of the bag without payment, so the 20 below comes from W2 alone
        // (104 / 5 = 20.8, rounded down).
        hub.Equip(hero, ItemType.Weapon, items[2]);
        Assert.Equal(20, data.Money1);

        _board.OrderCheck();
        Assert.Equal(40, data.Money1);
        Assert.Empty(data.AllItemList1);
        Assert.Same(items[2], hero.Weapon1);

        // W1 went in the first order, so repeating the order finds nothing to sell and must pay
        // nothing.
        _board.OrderCheck();
        Assert.Equal(40, data.Money1);
    }

    [Fact]
    public void Every_opening_of_the_board_starts_with_no_filter_and_its_toggles_off()
    {
        _shop.Bag(Item("W", ItemType.Weapon, quality: 6, image: "x_04"));
        Open();
        var toggle = _board!.GetComponentInChildren<Toggle>()!;
        toggle.isOn = true;
        Filter("Weapon,Ss,Orange");
        Assert.Equal(1, _board.Count);

        // Switching the object off and on stands for closing and reopening the board. The toggle
        // was set by hand and the filters by method calls, so both kinds of state are checked for
        // the reset.
        _board.sceneObject.SetActive(false);
        _board.sceneObject.SetActive(true);

        Assert.Equal((0, "", false), (_board.Count, Matched(), toggle.isOn));
        Assert.False(_board.weapon || _board.ss || _board.orange);
        Assert.Equal("Matching: 0", _count!.text);
    }
}
