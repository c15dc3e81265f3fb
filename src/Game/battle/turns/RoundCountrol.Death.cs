using Engine;
using Muro.Sorvenhallow.FightMap;

// A unit's death, reported once its HP bar has run down: field object freed, death played, drop
// rolled, and the victory and defeat checks a death can meet, in each side's order.
public partial class RoundCountrol
{
    // Units whose death has been handled, by side and name; registering a unit again clears it.
    private readonly HashSet<string> _deathsHandled = new();

    /// <summary>
    /// Handles the death of the unit <paramref name="name"/> of the side <paramref name="tag"/>
    /// standing at <paramref name="Postion"/>. A unit's death is handled once: a further report (a
    /// hit on a unit already at 0 HP before it left the board) rolls no second drop.
    /// </summary>
    public void LiveOrDieSet(string name, string tag, Vector3 Postion)
    {
        var side = tag switch { MapUtility.PLAYER_TAG => 1, MapUtility.ENEMY_TAG => 0, _ => -1 };
        if (side >= 0 && !_deathsHandled.Add(DeathKey(side == 1, name)))
        {
            Log.Info(name + " 的死亡已經處理過了。");
            return;
        }
        FreeFieldObject(name, Postion);
        switch (side)
        {
            case 1: PlayerDied(name); break;
            case 0: EnemyDied(name); break;
        }
    }

    private static string DeathKey(bool isPlayer, string name) => (isPlayer ? "P:" : "E:") + name;

    private static void FreeFieldObject(string name, Vector3 at)
    {
        foreach (var obj in MapUtility.FindTouches())
        {
            var p = obj.transform.position;
            if (p.x != at.x || p.y != at.y) continue;
            Log.Info("死掉的腳色為 " + name + "，腳下有陷阱為 " + obj.name);
            var touch = obj.GetComponent<SceneTouch>();
            if (touch == null) return;
            touch.ActiveParOver();
            touch.TouchName = "";
            touch.TouchData = null;
            return;
        }
    }

    private void PlayerDied(string name)
    {
        if (PlayerList.TryGetValue(name, out var dead)) dead.LiveOrDie = true;
        var unit = SceneObject.Find(name);
        var record = unit?.GetComponent<PlayerPoint>()?.GetData();
        if (unit != null) PlayerActive(unit, 4);
        Map?.BonusCheck(record?.PrefabName1 ?? "");
        if (record is { AutoActiveFlag1: false }) Log.Info("玩家死掉：" + name);

        var playerAlive = false;
        foreach (var (entry, status) in PlayerList)
        {
            Log.Info("現在的死亡者為 " + entry + " 進入判斷");
            if (status.LiveOrDie)
            {
                Log.Info(entry + " 死掉了!!!!!!!!!!!!!!!!!!");
                Map?.WinCheckTwo_TargetDead();
                Map?.LoseCheckTwo_TargetDead();
                Map?.WinCheckSix_KillAllTarget();
                continue;
            }
            if (IsAutoPlayed(entry)) continue;
            Log.Info("現在還有 " + entry + " 還活著");
            playerAlive = true;
        }
        Log.Info("判斷現在到底是不是要執行GAMEOVER：" + (playerAlive ? "True" : "False"));
        if (!playerAlive) Map?.LoseCheckOne_AllDead();

        // No hand-back comes for the friendly phase once its last unit is dead: the player phase
        // starts here. It starts once a round, so a death during it starts nothing again.
        if (record is not { AutoActiveFlag1: true }) return;
        foreach (var (entry, status) in PlayerList)
            if (!status.LiveOrDie && IsAutoPlayed(entry)) return;
        if (FriendlyActiveControl) ShowMessage(3);
    }

    private void EnemyDied(string name)
    {
        if (EnemyList.TryGetValue(name, out var dead)) dead.LiveOrDie = true;
        var unit = SceneObject.Find(name);
        Map?.BonusCheck(unit?.GetComponent<PlayerPoint>()?.GetData().PrefabName1 ?? "");
        if (unit != null) PlayerActive(unit, 4);
        foreach (var (_, status) in EnemyList)
        {
            if (status.LiveOrDie) continue;
            Map?.LoseCheckTwo_TargetDead();
            Map?.WinCheckTwo_TargetDead();
            Map?.WinCheckSix_KillAllTarget();
            return;
        }
        Map?.WinCheckOne_AllDead();
        // A victory over named units whose last one dies last is met here too; it is not met otherwise.
        Map?.WinCheckTwo_TargetDead();
        Map?.WinCheckSix_KillAllTarget();
    }

    // A unit no longer on the scene plays no side: it is not counted as a living player-controlled unit.
    private static bool IsAutoPlayed(string name) =>
        SceneObject.Find(name)?.GetComponent<PlayerPoint>()?.GetData().AutoActiveFlag1 ?? true;
}
