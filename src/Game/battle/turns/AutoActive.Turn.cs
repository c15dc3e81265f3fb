using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Carrying a computer unit's turn out: the walk to its cell, the action through its own action
// controller, the wait until the action has played out, and the turn controller re-armed.
public partial class AutoActive
{
    /// <summary>World units a walking unit covers per second of game time (cells are one unit apart).</summary>
    public const float WALK_SPEED = 13.33f;

    // Turns handed over so far, and whether the current one has been handed back: a hand-back
    // belongs to its turn, so once the turn is handed back (also by the stage controller taking
    // the unit off the board) a later one of it re-arms nothing.
    private int _turn;
    private bool _playing;

    // The walk has begun (its first step is logged).
    private bool _walking;

    private void BeginTurn()
    {
        _turn++;
        _playing = true;
    }

    /// <summary>
    /// The walk: straight along x until level with the cell, then along y, never overshooting, so
    /// the unit ends exactly on it; z is left alone. On arrival the unit chooses its skill afresh
    /// and acts.
    /// </summary>
    protected override void Update()
    {
        if (MovePlace == null) return;
        var master = Master;
        if (master == null)
        {
            MovePlace = null;
            return;
        }
        if (!_walking)
        {
            _walking = true;
            Log.Info("確認MovePlace" + MovePlace.name);
            Log.Info("確認Master1" + master.name);
        }
        var at = master.transform.position;
        var to = MovePlace.transform.position;
        var step = Time.smoothDeltaTime * WALK_SPEED;
        if (at.x != to.x) master.transform.position = new Vector3(Approach(at.x, to.x, step), at.y, at.z);
        else if (at.y != to.y) master.transform.position = new Vector3(at.x, Approach(at.y, to.y, step), at.z);
        else
        {
            _walking = false;
            SkillName = "";
            Attack_Active();
        }
    }

    // One step toward the target, landing on it exactly when it is within the step.
    private static float Approach(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.CopySign(step, to - from);

    /// <summary>
    /// Ends the walk and acts: the drag state is reset, the unit's board shown, the skill and target
    /// chosen from where it now stands when none is chosen yet, then the action.
    /// </summary>
    public void Attack_Active()
    {
        var master = Master!;
        DragOf(master).MouseUp();
        MainData();
        if (string.IsNullOrEmpty(SkillName))
        {
            ActiveCheck();
            HPCheck(checkList);
        }
        ATKandClean();
        MovePlace = null;
    }

    /// <summary>
    /// Starts the action and its hand-back: the chosen target is picked as a player's pick on a range
    /// tile would, then a field object under the unit that fires for it goes first (the attack
    /// follows from it), else the flank attacks and the unit's own attack; the hand-back waits the
    /// skill's, the field object's and the flank play's seconds.
    /// </summary>
    public void ATKandClean()
    {
        var master = Master!;
        var drag = DragOf(master);
        var record = RecordOf(master);
        drag.ClearRangePlace();
        var noSkill = string.IsNullOrEmpty(SkillName);
        var skillTime = 0f;
        if (noSkill) Turns.TriggerName = master.name;
        else skillTime = ButtonSkill(SkillName)?.Time1 ?? 0f;
        drag.AimAt(ButtonSkill(SkillName) ?? new Magie(), noSkill ? null : Enemy);
        float flankTime, touchTime;
        var touch = MapUtility.FindTouch(master);
        if (touch != null && touch.SceneActiveCheck(record))
        {
            touch.TouchName1 = master.name;
            flankTime = drag.CollaborationAttackTimeCheck();
            touchTime = touch.SceneActiveGetTime();
            touch.Active(1, master.name, record, false);
        }
        else
        {
            flankTime = drag.CollaborationAttack(false);
            touchTime = 0f;
        }
        Log.Info(string.Format("等待時間：夾擊 {0}、場物 {1}、技能 {2} {3}。", flankTime, touchTime, skillTime, SkillName));
        StartRoutine(WaitActiveCheck(skillTime + touchTime + flankTime, noSkill));
    }

    /// <summary>
    /// The hand-back after a unit's action: the action's <paramref name="time"/> (a second more
    /// when it used no skill), then the time of a forced move, then the turn controller re-armed.
    /// A turn already handed back re-arms nothing.
    /// </summary>
    public IEnumerator WaitActiveCheck(float time, bool noSkill)
    {
        var turn = _turn;
        Log.Info(string.Format("找尋來源觸發者：無技 {0}，等待 {1}，對象 {2}，時間 {3}。", noSkill, time, Master?.name, Time.frameCount + "/" + Time.time));
        var isPlayer = MapUtility.IsPlayer(Master);
        if (noSkill) time += 1f;
        yield return new WaitForSeconds(time);
        yield return new WaitForSeconds(Move_Time);
        Move_Time = 0f;
        if (turn != _turn || !_playing)
        {
            Log.Info("這個單位的回合已經交還，不再重複交還。");
            yield break;
        }
        NPCActiveCheck(isPlayer);
    }

    /// <summary>
    /// Re-arms the turn controller once a unit of a side is done: the next unit of that side, or,
    /// when the side has just been found finished, the side that comes next.
    /// </summary>
    public void NPCActiveCheck(bool isPlayer)
    {
        _playing = false;
        var turns = Turns;
        Log.Info("現在是 " + (isPlayer ? "Player " : "Enemy ") + Master?.name + ", LastOneFlag " + LastOneFlag
            + ", FirstOneFriendActive1 " + turns.FirstOneFriendActive1 + ", Time " + Time.frameCount + "/" + Time.time);
        if (isPlayer && !LastOneFlag)
        {
            if (!turns.FirstOneFriendActive1)
            {
                turns.FriendAutoActive1 = true;
                turns.FriendFinsh1 = turns.FriendlyActiveCheck();
            }
        }
        else if (isPlayer || !LastOneFlag)
        {
            turns.AutoActive1 = true;
            turns.EnemyFlag1 = true;
        }
        else if (!turns.CheckDramaUse())
        {
            turns.FriendAutoActive1 = true;
            turns.FriendlyActiveControl1 = true;
        }
        LastOneFlag = false;
    }

    /// <summary>Resets the decision of a turn; the round flags and the forced-move time stay.</summary>
    public void clean()
    {
        Master = null;
        Enemy = null;
        MovePlace = null;
        SkillName = "";
        SkillButton = new();
        checkList = new();
        EnemyDistance = TempDistance = 0f;
        ActiveFlag = false;
        _walking = false;
        _buttons.Clear();
    }

    /// <summary>Shows the acting unit's role command board.</summary>
    public void MainData() => MapUtility.ShowRoleCommand(Master != null ? RecordOf(Master) : null);

    // The unit cannot carry its decision out: it ends its action where it stands, and the turn is
    // handed back as after an action without a skill.
    private void StandByInstead(string reason)
    {
        var master = Master!;
        Log.Warning(reason + "：" + master.name + " 原地待機。");
        MovePlace = null;
        SkillName = "";
        DragOf(master).StandByActive(true);
        StartRoutine(WaitActiveCheck(0f, true));
    }
}
