using System.Collections;
using Engine;
using Muro.Sorvenhallow;

namespace Muro;

/// <summary>
/// A difficulty button of the main menu: starts a run on <see cref="balanceSetting"/>, plain or,
/// opened from the "NewGamePlus" menu, keeping the last run's money, bag and applied vouchers.
/// Either way the finished difficulties of the save are kept, the owned vouchers are applied and
/// play begins at the scene after the main menu. Replacing an existing save waits for the
/// confirmation button of <see cref="delayKey"/>. The scene's button calls <see cref="Click"/>.
/// </summary>
public class MainNewButton : Behaviour
{
    public const int StartMoney = 10000;
    public const string LoadingIcon = "Camera_Loading";

    public string balanceSetting = "";
    public string delayKey = "";

    /// <summary>The menu that opened the difficulty row: "GameStart" or "NewGamePlus".</summary>
    public string parentID { get; set; } = "";

    public void Click()
    {
        if (SceneSwitcher.going) return;
        if (parentID == MainMenuID.NewGamePlus) DelayButton.Set(delayKey, CreateInherit);
        else if (MainControl.current?.saveData == null) CreateDefault();
        else DelayButton.Set(delayKey, CreateDefault);
    }

    /// <summary>A plain new game: the starting money.</summary>
    public void CreateDefault() => Routines.StartGlobal(WaitProcess(new PlayerMainData { Money1 = StartMoney }));

    /// <summary>A new game keeping the saved money, the bag (every worn item put into it) and the applied vouchers.</summary>
    public void CreateInherit()
    {
        var saved = MainControl.current!.saveData!.MainData1;
        UnEquipItems(saved);
        Routines.StartGlobal(WaitProcess(new PlayerMainData
        {
            Money1 = saved.Money1,
            AllItemList1 = saved.AllItemList1,
            AppliedVoucher = saved.AppliedVoucher,
        }));
    }

    /// <summary>Puts every item the party of <paramref name="main"/> wears into its bag; the roles keep them on.</summary>
    public static void UnEquipItems(PlayerMainData main)
    {
        foreach (var role in main.GetRoles(false))
            foreach (var item in new[] { role.Weapon1, role.Armor11, role.Armor21, role.Item11 })
                if (!ItemData.IsNullOrEmpty(item)) main.AddItem(item);
    }

    /// <summary>Makes <paramref name="main"/> the live progress with the owned vouchers applied, and goes to the first story scene.</summary>
    public IEnumerator WaitProcess(PlayerMainData main)
    {
        if (MainControl.current?.saveData is { } save) main.FinishBalance1 = save.MainData1.FinishBalance1;
        main.BalanceSetting1 = balanceSetting;
        SaveDataCS.Require().MainData1 = main;
        VoucherData.Update(null);
        ComponentFinder<Sound>.current?.soundfadout();
        var next = SceneData.Find(SceneSwitcher.MAIN_SCENE, SceneData.MAIN_SCENES, true)!.next
            ?? throw new InvalidOperationException($"場景目錄 {SceneData.MAIN_SCENES} 在 {SceneSwitcher.MAIN_SCENE} 之後沒有場景！");
        SceneSwitcher.Goto(next.name, LoadingIcon);
        yield break;
    }
}
