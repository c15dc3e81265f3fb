using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The end of a unit's action: its stand-by, which counts it as having acted and hands the turn back.
public partial class Drag
{
    /// <summary>
    /// Ends the unit's action: it shows as done, input stays blocked a moment, the waypoint
    /// conditions look at its cell, the unit counts as having acted (the end-of-side test runs now
    /// when forced, else as the turn controller decides), the action's selection and tiles are
    /// cleared, and the field objects note who stands on them.
    /// </summary>
    public void StandByActive(bool forceCheckRoundOveryet)
    {
        var turns = ComponentFinder<RoundCountrol>.current;
        var last = ComponentFinder<AutoActive>.current is { AlmostLastOne1: true };
        Log.Info(string.Format("待機！我是 {0} {1} {2}最後一個。", tag, name, last ? "是" : "不是"));
        Ani?.SetBool("ActionEnd", true);
        if (turns == null) return;
        turns.stopall(true, 0.1f);
        var map = Map;
        map?.WinCheckFour_WaypointArrived(sceneObject);
        map?.LoseCheckFour_WaypointArrived(sceneObject);
        turns.SetStatus(sceneObject, forceCheckRoundOveryet);
        ActiveCancel();
        turns.ATKSkill1 = "";
        ClearRangePlace();
        SceneTouchCheck();
    }

    /// <summary>Ends the unit's action with the end-of-side test run at once.</summary>
    public void StandByNoActive() => StandByActive(true);

    /// <summary>A unit created during a round counts as having acted, without an end-of-side test.</summary>
    public void CreateStandBy()
    {
        ComponentFinder<RoundCountrol>.current?.CreatSetStatus(sceneObject);
        Ani?.SetBool("ActionEnd", true);
    }

    /// <summary>The board is left as if no action were under way: no cell offered, no field object previewed, nothing chosen.</summary>
    public void ActiveCancel()
    {
        RefreshCells();
        foreach (var touch in MapUtility.FindTouches()) touch.GetComponent<SceneTouch>()?.ActiveParOver();
        var turns = Turns;
        turns.ATKName1 = "";
        turns.TriggerName = "";
        turns.ActiveControlPoint1 = 0;
        MoveListUse = new();
    }

    /// <summary>
    /// Every field object notes whether a living unit stands on it; positions are compared
    /// exactly, which holds because every move ends exactly on its cell.
    /// </summary>
    public void SceneTouchCheck()
    {
        var touches = MapUtility.FindTouches();
        foreach (var touch in touches)
            if (touch.GetComponent<SceneTouch>() is { } t) t.StandOrNot1 = false;
        var units = MapUtility.OfAlive(MapUtility.FindRoles(true));
        foreach (var touch in touches)
        {
            var t = touch.GetComponent<SceneTouch>();
            if (t == null) continue;
            var at = touch.transform.position;
            foreach (var unit in units)
            {
                var p = unit.transform.position;
                if (p.x != at.x || p.y != at.y) continue;
                t.StandOrNot1 = true;
                Log.Info("場景物件 " + touch.name + " 上面有站人！");
                break;
            }
        }
    }
}
