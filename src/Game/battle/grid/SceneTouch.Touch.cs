using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Who may set a field object off and what a touch does: the stage's touch events, the pickup's
// item, the trap's firing, and how the action of the unit that touched it goes on.
//
// The toucher's action: a unit that stops on the object (checkpoint 1) waits for it and is resumed
// (it goes on to its attack step) or, at checkpoint 2 (it stands by after its hit), ended; a unit
// pushed onto the object is neither.
public partial class SceneTouch
{
    /// <summary>Trigger styles: fired once by a touch, by every touch, or only at round ends.</summary>
    public const int STYLE_ONE_SHOT = 0, STYLE_REPEATABLE = 1, STYLE_BY_ROUNDS = 2;

    /// <summary>Kinds: a pickup, a switch (touch events only); any other kind is a trap.</summary>
    public const int KIND_PICKUP = 5, KIND_SWITCH = 6;

    /// <summary>A unit arrives on the object, and a unit stands by on it after its hit.</summary>
    public const int CHECKPOINT_ARRIVE = 1, CHECKPOINT_STAND_BY = 2;

    private const int _TARGET_ANY = 0, _TARGET_AI = 1, _TARGET_PLAYED = 2;

    /// <summary>
    /// Whether a touch by the unit of <paramref name="data"/> is admitted: the object has not been set
    /// off, it is not fired by rounds only, and its target rule takes the unit. The record is kept as the toucher's.
    /// </summary>
    public bool SceneActiveCheck(PropertyBasic data)
    {
        TouchData1 = data;
        if (Control || SceneTouchStyle1 == STYLE_BY_ROUNDS) return false;
        return ActiveTarget1 switch
        {
            _TARGET_ANY => true,
            _TARGET_AI => data.AutoActiveFlag1,
            _TARGET_PLAYED => !data.AutoActiveFlag1,
            _ => false,
        };
    }

    /// <summary>
    /// A unit stops on the object: an admitted touch is carried out and decides how the unit's action
    /// goes on; a refused one resumes the action at checkpoint 1 and ends it at checkpoint 2.
    /// <paramref name="StandByCheck"/> asks a resumed unit to stand by instead of attacking.
    /// </summary>
    public void Active(int checkPoint, string name, PropertyBasic TouchData, bool StandByCheck)
    {
        checkpoint = checkPoint;
        TouchName1 = name;
        TouchData1 = TouchData;
        if (SceneActiveCheck(TouchData)) SceneActiveExecute(true, StandByCheck);
        else GoOnOrEnd(StandByCheck);
    }

    /// <summary>
    /// A unit is pushed or pulled onto the object: the touch is stored and, when admitted, carried
    /// out; the pushed unit's own action is never resumed or ended from here.
    /// </summary>
    public void Active_Move(int checkPoint, string name, PropertyBasic TouchData)
    {
        checkpoint = checkPoint;
        TouchName1 = name;
        TouchData1 = TouchData;
        if (SceneActiveCheck(TouchData)) SceneActiveExecute(false, false);
    }

    /// <summary>
    /// Carries out an admitted touch: a one-shot object is spent, the stage's touch events run, then
    /// the kind's own effect. With <paramref name="checksta"/> the toucher's action waits for the
    /// object, which resumes or ends it.
    /// </summary>
    public void SceneActiveExecute(bool checksta, bool StandByCheck)
    {
        Log.Info("撞擊者為 " + TouchName1 + "，撞到了 " + name);
        if (SceneTouchStyle1 == STYLE_ONE_SHOT)
        {
            Log.Info("因為場景物件 SceneTouchStyle1 為 0 所以 Control 變動");
            Control = true;
        }
        var map = ComponentFinder<MapControl>.current;
        map?.SceneCheckItemList(name);
        map?.RoleListCheck(name);
        StoneListCheck();
        switch (SceneClass1)
        {
            case KIND_SWITCH:
                if (checksta) GoOnOrEnd(StandByCheck);
                DesCheck();
                break;
            case KIND_PICKUP:
                GetItem();
                // A pickup always lets the unit go on to its attack, also from the stand-by button.
                if (checksta) GoOnOrEnd(false);
                DesCheck();
                break;
            default:
                if (checkpoint == CHECKPOINT_ARRIVE) SceneActiveAttack(checksta, StandByCheck);
                else if (checkpoint == CHECKPOINT_STAND_BY && checksta) Toucher()?.StandByActive(false);
                break;
        }
    }

    /// <summary>
    /// One firing of the trap: its skill for the round, with a use left, hits the living victims on
    /// its area (the stage's damage scaled by the difficulty), plays the attack or miss, and a
    /// one-shot or used-up trap goes once that is over. With <paramref name="checksta"/> the
    /// toucher's action goes on after the same wait. True when a unit was hit.
    /// </summary>
    public bool SceneActiveAttack(bool checksta, bool StandByCheck)
    {
        if (SkillIds().Count == 0)
        {
            // Stage files give every trap a skill; one made without lets the toucher go on at once.
            if (checksta) GoOnOrEnd(StandByCheck);
            DesCheck();
            return false;
        }
        var skill = ActiveSkill;
        Log.Info("隨機選出的技能為 " + (skill != null ? skill.MagieName1 : "沒有") + ", " + checksta);
        var time = 0f;
        var hit = false;
        if (skill != null && Times1 != 0)
        {
            // A negative count is endless: it never comes down to 0.
            Times1 -= 1;
            Log.Info(string.Format("觸發陷阱 {0}：技能 {1}、時間 {2}、類型 {3}、素質 {4}。", name, skill.MagieName1, skill.Time1, skill.SkillClass1, skill.BaseHurt1));
            foreach (var victim in GetInsideTargets(skill))
            {
                var point = victim.GetComponent<PlayerPoint>();
                if (point == null || point.GetData().HP1 <= 0) continue;
                Log.Info(string.Format("陷阱目標：{0} 在 {1}。", victim.name, victim.transform.localPosition));
                point.Attack(name, SceneDamage(skill), skill.SkillClass1 ?? "", skill, true);
                hit = true;
            }
            var setter = GetComponent<SceneTouchAnimatorSetter>();
            time = setter != null ? setter.GotoAttack(hit) : SceneTouchAnimatorSetter._ATTACK_TIME;
            if (hit) time = MathF.Max(time, skill.Time1);
            if (SceneTouchStyle1 == STYLE_ONE_SHOT || Times1 == 0) StartRoutine(WaitSkillDes(time));
        }
        if (checksta) StartRoutine(CheckSceneSkill(time, TouchName1 ?? "", StandByCheck));
        DesCheck();
        return hit;
    }

    /// <summary>The stage's damage of the skill times the difficulty's factor, in single precision, cut toward zero.</summary>
    public static int SceneDamage(Magie skill)
    {
        float factor = ComponentFinder<MapControl>.current?.Difficulty().sceneDamageFactor ?? 1f;
        float damage = factor * skill.BaseHurt1;
        return (int)damage;
    }

    /// <summary>Seconds the object's effect takes: its skill's time while it has a skill, uses left and has not been set off; else 0.</summary>
    public float SceneActiveGetTime()
    {
        Log.Info("場景物件名稱為 " + name + ", " + Times1 + ", " + Control);
        return ActiveSkill != null && Times1 != 0 && !Control ? ActiveSkill.Time1 : 0f;
    }

    /// <summary>After the firing's wait the toucher goes on with its action; a toucher that is gone or dead has its action ended instead.</summary>
    public IEnumerator CheckSceneSkill(float time, string name, bool StandByCheck)
    {
        Log.Info("等幾秒! " + time);
        yield return new WaitForSeconds(time);
        var unit = name.Length == 0 ? null : SceneObject.Find(name);
        var turns = ComponentFinder<RoundCountrol>.current;
        if (unit == null || (turns != null && turns.checkliveordie(name)))
        {
            Log.Info("找不到人? " + name);
            if (unit != null) unit.GetComponent<Drag>()?.StandByNoActive();
            yield break;
        }
        Log.Info("殺進來了! " + name);
        unit.GetComponent<Drag>()?.SkillStyleCheck(StandByCheck);
    }

    /// <summary>After the firing's wait a one-shot or used-up object destroys itself.</summary>
    public IEnumerator WaitSkillDes(float time)
    {
        yield return new WaitForSeconds(time);
        if (SceneTouchStyle1 == STYLE_ONE_SHOT || Times1 == 0) DestroySelf();
    }

    /// <summary>
    /// The object stays while it is repeatable with uses left, and a trap with skills stays until a
    /// firing's wait is over; anything else destroys itself now.
    /// </summary>
    public void DesCheck()
    {
        if (SceneTouchStyle1 != STYLE_ONE_SHOT && Times1 != 0) return;
        if (SkillIds().Count > 0 && SceneClass1 is not (KIND_PICKUP or KIND_SWITCH)) return;
        DestroySelf();
    }

    private void DestroySelf()
    {
        Dead = true;
        Destroy(sceneObject);
        Log.Info("我自我毀滅了" + name);
    }

    /// <summary>A pickup gives the item its stage record names first, with the item notice.</summary>
    public void GetItem()
    {
        var ids = SkillIds();
        var id = ids.Count > 0 ? ids[0] : null;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error("拾取物沒有物品編號：" + name);
            return;
        }
        ComponentFinder<MapControl>.current?.SceneGetItem(id, true);
    }

    /// <summary>The stage's stone changes called by this object.</summary>
    public void StoneListCheck() => ComponentFinder<MapControlData>.Find().FirstOrDefault()?.Active(0, 2, name);

    // ---- area and victims ----------------------------------------------------------------------

    /// <summary>The cells of the chosen skill's area, laid out around the object as if it were the caster; empty without a skill.</summary>
    public List<Vector2> GetAttackRange()
    {
        var cells = new List<Vector2>();
        var skill = ActiveSkill;
        if (skill == null) return cells;
        var toucher = TouchName1 is { Length: > 0 } who ? SceneObject.Find(who) : null;
        var side = toucher != null ? toucher.tag : tag;
        foreach (var place in SkillRangeCalculator.ActiveRangeCheck(skill, skill.ATKRange1, skill.HurtRange1, transform, skill.ATKRangeStyle1, skill.Magiestyle, side).Values)
        {
            var cell = place.ToVector2();
            if (!cells.Contains(cell)) cells.Add(cell);
        }
        return cells;
    }

    /// <summary>The living victims of the object's victim status, anywhere on the board.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The status is not 0 to 5.</exception>
    public SceneObject[] FindAttackTargets()
    {
        var toucher = TouchName1 is { Length: > 0 } who ? SceneObject.Find(who) : null;
        SceneObject[] victims = ActiveTargetStatus1 switch
        {
            0 => Array.FindAll(MapUtility.FindRoles(false), u => u.name != TouchName1),
            1 => MapUtility.FindRoles(false),
            2 => toucher != null ? MapUtility.FindFriends(toucher, true) : [],
            3 => toucher != null ? MapUtility.FindOpponents(toucher) : [],
            4 => MapUtility.FindPlayers(),
            5 => MapUtility.FindEnemies(),
            _ => throw new ArgumentOutOfRangeException(nameof(ActiveTargetStatus1), ActiveTargetStatus1, "ActiveTargetStatus1 只允許 0~5！"),
        };
        return MapUtility.OfAlive(victims);
    }

    /// <summary>The victims standing on a cell of the area (the argument is not read: the area is the chosen skill's).</summary>
    public List<SceneObject> GetInsideTargets(Magie skill)
    {
        var inside = new List<SceneObject>();
        var victims = FindAttackTargets();
        if (victims.Length == 0) return inside;
        var cells = GetAttackRange();
        foreach (var victim in victims)
        {
            var p = victim.transform.localPosition;
            if (cells.Contains(new Vector2(p.x, p.y))) inside.Add(victim);
        }
        return inside;
    }

    // ---- the toucher ---------------------------------------------------------------------------

    private Drag? Toucher() => TouchName1 is { Length: > 0 } who ? SceneObject.Find(who)?.GetComponent<Drag>() : null;

    // The toucher goes on to its attack step after an arrival, and its action ends after a stand-by.
    private void GoOnOrEnd(bool StandByCheck)
    {
        var drag = Toucher();
        if (drag == null) return;
        if (checkpoint == CHECKPOINT_ARRIVE) drag.SkillStyleCheck(StandByCheck);
        else if (checkpoint == CHECKPOINT_STAND_BY) drag.StandByActive(false);
    }

    private List<string?> SkillIds() => GetComponent<SceneID>()?.Scenedata1.SkillName1 ?? _noIds;

    private static readonly List<string?> _noIds = new();
}
