using System.Collections;
using Engine;
using Muro.Extension;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Turns resolved hits into visuals. Every hit gets its hit effect at once, which follows the unit
/// hit while it is pushed over the board. The hits of a frame are gathered and played together at
/// the end of it: per attacker one attack animation, one cast effect laid from the attacker over
/// every unit it hit, and one area effect at its main target, so an area skill that hits five
/// units casts once. While an effect plays, input is blocked for the skill's operation time.
/// The effects are the templates the skill's art setting names; each removes itself when played.
/// Routines run on the battle-map controller and stop with it.
/// </summary>
public static class EffectControl
{
    static EffectControl() => World.AddResetHook(() =>
    {
        _attacks.Clear();
        _batch = null;
    });

    /// <summary>Seconds the hit effect of a unit that left the board takes to settle on its cell.</summary>
    public const float GLIDE_TIME = 0.2f;

    /// <summary>The attacker's animator: the attack's number, then the trigger that plays it.</summary>
    public const string SKILL_NUMBER = "SkillNumber", SKILL_ATTACK = "SkillAttack";

    /// <summary>The hits waiting for the end of the current frame, in the order they were registered.</summary>
    private static readonly Queue<AttackData> _attacks = new();

    // The batch routine of the current frame; none while the queue is empty.
    private static Routine? _batch;

    /// <summary>Hits registered this frame and not yet played.</summary>
    public static int pending => _attacks.Count;

    /// <summary>Registers one hit: starts its hit effect and queues it for the frame's batch.</summary>
    public static void PlayAttackEffect(AttackData data)
    {
        if (data?.skill == null || data.hit == null)
            throw new ArgumentException("攻擊資料或其技能、受擊者都不能是空值！", nameof(data));
        var runner = ComponentFinder<MapControl>.current;
        if (runner == null) return;
        runner.StartRoutine(WaitHit(data.skill, data.hit.transform));
        // A batch that ended without playing (its controller went with its scene) leaves nothing behind.
        if (_batch is { isDone: true })
        {
            _attacks.Clear();
            _batch = null;
        }
        _attacks.Enqueue(data);
        _batch ??= runner.StartRoutine(WaitAttack());
    }

    /// <summary>The end-of-frame batch: one attack per attacker that still exists and whose skill has a cast effect.</summary>
    public static IEnumerator WaitAttack()
    {
        yield return WaitForEndOfFrame.instance;
        var queued = _attacks.ToArray();
        _attacks.Clear();
        _batch = null;
        foreach (var group in GroupByAttacker(queued))
        {
            var first = group[0];
            if (first.attacker == null || first.skill.SparkFX == null) continue;
            PlayAttack(first.attacker, first.skill, HitPositions(group));
        }
    }

    /// <summary>Groups in the order their attackers first appear, each in queue order.</summary>
    private static List<List<AttackData>> GroupByAttacker(AttackData[] queued)
    {
        var groups = new List<List<AttackData>>();
        foreach (var data in queued)
        {
            var group = groups.Find(g => ReferenceEquals(g[0].attacker, data.attacker));
            if (group == null) groups.Add(group = new List<AttackData>());
            group.Add(data);
        }
        return groups;
    }

    /// <summary>Where the group's units stand: the main targets first, then the others, in queue order; off-board positions left out.</summary>
    private static List<Vector3> HitPositions(List<AttackData> group)
    {
        var hits = new List<Vector3>(group.Count);
        foreach (var main in new[] { true, false })
            foreach (var data in group)
            {
                // A unit destroyed since its hit has no position any more.
                if (data.main != main || data.hit == null) continue;
                var position = data.hit.transform.position;
                if (MapUtility.IsInside(position)) hits.Add(position);
            }
        return hits;
    }

    /// <summary>
    /// One attacker's attack: input blocked for the skill's time, the attack animation, the cast
    /// effect at the attacker over the attacker's position and <paramref name="hits"/>, and the
    /// area effect at the first hit over the hits.
    /// </summary>
    public static void PlayAttack(SceneObject attacker, Magie skill, IReadOnlyList<Vector3> hits)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(skill);
        ArgumentNullException.ThrowIfNull(hits);
        ComponentFinder<RoundCountrol>.current?.stopall(true, skill.Time1);
        var position = attacker.transform.position;
        var drag = attacker.GetComponent<Drag>();
        var rotation = CastRotation(drag, skill);
        if (drag != null && attacker.GetComponent<Animator>() is { } animator)
        {
            animator.SetInteger(SKILL_NUMBER, skill.SparkRoleAnim);
            animator.SetTrigger(SKILL_ATTACK);
        }
        if (skill.SparkFX is { } spark)
        {
            var positions = new Vector3[hits.Count + 1];
            positions[0] = position;
            for (var i = 0; i < hits.Count; i++) positions[i + 1] = hits[i];
            CheckSetPositions(GetEffect(spark, position, rotation), positions);
        }
        if (skill.ExplosionFX is { } explosion && hits.Count > 0)
            CheckSetPositions(GetEffect(explosion, hits[0], Vector3.zero), hits);
    }

    /// <summary>
    /// The cast effect's rotation: a direction skill's is turned to its attacker's facing; any
    /// other skill's, and a direction skill's whose attacker has no action controller (a field
    /// object), is none.
    /// </summary>
    public static Vector3 CastRotation(Drag? drag, Magie skill) =>
        skill.Magiestyle == SkillRangeCalculator.DIRECTION_STYLE && drag != null && drag.Direction1 is not MoveDirection.None
            ? MathExtension.ToRotation(drag.Direction1)
            : Vector3.zero;

    /// <summary>
    /// One hit effect: made on the unit hit, it follows the unit every frame while the unit stands
    /// on the board. When the unit has left the board (or is gone) the effect does not jump after
    /// it: it glides on to the cell where the unit's last motion would have ended, settling there
    /// exactly. It never destroys the effect: the effect removes itself when it has played.
    /// </summary>
    public static IEnumerator WaitHit(Magie skill, Transform hit)
    {
        var template = skill.HitFX;
        if (template == null || hit == null || !MapUtility.IsInside(hit.position)) yield break;
        ComponentFinder<RoundCountrol>.current?.stopall(true, skill.Time1);
        var effect = GetEffect(template, hit.position, Vector3.zero).transform;
        var previous = Vector3.zero;
        yield return WaitForEndOfFrame.instance;
        while (true)
        {
            if (!Playing(effect)) yield break;
            if (hit == null || !MapUtility.IsInside(hit.position)) break;
            previous = effect.position;
            effect.position = hit.position;
            yield return null;
        }
        var current = effect.position;
        var step = Time.smoothDeltaTime;
        var velocity = step > 0f ? (current - previous) / step : Vector3.zero;
        var end = MathExtension.GetDestinationGrid(new Vector2(current.x, current.y), new Vector2(velocity.x, velocity.y));
        var target = new Vector3(end.x, end.y, current.z);
        while (current != target && Playing(effect))
        {
            current = Mathf.SmoothDamp(current, target, ref velocity, GLIDE_TIME, Time.deltaTime);
            effect.position = current;
            yield return null;
        }
    }

    private static bool Playing(Transform effect) => effect != null && effect.sceneObject.activeInHierarchy;

    /// <summary>A new instance of <paramref name="template"/> at <paramref name="position"/>, turned by the Euler angles <paramref name="rotation"/>.</summary>
    public static SceneObject GetEffect(SceneObject template, Vector3 position, Vector3 rotation) =>
        EngineObject.Instantiate(template, position, Quaternion.Euler(rotation));

    /// <summary>Gives the positions to the first of the effect's components that takes positions; an effect without one plays where it stands.</summary>
    public static void CheckSetPositions(SceneObject effect, IEnumerable<Vector3> positions)
    {
        if (effect.GetComponent<IPositionsHandler>() is { } handler) handler.SetPositions(positions.ToArray());
    }
}
