using Desktop;
using Muro;
using PropertyData;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The camp's supplies and gear screens in a window on the desktop's run, played with real mouse
/// clicks: an item bought from the sutler, put on a role on the gear screen, two items sold by the
/// bulk sale, and the funds and packs as they were left once the program is started again and the
/// game continued.
/// </summary>
[Collection("Window")]
public sealed class CampShopWindowTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public CampShopWindowTests()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        Engine.Random.source = new SeededRandom(39);
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Muro.Language.current = LanguageType.EN;
        Engine.Random.source = new SeededRandom();
        _data.Dispose();
    }

    private static RectTransform Find(string path) =>
        SceneObject.Find("Camera_Camp")!.transform.Find(path)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no " + path);

    /// <summary>A start of the program: a new host with the preferences read from the run's file.</summary>
    private Host NewHost()
    {
        Preferences.Configure(_data.preferences);
        return new Host();
    }

    private static bool Light(Color c) => c is { r: > 0.7f, g: > 0.7f, b: > 0.6f };

    /// <summary>Pixels of light text in a screen area given from the top left, as a person reads the window.</summary>
    private static int LightText(string shot, int x, int top, int width, int height)
    {
        using var image = new Screenshot(RepoPaths.Screenshot(shot));
        return image.Count(new Rect(x, image.height - top - height, width, height), Light);
    }

    [WindowFact]
    public void An_item_bought_equipped_and_two_sold_in_bulk_change_funds_and_packs_that_survive_a_restart()
    {
        var host = NewHost();
        using var driven = new DrivenWindow(host);
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        var live = SaveDataCS.Require();
        live.MainData1 = new PlayerMainData { Money1 = 5000, BalanceSetting1 = "BalanceSetting_Normal" };
        var rules = ComponentFinder<SceneManager>.current!;
        foreach (var key in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" }) rules.JoinPart(key);
        var team = new SaveDataCS.TeamData { TeamID1 = 1, ActiveOrStandBy1 = true };
        for (var i = 0; i < 4; i++) team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = i + 1, RoleName1 = live.MainData1.RoleDataList1[i].prefabname });
        live.MainData1.TeamList1.Add(team);
        foreach (var id in new[] { "A_QuiltedJack", "A_QuiltedJack", "W_BirchLongbow" })
        {
            var item = rules.ItemCreat(id);
            item.ItemValue1 = 2;
            live.MainData1.AddItem(item);
        }

        void Arrive(string scene)
        {
            for (var i = 0; i < 400 && (SceneSwitcher.going || SceneSwitcher.current != scene); i++) driven.Frames(1);
            Assert.Equal(scene, SceneSwitcher.current);
            driven.Frames(10);
        }

        void Click(RectTransform target, string? shot = null)
        {
            driven.PointAt(target);
            driven.Send("click", "1");
            driven.Frames(3, shot == null ? null : RepoPaths.Screenshot(shot));
        }

        void ClickAt(string path, string? shot = null) => Click(Find(path), shot);

        SceneSwitcher.Goto("Camp_000");
        Arrive("Camp_000");
        var data = live.MainData1;
        var aldren = data.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1;
        var oldSword = aldren.Weapon1;

        // The sutler's wares for Aldren, his sword first; bought with "Buy" on the board that asks.
        ClickAt("Header/TabShop", "camp_shop_en");
        Assert.True(LightText("camp_shop_en", 96, 250, 180, 30) > 100, "the first ware is not drawn");
        var wares = Find("Page_Shop/Wares/Content");
        Click((RectTransform)wares.GetChild(0), "camp_shop_selected_en");
        Assert.True(LightText("camp_shop_selected_en", 530, 220, 220, 30) > 100, "the chosen ware's name is not shown");
        ClickAt("Page_Shop/Buy", "camp_shop_cart_en");
        Assert.True(LightText("camp_shop_cart_en", 520, 316, 240, 20) > 100, "the board does not ask");
        ClickAt("Page_Shop/Board_CartBuyEquip/Dialog/Buy", "camp_shop_bought_en");
        Assert.Equal(4700, data.Money1);
        var bought = data.GetItems(ItemType.Weapon).Single(i => i.ID1 == "W_FordIronSword");

        // The gear screen: the new sword heads Aldren's list and goes on; his old one goes into the packs.
        ClickAt("Header/TabGear");
        var packs = Find("Page_Gear/Packs/Content");
        Assert.Same(bought, packs.GetChild(0).GetComponent<ItemField>()!.item);
        Click((RectTransform)packs.GetChild(0), "camp_gear_selected_en");
        ClickAt("Page_Gear/Equip", "camp_gear_equipped_en");
        Assert.Same(bought, aldren.Weapon1);
        Assert.Contains(oldSword, data.GetItems(ItemType.Weapon));
        Assert.True(LightText("camp_gear_equipped_en", 786, 250, 200, 30) > 100, "the old sword is not in the packs' list");

        // The bulk sale: plain armour of rank C, the two quilted jackets, paid at one rounding.
        ClickAt("Header/TabShop");
        ClickAt("Page_Shop/SellFilter");
        foreach (var filter in new[] { "KindArmor", "RankC", "ColourPlain" }) ClickAt("Page_Shop/Board_FilterSell/Dialog/" + filter);
        driven.Frames(2, RepoPaths.Screenshot("camp_filter_en"));
        Assert.Equal("Matching: 2", Find("Page_Shop/Board_FilterSell/Text_FilterSellValue").GetComponent<Text>()!.text);
        Assert.True(LightText("camp_filter_en", 540, 420, 200, 30) > 60, "the count is not shown");
        ClickAt("Page_Shop/Board_FilterSell/Dialog/Sell", "camp_filter_confirm_en");
        ClickAt("Page_Shop/Board_SellConfirm/Dialog/Sell", "camp_filter_sold_en");
        Assert.Equal(4700 + 80, data.Money1);
        Assert.DoesNotContain(data.GetItems(), i => i.ID1 == "A_QuiltedJack");

        var saved = Save.loadsavedata(1, false).MainData1;
        var bag = string.Join(",", data.GetItems().Select(i => i.ID1).Order());
        Assert.Equal((4780, bag), (saved.Money1, string.Join(",", saved.GetItems().Select(i => i.ID1).Order())));

        // The program again: continue lands in the camp with the funds and the packs as they were left.
        SceneRoots.DestroyAll();
        driven.host = host = NewHost();
        Program.Boot(Program.FirstScene);
        for (var i = 0; i < 600 && !Program.MenuReached(); i++) driven.Frames(1);
        Assert.True(Program.MenuReached(), $"the boot did not reach the main menu (in {Scenes.activeScene.name})");
        driven.Frames(2);
        driven.PointAt(SceneObject.Find("Canvas")!.transform.Find("Panel/Menu/Continue")!.GetComponent<RectTransform>()!);
        driven.Send("click", "1");
        Arrive("Camp_000");
        data = SaveDataCS.Require().MainData1;
        Assert.Equal(4780, data.Money1);
        Assert.Equal(bag, string.Join(",", data.GetItems().Select(i => i.ID1).Order()));
        Assert.Equal("W_FordIronSword", data.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1.Weapon1.ID1);
        ClickAt("Header/TabShop");
        ClickAt("Page_Shop/TypeTabs/TabArmor", "camp_shop_restarted_en");
        Assert.Equal("4780", Find("Header/Funds/Money").GetComponent<Text>()!.text);
        Assert.True(LightText("camp_shop_restarted_en", 960, 18, 120, 30) > 60, "the funds are not drawn");

        Muro.Language.current = LanguageType.TW;
        ClickAt("Page_Shop/SellFilter", "camp_filter_tw");
        Assert.True(LightText("camp_filter_tw", 420, 250, 580, 36) > 150, "the kinds are not drawn in Chinese");
        ClickAt("Page_Shop/Board_FilterSell/Dialog/Close");
        ClickAt("Header/TabGear", "camp_gear_tw");
        Assert.True(LightText("camp_gear_tw", 712, 145, 544, 30) > 150, "the tabs are not drawn in Chinese");
    }
}
