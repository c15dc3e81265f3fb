/*
 * Exercises PlayerMainData through a LiveGame that is created for a test and disposed after it.
 * The helpers build voucher data and count bag entries by id; the tests then call the record
 * directly, or reach it through the static voucher event. Vouchers are the stateful part: money
 * and items are granted as the difference from AppliedVoucher, whereas roles are compared with the
 * present party, so the order of the calls within a test matters.
 */
using Engine;
using Game.Tests.Data.Rules;
using Muro.Sorvenhallow;
using Xunit;

namespace Game.Tests.Data.Records;

/// <summary>The progress record: party order, the bag, the difficulty and the vouchers applied once.</summary>
[Collection("engine")]
public sealed class PlayerMainDataTests : IDisposable
{
    private readonly LiveGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Puts the notes into a single pack with a fixed id. The meaning of a note depends on its
    /// type: an amount for Money, a master item id for Item, an unlock id for Role.
    /// </summary>
    private static VoucherData Vouchers(params (VoucherType type, string note)[] notes)
    {
        var pack = new VoucherPack { id = "P" };
        pack.vouchers.AddRange(notes.Select(n => new Voucher { type = n.type, note = n.note }));
        return new VoucherData { packs = { pack } };
    }

    /// <summary>
    /// Counts by id, not by object, so separate copies of one item add up.
    /// </summary>
    private int BagCount(string id) => _game.data.AllItemList1.Count(e => e.ID1 == id);

    [Fact]
    public void A_fresh_record_is_empty_and_creates_its_defeat_counter_once()
    {
        var data = new PlayerMainData();
        Assert.Equal((0, null, null), (data.Money1, data.BalanceSetting1, data.AppliedVoucher));
        Assert.Empty(data.AllItemList1);
        Assert.Empty(data.TeamList1);
        // Two reads must return the same object; a getter that built a counter on each read would
        // lose what was stored in it.
        Assert.Same(data.SalvationCheck1, data.SalvationCheck1);
    }

    [Fact]
    public void Ordered_roles_sort_by_priority_with_zero_last_in_list_order()
    {
        foreach (var (name, priority) in new[] { ("a", 3), ("b", 0), ("c", 1), ("d", 0) })
        {
            var entry = new MapControl.MapRoleControl();
            entry.RoleData.Name1 = name;
            entry.RoleData.Priority1 = priority;
            _game.data.RoleDataList1.Add(entry);
        }
        // Priorities are a=3, b=0, c=1, d=0. The nonzero ones come first in ascending order, c
        // then a, and the zeros follow in list order, b then d.
        Assert.Equal(new[] { "c", "a", "b", "d" }, _game.data.GetRoles(true).Select(r => r.Name1));
        Assert.Equal(new[] { "a", "b", "c", "d" }, _game.data.GetRoles(false).Select(r => r.Name1));
    }

    [Fact]
    public void The_same_item_object_goes_into_the_bag_once()
    {
        var item = new ItemData { ID1 = "W1", Class1 = "Weapon" };
        _game.data.AddItem(item);
        // The refusal goes by object identity: the next line adds another object with the same id
        // and succeeds.
        Assert.Throws<InvalidOperationException>(() => _game.data.AddItem(item));
        _game.data.AddItem(new ItemData { ID1 = "W1", Class1 = "Weapon" });
        Assert.Equal(2, BagCount("W1"));
        Assert.Throws<ArgumentNullException>(() => _game.data.AddItem(null!));
    }

    [Fact]
    public void An_object_in_two_entries_is_listed_once_with_one_warning_and_removed_one_entry_at_a_time()
    {
        var item = new ItemData { ID1 = "W1", Class1 = "Weapon" };
        var book = new ItemData { ID1 = "B1", Class1 = "Book" };
        // Filling the list directly goes around the duplicate check in AddItem, which is how one
        // object gets into two entries.
        _game.data.AllItemList1.AddRange(new[] { new PlayersItem(item), new PlayersItem(book), new PlayersItem(item) });

        Assert.Equal(new[] { item, book }, _game.data.GetItems());
        Assert.Single(_game.warnings, w => w.StartsWith("重複裝備："));
        Assert.Equal(new[] { book }, _game.data.GetItems(ItemType.Literature));

        // One call takes out one entry, so the count goes from 3 to 2. The second call leaves just
        // the book, and the third finds nothing to remove and throws.
        _game.data.RemoveItem(item);
        Assert.Equal(2, _game.data.AllItemList1.Count);
        _game.data.RemoveItem(item);
        Assert.Throws<InvalidOperationException>(() => _game.data.RemoveItem(item));
    }

    [Fact]
    public void The_difficulty_asset_is_loaded_by_name_and_cached()
    {
        _game.Difficulty(5, 6);
        var balance = _game.data.Balance;
        Assert.Equal(new[] { 5, 6 }, balance!.randomItemValues);
        Assert.Same(balance, _game.data.Balance);
    }

    [Fact]
    public void Money_vouchers_add_the_change_since_the_last_application()
    {
        // Traced amounts: 1000 + 800 = 1800; the same vouchers again differ by 0; dropping the 300
        // voucher gives 500 - 800 = -300, hence 1500. A withdrawn voucher therefore takes its
        // money back.
        _game.data.Money1 = 1000;
        _game.data.ApplyVouchers(Vouchers((VoucherType.Money, "500"), (VoucherType.Money, "300")));
        Assert.Equal(1800, _game.data.Money1);
        _game.data.ApplyVouchers(Vouchers((VoucherType.Money, "500"), (VoucherType.Money, "300")));
        Assert.Equal(1800, _game.data.Money1);
        _game.data.ApplyVouchers(Vouchers((VoucherType.Money, "500")));
        Assert.Equal(1500, _game.data.Money1);
    }

    [Fact]
    public void Item_vouchers_grant_a_multiset_difference_of_fresh_items()
    {
        // Only quality 6 allowed: these low-grade items come out at quality 1 without a draw.
        _game.Difficulty(6);
        var a = _game.Master("A");
        _game.Master("B");
        _game.data.ApplyVouchers(Vouchers((VoucherType.Item, "A")));
        // A has been granted once already, so the difference from A to A, A, B is one more A and
        // one B.
        _game.data.ApplyVouchers(Vouchers((VoucherType.Item, "A"), (VoucherType.Item, "A"), (VoucherType.Item, "B")));
        Assert.Equal((2, 1), (BagCount("A"), BagCount("B")));
        // The bag must hold new objects, not the master item, or changes to a carried item would
        // reach the master data.
        Assert.DoesNotContain(a, _game.data.GetItems());

        _game.data.ApplyVouchers(Vouchers((VoucherType.Item, "A"), (VoucherType.Item, "A"), (VoucherType.Item, "B")));
        Assert.Equal(3, _game.data.AllItemList1.Count);
    }

    [Fact]
    public void A_voucher_naming_no_master_item_is_rejected_before_any_grant()
    {
        var bad = Vouchers((VoucherType.Money, "500"), (VoucherType.Item, "GONE"));
        Assert.Throws<KeyNotFoundException>(() => _game.data.ApplyVouchers(bad));
        // The second attempt must fail in the same way, which shows that the first one did not
        // record the bad vouchers as applied.
        Assert.Throws<KeyNotFoundException>(() => _game.data.ApplyVouchers(bad));
        Assert.Equal(0, _game.data.Money1);
        Assert.Null(_game.data.AppliedVoucher);

        // The full 500 arrives because the failed calls left neither money nor a baseline behind.
        _game.data.ApplyVouchers(Vouchers((VoucherType.Money, "500")));
        Assert.Equal(500, _game.data.Money1);
    }

    [Fact]
    public void The_applied_vouchers_are_a_copy()
    {
        var data = Vouchers((VoucherType.Money, "500"));
        _game.data.ApplyVouchers(data);
        data.packs[0].vouchers[0].note = "900";
        Assert.Equal("500", _game.data.AppliedVoucher!.packs[0].vouchers[0].note);
        // The difference is 900 - 500 = 400, giving 900. If the record kept the caller's object,
        // the edit would have changed the baseline too and the money would stay at 500.
        _game.data.ApplyVouchers(data);
        Assert.Equal(900, _game.data.Money1);
    }

    [Fact]
    public void Role_vouchers_join_unlocked_roles_missing_from_the_party()
    {
        // The second argument is a comma-separated list of unlock ids, and one match is enough: U1
        // admits Mage through U2,U1. Hero matches too but is already in the party, and Rogue does
        // not match.
        _game.Catalogue(LiveGame.Role("Hero", "U1"), LiveGame.Role("Mage", "U2,U1"), LiveGame.Role("Rogue", "U3"));
        _game.rules.JoinPart("Hero", _game.data);
        _game.data.ApplyVouchers(Vouchers((VoucherType.Role, "U1")));
        Assert.Equal(new[] { "Hero", "Mage" }, _game.data.RoleDataList1.Select(r => r.prefabname));

        // A role lost from the party comes back at the next application.
        _game.rules.OutParty("Mage", _game.data);
        _game.data.ApplyVouchers(Vouchers((VoucherType.Role, "U1")));
        Assert.Equal(new[] { "Hero", "Mage" }, _game.data.RoleDataList1.Select(r => r.prefabname));
    }

    [Fact]
    public void The_live_holder_applies_updates_only_once_a_difficulty_is_chosen()
    {
        var update = Vouchers((VoucherType.Money, "500"));
        // No difficulty is set yet, so this update must be neither granted nor recorded. Had it
        // been recorded, the second raise would find no difference and the money would stay at 0.
        VoucherData.RaiseUpdated(update);
        Assert.Equal(0, _game.data.Money1);
        _game.Difficulty(1);
        VoucherData.RaiseUpdated(update);
        Assert.Equal(500, _game.data.Money1);
    }
}
