using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// Where a computer unit with nothing in reach walks: its target when no rule fixed one, then the
// reachable cell it walks to (from which its skill would reach the target, else one from which it
// reaches somebody, else the cell nearest the target), or the cell nearest its rule's position.
// Ties keep the first cell in the board's order; random picks draw from the battle's random source.
public partial class AutoActive
{
    /// <summary>
    /// Chooses the target when none is set: the living opponent with the lowest score, half its
    /// distance plus its HP; on an equal score the nearer one.
    /// </summary>
    public void TagDistanceCheck()
    {
        var master = Master!;
        if (Enemy != null)
        {
            Log.Info("現有敵人 " + Enemy.name + "，距離 " + EnemyDistance);
            return;
        }
        foreach (var candidate in MapUtility.OfAlive(MapUtility.FindOpponents(master)))
        {
            var d = Vector3.Distance(master.transform.position, candidate.transform.position);
            var score = d * 0.5f + RecordOf(candidate).HP1;
            Log.Info("偵測敵人為 " + candidate.name + "，距離 " + d + "，綜合值 " + score);
            string taken;
            if (TempDistance == 0f) taken = "第一個敵人 ";
            else if (score < TempDistance) taken = "更換目標敵人 ";
            else if (score == TempDistance && d < EnemyDistance) taken = "因綜合值相同，更換距離較近的敵人 ";
            else continue;
            TempDistance = score;
            Enemy = candidate;
            EnemyDistance = d;
            if (taken.StartsWith("因", StringComparison.Ordinal)) Log.Info(taken + candidate.name);
            else Log.Info(taken + candidate.name + "，距離 " + EnemyDistance + "，綜合值 " + score + " 比較值 " + TempDistance);
        }
        if (Enemy == null) Log.Info("找了半天還是沒有敵人啊！");
        else Log.Info("最接近的敵人 " + Enemy.name + "，距離 " + EnemyDistance);
    }

    /// <summary>Shows the unit's board, its range tiles and its reachable cells, then chooses the cell to walk to.</summary>
    public void ActiveMove()
    {
        var master = Master!;
        var drag = DragOf(master);
        MainData();
        drag.CreateRangePlace(true);
        Move3.MoveCheck(master);
        CheckPostion(drag.CanMovePlace());
    }

    /// <summary>
    /// Chooses the cell to walk to among the reachable ones. Without a target: one at random. A cell
    /// from which the unit's skill would reach its target is picked at random among such cells;
    /// else the cell nearest the target among those from which it reaches somebody; else the
    /// reachable cell nearest the target. A slot-rotation unit whose slot skill heals and finds
    /// nobody to heal moves its slot on and casts that heal where it stands.
    /// </summary>
    public void CheckPostion(List<SceneObject> MovePlane)
    {
        var master = Master!;
        if (MovePlane.Count == 0)
        {
            MovePlace = master;
            return;
        }
        if (Enemy == null)
        {
            MovePlace = MovePlane[Engine.Random.Range(0, MovePlane.Count)];
            return;
        }
        var hitCells = new List<SceneObject>();
        var otherCells = new List<SceneObject>();
        var point = PointOf(master);
        var style = point.GetData().AutoStyle1;
        var slot = SlotButtons(point.AutoCount1);
        var slotSkill = slot.Count > 0 ? Button(slot[0]) : null;
        foreach (var cell in MovePlane)
        {
            if (style == _FREE_CHOICE) JudgeByAnySkill(cell, hitCells, otherCells);
            else if (style == _SLOT_ROTATION && slotSkill != null) JudgeBySlotSkill(cell, slot[0], slotSkill, hitCells, otherCells);
        }
        if (hitCells.Count > 0)
        {
            MovePlace = hitCells[Engine.Random.Range(0, hitCells.Count)];
            return;
        }
        if (otherCells.Count > 0)
        {
            var near = 100f;
            SceneObject? nearest = null;
            foreach (var cell in otherCells)
            {
                var d = Vector3.Distance(cell.transform.position, Enemy.transform.position);
                if (d >= near) continue;
                near = d;
                nearest = cell;
            }
            MovePlace = nearest ?? GetNearest(otherCells, Enemy);
            return;
        }
        if (style == _FREE_CHOICE || (slotSkill != null && !slotSkill.skill!.IsHeal))
        {
            MovePlace = GetNearest(MovePlane, Enemy);
            return;
        }
        if (slotSkill == null)
        {
            StandByInstead("第 " + point.AutoCount1 + " 號位沒有技能");
            return;
        }
        var next = SlotButtons(point.AutoCount1 + 1).Count > 0 ? point.AutoCount1 + 1 : 1;
        point.AutoCount1 = next;
        SkillName = slot[0];
        Enemy = master;
        Attack_Active();
    }

    // The first skill that reaches somebody from the cell decides: the target among them makes it a hit cell.
    private void JudgeByAnySkill(SceneObject cell, List<SceneObject> hitCells, List<SceneObject> otherCells)
    {
        foreach (var button in SkillButton)
        {
            var skill = Button(button);
            if (skill == null) continue;
            var reached = skill.RangeCheck(cell.transform);
            if (reached.Count == 0) continue;
            (Named(reached, Enemy!) ? hitCells : otherCells).Add(cell);
            return;
        }
    }

    private void JudgeBySlotSkill(SceneObject cell, string button, Skill skill, List<SceneObject> hitCells, List<SceneObject> otherCells)
    {
        var enemy = Enemy!;
        Log.Info("指定的技能 " + button + " 主要對象 " + enemy.name);
        var reached = skill.RangeCheck(cell.transform);
        if (reached.Count == 0) return;
        if (!skill.skill!.IsHeal)
        {
            (Named(reached, enemy) ? hitCells : otherCells).Add(cell);
            return;
        }
        var needy = FriendHealCheck(Master!);
        if (Named(needy, enemy))
        {
            hitCells.Add(cell);
            return;
        }
        foreach (var friend in needy)
        {
            var helped = reached.Find(u => u.name == friend.name);
            if (helped == null) continue;
            Log.Info("有需要援助的對象! " + helped.name);
            otherCells.Add(cell);
            return;
        }
    }

    private static bool Named(List<SceneObject> units, SceneObject unit) => units.Exists(u => u.name == unit.name);

    /// <summary>
    /// Walks toward a board position: the reachable cell nearest it (the first of equally near
    /// ones). With no reachable cell at all the unit stands by instead.
    /// </summary>
    public void PostionDistancCheck(Vector2 position)
    {
        var master = Master!;
        var drag = DragOf(master);
        MainData();
        drag.CreateRangePlace(true);
        Move3.MoveCheck(master);
        var cells = drag.CanMovePlace();
        MovePlace = null;
        var target = new Vector3(position.x, position.y, 0);
        foreach (var cell in cells)
        {
            var d = Vector3.Distance(target, cell.transform.position);
            if (MovePlace != null && d >= TempDistance) continue;
            TempDistance = EnemyDistance = d;
            MovePlace = cell;
        }
        if (MovePlace == null) StandByInstead("沒有可以移動的格子");
    }

    /// <summary>The member of <paramref name="moves"/> nearest <paramref name="origin"/> on the board's plane; the earliest of equally near ones.</summary>
    public static SceneObject GetNearest(IReadOnlyList<SceneObject> moves, SceneObject origin)
    {
        if (moves.Count == 0) throw new ArgumentException("沒有可以比較的物件！", nameof(moves));
        var at = origin.transform.position;
        var from = new Vector2(at.x, at.y);
        var nearest = moves[0];
        var near = float.MaxValue;
        foreach (var move in moves)
        {
            var p = move.transform.position;
            var d = Vector2.Distance(new Vector2(p.x, p.y), from);
            if (d >= near) continue;
            near = d;
            nearest = move;
        }
        return nearest;
    }
}
