using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Equipment summons: an item equipped by a player-controlled unit that the role table lists under
// the item's id calls those units into a fresh battle, next to the strongest unit carrying it.
public partial class MapControl
{
    private const float _SUMMON_DELAY = 0.2f;

    /// <summary>Collects one summoner per summoning item (the highest score; the first on a tie) and starts the delayed creation.</summary>
    public void EquipCheckArmy()
    {
        var candidates = new List<ItemCreatRoleCheck>();
        var rules = SceneManager.Require();
        foreach (var unit in MapUtility.FindPlayers())
        {
            var data = unit.GetComponent<PlayerPoint>()?.GetData();
            if (data == null || data.AutoActiveFlag1) continue;
            foreach (var item in new[] { data.Weapon1, data.Armor11, data.Armor21, data.Item11 })
            {
                if (ItemData.IsNullOrEmpty(item)) continue;
                var id = item.ID1!;
                var records = rules.ItemJoinNPC(id);
                if (records.Count == 0) continue;
                var score = MainPlayerGivePowerPointCheck(unit);
                var existing = candidates.Find(c => c.itemID == id);
                if (existing == null)
                {
                    candidates.Add(new ItemCreatRoleCheck { player = unit, CreatRolelist = records, itemID = id, point = score });
                    Log.Info("沒有相同物品，直接加入:" + id);
                    continue;
                }
                var lower = existing.point < score;
                Log.Info("招喚物分數比較:" + existing.player?.name + "的分數為" + existing.point + (lower ? "低於" : "高於") + unit.name + "的分數為" + score);
                if (!lower) continue;
                candidates.Remove(existing);
                candidates.Add(new ItemCreatRoleCheck { player = unit, CreatRolelist = records, itemID = id, point = score });
            }
        }
        StartRoutine(WaitCreatRole(candidates));
    }

    /// <summary>A unit's summoner score: its main collaboration stat ÷ 5 plus its second ÷ 8 (cut toward zero) plus its level.</summary>
    public int MainPlayerGivePowerPointCheck(SceneObject unit)
    {
        var data = Data(unit);
        return StatCode(data, data.CollaborationMain) / 5 + StatCode(data, data.CollaborationSecond) / 8 + data.Level1;
    }

    /// <summary>Waits 0.2 s, then creates each candidate's units beside their summoner, in list order.</summary>
    public IEnumerator WaitCreatRole(List<ItemCreatRoleCheck> candidates)
    {
        yield return new WaitForSeconds(_SUMMON_DELAY);
        foreach (var candidate in candidates)
        {
            if (candidate.player == null) continue;
            var summoner = candidate.player.GetComponent<PlayerPoint>()!.GetData();
            Log.Info(summoner.Name1 + " 的裝備 " + candidate.itemID + " 帶來援軍 " + string.Join("、", candidate.CreatRolelist.Select(r => r.RoleData1.Name1)) + "。");
            foreach (var record in candidate.CreatRolelist)
            {
                // A summoned unit whose name its side already has stays away; the others still come.
                if (NameTaken(UnitTemplate(record.prefabname), record.RoleData1.Name1))
                    Log.Error($"{record.RoleData1.Name1} 已在戰場上，{candidate.itemID} 的這位援軍不會出現。");
                else
                    CreatRole_Item(record, candidate.player);
            }
        }
    }

    /// <summary>Creates one summoned unit on its summoner's cell, strengthened by it, then moved to the nearest free cell.</summary>
    public SceneObject CreatRole_Item(MapRoleControl record, SceneObject summoner)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(summoner);
        return Spawn(record.prefabname, record.RoleData1, summoner.transform.localPosition, unit => MainPlayerGivePower(unit, summoner));
    }

    /// <summary>
    /// The summoned unit's stats named by its summoner's collaboration codes rise by the summoner's
    /// same stats ÷ 5 (main) and ÷ 8 (second); it takes the summoner's level when lower. HP and MaxHP stay.
    /// </summary>
    public void MainPlayerGivePower(SceneObject unit, SceneObject summoner)
    {
        var summoned = Data(unit);
        var source = Data(summoner);
        RaiseStat(summoned, source.CollaborationMain, StatCode(source, source.CollaborationMain) / 5);
        RaiseStat(summoned, source.CollaborationSecond, StatCode(source, source.CollaborationSecond) / 8);
        if (summoned.Level1 < source.Level1) summoned.Level1 = source.Level1;
    }

    private static PropertyBasic Data(SceneObject unit) =>
        unit.GetComponent<PlayerPoint>()?.GetData() ?? throw new ArgumentException(unit.name + " 不是戰鬥單位！", nameof(unit));

    // Stat codes: 1 Strength, 2 Health, 3 Speed, 4 Magic; any other code names no stat.
    private static int StatCode(PropertyBasic data, int code) => code switch
    {
        1 => data.Strength1,
        2 => data.Health1,
        3 => data.Speed1,
        4 => data.Magic1,
        _ => 0,
    };

    private static void RaiseStat(PropertyBasic data, int code, int amount)
    {
        switch (code)
        {
            case 1: data.Strength1 += amount; break;
            case 2: data.Health1 += amount; break;
            case 3: data.Speed1 += amount; break;
            case 4: data.Magic1 += amount; break;
        }
    }
}
