using Desktop;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The camp's supplies and gear screens in a window on the desktop's run: an item bought from the
/// sutler, equipped on a role on the gear screen, two items sold by the bulk sale, and the funds and
/// packs as they were left after the program is started again and the game continued.
/// </summary>
[Collection("Window")]
public sealed class CampShopWindowTests : IDisposable
{
    private const float Frame = 1f / 60;
    private static readonly PointerEventData LeftClick = new(null) { button = PointerEventData.InputButton.Left };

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

    private static SceneObject Find(string path) =>
        SceneObject.Find("Camera_Camp")!.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException("no " + path);

    private static void Click(string path) => Click(Find(path));

    private static void Click(SceneObject target) => ExecuteEvents.Execute(target, LeftClick, ExecuteEvents.pointerClickHandler);

    /// <summary>A start of the program: a new host, the preferences read from the run's file, a fresh boot.</summary>
    private Host Launch()
    {
        Preferences.Configure(_data.preferences);
        var host = new Host();
        Program.Boot(Program.FirstScene);
        return host;
    }

    [WindowFact]
    public void An_item_bought_equipped_and_two_sold_in_bulk_change_funds_and_packs_that_survive_a_restart()
    {
        var host = Launch();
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

        var headless = Platform.current;
        using var window = new RaylibWindow();
        WindowFrame.Attach(window);
        try
        {
            void Run(int frames, string? shot = null)
            {
                for (var i = 0; i < frames; i++) WindowFrame.Run(window, host, Frame, i == frames - 1 && shot != null ? RepoPaths.Screenshot(shot) : null);
            }

            void Arrive(string scene)
            {
                for (var i = 0; i < 400 && (SceneSwitcher.going || SceneSwitcher.current != scene); i++) Run(1);
                Assert.Equal(scene, SceneSwitcher.current);
                Run(10);
            }

            SceneSwitcher.Goto("Camp_000");
            Arrive("Camp_000");
            var data = live.MainData1;
            var aldren = data.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1;
            var oldSword = aldren.Weapon1;

            // The sutler's wares for Aldren: his sword first; bought with "Buy" on the board that asks.
            Click("Header/TabShop");
            Run(10, "camp_shop_en");
            var wares = Find("Page_Shop/Wares/Content");
            Click(wares.transform.GetChild(0).sceneObject);
            Run(5, "camp_shop_selected_en");
            Click("Page_Shop/Buy");
            Run(5, "camp_shop_cart_en");
            using (var shot = new Screenshot(RepoPaths.Screenshot("camp_shop_cart_en")))
                Assert.True(shot.Count(new Rect(440, 360, 400, 60), c => c.r > 0.8f && c.g > 0.8f) > 150, "the board does not ask");
            Click("Page_Shop/Board_CartBuyEquip/Dialog/Buy");
            Run(30, "camp_shop_bought_en");
            Assert.Equal(4700, data.Money1);
            var bought = data.GetItems(ItemType.Weapon).Single(i => i.ID1 == "W_FordIronSword");

            // The gear screen: the new sword heads Aldren's list and goes on; his old one goes into the packs.
            Click("Header/TabGear");
            Run(10);
            var packs = Find("Page_Gear/Packs/Content");
            Assert.Same(bought, packs.transform.GetChild(0).GetComponent<ItemField>()!.item);
            Click(packs.transform.GetChild(0).sceneObject);
            Run(5, "camp_gear_selected_en");
            Click("Page_Gear/Equip");
            Run(10, "camp_gear_equipped_en");
            Assert.Same(bought, aldren.Weapon1);
            Assert.Contains(oldSword, data.GetItems(ItemType.Weapon));

            // The bulk sale: plain armour of rank C, the two quilted jacks, paid at one rounding.
            Click("Header/TabShop");
            Run(5);
            Click("Page_Shop/SellFilter");
            Run(5);
            foreach (var filter in new[] { "KindArmor", "RankC", "ColourPlain" })
            {
                var toggle = Find("Page_Shop/Board_FilterSell/Dialog/" + filter).GetComponent<Toggle>()!;
                toggle.OnPointerClick(LeftClick);
            }
            Run(5, "camp_filter_en");
            Assert.Equal("Matching: 2", Find("Page_Shop/Board_FilterSell/Text_FilterSellValue").GetComponent<Text>()!.text);
            Click("Page_Shop/Board_FilterSell/Dialog/Sell");
            Run(5, "camp_filter_confirm_en");
            Click("Page_Shop/Board_SellConfirm/Dialog/Sell");
            Run(10, "camp_filter_sold_en");
            Assert.Equal(4700 + 80, data.Money1);
            Assert.DoesNotContain(data.GetItems(), i => i.ID1 == "A_QuiltedJack");

            var saved = Save.loadsavedata(1, false).MainData1;
            Assert.Equal(4780, saved.Money1);
            var bag = string.Join(",", data.GetItems().Select(i => i.ID1).Order());
            Assert.Equal(bag, string.Join(",", saved.GetItems().Select(i => i.ID1).Order()));

            // The program again: continue lands in the camp with the funds and the packs as they were left.
            SceneRoots.DestroyAll();
            host = Launch();
            Run(5);
            ExecuteEvents.Execute(SceneObject.Find("Canvas")!.transform.Find("Menu/Continue")!.sceneObject, LeftClick, ExecuteEvents.pointerClickHandler);
            Arrive("Camp_000");
            data = SaveDataCS.Require().MainData1;
            Assert.Equal(4780, data.Money1);
            Assert.Equal(bag, string.Join(",", data.GetItems().Select(i => i.ID1).Order()));
            Assert.Equal("W_FordIronSword", data.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1.Weapon1.ID1);
            Click("Header/TabShop");
            Click("Page_Shop/TypeTabs/TabArmor");
            Run(10, "camp_shop_restarted_en");
            Assert.Equal("4780", Find("Header/Funds/Money").GetComponent<Text>()!.text);
        }
        finally { Platform.current = headless; }
    }
}
