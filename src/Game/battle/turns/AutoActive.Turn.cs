using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// One computer unit's turn: the unit handed over by the turn controller stands by, and the
// controller is re-armed for the next one.
public partial class AutoActive
{
    /// <summary>The log line that starts a unit's turn, followed by the unit's name.</summary>
    public const string THINK_LOG = "電腦單位開始行動：";

    /// <summary>Seconds the unit waits before it stands by.</summary>
    public float standByWait = 0.5f;

    /// <summary>The unit being played.</summary>
    public SceneObject? Master;

    public SceneObject? Master1 { get => Master; set => Master = value; }

    private RoundCountrol? Turns => ComponentFinder<RoundCountrol>.current;

    /// <summary>Plays one computer unit: after a short wait it stands by where it stands, using no skill.</summary>
    public void Think(SceneObject unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Log.Info(THINK_LOG + unit.name);
        Master = unit;
        StartRoutine(StandByTurn(unit));
    }

    private IEnumerator StandByTurn(SceneObject unit)
    {
        yield return new WaitForSeconds(standByWait);
        if (unit != null) unit.GetComponent<Drag>()?.StandByActive(true);
        yield return WaitActiveCheck(0f, true);
    }

    /// <summary>
    /// The hand-back after a unit's action: the action's <paramref name="time"/> (a second more
    /// when it used no skill), then the time of a forced move, then the turn controller re-armed.
    /// </summary>
    public IEnumerator WaitActiveCheck(float time, bool noSkill)
    {
        Log.Info(string.Format("找尋來源觸發者：無技 {0}，等待 {1}，對象 {2}，時間 {3}。", noSkill, time, Master?.name, Time.frameCount + "/" + Time.time));
        var isPlayer = MapUtility.IsPlayer(Master);
        if (noSkill) time += 1f;
        yield return new WaitForSeconds(time);
        yield return new WaitForSeconds(Move_Time);
        Move_Time = 0f;
        NPCActiveCheck(isPlayer);
    }

    /// <summary>
    /// Re-arms the turn controller once a unit of a side is done: the next unit of that side, or,
    /// when the side has just been found finished, the side that comes next.
    /// </summary>
    public void NPCActiveCheck(bool isPlayer)
    {
        var turns = Turns;
        if (turns == null) return;
        Log.Info("現在是 " + (isPlayer ? "Player " : "Enemy ") + Master?.name + ", LastOneFlag " + LastOneFlag1
            + ", FirstOneFriendActive1 " + turns.FirstOneFriendActive1 + ", Time " + Time.frameCount + "/" + Time.time);
        if (isPlayer && !LastOneFlag1)
        {
            if (!turns.FirstOneFriendActive1)
            {
                turns.FriendAutoActive1 = true;
                turns.FriendFinsh1 = turns.FriendlyActiveCheck();
            }
        }
        else if (isPlayer || !LastOneFlag1)
        {
            turns.AutoActive1 = true;
            turns.EnemyFlag1 = true;
        }
        else if (!turns.CheckDramaUse())
        {
            turns.FriendAutoActive1 = true;
            turns.FriendlyActiveControl1 = true;
        }
        LastOneFlag1 = false;
    }
}
