using System.Collections;
using Engine;
using Muro.Sorvenhallow;

namespace Muro;

/// <summary>
/// Prepares the main menu "GameStart02": the global game-state objects, where the player stands
/// (the continue save), the finish of the story just reached, the finish rewards of every
/// finished difficulty as voucher hooks, the scene's own minimum app version, and after a
/// finished story the end message and the roles it unlocked.
/// </summary>
public class MainControl : Behaviour
{
    public const string GameStateObject = "SendMessage";
    public const string ObtainObject = "OverlapObtain";
    public const string BalancePrefix = "BalanceSetting_";
    public const int ContinueSlot = 1;

    /// <summary>The minimum app version this scene needs.</summary>
    public string minVersion = "0.0";

    /// <summary>Save slot 1 as read when the menu was made, vouchers not applied; null when there is none or it cannot be read.</summary>
    public SaveData? saveData { get; private set; }

    /// <summary>The save's scene has no following row in "Scene_Data": the story has just been finished.</summary>
    public bool justFinish { get; private set; }

    /// <summary>The main menu of the loaded scenes, or null.</summary>
    public static MainControl? current => ComponentFinder<MainControl>.Find().FirstOrDefault();

    /// <summary>Makes the objects that hold the live progress and the master tables, unless they exist.</summary>
    /// <returns>True when they were made now.</returns>
    public static bool CreateGlobalObjects()
    {
        if (ComponentFinder<SaveDataCS>.Find().Length > 0) return false;
        GameStarter.CreateGlobalObject(GameStateObject);
        GameStarter.CreateGlobalObject(ObtainObject);
        return true;
    }

    /// <summary>The rewards of finishing difficulty <paramref name="balance"/>: its settings' list, or an empty one.</summary>
    public static List<Voucher> GetFinishVouchers(string balance) =>
        ResourceLoader.Load<BalanceSetting>(balance)?.finishVouchers?.ToList() ?? new();

    protected override void Awake()
    {
        CreateGlobalObjects();
        ReadContinueSave();
        var save = saveData?.MainData1;
        if (justFinish && !string.IsNullOrEmpty(save!.BalanceSetting1)) save.FinishBalance1.Add(save.BalanceSetting1);
        RegisterFinishHooks(save);
    }

    // Every failure leaves the state reached so far: a save that cannot be read is none.
    private void ReadContinueSave()
    {
        try { saveData = Save.loadsavedata(ContinueSlot, false); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        try { justFinish = SceneData.Find(saveData.SceneName1 ?? "", SceneData.MAIN_SCENES, true)!.next == null; }
        catch (Exception e) when (e is not OutOfMemoryException) { justFinish = false; }
    }

    // The menu owns the hooks of finished difficulties: each visit replaces those of the last.
    private static void RegisterFinishHooks(PlayerMainData? save)
    {
        foreach (var key in VoucherData.voucherHooks.Keys.Where(k => k.StartsWith(BalancePrefix, StringComparison.Ordinal)).ToList())
            VoucherData.voucherHooks.Remove(key);
        if (save == null) return;
        foreach (var name in save.FinishBalance1.OfType<string>().Distinct(StringComparer.Ordinal))
            VoucherData.voucherHooks[name] = () => GetFinishVouchers(name);
    }

    protected override void Start()
    {
        ComponentFinder<Sound>.current?.soundIdle();
        var live = SaveDataCS.Require();
        live.MainData1.SceneClass1 = 0;
        if (ComponentFinder<GameVersioner>.current is { } versioner && !versioner.RequireVersion(minVersion)) return;
        if (live.GetComponent<SaveMainData>()?.loadError is { } error) ProblemMessages.DataFailed(error);
        if (justFinish) StartRoutine(ShowFinish());
    }

    private IEnumerator ShowFinish()
    {
        yield return new WaitForSeconds(2f);
        yield return OverlapMessage.ShowMessage([() => Language.GetText("NoteEndGame")]);
        var olds = saveData!.MainData1.GetRoles(false).Select(r => r.PrefabName1).ToHashSet();
        var news = RoleDataReader.GetUnlockedRoles(VoucherData.Load(true).GetUnlockers(VoucherType.Role));
        var alert = ComponentFinder<MessageAlert>.current;
        foreach (var role in news.Where(r => !olds.Contains(r))) alert?.ShowRole(role, true);
    }
}
