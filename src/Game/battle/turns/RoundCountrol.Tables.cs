using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// Registering units in the side tables, the end-of-side test and the clearing of HP-bar previews.
public partial class RoundCountrol
{
    /// <summary>
    /// Registers a unit in its side's table under its name, as not having acted this round. A name
    /// the table already holds is refused with the table's duplicate-key error.
    /// </summary>
    public void AddPlayer(SceneObject player)
    {
        var status = new RoundStatus { roundStatus = true, roundcount = CurrentRound - 1, Direction = 1 };
        var isPlayer = MapUtility.IsPlayer(player);
        Table(isPlayer).Add(player.name, status);
        _deathsHandled.Remove(DeathKey(isPlayer, player.name));
    }

    /// <summary>
    /// Marks a unit as having acted and runs the end-of-side test. When the unit is the side's last
    /// actor and a hit it made is still playing, the test is left to the end of that hit
    /// (<see cref="PlayerPoint.WaitEndRound"/>); an action that started no such wait (a skill that
    /// hit nothing it resolves, a hit that ended before the stand-by) is tested here.
    /// </summary>
    public void SetStatus(SceneObject player, bool forceCheckRoundOveryet)
    {
        var isPlayer = MapUtility.IsPlayer(player);
        MarkActed(Table(isPlayer), player.name);
        if (forceCheckRoundOveryet || Ai is not { AlmostLastOne1: true } || !EndRoundWaitPending(player.name))
            CheckRoundOveryet(isPlayer);
    }

    /// <summary>Marks a unit created during a round as having acted, without the end-of-side test.</summary>
    public void CreatSetStatus(SceneObject player) => MarkActed(Table(MapUtility.IsPlayer(player)), player.name);

    // One round on from the last action; a unit marked again in the same round stays marked once,
    // so it never counts as not having acted until the round end.
    private void MarkActed(OrderedDictionary<string, RoundStatus> side, string name)
    {
        var status = Entry(side, name);
        if (status.roundcount == CurrentRound) Log.Warning(name + " 本回合已經完成動作，不重複標記。");
        else status.roundcount += 1;
        status.roundStatus = false;
    }

    /// <summary>Raises the AI's last-actor flag when exactly one living unit of the side has still to act.</summary>
    public void LastOneCheck(bool isPlayer)
    {
        var left = 0;
        foreach (var (_, status) in Table(isPlayer))
            if (!status.LiveOrDie && status.roundcount != CurrentRound) left++;
        if (left != 1) return;
        Log.Info("他是最後一人????????????????????????????");
        var ai = Ai;
        if (ai != null) ai.AlmostLastOne1 = true;
    }

    /// <summary>Takes a unit out of its side's table; a name not in it changes nothing.</summary>
    public void DestroyPlayer(SceneObject player) => Table(MapUtility.IsPlayer(player)).Remove(player.name);

    /// <summary>
    /// The end-of-side test: when every living unit of the side has acted, the side ends (while
    /// the battle runs). Raises the AI's last-actor flag when one living unit is left to act.
    /// </summary>
    public bool CheckRoundOveryet(bool isPlayer)
    {
        Log.Info("觸發判斷回合結束者(((((");
        var acted = CountLiveAndOff(isPlayer);
        var living = CountLiveOrDie(isPlayer);
        var ai = Ai;
        if (living == acted + 1 && ai != null) ai.AlmostLastOne1 = true;
        if (acted != living) return false;
        if (ai != null) ai.LastOneFlag1 = true;
        if (!GameActiveControl) return false;
        if (isPlayer) EndPlayer();
        else EndEnemy();
        return true;
    }

    /// <summary>The end-of-side test without ending anything.</summary>
    public bool OnlyCheckRoundOveryet(bool isPlayer) => CountLiveAndOff(isPlayer) == CountLiveOrDie(isPlayer);

    /// <summary>Living units of the side that have acted this round.</summary>
    public int CountLiveAndOff(bool isPlayer)
    {
        var names = Names(isPlayer, s => !s.LiveOrDie && s.roundcount == CurrentRound);
        Log.Info("已經完成動作的角色有 " + names.Count + "：" + string.Join("、", names));
        return names.Count;
    }

    /// <summary>Living units of the side.</summary>
    public int CountLiveOrDie(bool isPlayer)
    {
        var names = Names(isPlayer, s => !s.LiveOrDie);
        Log.Info("目前仍活著的角色數量為 " + names.Count + "：" + string.Join("、", names));
        return names.Count;
    }

    /// <summary>Clears every unit's flank-damage and skill preview and redraws its HP bar.</summary>
    public void ClearAllPreview()
    {
        foreach (var unit in MapUtility.FindRoles(true))
        {
            var drag = unit.GetComponent<Drag>();
            if (drag != null) drag.CollaborationReDamage1 = 0;
            var point = unit.GetComponent<PlayerPoint>();
            if (point == null) continue;
            point.UI_Re = null;
            point.RefreshHPBar();
        }
        Log.Info("進行清理預覽的動作！");
    }

    private OrderedDictionary<string, RoundStatus> Table(bool isPlayer) => isPlayer ? PlayerList : EnemyList;

    private List<string> Names(bool isPlayer, Func<RoundStatus, bool> match)
    {
        var names = new List<string>();
        foreach (var (name, status) in Table(isPlayer))
            if (match(status)) names.Add(name);
        return names;
    }
}
