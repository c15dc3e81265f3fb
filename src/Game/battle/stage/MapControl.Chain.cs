using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// A chained stage's victory goes straight into the next battle: the experience, money and items
// of this battle are not paid out but carried on, with the units the stage names, through the
// carry-over record that outlives the scene change; the last battle of the chain pays them all.
public partial class MapControl
{
    public const string BATTLE_LOADING = "Camera_BattleLoading";
    private const float _FRONT_WAIT = 2f, _FRONT_DELAY = 0.5f, _FRONT_FADE = 0.6f;
    private const int _BUFF_SLOTS = 8;

    /// <summary>
    /// Two seconds after the victory: the carry-over record gathers this battle's experience (the
    /// fallen enemies' and the stage's, with what it carried in), money (the stage's and the drop
    /// table's for each fallen enemy), round, picked-up items and settlement items; the weather and
    /// every effect over rounds come off the units; the living units of the carried templates become
    /// its units, with fresh buff slots; then the next battle loads behind the battle-loading screen.
    /// A next scene the build lacks settles this battle as a single one instead.
    /// </summary>
    public IEnumerator WaitFront()
    {
        yield return new WaitForSeconds(_FRONT_WAIT);
        var next = WinActive.MapName1 ?? "";
        if (!Scenes.Exists(next))
        {
            Log.Error($"連續戰鬥的下一場 {next} 不在遊戲中，本場以單場戰鬥結算。");
            ClearCarryOver();
            OpenScreen(RESULT_SCREEN);
            yield break;
        }
        var holder = ComponentFinder<MapChangeData>.current
            ?? throw new InvalidOperationException("戰場中沒有 MapChangeData，無法接續下一場戰鬥！");
        var rec = holder.Mapchangedata;
        rec.CheckPoint1 = true;

        var turns = TurnController();
        var exp = 0;
        var money = 0;
        var drops = ChapterBonus.Count > 0 ? ChapterBonus[0] : null;
        foreach (var (name, status) in turns.EnemyList1)
        {
            if (!status.LiveOrDie1) continue;
            var data = SceneObject.Find(name)?.GetComponent<PlayerPoint>()?.GetData();
            if (data == null) continue;
            exp += data.EXP1;
            money += drops?.AllRoleList1.Find(r => r.ID1 == data.PrefabName1)?.Money1 ?? 0;
        }
        rec.EXP1 = exp + Map_Exp;
        rec.Money1 = money + Money;
        rec.RoundCount1 = (int)turns.MasterRoundCountrol1.roundcount;
        foreach (var item in MapGetItem)
            if (!rec.MapGetItem1.Contains(item)) rec.MapGetItem1.Add(item);
        rec.MapOverGetItemList1.AddRange(stage?.getItems ?? MapOverGetItemList);

        WeatherPropertyActive(false, null);
        turns.RoundSkillBuffClean();
        turns.RoundSkillClean();

        var carried = new List<MapRoleControl>();
        foreach (var template in FrontRoleLost)
        {
            var enemy = MapUtility.FindEnemies().FirstOrDefault(u => Record(u)?.PrefabName1 == template);
            var player = MapUtility.FindPlayers().FirstOrDefault(u => Record(u)?.PrefabName1 == template);
            foreach (var unit in new[] { enemy, player })
                if (unit != null && Record(unit)!.HP1 >= 1) carried.Add(CarriedUnit(unit));
        }
        rec.RoleDataList1 = carried;
        rec.RoundBuffActiveSkill11 = new List<PropertyData.ContinuingImpact>();
        rec.RoundActiveSkill11 = new List<PropertyData.ContinuingImpact>();

        ComponentFinder<Sound>.Find().FirstOrDefault()?.soundfadout();
        Log.Info("進入地圖：" + next);
        SceneSwitcher.DelayGoto(next, _FRONT_DELAY, _FRONT_FADE, BATTLE_LOADING);
    }

    // A carried unit: its live record itself and its buff slots, slots 1 to 8 fresh.
    private static MapRoleControl CarriedUnit(SceneObject unit)
    {
        var point = unit.GetComponent<PlayerPoint>()!;
        var slots = point.Buffpiclist;
        for (var i = 1; i <= _BUFF_SLOTS && i < slots.Length; i++)
            slots[i] = new PropertyData.BuffPostion { Postion = "IconBuffSite0" + i };
        var data = point.GetData();
        return new MapRoleControl { Flag1 = 1, RoleData1 = data, Prefabname = data.PrefabName1, buffpiclist = slots };
    }

    private static PropertyData.PropertyBasic? Record(SceneObject unit) => unit.GetComponent<PlayerPoint>()?.GetData();
}
