using Engine;
using Muro;
using PropertyData;

// The defeat help: the progress counts the defeats suffered on one battle scene, and a battle
// restarted after the third of them weakens every enemy's defence, the more the more defeats were
// counted, unless the restart declined the help.
public partial class MapControl
{
    private const int _HELP_FROM = 3;

    /// <summary>
    /// Weakens an enemy's defence by the defeat help in force on this scene: a count of 3, 4, 5, and
    /// 6 or more multiplies it by 0.7, 0.5, 0.3 and 0.1 (cut toward zero). Nothing changes for a
    /// counter of another scene, before the battle's round-1 restart point, or when the help was declined.
    /// </summary>
    public void TargetPropertyDown(PropertyBasic record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var live = saveDataCS ?? ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        // A board without a live progress (a developer board) keeps no defeat count.
        if (live == null) return;
        var counter = live.MainData1.SalvationCheck1;
        var scene = SceneSwitcher.current;
        Log.Info("拯救旗標值確認" + counter.DontNeed1);
        if (counter.MapName1 != scene || !Savelocalfalg || counter.DontNeed1)
        {
            Log.Info("地圖不同所以不進行拯救判斷" + counter.MapName1 + "," + scene);
            return;
        }
        if (counter.Count1 < _HELP_FROM) return;
        var (factor, stage) = counter.Count1 switch
        {
            3 => (0.7f, "拯救計畫驅動，第一階段，削弱者為"),
            4 => (0.5f, "拯救計畫驅動，第二階段，削弱者為"),
            5 => (0.3f, "拯救計畫驅動，第三階段，削弱者為"),
            _ => (0.1f, "拯救計畫驅動，第四階段爆表，削弱者為"),
        };
        Log.Info(stage + record.Name1 + "原本數值為" + record.Defense1);
        record.Defense1 = (int)(record.Defense1 * factor);
    }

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

    /// <summary>A control of the game-over screen: counts the defeat.</summary>
    public void OpenSaveWindow() => GameOverADD();

    /// <summary>A control of the game-over screen: marks that the player asked for help.</summary>
    public void NeedHelp() => OverCount.ActiveHelp1 = true;

    /// <summary>A control of the game-over screen that declines the help; the restart that follows records it.</summary>
    public void DontNeedActive() { }
}

/// <summary>A mark the game-over screen's template may carry; it has no behaviour of its own.</summary>
public class GameOverSalvation : Behaviour
{
}
