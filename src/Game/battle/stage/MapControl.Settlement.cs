using System.Globalization;
using Engine;
using Muro;
using PropertyData;

// The settlement of a won battle, run when the result screen opens: the next scene, the battle's
// experience for every member of the battle team with their level-ups, the stage's money, the
// picked-up and reward items into the bag, the rows of the result screen and the progress tags.
// It changes the live progress in memory; the next scene's save writes it.
public partial class MapControl
{
    public const string SETTLEMENT_PANEL = RESULT_SCREEN + "/Canvas/Panel_Billing/Board_AllMatter/Viewport_AllMatter/AniMove/FingerMove";
    private const string _EXP_TEXT = "Board_Target/Text_GetExp", _EXP_ROW = "Board_RoleExp/EXP_Role0";

    /// <summary>
    /// Settles the won battle: the next scene for the result screen's next button; the experience of
    /// the dead enemies and the stage's base experience for every member of the battle team (a tenth
    /// for a member above the stage's level cap), with level-ups; the money; the items; the tags.
    /// </summary>
    public void MapOverWin()
    {
        Time.timeScale = 1f;
        var live = saveDataCS ?? ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        if (live == null)
        {
            Log.Warning("沒有玩家進度，勝利不結算。");
            return;
        }
        ClearCarryOver();
        var next = ComponentFinder<NextClick>.current;
        if (next != null) next.MapName1 = GetNextMapName();

        var total = 0;
        foreach (var (name, status) in TurnController().EnemyList)
            if (status.LiveOrDie && SceneObject.Find(name)?.GetComponent<PlayerPoint>() is { } dead) total += dead.GetData().EXP1;
        total += Map_Exp;

        var panel = transform.root.Find(SETTLEMENT_PANEL);
        if (panel == null) Log.Error($"找不到結算畫面 {SETTLEMENT_PANEL}，經驗照樣結算。");
        var expText = panel?.Find(_EXP_TEXT)?.GetComponent<Text>();
        if (expText != null) expText.text = total.ToString(CultureInfo.InvariantCulture);

        var progress = live.MainData1;
        var levels = ComponentFinder<LevelChange>.current;
        var row = 0;
        foreach (var member in SettlementMembers(progress))
        {
            row++;
            var field = panel?.Find(_EXP_ROW + row.ToString(CultureInfo.InvariantCulture))?.GetComponent<MapOverExpField>();
            if (field == null) Log.Error($"結算畫面沒有第 {row} 列的經驗欄位，{member.Name1} 的經驗照樣結算。");
            field?.Prepare(member);
            var gain = MaxLevel != 0 && member.Level1 > MaxLevel ? total / 10 : total;
            member.EXP1 += gain;
            if (member.EXP1 >= member.Next_EXP1) levels?.LevelUp(member);
            field?.Animate();
        }

        progress.Money1 += Money;
        HandleRewards();
        ComponentFinder<SaveMainData>.current?.CleanFrontData();
        foreach (var tag in MapOverCatchName)
        {
            Log.Info("寫入營地名稱為" + tag);
            progress.Map1.Add(tag);
        }
        Log.Info("重新檢查當前的地圖：" + string.Join("、", progress.Map1));
    }

    /// <summary>The scene after the battle: the met victory condition's, else the first in force that names one, else the camp last opened.</summary>
    public string GetNextMapName()
    {
        if (!string.IsNullOrEmpty(WinActive.MapName)) return WinActive.MapName!;
        var named = WinActiveList.Find(c => !string.IsNullOrEmpty(c.MapName));
        return named?.MapName ?? Progress().SceneID1 ?? "";
    }

    /// <summary>
    /// Puts the battle's picked-up items and the stage's reward items (made now, with their rolls)
    /// into the bag and fills the result screen's reward list with the money and them.
    /// </summary>
    public void HandleRewards()
    {
        var rewards = new List<ItemData>();
        foreach (var got in MapGetItem)
            if (got.ItemDetail1 != null) rewards.Add(got.ItemDetail1);
        foreach (var id in MapOverGetItemList)
        {
            if (string.IsNullOrEmpty(id)) continue;
            try { rewards.Add(MakeItem(id)); }
            catch (KeyNotFoundException e) { Log.Error("結算獎勵的物品無法產生：" + e.Message); }
        }
        foreach (var item in rewards) ItemJoinBag(item);
        var list = ComponentFinder<MapOverRewardList>.current;
        if (list != null) list.FillList(Money, rewards.ToArray());
    }

    /// <summary>Puts an item into the bag.</summary>
    public void ItemJoinBag(ItemData item) => Progress().AddItem(item);

    // The battle team's members as party records, in team order; a member the party lacks is skipped.
    private List<PropertyBasic> SettlementMembers(PlayerMainData progress)
    {
        var members = new List<PropertyBasic>();
        if (!progress.TeamList1.Exists(t => t.TeamID1 == 0 || t.ActiveOrStandBy1))
        {
            Log.Warning("沒有出戰的隊伍，經驗沒有人可分。");
            return members;
        }
        var team = CheckTeam();
        foreach (var entry in team.RoleName1)
        {
            MapRoleControl? first = null;
            foreach (var record in progress.RoleDataList1)
            {
                if (record.RoleData1.PrefabName1 != entry.RoleName1) continue;
                Log.Info("腳色名稱為 " + record.prefabname + "，力量為 " + record.RoleData1.Strength1);
                first ??= record;
            }
            if (first != null) members.Add(first.RoleData1);
        }
        return members;
    }
}
