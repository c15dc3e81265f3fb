using Engine;
using Muro;
using PropertyData;

// Push rules that move the caster: a scatter, or a leap in one bound away from or toward the side
// where most of the units it hit stand.
public partial class MapControl
{
    private const int _SCATTER = 5;

    /// <summary>
    /// Moves <paramref name="obj"/> (the caster) by the rule <paramref name="Move"/>: kind 5 scatters
    /// it; kinds 1 and 2 leap MoveCount cells away from or toward the direction holding most of
    /// <paramref name="HurtList"/> (a tie goes to the higher direction code); any other kind moves
    /// nothing. Only the landing cell has to be open. The landing is booked and the caster marked as
    /// dealt with, like every other landing of the attack. With <paramref name="check"/> false a dry
    /// run books but moves nothing.
    /// </summary>
    public MoveUseReturnCheck Move_Active_M(List<SceneObject> HurtList, List<SceneObject> all, Move_Place Move, SceneObject obj, Magie mage,
        SceneObject ActiveTarget, bool check)
    {
        ArgumentNullException.ThrowIfNull(HurtList);
        ArgumentNullException.ThrowIfNull(Move);
        if (obj == null) throw new ArgumentNullException(nameof(obj), "位移對象不能是空值！");
        using var dry = DryRun(check);
        var result = new MoveUseReturnCheck();
        if (Move.MoveDirection1 == _SCATTER) result.Postion1 = CheckMoveTarget_R(all, obj, Move);
        else
        {
            result = MovePlaceCheckWay(all, obj, MostHitDirection(HurtList, ActiveTarget), Move.MoveDirection1, Move.MoveCount1);
            if (result.Postion1.x != 0 || result.Postion1.y != 0)
            {
                // A landing left unbooked could be taken by a later unit of the same attack.
                Book(obj, result.Postion1);
                MarkMoved(obj);
            }
        }
        if (result.Postion1.x + result.Postion1.y != 0 && check) StartGlide(ActiveTarget, obj, result.Postion1, mage);
        return result;
    }

    /// <summary>The direction code that holds most of <paramref name="hurt"/> as seen from the caster; a tie goes to the higher code, none to 0.</summary>
    private int MostHitDirection(List<SceneObject> hurt, SceneObject caster)
    {
        Span<int> counts = stackalloc int[9];
        foreach (var unit in hurt)
        {
            var code = CheckDirection_N(caster, unit);
            Log.Info("加入了清單為" + unit.name + ", " + code);
            counts[code]++;
        }
        int best = 0, direction = WAY_NONE;
        for (var code = WAY_RIGHT; code <= WAY_UPPER_RIGHT; code++)
        {
            if (counts[code] == 0 || counts[code] < best) continue;
            best = counts[code];
            direction = code;
            Log.Info("目前的最高分為 " + code + ", " + best);
        }
        return direction;
    }

    /// <summary>
    /// The landing of a leap of <paramref name="Mobj"/> of <paramref name="Rang"/> cells away from
    /// (<paramref name="way"/> 1) or toward (2) direction code <paramref name="Direction"/>: the
    /// answer's Postion1 is that cell when it is open, else (0, 0). Cells in between are not looked at.
    /// </summary>
    public MoveUseReturnCheck MovePlaceCheckWay(List<SceneObject> all, SceneObject Mobj, int Direction, int way, int Rang)
    {
        var result = new MoveUseReturnCheck();
        if (Direction is < WAY_RIGHT or > WAY_UPPER_RIGHT || way is not (_PUSH or _PULL)) return result;
        var offset = DirectionStep(Direction) * Rang;
        var candidate = way == _PUSH ? PositionOf(Mobj) - offset : PositionOf(Mobj) + offset;
        if (IsOpenCell(all, candidate, Mobj)) result.Postion1 = candidate;
        else Log.Info("對象在" + _rayWords[Direction] + "，" + (way == _PUSH ? "後退" : "前進") + "不可移動!!");
        return result;
    }
}
