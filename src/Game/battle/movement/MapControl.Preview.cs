using Engine;
using Muro;
using PropertyData;

// Forced movement worked out without moving anybody: the preview of a skill's push rules, and the
// step-by-step search toward the cell beside the caster.
public partial class MapControl
{
    // Open dry runs, and the copy of the random source they draw from: a dry scatter lands where
    // the live one will and leaves the battle's draws as they were.
    private int _dryRuns;
    private IRandomSource? _dryDraws;

    private IRandomSource scatterDraws
    {
        get
        {
            if (_dryRuns == 0) return Engine.Random.source;
            return _dryDraws ??= Engine.Random.source is IForkableRandom source ? source.Fork() : Engine.Random.source;
        }
    }

    /// <summary>Opens a dry run unless <paramref name="live"/>; nested dry runs share one copy of the random source.</summary>
    private DryRunScope DryRun(bool live)
    {
        if (live) return default;
        _dryRuns++;
        return new DryRunScope(this);
    }

    private readonly struct DryRunScope(MapControl? map) : IDisposable
    {
        public void Dispose()
        {
            if (map != null && --map._dryRuns == 0) map._dryDraws = null;
        }
    }

    /// <summary>
    /// The skill's own push rules (never a passive skill's) worked out for the units
    /// <paramref name="HurtList"/> hit by <paramref name="ActiveTarget"/>, without moving or hurting
    /// anybody: the answer holds the push-together chains the units hit would form, each member
    /// with its landing, or for a rule that moves the caster that move's own answer. The attack's
    /// bookings and the battle's random draws are left as they were, so the real move that follows
    /// lands where the preview says.
    /// </summary>
    public MoveUseReturnCheck PreviewMoveCheck_Target(SceneObject ActiveTarget, List<SceneObject> HurtList, Magie mage)
    {
        ArgumentNullException.ThrowIfNull(ActiveTarget);
        ArgumentNullException.ThrowIfNull(HurtList);
        ArgumentNullException.ThrowIfNull(mage);
        if (!mage.MoveCheck1) return new MoveUseReturnCheck();

        Log.Info("技能有位移動態");
        var rules = MoveCheck(mage.MovePlace1);
        RefreshCells();
        var all = GetAll();
        using var dry = DryRun(false);
        var (cells, moved, held) = (Move_List, AlreadyMove, landings.ToArray());
        Move_List = new List<Vector2>(cells);
        AlreadyMove = new List<SceneObject>(moved);
        HoldLandings(held, Move_List);
        try
        {
            return RunRules(rules, HurtList, ActiveTarget, mage, all, false);
        }
        finally
        {
            Move_List = cells;
            AlreadyMove = moved;
            HoldLandings(held, cells);
        }
    }

    // Puts back the landings of the attack that the booking list `of` belongs to.
    private void HoldLandings(KeyValuePair<SceneObject, Vector2>[] held, List<Vector2> of)
    {
        _landings.Clear();
        foreach (var (unit, cell) in held) _landings[unit] = cell;
        _landingsOf = of;
    }

    /// <summary>The eight cells round <paramref name="pos"/>, right first and then clockwise to upper right.</summary>
    public List<Vector2> AroundCheck(Vector2 pos)
    {
        var around = new List<Vector2>(8);
        for (var way = WAY_RIGHT; way <= WAY_UPPER_RIGHT; way++) around.Add(pos + _steps[way]);
        return around;
    }

    /// <summary>
    /// Plans <paramref name="obj"/>'s path of up to <paramref name="Range"/> steps toward a point
    /// beside the caster <paramref name="Main"/> (the cell lower right of it for direction code 2;
    /// (0, 0) for every other code), each step to the neighbouring cell nearest that point. Every
    /// cell stepped on is booked; a refused step goes to the blocked-push resolution (live) when
    /// <paramref name="check"/> is set, and the search goes on. Returns the last cell reached,
    /// (0, 0) when none or when the resolution carried the unit. Nothing moves here.
    /// </summary>
    public Vector2 Move_Check(List<SceneObject> all, SceneObject Main, SceneObject obj, int way, int Range, Move_Place Move, Magie mage, bool check)
    {
        ArgumentNullException.ThrowIfNull(all);
        if (obj == null) throw new ArgumentNullException(nameof(obj), "位移對象不能是空值！");
        var target = Vector2.zero;
        if (way == WAY_LOWER_RIGHT) target = PositionOf(Main) + _steps[WAY_LOWER_RIGHT];
        else if (way is not (WAY_LOWER_LEFT or WAY_UPPER_LEFT or WAY_UPPER_RIGHT)) Log.Error("不對吧?這不是你該來的地方!小子!");

        var result = Vector2.zero;
        var start = PositionOf(obj);
        var current = start;
        var reach = Vector2.Distance(start, target);
        for (var i = 0; i < Range; i++)
        {
            var candidates = AroundCheck(current)
                .Where(c => Vector2.Distance(c, target) < reach)
                .Distinct()
                .OrderBy(c => Vector2.Distance(c, target))
                .ToList();
            foreach (var c in candidates) Log.Info("判斷可移動的範圍有哪些 " + c + " 移動對象為 " + obj.name);
            if (candidates.Count == 0) continue;
            var first = candidates[0];
            if (IsOpenCell(all, first, obj))
            {
                if (!AlreadyBookPlaceCheck(first)) Move_List.Add(first);
                current = first;
                result = first;
                Log.Info("距離位置最近的可移動座標為 " + first + " 順利通過");
                continue;
            }
            if (check && GearingTargetCheck(all, obj, Main, way, first, Move, Range - i, mage, true).Check) result = Vector2.zero;
            Log.Info("距離位置最近的可移動座標為 " + result + " 目標點有物件了!");
        }
        return result;
    }
}
