using Engine;
using Muro;
using PropertyData;

// Moving one unit hit by a skill: straight away from the caster or toward it, cell by cell;
// sideways slides and scatters go to their own cell rules.
public partial class MapControl
{
    // How the step lines name a direction code.
    private static readonly string[] _wayWords = ["", "右方", "第一象限", "下方", "第二象限", "左方", "第三象限", "上方", "第四象限"];

    /// <summary>
    /// Moves <paramref name="obj"/>, hit by <paramref name="ActiveTarget"/>'s skill, by the rule
    /// <paramref name="Move"/>; with <paramref name="check"/> false a dry run books and marks but moves nothing.
    /// </summary>
    public MoveUseReturnCheck Move_Active_T(List<SceneObject> all, Move_Place Move, SceneObject obj, Magie mage, SceneObject ActiveTarget, bool check)
    {
        ArgumentNullException.ThrowIfNull(Move);
        if (obj == null) throw new ArgumentNullException(nameof(obj), "位移對象不能是空值！");
        using var dry = DryRun(check);
        var result = new MoveUseReturnCheck();
        if (ReferenceEquals(obj, ActiveTarget))
        {
            Log.Info("判斷錯誤!");
            return result;
        }
        Log.Info("位移對象非本身");
        Log.Info("取得預計目標位置為" + MovePlaceCheckWay(ActiveTarget, obj, Move.MoveDirection1, Move.MoveCount1));
        switch (Move.MoveDirection1)
        {
            case _PUSH or _PULL:
            {
                var way = CheckDirection_N(ActiveTarget, obj);
                result = CheckMoveTarget_N(all, ActiveTarget, obj, Move, way, Move.MoveCount1, mage, check);
                Log.Info("最終位置為" + result.Postion1);
                if (result.Postion1.x != 0 || result.Postion1.y != 0)
                {
                    Log.Info("初始的判斷因為沒有被卡牆所以還是判斷了!!");
                    if (check) StartGlide(ActiveTarget, obj, result.Postion1, mage);
                }
                else Log.Info("初始的判斷因為有被卡牆所以不判斷了!!");
                return result;
            }
            case _SLIDE_CLOCKWISE or _SLIDE_COUNTER:
            {
                var landing = CheckMoveTarget_S(all, obj, Move, CheckDirection_S(ActiveTarget, obj));
                Log.Info("最終位置為" + landing);
                if (check)
                {
                    StopGlide(obj);
                    obj.transform.localPosition = new Vector3(landing.x, landing.y, 0);
                }
                return result;
            }
            default:
            {
                var landing = CheckMoveTarget_R(all, obj, Move);
                Log.Info("最終位置為 " + landing + " 對象為 " + obj.name);
                if (check) StartGlide(ActiveTarget, obj, landing, mage);
                result.Postion1 = landing;
                return result;
            }
        }
    }

    /// <summary>
    /// The walk of a push (rule direction 1) or a pull (2) of <paramref name="obj"/> along direction
    /// code <paramref name="way"/> for at most <paramref name="Range"/> cells: it stops at the first
    /// cell that is not open, where the blocked-push resolution decides what happens instead, and a
    /// pull stops beside the caster. The landing is booked and the unit marked as dealt with.
    /// </summary>
    public MoveUseReturnCheck CheckMoveTarget_N(List<SceneObject> all, SceneObject Main, SceneObject obj, Move_Place move, int way, int Range, Magie mage, bool check)
    {
        ArgumentNullException.ThrowIfNull(move);
        var result = new MoveUseReturnCheck();
        var cur = PositionOf(obj);
        var pull = move.MoveDirection1 == _PULL;
        if (way is >= 1 and <= 8 && (move.MoveDirection1 is _PUSH or _PULL) && Range >= 1)
        {
            var step = pull ? -DirectionStep(way) : DirectionStep(way);
            var count = 0;
            while (true)
            {
                var caster = PositionOf(Main);
                if (pull && !AroundCheck_D(caster, cur))
                {
                    Log.Info("已經到達了四邊了" + cur);
                    break;
                }
                var candidate = cur + step;
                if (!IsOpenCell(all, candidate, obj))
                {
                    Log.Info(_wayWords[way] + "預計目標點已經被卡住了" + cur);
                    result = GearingTargetCheck(all, obj, Main, way, candidate, move, Range - count, mage, check);
                    if (result.Check) cur = Vector2.zero;
                    break;
                }
                cur = candidate;
                count++;
                Log.Info(_wayWords[way] + "預計目標點順利通過" + cur);
                if (pull && !MainAroundCheck(caster, cur))
                {
                    Log.Info("過於接近所以不要在移動了");
                    break;
                }
                if (count >= Range) break;
            }
        }
        Book(obj, cur);
        MarkMoved(obj);
        result.Postion1 = cur;
        return result;
    }
}
