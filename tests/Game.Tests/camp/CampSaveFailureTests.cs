/*
 * Blocks the camp's save slot on disk and checks that the live progress falls back to what the
 * save file holds. Each test fills a party and bag through the shop rig, starts the hub, makes its
 * trades through it, then steps a frame so that the pending save is tried. Money, bag and worn
 * items are compared before and after that frame. Blocking has to come after start-up where a test
 * relies on the save made there. The engine collection keeps these tests from running in parallel
 * with others of it, which matters because the save folder and account are static.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;
using static Game.Tests.Camp.CampShopRig;

namespace Game.Tests.Camp;

/// <summary>A purchase, sale or equipment change and the save that carries it succeed together, or the records are as the save file has them.</summary>
[Collection("engine")]
public sealed class CampSaveFailureTests : IDisposable
{
    private readonly CampShopRig _shop = new();
    private readonly LogCollector _exceptions = new(LogType.Exception);

    public CampSaveFailureTests()
    {
        // Messages finds panels by this id and reads their text fields, so the template needs just
        // the id and one Text that the field list refers to.
        _shop.camp.assets.Write("OverlapMessage.prefab.xml", """
            <Template format="2">
              <Component type="InformationPanel">
                <id>OverlapMessage</id>
                <textFields><item ref="Text"/></textFields>
              </Component>
              <Object name="Text"><Component type="RectTransform"/><Component type="Text"/></Object>
            </Template>
            """);
    }

    public void Dispose()
    {
        _exceptions.Dispose();
        _shop.Dispose();
    }

    private PlayerMainData data => _shop.data;

    /// <summary>
    /// A directory under this name makes the slot's write fail for as long as it stands; deleting
    /// it lets writes through again.
    /// </summary>
    private static string BlockedSlot => Save.GetPersister(CampManager.SAVE_SLOT).path + ".tmp";

    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage")
            .SelectMany(p => p.textFields).Select(t => t!.text).ToArray();

    /// <summary>
    /// Item ids in bag order, so a comparison also catches an item that came back at the wrong
    /// place.
    /// </summary>
    private static string Bag(PlayerMainData progress) => string.Join(",", progress.AllItemList1.Select(e => e.ID1));

    [Fact]
    public void A_frame_whose_write_fails_takes_back_its_purchase_sale_and_equip_and_tells_the_player()
    {
        var hero = _shop.Role("Hero", strength: 10);
        var worn = Item("W_Worn", ItemType.Weapon, use: "Hero", strength: 1);
        hero.SetItem(ItemType.Weapon, worn);
        var first = _shop.Bag(Item("A_First", ItemType.Armor, price: 500));
        var better = _shop.Bag(Item("W_Better", ItemType.Weapon, use: "Hero", strength: 5));
        _shop.Bag(Item("C_Last", ItemType.Accessory));
        var other = _shop.Role("Other");
        data.Money1 = 1000;
        _shop.camp.Team("1:Hero");
        var hub = _shop.camp.Started();
        // Read before any trade, as the measure for the rollback further down.
        var saved = Save.loadsavedata(CampManager.SAVE_SLOT, false).MainData1;
        var published = new List<int>();
        hub.onMoneyChanged += published.Add;

        Directory.CreateDirectory(BlockedSlot);
        Assert.True(hub.Buy(Item("B_New", ItemType.Literature, price: 300)));
        Assert.Equal(100, hub.Sell([first], roundOnce: false));
        Assert.True(hub.Equip(hero, ItemType.Weapon, better));
        hub.ChangeMember(2, other);
        // Funds are 1000 - 300 + 100 = 800, strength goes from 10 + 1 to 10 + 5, and the replaced
        // weapon lands at the end of the bag.
        Assert.Equal((800, "C_Last,B_New,W_Worn", 15), (data.Money1, Bag(data), hero.Strength1));
        _shop.camp.Frames(1);

        Assert.Equal((1000, "A_First,W_Better,C_Last", 11), (data.Money1, Bag(data), hero.Strength1));
        // The very same object must be worn again, since an equal copy would pass the strength
        // check.
        Assert.Same(worn, hero.Weapon1);
        Assert.Equal(1000, published[^1]);
        Assert.Equal(0, hub.unsaved);
        // The team is no purchase: it stays as edited.
        Assert.Equal("1:Hero,2:Other", _shop.camp.StoredTeam());
        Assert.Contains("The latest purchases were taken back.", Messages());
        Assert.Equal((saved.Money1, Bag(saved)), (data.Money1, Bag(data)));
        Assert.Empty(_exceptions);

        // The disk is back: the next purchase is written.
        Directory.Delete(BlockedSlot);
        Assert.True(hub.Buy(Item("B_Again", ItemType.Literature, price: 300)));
        _shop.camp.Frames(1);
        var written = Save.loadsavedata(CampManager.SAVE_SLOT, false).MainData1;
        Assert.Equal((700, "A_First,W_Better,C_Last,B_Again"), (written.Money1, Bag(written)));
    }

    [Fact]
    public void Leaving_the_camp_with_a_failing_write_leaves_the_progress_as_its_save_has_it()
    {
        _shop.Role("Hero");
        var sold = _shop.Bag(Item("A_Sold", ItemType.Armor, price: 500));
        data.Money1 = 1000;
        var hub = _shop.camp.Started();

        Directory.CreateDirectory(BlockedSlot);
        hub.Sell([sold], roundOnce: false);
        // Destroying the scene before any frame has run leaves the sale unsaved until the hub goes
        // away.
        SceneRoots.DestroyAll();
        _shop.camp.Frames(1);

        Assert.Null(CampManager.instance);
        Assert.Equal((1000, "A_Sold"), (data.Money1, Bag(data)));
        Assert.Contains("The latest purchases were taken back.", Messages());
    }

    [Fact]
    public void Without_an_account_nothing_is_written_and_nothing_is_taken_back()
    {
        _shop.Role("Hero");
        var sold = _shop.Bag(Item("A_Sold", ItemType.Armor, price: 500));
        data.Money1 = 1000;
        // Set after the rig, whose constructor signs an account in, and before the hub starts.
        AccountManager.id = "";
        var hub = _shop.camp.Started();

        hub.Sell([sold], roundOnce: false);
        _shop.camp.Frames(2);

        // The sale stands at 1000 + 100 with an empty bag, although no file carries it.
        Assert.Equal((1100, ""), (data.Money1, Bag(data)));
        Assert.Equal(0, hub.unsaved);
        Assert.Empty(Messages());
    }
}
