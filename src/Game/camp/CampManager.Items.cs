using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

// Buying, selling and equipping. Each change is kept in a journal until a save carries it; when
// the write of that save fails, the journal is undone newest first, so the money, the bag and the
// equipment are again what the save file holds, and the player is told.
public partial class CampManager
{
    private readonly List<Action> _journal = new();

    /// <summary>Changes of money, bag or equipment made since the last write (or the last write that was skipped without an account).</summary>
    public int unsaved => _journal.Count;

    /// <summary>
    /// Puts <paramref name="item"/> into the bag and takes its price, with the item-obtained notice.
    /// Nothing happens when the money is short or the bag already holds this very item.
    /// </summary>
    public bool Buy(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (data.Money1 < item.Money1) return false;
        if (IndexInBag(item) >= 0)
        {
            Log.Warning("背包已有這件裝備，不再購買：" + item.ToString("ni"));
            return false;
        }
        MessageAlertHook.ShowItem(item);
        data.AddItem(item);
        var before = data.Money1;
        ChangeMoney(before - item.Money1);
        var paid = before - data.Money1;
        Journal(() =>
        {
            var index = IndexInBag(item);
            if (index >= 0) data.AllItemList1.RemoveAt(index);
            data.Money1 += paid;
        });
        return true;
    }

    /// <summary>
    /// Sells the items the bag still holds, leaving out reserved items and items not for sale, and
    /// pays their sale prices: each rounded down on its own, or with <paramref name="roundOnce"/>
    /// the summed prices rounded down once. An item that already left the bag is neither sold nor
    /// paid for. Returns the money paid.
    /// </summary>
    public int Sell(IEnumerable<ItemData> items, bool roundOnce)
    {
        ArgumentNullException.ThrowIfNull(items);
        var sold = new List<(int index, PlayersItem entry)>();
        int total = 0, each = 0;
        foreach (var item in items)
        {
            if (item.Reserved1 || item.NotSale1)
            {
                Log.Info("保留或非賣品不出售：" + item.ToString("ni"));
                continue;
            }
            var index = IndexInBag(item);
            if (index < 0)
            {
                Log.Warning("背包已不含這件裝備，不予出售：" + item.ToString("ni"));
                continue;
            }
            sold.Add((index, data.AllItemList1[index]));
            data.RemoveItem(item);
            total = unchecked(total + item.Money1);
            each = unchecked(each + Formula.GetSalePrice(item.Money1));
        }
        if (sold.Count == 0) return 0;
        var pay = roundOnce ? Formula.GetSalePrice(total) : each;
        var before = data.Money1;
        ChangeMoney(before + pay);
        var gained = data.Money1 - before;
        Journal(() =>
        {
            data.Money1 = Math.Max(0, data.Money1 - gained);
            for (var i = sold.Count - 1; i >= 0; i--)
                data.AllItemList1.Insert(Math.Min(sold[i].index, data.AllItemList1.Count), sold[i].entry);
        });
        return pay;
    }

    /// <summary>
    /// Puts <paramref name="item"/> from the bag into <paramref name="role"/>'s slot of
    /// <paramref name="type"/>, the item it replaces going into the bag; none takes the slot's item
    /// off. Nothing happens for a type without a slot, an item the role cannot use, an item the bag
    /// does not hold, or an empty slot with nothing to put in. A failure leaves the bag as it was.
    /// </summary>
    public bool Equip(PropertyBasic role, ItemType type, ItemData? item)
    {
        ArgumentNullException.ThrowIfNull(role);
        if (type is < ItemType.Weapon or > ItemType.Shoes)
        {
            Log.Warning("不是裝備欄位：" + type);
            return false;
        }
        var index = -1;
        if (item != null)
        {
            if (!item.CanUse1.Contains(role.PrefabName1)) return false;
            index = IndexInBag(item);
            if (index < 0)
            {
                Log.Warning("背包不含要裝備的裝備：" + item.ToString("ni"));
                return false;
            }
        }
        var worn = role.GetItem(type);
        var old = ItemData.IsNullOrEmpty(worn) ? null : worn;
        if (old == null && item == null) return false;

        var bag = data.AllItemList1.ToArray();
        var entry = index >= 0 ? bag[index] : null;
        PlayersItem? oldEntry = null;
        try
        {
            if (old != null)
            {
                data.AddItem(old);
                oldEntry = data.AllItemList1[^1];
            }
            if (item != null) data.RemoveItem(item);
            role.SetItem(type, item);
        }
        catch
        {
            data.AllItemList1.Clear();
            data.AllItemList1.AddRange(bag);
            throw;
        }
        Journal(() =>
        {
            role.SetItem(type, old);
            if (oldEntry != null) data.AllItemList1.Remove(oldEntry);
            if (entry != null) data.AllItemList1.Insert(Math.Min(index, data.AllItemList1.Count), entry);
        });
        SavePlayer(true);
        return true;
    }

    private int IndexInBag(ItemData item) => data.AllItemList1.FindIndex(e => ReferenceEquals(e.ItemDetail1, item));

    private void Journal(Action undo) => _journal.Add(undo);

    /// <summary>Takes back every journaled change, newest first; with <paramref name="refresh"/> the camp re-reads the records.</summary>
    private void Undo(bool refresh)
    {
        if (_journal.Count == 0) return;
        Log.Warning(string.Format("存檔失敗，撤回 {0} 項營地變更。", _journal.Count));
        for (var i = _journal.Count - 1; i >= 0; i--)
        {
            try { _journal[i](); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
            {
                Log.Error("無法撤回營地變更：" + e.Message);
            }
        }
        _journal.Clear();
        ProblemMessages.ChangesUndone();
        if (!refresh) return;
        onMoneyChanged(data.Money1);
        ChangeRole(currentRole);
    }
}
