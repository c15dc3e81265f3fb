using System.Collections;
using Engine;
using Muro.Extension;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Turns resolved hits into visuals: a hit effect on every unit hit, which rides along while the
/// unit is pushed; and once per attacker and frame, the attacker's attack animation, a cast effect
/// laid from the attacker over all the units it hit and an area effect at its main target. Hits
/// of one frame are gathered and played together at its end, so an area skill shows one attack.
/// </summary>
public static partial class EffectControl
{
    /// <summary>Seconds a hit effect takes to settle on the cell a unit leaving the board was heading for.</summary>
    private const float _GLIDE_SMOOTHING = 0.2f;

    private static readonly Queue<AttackData> _attacks = new();

    static EffectControl() => World.AddResetHook(() => _attacks.Clear());

    /// <summary>Registers one hit: its hit effect starts now, the rest waits for the frame's batch.</summary>
    public static void PlayAttackEffect(AttackData data)
    {
        if (data?.skill == null || data.hit == null)
            throw new ArgumentException("攻擊資料或其技能、受擊者都不能是空值！", nameof(data));
        var runner = ComponentFinder<MapControl>.current;
        if (runner == null) return;
        runner.StartRoutine(WaitHit(data.skill, data.hit.transform));
        _attacks.Enqueue(data);
        if (_attacks.Count == 1) runner.StartRoutine(WaitAttack());
    }

    /// <summary>At the end of the frame: one attack per attacker that still exists and whose skill has a cast effect.</summary>
    public static IEnumerator WaitAttack()
    {
        yield return WaitForEndOfFrame.instance;
        var attackers = new List<SceneObject>();
        var groups = new List<List<AttackData>>();
        foreach (var data in _attacks)
        {
            if (data.attacker == null) continue;
            var i = attackers.IndexOf(data.attacker);
            if (i < 0)
            {
                attackers.Add(data.attacker);
                groups.Add(new List<AttackData>());
                i = groups.Count - 1;
            }
            groups[i].Add(data);
        }
        for (var g = 0; g < groups.Count; g++)
        {
            var first = groups[g][0];
            if (attackers[g] == null || first.skill.SparkFX == null) continue;
            var hits = new List<Vector3>();
            foreach (var data in groups[g].Where(d => d.main).Concat(groups[g].Where(d => !d.main)))
                if (data.hit != null && MapUtility.IsInside(data.hit.transform.position)) hits.Add(data.hit.transform.position);
            PlayAttack(attackers[g], first.skill, hits);
        }
        _attacks.Clear();
    }

    /// <summary>
    /// One attacker's attack over the positions of the units it hit: input blocked for the skill's
    /// time, its attack animation, the cast effect (turned to its facing for a direction skill) from
    /// its position over the hits, and the area effect at the first hit.
    /// </summary>
    public static void PlayAttack(SceneObject attacker, Magie skill, List<Vector3> hits)
    {
        ComponentFinder<RoundCountrol>.current?.stopall(true, skill.Time1);
        var position = attacker.transform.position;
        var drag = attacker.GetComponent<Drag>();
        var rotation = skill.Magiestyle == SkillRangeCalculator.DIRECTION_STYLE && drag != null ? MathExtension.ToRotation(drag.Direction1) : Vector3.zero;
        if (drag != null && attacker.GetComponent<Animator>() is { } animator)
        {
            animator.SetInteger("SkillNumber", skill.SparkRoleAnim);
            animator.SetTrigger("SkillAttack");
        }
        if (skill.SparkFX != null)
        {
            var cast = GetEffect(skill.SparkFX, position, rotation);
            CheckSetPositions(cast, new[] { position }.Concat(hits));
        }
        if (skill.ExplosionFX != null && hits.Count > 0)
        {
            var area = GetEffect(skill.ExplosionFX, hits[0], Vector3.zero);
            CheckSetPositions(area, hits);
        }
    }

    /// <summary>A new instance of the template at the position, turned by the Euler angles.</summary>
    public static SceneObject GetEffect(SceneObject template, Vector3 position, Vector3 euler) =>
        EngineObject.Instantiate(template, position, Quaternion.Euler(euler));

    /// <summary>Gives the positions to the first of the effect's components that lays itself over several positions.</summary>
    public static void CheckSetPositions(SceneObject effect, IEnumerable<Vector3> positions)
    {
        foreach (var component in effect.GetComponents<Component>())
            if (component is IPositionsHandler handler)
            {
                handler.SetPositions(positions.ToArray());
                return;
            }
    }

    /// <summary>
    /// One hit effect: it follows the unit hit while the unit is on the board; when the unit leaves
    /// the board, it glides on to the cell the unit's last motion was heading for. It never destroys
    /// the effect, which removes itself when it has played.
    /// </summary>
    public static IEnumerator WaitHit(Magie skill, Transform hit)
    {
        var template = skill.HitFX;
        if (template == null || hit == null || !MapUtility.IsInside(hit.position)) yield break;
        ComponentFinder<RoundCountrol>.current?.stopall(true, skill.Time1);
        var effect = GetEffect(template, hit.position, Vector3.zero);
        var previous = Vector3.zero;
        yield return WaitForEndOfFrame.instance;
        var first = true;
        while (true)
        {
            if (!first && !Alive(effect)) yield break;
            first = false;
            // A unit taken off the scene leaves its effect where it was.
            if (hit == null) yield break;
            if (!MapUtility.IsInside(hit.position)) break;
            previous = effect.transform.position;
            effect.transform.position = hit.position;
            yield return null;
        }
        var current = effect.transform.position;
        var velocity = (current - previous) / Time.smoothDeltaTime;
        var end = MathExtension.GetDestinationGrid(new Vector2(current.x, current.y), new Vector2(velocity.x, velocity.y));
        var target = new Vector3(end.x, end.y, current.z);
        while (current != target && Alive(effect))
        {
            current = new Vector3(
                Mathf.SmoothDamp(current.x, target.x, ref velocity.x, _GLIDE_SMOOTHING, Time.deltaTime),
                Mathf.SmoothDamp(current.y, target.y, ref velocity.y, _GLIDE_SMOOTHING, Time.deltaTime),
                current.z);
            effect.transform.position = current;
            yield return null;
        }
    }

    private static bool Alive(SceneObject effect) => effect != null && effect.activeInHierarchy;
}
