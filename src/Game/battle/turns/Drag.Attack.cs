using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// The action itself: the skill a unit acts with, the cells its attack hits, the flank attacks
// before it, the main attack with its forced movement, and the way to the stand-by.
public partial class Drag
{
    private const string _AT_SIGNS = "@@@@@@@@@@@@@@@@@@@@@@@@@@@@@@@@@@";

    /// <summary>Seconds between the start of one flank group and the next.</summary>
    public const float FLANK_GROUP_SECONDS = 1.0f;

    // ---- which skill ------------------------------------------------------------------------------

    /// <summary>
    /// The skill a unit steered by a person acts with: the last of its active skills (a default
    /// skill, which hits nothing, when it has none). Its tiles, its style check and its attack all
    /// use this one, so what the player aims is what the unit does.
    /// </summary>
    public static Magie PlayerSkill(PropertyBasic record)
    {
        Magie? last = null;
        foreach (var skill in record.ActiveSkill1.Values) last = skill;
        return last ?? new Magie();
    }

    /// <summary>The skill whose tiles a press lays: the player's skill, or for a unit the AI plays the one of its current slot.</summary>
    private Magie RangeSkill()
    {
        var record = Record;
        if (!record.AutoActiveFlag1) return PlayerSkill(record);
        var skills = record.ActiveSkill1;
        if (skills.Count == 1) return skills.Values.First();
        var slot = Point.AutoCount1;
        foreach (var skill in skills.Values)
            if (skill.Space == slot) return skill;
        return new Magie();
    }

    /// <summary>The skill the style check looks at: the player's skill, or for a unit the AI plays its first one.</summary>
    public Magie StyleSkill()
    {
        var record = Record;
        if (!record.AutoActiveFlag1) return PlayerSkill(record);
        return record.ActiveSkill1.Count > 0 ? record.FirstActiveSkill : new Magie();
    }

    /// <summary>The skill of the main attack: the player's skill, or for a unit the AI plays the skill of the button it chose.</summary>
    public Magie ActionSkill()
    {
        var record = Record;
        if (!record.AutoActiveFlag1) return PlayerSkill(record);
        var button = ComponentFinder<AutoActive>.current?.SkillName1;
        if (string.IsNullOrEmpty(button)) return new Magie();
        return SceneObject.Find(button)?.GetComponent<Skill>()?.skill ?? new Magie();
    }

    /// <summary>Targeting styles whose tiles a drop keeps: chain path, area, chain lightning and direction.</summary>
    private static bool IsAimedStyle(int magieStyle) => magieStyle is 4 or 5 or 6 or SkillRangeCalculator.DIRECTION_STYLE;

    /// <summary>Targeting styles that wait for a target picked on a tile: chain path, area and chain lightning.</summary>
    private static bool IsPickedStyle(int magieStyle) => magieStyle is 4 or 5 or 6;

    // ---- cells --------------------------------------------------------------------------------------

    /// <summary>
    /// The cells the main attack hits, each cell once (the first entry for it is kept): the drawn
    /// path of a chain-path skill, the blast or the chain from the picked target of an area or
    /// chain-lightning skill, the tiles facing the unit for a direction skill, else the skill's
    /// shape around the unit (also for an area or chain skill whose target is gone).
    /// </summary>
    public IReadOnlyList<Postion> GetAttackPlace(Magie skill)
    {
        var turns = Turns;
        var target = string.IsNullOrEmpty(turns.ATKName1) ? null : SceneObject.Find(turns.ATKName1);
        IEnumerable<Postion> cells = skill.Magiestyle switch
        {
            4 => turns.N_screenPos.Values,
            5 when target != null => SkillRangeCalculator.ActiveRangeCheck(skill, skill.Grenade_ATKRange11, skill.Grenade_HurtRange11,
                target.transform, skill.Grenade_ATKRangeStyle1, skill.Magiestyle, target.tag).Values,
            6 when target != null => SkillRangeCalculator.Lighting_GetTargets(skill.Attributes1, target.transform).Values,
            SkillRangeCalculator.DIRECTION_STYLE => Direction_GetAttackPlace(skill, Direction).Values,
            _ => Normal_GetAttackPlace(skill).Values,
        };
        return Distinct(cells);
    }

    /// <summary>The entries in their order, the first of each cell kept.</summary>
    private static List<Postion> Distinct(IEnumerable<Postion> entries)
    {
        var seen = new HashSet<Vector2>();
        var kept = new List<Postion>();
        foreach (var entry in entries)
            if (seen.Add(entry.ToVector2())) kept.Add(entry);
        return kept;
    }

    /// <summary>
    /// The cells a direction skill hits facing <paramref name="direction"/>, keyed by cell name
    /// ("812"): the unit's range tiles that face that way. A unit the AI plays has no tiles at its
    /// attack, so its cells are the cells of the skill's shape that face that way.
    /// </summary>
    public OrderedDictionary<string, Postion> Direction_GetAttackPlace(Magie skill, MoveDirection direction)
    {
        var table = new OrderedDictionary<string, Postion>();
        if (RangePlace != null && RangePlace.childCount > 0)
        {
            foreach (var tile in RangePlace.Children())
                if (tile.sceneObject.GetComponent<UI_Range>() is { } range && range.HasDirection(direction))
                    table.TryAdd(MapControl.CellName(MapUtility.GetGrid(tile.sceneObject)), new Postion(MapUtility.GetGrid(tile.sceneObject)));
        }
        else if (Record.AutoActiveFlag1)
        {
            foreach (var place in Normal_GetAttackPlace(skill).Values)
                if (place.Directions != null && place.Directions.Contains(direction))
                {
                    var cell = new Vector2(place.X, place.Y);
                    table.TryAdd(MapControl.CellName(cell), new Postion(cell));
                }
        }
        Log.Info("方向技能範圍：" + (table.Count == 0 ? "沒有" : string.Join(", ", table.Keys)));
        return table;
    }

    /// <summary>
    /// A unit the AI plays has no drag to turn it: at its attack with a direction skill it turns
    /// to the facing whose cells hold the most living targets, keeping its facing on a tie or when
    /// none is in reach, and its turn record keeps the new facing.
    /// </summary>
    private void FaceTarget(Magie skill)
    {
        var targets = Candidates(skill);
        var best = Direction1;
        var bestCount = CountFacing(skill, best, targets);
        foreach (var facing in _facings)
        {
            var count = CountFacing(skill, facing, targets);
            if (count > bestCount)
            {
                best = facing;
                bestCount = count;
            }
        }
        if (best == Direction1) return;
        Log.Info(name + " 轉向目標：" + best);
        Direction1 = best;
        if (TurnRecord() is { } record) record.Direction = (int)best;
    }

    private static readonly MoveDirection[] _facings = [MoveDirection.Left, MoveDirection.Up, MoveDirection.Right, MoveDirection.Down];

    private int CountFacing(Magie skill, MoveDirection facing, SceneObject[] targets)
    {
        var count = 0;
        foreach (var place in Normal_GetAttackPlace(skill).Values)
        {
            if (place.Directions == null || !place.Directions.Contains(facing)) continue;
            foreach (var target in targets)
                if (MapUtility.GetGrid(target) == new Vector2(place.X, place.Y)) count++;
        }
        return count;
    }

    // ---- the action ---------------------------------------------------------------------------------

    /// <summary>
    /// Runs the action from where the unit stands: the flank attacks first (one group per
    /// flanked opponent with at least two flankers, <see cref="FLANK_GROUP_SECONDS"/> apart), then
    /// the main attack, or the stand-by when <paramref name="StandbyCheck"/> asks for it. Returns at
    /// once with the seconds of flank play the caller must add to its own wait.
    /// </summary>
    public float CollaborationAttack(bool StandbyCheck)
    {
        Cleararrow();
        if (MapUtility.IsPlayer(sceneObject) && !Record.AutoActiveFlag1) MapUtility.ShowRoleCommand(null);
        var groups = ListCollaborationAttack();
        if (groups.Count == 0)
        {
            if (!StandbyCheck)
            {
                var hit = ActiveAttack();
                Log.Info("應該連動都不能動才對啊" + _AT_SIGNS + hit);
                if (hit)
                {
                    StandBy();
                    return 0;
                }
            }
            StandByActive(true);
            return 0;
        }
        Log.Info("夾擊開始判斷當前夾擊的對象有幾個：" + groups.Count);
        var t = 0f;
        foreach (var group in groups)
        {
            if (group.FriendList1.Count < 2) continue;
            StartRoutine(CollaborationEffects(t, group));
            t += FLANK_GROUP_SECONDS;
            Log.Info("靠夭喔!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
        }
        Log.Info("主要等待時間為" + _AT_SIGNS + t);
        StartRoutine(StandbyCheck ? StandByWait(t) : MainAttack(t));
        return t;
    }

    /// <summary>After the flank play: the main attack, then the stand-by.</summary>
    public IEnumerator MainAttack(float time)
    {
        yield return new WaitForSeconds(time);
        Log.Info("等待了 " + time + " 結束!!!!!!!!!");
        if (ActiveAttack()) StandBy();
        else StandByActive(true);
    }

    /// <summary>After the flank play: the stand-by without a main attack.</summary>
    public IEnumerator StandByWait(float time)
    {
        yield return new WaitForSeconds(time);
        StandByActive(true);
    }

    /// <summary>
    /// The main attack: every living unit of the skill's target side (its own side for a heal,
    /// else the other side) standing exactly on one of the attack's cells is hit, the attacker
    /// never by its own damaging skill; a heal also heals the healer while it lives. Units hit are
    /// moved by force at once, then the action's movement bookings are emptied. True when somebody
    /// was hit or healed.
    /// </summary>
    public bool ActiveAttack()
    {
        var skill = ActionSkill();
        Log.Info("目前技能 " + skill.MagieName1);
        if (skill.Magiestyle == SkillRangeCalculator.DIRECTION_STYLE && Record.AutoActiveFlag1) FaceTarget(skill);
        var cells = GetAttackPlace(skill);
        if (cells.Count == 0) return false;
        var targets = MapUtility.OfAlive(MapUtility.IsPlayer(sceneObject) == skill.IsHeal ? MapUtility.FindPlayers() : MapUtility.FindEnemies());
        var map = Map ?? throw new InvalidOperationException("戰場缺少 MapControl！");
        var attacker = Record;
        var hits = new List<SceneObject>();
        var result = false;
        foreach (var cell in cells)
            foreach (var target in targets)
            {
                var at = target.transform.localPosition;
                if (at.x != cell.X || at.y != cell.Y || target.name == name) continue;
                var amount = map.skillATK(skill, attacker);
                target.GetComponent<PlayerPoint>()!.Attack(name, amount, skill.SkillClass1!, skill, true);
                hits.Add(target);
                result = true;
            }
        if (skill.IsHeal && attacker.HP1 >= 1)
        {
            Point.Attack(name, map.skillATK(skill, attacker), skill.SkillClass1!, skill, true);
            result = true;
        }
        if (hits.Count > 0) map.PushMainActive(skill, hits, sceneObject);
        map.Move_List1 = new List<Vector2>();
        map.AlreadyMove1.Clear();
        Turns.N_screenPos = new OrderedDictionary<int, Postion>();
        return result;
    }

    /// <summary>After a hit: a field object under a unit that is not an enemy fires and ends the action; otherwise the stand-by.</summary>
    public void StandBy()
    {
        var touch = MapUtility.FindTouch(sceneObject);
        if (touch != null && !MapUtility.IsEnemy(sceneObject)) touch.Active(2, name, Record, false);
        else StandByActive(false);
    }
}
