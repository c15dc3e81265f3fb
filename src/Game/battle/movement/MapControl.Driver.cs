using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Forced movement after a hit: which push rules apply, in which order the units hit move, and
// the bookings that every mover of one attack shares.
public partial class MapControl
{
    private const int _TARGET_CASTER = 1, _TARGET_HIT = 2;
    private const int _PUSH = 1, _PULL = 2;
    private const int _COUNTER_IMMOVABLE = 5;

    private List<Vector2> Move_List = new();
    private List<SceneObject> AlreadyMove = new();

    // The landing booked for each unit in this attack, so a unit moved a second time starts from
    // where it is going, not from where it still stands. Tied to the booking list it belongs to:
    // a new or emptied list starts a new attack.
    private readonly Dictionary<SceneObject, Vector2> _landings = new(ReferenceEqualityComparer.Instance);
    private List<Vector2>? _landingsOf;

    /// <summary>
    /// The cells booked as landings during the current attack, in booking order; (0, 0) stands for
    /// a unit whose move the blocked-push resolution took over. A cell is listed once.
    /// </summary>
    public List<Vector2> Move_List1
    {
        get => Move_List;
        set => Move_List = value ?? throw new ArgumentNullException(nameof(value), "預約清單不能是空值！");
    }

    /// <summary>The units already dealt with during the current attack; they no longer block. A unit is listed once.</summary>
    public List<SceneObject> AlreadyMove1
    {
        get => AlreadyMove;
        set => AlreadyMove = value ?? throw new ArgumentNullException(nameof(value), "位移清單不能是空值！");
    }

    private Dictionary<SceneObject, Vector2> landings
    {
        get
        {
            if (!ReferenceEquals(_landingsOf, Move_List) || Move_List.Count == 0)
            {
                _landings.Clear();
                _landingsOf = Move_List;
            }
            return _landings;
        }
    }

    /// <summary>
    /// Applies the push rules of <paramref name="mage"/>, or else of the caster's first passive skill
    /// that carries push rules, to the caster or to each living unit of <paramref name="HurtList"/>
    /// (the units the attack hit, in hit order). Every landing is booked at once; the glides follow
    /// on later frames.
    /// </summary>
    public void PushMainActive(Magie mage, List<SceneObject> HurtList, SceneObject ActiveTarget)
    {
        ArgumentNullException.ThrowIfNull(mage);
        ArgumentNullException.ThrowIfNull(HurtList);
        ArgumentNullException.ThrowIfNull(ActiveTarget);
        var caster = RecordOf(ActiveTarget);
        List<string?>? ids = null;
        var passive = caster.PassiveSkill1.FirstOrDefault(p => p != null && p.MoveCheck1);
        if (passive != null)
        {
            Log.Info("被動技能有推移的效果!!");
            ids = passive.MovePlace1;
        }
        if (mage.MoveCheck1) ids = mage.MovePlace1;
        if (ids == null) return;

        Log.Info("技能有位移動態");
        var rules = MoveCheck(ids);
        RefreshCells();
        var all = GetAll();
        RunRules(rules, HurtList, ActiveTarget, mage, all, true);
    }

    /// <summary>
    /// Carries out <paramref name="rules"/> in order for the attack of <paramref name="caster"/>
    /// (a dry run unless <paramref name="live"/>): a rule for the caster moves it when it lives and
    /// can be moved; a rule for the units hit moves each living movable unit of <paramref name="hurt"/>,
    /// whose order it sets for the later rules too. The answer is the caster move's, holding the
    /// first group of units moved together of every unit hit since.
    /// </summary>
    private MoveUseReturnCheck RunRules(List<Move_Place> rules, List<SceneObject> hurt, SceneObject caster, Magie mage, List<SceneObject> all, bool live)
    {
        var answer = new MoveUseReturnCheck();
        foreach (var rule in rules)
        {
            switch (rule.Target1)
            {
                case _TARGET_CASTER:
                    if (RecordOf(caster).HP1 > 0 && TargetCounterattackCheck(caster).GearingTarget1 != _COUNTER_IMMOVABLE)
                        answer = Move_Active_M(hurt, all, rule, caster, mage, caster, live);
                    break;
                case _TARGET_HIT:
                    hurt = OrderForMove(hurt, caster, rule.MoveDirection1);
                    foreach (var unit in hurt)
                    {
                        Log.Info("位移對象為" + unit.name);
                        if (AlreadyMove.Count > 0) Clean_all(all, AlreadyMove);
                        if (RecordOf(unit).HP1 <= 0 || TargetCounterattackCheck(unit).GearingTarget1 == _COUNTER_IMMOVABLE) continue;
                        var result = Move_Active_T(all, rule, unit, mage, caster, live);
                        if (result.Listall.Count > 0) answer.Listall.Add(result.Listall[0]);
                    }
                    break;
            }
        }
        return answer;
    }

    /// <summary>
    /// A push moves the farthest unit first and a pull the nearest, so that a row moves together:
    /// the far unit's old cell is free for the near one. Stable: equal distances keep their order.
    /// </summary>
    private List<SceneObject> OrderForMove(List<SceneObject> units, SceneObject caster, int direction)
    {
        var from = PositionOf(caster);
        return direction switch
        {
            _PUSH => units.OrderByDescending(u => Vector2.Distance(PositionOf(u), from)).ToList(),
            _PULL => units.OrderBy(u => Vector2.Distance(PositionOf(u), from)).ToList(),
            _ => units,
        };
    }

    /// <summary>The push rules named by <paramref name="list"/>, in its order; unknown ids are skipped, a repeated id repeats its rule.</summary>
    public List<Move_Place> MoveCheck(List<string?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var table = SaveDataCS.Require().MoveList1;
        var rules = new List<Move_Place>();
        foreach (var id in list)
        {
            var rule = table.Find(r => string.Equals(r.ID1, id, StringComparison.Ordinal));
            if (rule != null) rules.Add(rule);
        }
        return rules;
    }

    /// <summary>A fresh blockers list: the living units, the "Player" side first, then the stones.</summary>
    public List<SceneObject> GetAll()
    {
        var all = new List<SceneObject>(MapUtility.OfAlive(MapUtility.FindRoles(true)));
        all.AddRange(MapUtility.FindStones());
        return all;
    }

    /// <summary>Removes from <paramref name="all"/> the first occurrence of each object of <paramref name="list"/>; returns <paramref name="all"/>.</summary>
    public List<SceneObject> Clean_all(List<SceneObject> all, List<SceneObject> list)
    {
        ArgumentNullException.ThrowIfNull(all);
        ArgumentNullException.ThrowIfNull(list);
        foreach (var o in list)
        {
            Log.Info("清掉了對象為:" + o?.name);
            var i = all.FindIndex(a => ReferenceEquals(a, o));
            if (i >= 0) all.RemoveAt(i);
        }
        return all;
    }

    // ---- bookings -------------------------------------------------------------------------------

    /// <summary>
    /// Books <paramref name="cell"/> as <paramref name="unit"/>'s landing in this attack; a landing
    /// it was given before is free again, since it will not stand there. (0, 0) only marks a unit
    /// whose landing another mover booked.
    /// </summary>
    private void Book(SceneObject unit, Vector2 cell)
    {
        if (cell.x != 0 || cell.y != 0)
        {
            if (landings.TryGetValue(unit, out var before)) Move_List.RemoveAll(c => c.x == before.x && c.y == before.y);
            landings[unit] = cell;
        }
        if (!AlreadyBookPlaceCheck(cell)) Move_List.Add(cell);
    }

    /// <summary>Marks <paramref name="unit"/> as dealt with in this attack.</summary>
    private void MarkMoved(SceneObject unit)
    {
        if (!AlreadyMove.Exists(u => ReferenceEquals(u, unit))) AlreadyMove.Add(unit);
    }

    /// <summary>Where an object stands for this attack: the landing it was given, else its local x and y.</summary>
    private Vector2 PositionOf(SceneObject obj)
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj), "物件不能是空值！");
        if (landings.TryGetValue(obj, out var landing)) return landing;
        var p = obj.transform.localPosition;
        return new Vector2(p.x, p.y);
    }

    private static PropertyBasic RecordOf(SceneObject unit) =>
        (unit.GetComponent<PlayerPoint>() ?? throw new ArgumentException("物件 " + unit.name + " 不是戰鬥單位！", nameof(unit))).GetData();
}
