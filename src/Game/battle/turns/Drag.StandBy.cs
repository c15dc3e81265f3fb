using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The end of a unit's action: its stand-by, which counts it as having acted and hands the turn back.
public partial class Drag
{
    /// <summary>
    /// Ends the unit's action: it shows as done, input stays blocked a moment, the stage's waypoint
    /// conditions are tested on its cell, the unit counts as having acted (the end-of-side test runs
    /// now when forced, else as the turn controller decides), and the action's selection and tiles
    /// are cleared.
    /// </summary>
    public void StandByActive(bool forceCheckRoundOveryet)
    {
        var turns = ComponentFinder<RoundCountrol>.current;
        var last = ComponentFinder<AutoActive>.current is { AlmostLastOne1: true };
        Log.Info(string.Format("待機！我是 {0} {1} {2}最後一個。", tag, name, last ? "是" : "不是"));
        Ani?.SetBool("ActionEnd", true);
        if (turns == null) return;
        turns.stopall(true, 0.1f);
        var map = ComponentFinder<MapControl>.current;
        map?.WinCheckFour_WaypointArrived(sceneObject);
        map?.LoseCheckFour_WaypointArrived(sceneObject);
        turns.SetStatus(sceneObject, forceCheckRoundOveryet);
        ActiveCancel(turns);
        turns.ATKSkill1 = "";
        ClearRangePlace();
    }

    /// <summary>A unit created during a round counts as having acted, without an end-of-side test.</summary>
    public void CreateStandBy()
    {
        ComponentFinder<RoundCountrol>.current?.CreatSetStatus(sceneObject);
        Ani?.SetBool("ActionEnd", true);
    }

    // The board is left as no action were under way: no cell offered, no field object previewed, nothing chosen.
    private void ActiveCancel(RoundCountrol turns)
    {
        foreach (var cell in MapUtility.FindGrids()) cell.GetComponent<Movepoint>()?.Refresh();
        foreach (var touch in MapUtility.FindTouches()) touch.GetComponent<SceneTouch>()?.ActiveParOver();
        turns.ATKName1 = "";
        turns.TriggerName = "";
        turns.ActiveControlPoint1 = 0;
        MoveListUse = new();
    }
}
