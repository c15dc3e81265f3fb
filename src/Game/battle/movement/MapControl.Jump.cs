using System.Globalization;
using Engine;
using Muro;
using PropertyData;

// Collision code 2: a blocked unit hops over the block to the first open cell beyond it.
public partial class MapControl
{
    private const int _COUNTER_JUMPER = 2;

    /// <summary>
    /// The jump branch of the blocked-push resolution. An immovable unit does not jump; a jumper
    /// (counter code 2) jumps as far as its counter's MoveCount, any other unit as far as the push
    /// still had to go.
    /// </summary>
    private void JumpOver(MoveUseReturnCheck answer, List<SceneObject> all, SceneObject obj, SceneObject Main, int way, Move_Place Move,
        int LastMove, Magie mage, bool checkActive)
    {
        var counter = TargetCounterattackCheck(obj);
        if (counter.GearingTarget1 == _COUNTER_IMMOVABLE)
        {
            Log.Info("這裡要演金剛特效");
            return;
        }
        int range;
        if (counter.GearingTarget1 == _COUNTER_JUMPER)
        {
            Log.Info("有跳耀被動技能!" + LastMove);
            range = counter.MoveCount1;
        }
        else
        {
            Log.Info("沒有跳耀被動技能!");
            range = LastMove;
        }
        var landing = Jump(Move, Main, mage, way, range, obj, all, LastMove, checkActive);
        if (landing.x != 0 || landing.y != 0)
        {
            answer.Check = true;
            if (!checkActive) answer.Postion1 = landing;
        }
        else Log.Info("這裡要演金剛特效");
    }

    /// <summary>
    /// The jump search: walks up to <paramref name="LastMove"/> cells from the unit's cell along the
    /// move; at the first cell that is not open it looks up to <paramref name="Jump"/> cells beyond
    /// that cell for an open one. Books the landing and, in a live run, starts the unit's glide
    /// there. Returns the landing, or (0, 0) when there is none.
    /// </summary>
    public Vector2 Jump(Move_Place Move, SceneObject Main, Magie mage, int way, int Jump, SceneObject obj, List<SceneObject> all, int LastMove, bool check)
    {
        ArgumentNullException.ThrowIfNull(Move);
        var landing = Vector2.zero;
        var start = PositionOf(obj);
        for (var i = 1; i <= LastMove; i++)
        {
            Log.Info("抓一下問題" + obj.transform.localPosition);
            var c = BackJump(Move.MoveDirection1, way, i, start);
            if (IsOpenCell(all, c, obj))
            {
                Log.Info("後面是空的，往後方移動" + landing + "當前的施放者對象為" + obj.name + "," + (i - 1) + "," + LastMove);
                continue;
            }
            Log.Info("不能移動了，進行跳耀判斷" + Jump);
            for (var k = 1; k <= Jump; k++)
            {
                var t = BackJump(Move.MoveDirection1, way, k, c);
                Log.Info("temppos為" + t + ",格子數為" + k.ToString(CultureInfo.InvariantCulture));
                if (!IsOpenCell(all, t, obj)) continue;
                landing = t;
                Log.Info("可以跳耀");
                break;
            }
            break;
        }
        if (landing.x == 0 && landing.y == 0) return landing;
        Book(obj, landing);
        if (check) StartGlide(Main, obj, landing, mage);
        Log.Info("可以移動" + landing);
        return landing;
    }

    /// <summary>
    /// <paramref name="place"/> moved <paramref name="Range"/> cells along direction code
    /// <paramref name="way"/> for a push (<paramref name="Direction"/> 1) or against it for a pull (2);
    /// (0, 0) itself for any other direction or code.
    /// </summary>
    public static Vector2 BackJump(int Direction, int way, int Range, Vector2 place)
    {
        if (way is < 1 or > 8) return Vector2.zero;
        return Direction switch
        {
            _PUSH => place + DirectionStep(way) * Range,
            _PULL => place - DirectionStep(way) * Range,
            _ => Vector2.zero,
        };
    }
}
