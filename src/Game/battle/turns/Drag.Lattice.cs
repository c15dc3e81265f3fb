using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// The unit's attack area and its range tiles; what a confirmed pick on a tile hands on to.
public partial class Drag
{
    /// <summary>The skill's shape around the unit's own cell.</summary>
    public OrderedDictionary<int, Postion> Normal_GetAttackPlace(Magie skill) =>
        SkillRangeCalculator.ActiveRangeCheck(skill, skill.ATKRange1, skill.HurtRange1, transform, skill.ATKRangeStyle1, skill.Magiestyle, tag);

    /// <summary>
    /// Lays one pooled range tile per cell of the skill's area around the unit, each aiming at the
    /// living units the skill may hit: its own side, itself included, for a heal, else the other side.
    /// </summary>
    public void CreateLattice(Magie skill)
    {
        if (skill.Magiestyle == SkillRangeCalculator.DIRECTION_STYLE) PrepareDirectionGroup();
        var candidates = Candidates(skill);
        var cell = MapUtility.GetGrid(sceneObject);
        foreach (var place in Normal_GetAttackPlace(skill).Values)
        {
            var offset = MathExtension.ToRound(place.ToVector2()) - cell;
            var tile = ResourcePool.Require(UI_Range.TEMPLATE, RangePlace, new Vector3(offset.x, offset.y, 0));
            tile.AddComponent<UI_Range>().Setup(this, skill, place.Directions, candidates);
        }
        Log.Info(string.Format("生成預覽格子：{0}，@{1}", name, Time.frameCount));
    }

    /// <summary>
    /// Lets a drag of the unit turn it: the facing follows the drag and is kept in the unit's turn
    /// record, from which it is read again for every lattice.
    /// </summary>
    public void PrepareDirectionGroup()
    {
        var detector = GetComponent<DragDirectionDetector>();
        if (detector == null)
        {
            detector = sceneObject.AddComponent<DragDirectionDetector>();
            detector.onChanged += direction =>
            {
                Direction1 = direction;
                if (TurnRecord() is { } record) record.Direction = (int)Direction1;
            };
        }
        var status = TurnRecord();
        if (status == null) return;
        Direction1 = (MoveDirection)status.Direction;
        detector.direction = Direction1;
    }

    /// <summary>A living target of the skill stands in its area around the unit.</summary>
    public bool ActiveTargetCheck(Magie skill)
    {
        var cells = new List<Vector2>();
        foreach (var place in Normal_GetAttackPlace(skill).Values) cells.Add(place.ToVector2());
        foreach (var candidate in Candidates(skill))
        {
            if (!cells.Contains(MapUtility.GetGrid(candidate))) continue;
            Log.Info(candidate.name + " 為可以當觸發點的對象");
            return true;
        }
        return false;
    }

    /// <summary>
    /// After a pick was confirmed on a range tile: the unit acts from where it stands, as after a
    /// move, unless it has moved or begun its action already.
    /// </summary>
    public void Step_Attack()
    {
        var turns = Turns;
        turns.ClearAllPreview();
        Collaboration = false;
        Collaborationtrigger = true;
        Cleararrow();
        if (turns.AutoActive1) return;
        ani?.SetBool("Drag", false);
        if (!OnActingSide()) return;
        CanMovePlace();
        if (!Check || turns.ActiveControlPoint1 == 1) return;
        turns.ActiveControlPoint1 = 1;
        turns.ATKSkill1 = name + "1";
        if (!IsAimedStyle(PlayerSkill(Record).Magiestyle)) ClearRangePlace();
        checkdialogue();
        ani?.SetBool("Idle", false);
        Rangebool = false;
    }

    /// <summary>
    /// Hands the action on after a move or a confirmed pick: a field object under a unit that is
    /// not an enemy fires first (and resumes or ends the action itself); otherwise the skill's
    /// style check.
    /// </summary>
    public void checkdialogue()
    {
        Cleararrow();
        Turns.ATKSkill1 = name + "1";
        var touch = MapUtility.FindTouch(sceneObject);
        if (touch != null && !MapUtility.IsEnemy(sceneObject))
        {
            ShowRangePlace(false);
            touch.Active(1, name, Record, false);
            return;
        }
        SkillStyleCheck(false);
    }

    /// <summary>
    /// Redraws the range tiles from the unit's cell, then attacks: at once for a normal or
    /// direction skill; a chain-path, area or chain-lightning skill with a living target in reach
    /// and none picked yet waits for the pick on a tile, whose checker calls this again. A unit the
    /// AI plays never waits: its pick, when its skill needs one, is made before the action (<see cref="AimAt"/>).
    /// </summary>
    public void SkillStyleCheck(bool StandByCheck)
    {
        var skill = StyleSkill();
        ClearRangePlace();
        CreateLattice(skill);
        if (!IsPickedStyle(skill.Magiestyle) || Record.AutoActiveFlag1)
        {
            CollaborationAttack(StandByCheck);
            return;
        }
        if (ActiveTargetCheck(skill) && string.IsNullOrEmpty(Turns.ATKName1) && CanPick(skill))
        {
            MapUtility.ShowAttackHelp(sceneObject);
            ShowRangePlace(true);
            CollaborationAttackRecheck(false);
            return;
        }
        CollaborationAttack(StandByCheck);
    }

    /// <summary>
    /// The pick of a unit the AI plays, made without tiles, leaving what a confirmed pick on a range
    /// tile leaves: for a chain-path, area or chain-lightning <paramref name="skill"/> the turn
    /// controller holds <paramref name="target"/> as the chosen target, and a chain path is the
    /// shortest a pick draws, the target's own cell. Any other skill, or no target, holds no pick
    /// and no path, so nothing of an earlier action is struck again.
    /// </summary>
    public void AimAt(Magie skill, SceneObject? target)
    {
        var turns = Turns;
        var picked = target != null && IsPickedStyle(skill.Magiestyle);
        turns.ATKName1 = picked ? target!.name : "";
        ChainSkillTargetChecker.WriteChain(turns.N_screenPos, picked && skill.Magiestyle == 4 ? [MapUtility.GetGrid(target!)] : []);
        if (picked) Log.Info("電腦選定目標：" + name + " → " + target!.name);
    }

    // A chain path is drawn with the chain checker; without its template no pick can come, so the
    // unit attacks at once (its undrawn path hits nothing) instead of waiting mid-action for ever.
    private static bool CanPick(Magie skill)
    {
        if (skill.Magiestyle != 4 || ResourceLib.LoadSceneCache<SceneObject>(UI_Range.CHECKER_CHAIN, false) != null) return true;
        Log.Warning("沒有連鎖路徑的目標檢查器 " + UI_Range.CHECKER_CHAIN + "，直接攻擊。");
        return false;
    }

    private SceneObject[] Candidates(Magie skill) =>
        MapUtility.OfAlive(skill.IsHeal ? MapUtility.FindFriends(sceneObject, true) : MapUtility.FindOpponents(sceneObject));

    // The unit's record in its own side's turn table; none before it is registered.
    private RoundStatus? TurnRecord()
    {
        var turns = Turns;
        var table = MapUtility.IsPlayer(sceneObject) ? turns.PlayerList1 : turns.EnemyList1;
        return table.TryGetValue(name, out var status) ? status : null;
    }
}
