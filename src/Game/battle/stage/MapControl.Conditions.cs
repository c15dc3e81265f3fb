using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;

// The victory and defeat checks: the six kinds of victory and the four kinds of defeat a stage can
// state, each tested in list order when a death, a round end, a stand-by or an item gain can meet it.
// A met condition stops the battle and starts its ending; from then on every check is inert.
public partial class MapControl
{
    /// <summary>The victory condition that was met; an empty record until then.</summary>
    public MapWinOrLoseControl WinActive = new();

    private static RoundCountrol? Turns => ComponentFinder<RoundCountrol>.current;

    private static bool Running => Turns is { GameActiveControl: true };

    /// <summary>The first victory condition of kind 1 ends the battle; the caller has found every enemy dead.</summary>
    public void WinCheckOne_AllDead()
    {
        if (!Running) return;
        var met = WinActiveList.Find(c => c.flag == 1);
        if (met != null) Win(met);
    }

    /// <summary>The first defeat condition of kind 1 ends the battle; the caller has found no player-controlled unit alive.</summary>
    public void LoseCheckOne_AllDead()
    {
        if (!Running) return;
        if (LoseActiveList.Exists(c => c.flag == 1)) Lose();
    }

    /// <summary>
    /// Victory of kind 2: every listed unit is dead, counted over the enemy table and the player
    /// table. A key listed n times needs n dead units bearing it; more dead units than listed (two
    /// killed by one blow) still meet it.
    /// </summary>
    public void WinCheckTwo_TargetDead()
    {
        foreach (var condition in WinActiveList)
        {
            if (condition.flag != 2 || !Running) continue;
            var turns = Turns!;
            if (AllListedDead(condition, turns.EnemyList, turns.PlayerList)) Win(condition);
        }
    }

    /// <summary>Defeat of kind 2: the same, over the player table only.</summary>
    public void LoseCheckTwo_TargetDead()
    {
        foreach (var condition in LoseActiveList)
        {
            if (condition.flag != 2 || !Running) continue;
            if (AllListedDead(condition, Turns!.PlayerList)) Lose();
        }
    }

    /// <summary>The first victory condition of kind 3 for the round that begins ends the battle.</summary>
    public void WinCheckThree_RoundReached(int round)
    {
        if (!Running) return;
        var met = WinActiveList.Find(c => c.flag == 3 && c.Round == round);
        if (met != null) Win(met);
    }

    /// <summary>A defeat condition of kind 3 for the round that begins ends the battle.</summary>
    public void LoseCheckThree_RoundReached(int round)
    {
        if (!Running) return;
        if (LoseActiveList.Exists(c => c.flag == 3 && c.Round == round)) Lose();
    }

    /// <summary>Victory of kind 4: a unit of the player's side of the condition's first key ends its action on one of its cells.</summary>
    public void WinCheckFour_WaypointArrived(SceneObject unit)
    {
        if (!Running || !MapUtility.IsPlayer(unit)) return;
        var met = WaypointReached(WinActiveList, unit);
        if (met != null) Win(met);
    }

    /// <summary>Defeat of kind 4: any unit, of either side, of the condition's first key ends its action on one of its cells.</summary>
    public void LoseCheckFour_WaypointArrived(SceneObject unit)
    {
        if (!Running) return;
        if (WaypointReached(LoseActiveList, unit) != null) Lose();
    }

    /// <summary>Victory of kind 5: one of the condition's item ids is among the items picked up in this battle.</summary>
    public void WinCheckFive_ItemObtained()
    {
        if (!Running) return;
        var met = WinActiveList.Find(c => c.flag == 5 && c.RoleName.Exists(id => MapGetItem.Exists(got => got.ID1 == id)));
        if (met != null) Win(met);
    }

    /// <summary>
    /// Victory of kind 6: no unit of the listed kinds is alive in either table, and no round event
    /// still to come brings one onto the board.
    /// </summary>
    public void WinCheckSix_KillAllTarget()
    {
        foreach (var condition in WinActiveList)
        {
            if (condition.flag != 6 || !Running) continue;
            var turns = Turns!;
            var met = condition.RoleName.TrueForAll(key =>
                !LivingWithKey(turns.EnemyList, key) && !LivingWithKey(turns.PlayerList, key) && !StillToEnter(key));
            if (met) Win(condition);
        }
    }

    private void Win(MapWinOrLoseControl condition)
    {
        EndBattle();
        WinActive = condition;
        Log.Info("勝利條件達成：" + condition.ID);
        WinDramaCall();
    }

    private void Lose()
    {
        EndBattle();
        Log.Info("失敗條件達成");
        GameOverDramaCall();
    }

    // The turn controller stops for good, and with no phase left the help line shows no phase's text.
    private static void EndBattle()
    {
        Turns!.GameActiveControl = false;
        MapUtility.ShowHelp(null);
    }

    // Every distinct key needs as many dead units bearing it, over the tables, as it is listed.
    private static bool AllListedDead(MapWinOrLoseControl condition, params OrderedDictionary<string, RoundStatus>[] tables)
    {
        foreach (var key in condition.RoleName)
        {
            var listed = condition.RoleName.Count(k => k == key);
            var dead = 0;
            foreach (var table in tables) dead += DeadWithKey(table, key);
            if (dead < listed) return false;
        }
        return true;
    }

    private static int DeadWithKey(OrderedDictionary<string, RoundStatus> table, string? key)
    {
        var count = 0;
        foreach (var (name, status) in table)
            if (status.LiveOrDie && RoleKey(name) is { } unitKey && unitKey == key) count++;
        return count;
    }

    private static bool LivingWithKey(OrderedDictionary<string, RoundStatus> table, string? key)
    {
        foreach (var (name, status) in table)
            if (!status.LiveOrDie && RoleKey(name) is { } unitKey && unitKey == key) return true;
        return false;
    }

    // A unit of that kind enters at a later round by the stage's round events.
    private bool StillToEnter(string? key) =>
        RoleList.Exists(r => r.Flag1 == 1 && r.Round1 > Round && (r.Prefabname == key || r.RoleData1.PrefabName1 == key));

    // The first condition of kind 4 whose first key is the unit's and one of whose cells it stands on.
    // A condition without keys is passed over, so it cannot stop the others.
    private static MapWinOrLoseControl? WaypointReached(List<MapWinOrLoseControl> conditions, SceneObject unit)
    {
        var key = unit.GetComponent<PlayerPoint>()?.GetData().PrefabName1;
        var cell = MathExtension.ToGrid(unit.transform.localPosition);
        foreach (var condition in conditions)
        {
            if (condition.flag != 4 || condition.RoleName.Count == 0 || condition.RoleName[0] != key) continue;
            if (condition.WinPlace.Exists(place => MathExtension.ToGrid(place) == cell)) return condition;
        }
        return null;
    }

    // A table name whose unit is gone has no key: it matches no listed key.
    private static string? RoleKey(string name) =>
        SceneObject.Find(name)?.GetComponent<PlayerPoint>()?.GetData().PrefabName1;
}
