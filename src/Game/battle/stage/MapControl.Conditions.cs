using Engine;
using Muro;

// The victory and defeat checks a death can meet: everyone dead, named targets dead, no target kind alive.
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

    /// <summary>The first victory condition of kind 3 for round <paramref name="round"/> ends the battle.</summary>
    public void WinCheckThree_RoundReached(int round)
    {
        if (!Running) return;
        var met = WinActiveList.Find(c => c.flag == 3 && c.Round == round);
        if (met != null) Win(met);
    }

    /// <summary>A defeat condition of kind 3 for round <paramref name="round"/> ends the battle.</summary>
    public void LoseCheckThree_RoundReached(int round)
    {
        if (!Running) return;
        if (LoseActiveList.Exists(c => c.flag == 3 && c.Round == round)) Lose();
    }

    /// <summary>Victory of kind 2: as many (dead unit, listed key) pairs, over the enemy table and then the player table, as keys.</summary>
    public void WinCheckTwo_TargetDead()
    {
        foreach (var condition in WinActiveList)
        {
            if (condition.flag != 2 || !Running) continue;
            var turns = Turns!;
            if (DeadPairs(turns.EnemyList, condition) + DeadPairs(turns.PlayerList, condition) == condition.RoleName.Count) Win(condition);
        }
    }

    /// <summary>Defeat of kind 2: the same count over the player table only.</summary>
    public void LoseCheckTwo_TargetDead()
    {
        foreach (var condition in LoseActiveList)
        {
            if (condition.flag != 2 || !Running) continue;
            if (DeadPairs(Turns!.PlayerList, condition) == condition.RoleName.Count) Lose();
        }
    }

    /// <summary>Victory of kind 6: no living unit of either table has a listed key.</summary>
    public void WinCheckSix_KillAllTarget()
    {
        foreach (var condition in WinActiveList)
        {
            if (condition.flag != 6 || !Running) continue;
            var turns = Turns!;
            var met = condition.RoleName.TrueForAll(key => !LivingWithKey(turns.EnemyList, key) && !LivingWithKey(turns.PlayerList, key));
            if (met) Win(condition);
        }
    }

    private void Win(MapWinOrLoseControl condition)
    {
        Turns!.GameActiveControl = false;
        WinActive = condition;
        Log.Info("勝利條件達成：" + condition.ID);
    }

    private static void Lose()
    {
        Turns!.GameActiveControl = false;
        Log.Info("失敗條件達成");
    }

    private static int DeadPairs(OrderedDictionary<string, RoundStatus> table, MapWinOrLoseControl condition)
    {
        var count = 0;
        foreach (var (name, status) in table)
        {
            if (!status.LiveOrDie || RoleKey(name) is not { } unitKey) continue;
            foreach (var key in condition.RoleName)
                if (unitKey == key) count++;
        }
        return count;
    }

    private static bool LivingWithKey(OrderedDictionary<string, RoundStatus> table, string? key)
    {
        foreach (var (name, status) in table)
            if (!status.LiveOrDie && RoleKey(name) is { } unitKey && unitKey == key) return true;
        return false;
    }

    // A table name whose unit is gone has no key: it matches no listed key.
    private static string? RoleKey(string name) =>
        SceneObject.Find(name)?.GetComponent<PlayerPoint>()?.GetData().PrefabName1;
}
