using System.Collections;
using Engine;

// The unit animations the turn controller plays: drag, hurt, dodge and death.
public partial class RoundCountrol
{
    /// <summary>Off board: where a dead unit stands once its death animation has played.</summary>
    private static readonly Vector3 OffBoard = new(1000, 1000, 1000);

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
