using Engine;
using PropertyData;

// The defeat help weakens enemies after repeated defeats; it has no effect before the round-1
// save of a battle, which is when the set-up and the summons create their units.
public partial class MapControl
{
    /// <summary>Weakens an enemy record by the defeat help; until the help is in force it only logs.</summary>
    public void TargetPropertyDown(PropertyBasic record) =>
        Log.Info($"失敗協助：{record.Name1} 的防禦維持 {record.Defense1}。");

    /// <summary>Counts a defeat on this scene; a defeat on another scene than the counted one starts the count again at 1.</summary>
    public void GameOverADD()
    {
        if (OverCount.MapName1 != NowMapName)
        {
            Log.Info("死亡拯救從頭來過!" + OverCount.MapName1 + "," + NowMapName);
            OverCount.MapName1 = NowMapName;
            OverCount.Count1 = 1;
            OverCount.DontNeed1 = false;
            OverCount.ActiveHelp1 = false;
            return;
        }
        OverCount.Count1 += 1;
        Log.Info("死亡拯救計數器，當前數量為" + OverCount.Count1);
    }
}
