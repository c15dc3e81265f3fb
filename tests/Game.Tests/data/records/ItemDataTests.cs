/*
 * Checks the rules by which ItemData decides that it is empty, turns its class text into an
 * ItemType and prints itself, and that PlayersItem wraps the same object. The records are built
 * directly, without a scene; the static log is the one piece of shared state, used to count
 * warnings.
 */
using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Records;

[Collection("engine")]
public class ItemDataTests
{
    public ItemDataTests() => Log.sink = null;

    /// <summary>
    /// The match with NOONE is exact: the lower-case form counts as a real id.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("NOONE", true)]
    [InlineData("noone", false)]
    [InlineData("W01", false)]
    public void Empty_items(string? id, bool empty) => Assert.Equal(empty, ItemData.IsNullOrEmpty(new ItemData { ID1 = id }));

    [Fact]
    public void No_item_is_empty() => Assert.True(ItemData.IsNullOrEmpty(null));

    /// <summary>
    /// An exact class text converts silently, while a text in other case, or Sword, still converts
    /// but logs one warning. Empty text gives -1, which is no named type, and gives it without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("Shield", ItemType.Accessory, false)]
    [InlineData("shield", ItemType.Accessory, true)]
    [InlineData("Sword", ItemType.Accessory, true)]
    [InlineData("weapon", ItemType.Weapon, true)]
    [InlineData("Book", ItemType.Literature, false)]
    [InlineData("", (ItemType)(-1), false)]
    public void Class_texts_give_item_types(string text, ItemType type, bool warns)
    {
        var warnings = 0;
        void Count(string t, string s, LogType l) { if (l == LogType.Warning) warnings++; }
        // The event is static, so the handler has to come off in the finally block or it would go
        // on counting after a failed assertion.
        Log.messageReceived += Count;
        try
        {
            Assert.Equal(type, new ItemData { Class1 = text }.GetItemType());
            Assert.Equal(warns ? 1 : 0, warnings);
        }
        finally { Log.messageReceived -= Count; }
    }

    [Fact]
    public void An_unknown_class_text_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new ItemData { Class1 = "Potion" }.GetItemType());
        Assert.Equal("Class1", e.ParamName);
        Assert.StartsWith("裝備類別 Potion 不可識別！", e.Message);
    }

    [Fact]
    public void Text_form_names_type_id_and_name()
    {
        var item = new ItemData { Class1 = "Armor", ID1 = "A01", Name1 = "Mail" };
        Assert.Equal("ItemData(Armor A01 Mail)", item.ToString());
        // The format text is ignored; an enum formatted with x would otherwise print in
        // hexadecimal.
        Assert.Equal(item.ToString(), item.ToString("x"));
        Assert.Equal("ItemData(-1 A01 Mail)", new ItemData { ID1 = "A01", Name1 = "Mail" }.ToString());
    }

    [Fact]
    public void Bag_entries_hold_the_item_itself()
    {
        var item = new ItemData { ID1 = "W01" };
        var entry = new PlayersItem(item);
        Assert.Same(item, entry.ItemDetail1);
        Assert.Equal("W01", entry.ID1);
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => new PlayersItem(null!)).ParamName);
    }
}
