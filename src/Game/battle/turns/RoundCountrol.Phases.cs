using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// Phase starts and side ends, timed actions, and the unit animations the turn controller plays.
public partial class RoundCountrol
{
    /// <summary>Off board: where a dead unit stands once its death animation has played.</summary>
    private static readonly Vector3 OffBoard = new(1000, 1000, 1000);

    /// <summary>Starts a phase while the battle runs: 1 friendly, 2 enemy, 3 player; other values do nothing.</summary>
    public void ShowMessage(int flag)
    {
        if (!GameActiveControl) return;
        switch (flag)
        {
            case 3:
                StartTurn(RoundTurn.PlayerTurn);
                nowActive = 1;
                break;
            case 2:
                StartTurn(RoundTurn.EnemyTurn);
                break;
            case 1:
                StartTurn(RoundTurn.FriendlyTurn);
                break;
        }
    }

    /// <summary>Shows a phase: the HUD's trigger of that name, and input blocked (1.5 s at the player's phase).</summary>
    public void StartTurn(RoundTurn turn)
    {
        ActiveTurn = turn;
        Log.Info(string.Format("輪到 {0}，{1} / {2}", turn, Time.frameCount, Time.time));
        MapUtility.mainAnimator?.SetTrigger(turn.ToString());
        stopall(true, turn == RoundTurn.PlayerTurn ? 1.5f : 0f);
    }

    /// <summary>Ends the "Player" side: every unit counts as having acted, and the enemy phase starts.</summary>
    public void EndPlayer()
    {
        ObjectSelector.selected = null;
        MarkSideActed(PlayerList);
        if (GameActiveControl)
        {
            FriendlyActiveControl = false;
            nowActive = 0;
            EnemyFlag = true;
            PlayerFlag = false;
            var ai = ComponentFinder<global::AutoActive>.current;
            if (ai != null) ai.AlmostLastOne1 = false;
            ShowMessage(2);
        }
        ClearAllPreview();
    }

    /// <summary>Ends the "Enemy" side: every enemy counts as having acted, and the "Player" side may act.</summary>
    public void EndEnemy()
    {
        MarkSideActed(EnemyList);
        FirstOneFriendActive = true;
        PlayerFlag = true;
        EnemyFlag = false;
        var ai = ComponentFinder<global::AutoActive>.current;
        if (ai != null)
        {
            ai.AlmostLastOne1 = false;
            ai.LastOneFlag1 = false;
        }
        nowActive = 1;
        ClearAllPreview();
    }

    private void MarkSideActed(OrderedDictionary<string, RoundStatus> side)
    {
        foreach (var (name, status) in side)
        {
            SceneObject.Find(name)?.GetComponent<Animator>()?.SetBool("ActionEnd", true);
            if (status.roundcount == CurrentRound) continue;
            status.roundcount = CurrentRound;
            status.roundStatus = false;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, at once when it is not positive.</summary>
    public IEnumerator WaitDelay(float delay, Action action)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }

    public void Delay(float delay, Action action) => StartRoutine(WaitDelay(delay, action));

    /// <summary>
    /// Plays a unit animation: 1 drag, 2 hurt (over after a second), 3 dodge, 4 death (the unit
    /// then stands off the board, in its "Die" state, after <see cref="waitdieAniTime"/> seconds).
    /// </summary>
    public void PlayerActive(SceneObject player, int flag)
    {
        var ani = player.GetComponent<Animator>();
        switch (flag)
        {
            case 1:
                ani?.SetBool("Drag", true);
                break;
            case 2:
                if (ani == null) return;
                ani.SetBool("SkillHurt", true);
                StartRoutine(HurtOver(ani));
                break;
            case 3:
                ani?.SetBool("Dodge", true);
                break;
            case 4:
                if (ani != null)
                {
                    if (ani.GetBool("Idle")) ani.SetBool("Idle", false);
                    ani.SetBool("Die", true);
                }
                Delay(waitdieAniTime, () => { if (player != null) player.transform.position = OffBoard; });
                break;
        }
    }

    private static IEnumerator HurtOver(Animator ani)
    {
        yield return new WaitForSeconds(1f);
        if (ani == null) yield break;
        ani.SetInteger("SkillNumber", 0);
        ani.SetBool("SkillHurt", false);
    }
}
