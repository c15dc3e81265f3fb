using System.Collections;
using Engine;
using Muro;
using PropertyData;

// Collision code 4: the unit a blocked unit runs into takes collision damage a second later, a
// plain physical hit credited to the caster.
public partial class MapControl
{
    private const int _COUNTER_COLLISION_PROOF = 8;
    private const float _COLLISION_DELAY = 1.0f, _COLLISION_FACTOR = 1.5f;

    /// <summary>
    /// The collision branch of the blocked-push resolution. The unit standing on the refused cell
    /// <paramref name="pos"/>, unless it is collision-proof, takes (its Health + the caster's
    /// collaboration stat) × 1.5, cut toward zero, one second later; a dry run names it as the
    /// answer's AttackTarget instead. A stone, the board's edge or a booked cell hurts nobody. The
    /// answer never carries the unit, so the walk ends in front of the block.
    /// </summary>
    private void CrashInto(MoveUseReturnCheck answer, List<SceneObject> all, SceneObject obj, SceneObject Main, int way, Vector2 pos,
        Move_Place Move, Magie mage, bool checkActive)
    {
        if (Main == null) throw new ArgumentNullException(nameof(Main), "施放者不能是空值！");
        Log.Info("判斷方向為" + way + ",當前座標位置為" + pos);
        var hit = RoleCheckUse(all, pos, way, Move, 0);
        if (hit == null)
        {
            Log.Info("沒有預計傷害對象" + Main.name);
            return;
        }
        if (TargetCounterattackCheck(hit).GearingTarget1 == _COUNTER_COLLISION_PROOF)
        {
            Log.Info("完全防禦" + Main.name);
            return;
        }
        Log.Info("有預計傷害對象為" + hit.name + ",觸發者為" + Main.name);
        var damage = (int)((RecordOf(hit).Health1 + LoadProperty(RecordOf(Main))) * _COLLISION_FACTOR);
        var skill = Magie.CreateBaseSkill(damage);
        if (!checkActive)
        {
            answer.AttackTarget1 = hit;
            return;
        }
        Log.Info("被撞擊者" + hit.name + "傷害值為" + damage);
        StartRoutine(Move_Attack(_COLLISION_DELAY, Main, hit, damage, skill.SkillClass1!, skill));
    }

    /// <summary>The stat of <paramref name="role"/> that its CollaborationMain code names (1 Strength, 2 Health, 3 Speed, 4 Magic); 0 for any other code.</summary>
    public int LoadProperty(PropertyBasic role)
    {
        ArgumentNullException.ThrowIfNull(role);
        return StatOf(role, role.CollaborationMain) ?? 0;
    }

    /// <summary>
    /// Waits <paramref name="time"/> game seconds, then hits <paramref name="obj"/> for
    /// <paramref name="DG"/> of class <paramref name="Style"/> with <paramref name="mage"/>, credited
    /// to <paramref name="Main"/>; the hit never ends the acting side's turn. A unit taken off the
    /// board meanwhile is not hit.
    /// </summary>
    public IEnumerator Move_Attack(float time, SceneObject Main, SceneObject obj, int DG, string Style, Magie mage)
    {
        if (Main == null) throw new ArgumentNullException(nameof(Main), "施放者不能是空值！");
        if (obj == null) throw new ArgumentNullException(nameof(obj), "被撞擊者不能是空值！");
        var attacker = Main.name;
        yield return new WaitForSeconds(time);
        if (obj == null) yield break;
        obj.GetComponent<PlayerPoint>()!.Attack(attacker, DG, Style, mage, false);
    }
}
