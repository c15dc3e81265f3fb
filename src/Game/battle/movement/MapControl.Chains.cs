using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Collision code 3: a blocked unit shoves the units lined up ahead of it along, front unit first.
public partial class MapControl
{
    // More look-ups than the longest line of the board needs.
    private const int _CHAIN_PROBES = 11;

    /// <summary>
    /// The push-together branch of the blocked-push resolution. Every unit lined up ahead of
    /// <paramref name="obj"/> along the move joins a chain (an immovable unit or the caster ends it);
    /// each member may go as far as the push still reaches it, and the chain moves front unit first.
    /// The chain with its landings is added to the answer, whose Check tells the walk that the
    /// chain has carried the unit. An immovable <paramref name="obj"/> is named as the answer's
    /// AttackTarget and nothing is shoved.
    /// </summary>
    private void PushTogether(MoveUseReturnCheck answer, List<SceneObject> all, SceneObject obj, SceneObject Main, int way, Move_Place Move,
        Magie mage, bool checkActive)
    {
        Log.Info("確認對象到底是不是我想的那樣" + obj.name);
        if (TargetCounterattackCheck(obj).GearingTarget1 == _COUNTER_IMMOVABLE)
        {
            Log.Info("被打擊對象本身金鋼不動!");
            answer.AttackTarget1 = obj;
            return;
        }

        var chain = new List<MoveUseCatch> { new() { Obj = obj, Way = way, Rang1 = Move.MoveCount1 } };
        var probe = PositionOf(obj);
        var left = Move.MoveCount1;
        for (var i = 0; i < _CHAIN_PROBES; i++)
        {
            var r = RoleCheckUse(all, probe, way, Move, 1);
            // The caster ends the line: every further look-up would meet it again.
            if (ReferenceEquals(r, Main)) break;
            if (r != null)
            {
                if (TargetCounterattackCheck(r).GearingTarget1 == _COUNTER_IMMOVABLE)
                {
                    Log.Info("這裡要演金剛特效");
                    break;
                }
                chain.Add(new MoveUseCatch { Obj = r, Way = way, Rang1 = left });
                probe = new Vector2(r.transform.localPosition.x, r.transform.localPosition.y);
                Log.Info("你的被動沒得迴避喔!!");
                continue;
            }
            var next = GetNextPostion(Main, probe, Move.MoveDirection1);
            if (!IsOpenCell(all, next, obj)) break;
            probe = next;
            left--;
        }

        var members = CheckMoveTarget_BlockMoveTogether(all, Main, obj, OrderChain(chain, Main, Move.MoveDirection1), Move, way, left, mage);
        answer.Listall.Add(new MoveUseList { List = members });
        // A dry run answers as the live run does, so that it books exactly what the live run books.
        foreach (var member in members)
        {
            if (ReferenceEquals(member.Obj, Main) || (member.Postion.x == 0 && member.Postion.y == 0)) continue;
            if (checkActive) StartGlide(Main, member.Obj!, member.Postion, mage);
            answer.Check = true;
        }
    }

    /// <summary>
    /// The chain ordered for moving: farthest from the caster first for a push, nearest first for a
    /// pull, equal distances in probe order, each unit once; empty for any other kind of move.
    /// </summary>
    private List<MoveUseCatch> OrderChain(List<MoveUseCatch> chain, SceneObject caster, int direction)
    {
        var from = PositionOf(caster);
        var once = chain.DistinctBy(m => m.Obj, ReferenceEqualityComparer.Instance);
        return direction switch
        {
            _PUSH => once.OrderByDescending(m => Vector2.Distance(PositionOf(m.Obj!), from)).ToList(),
            _PULL => once.OrderBy(m => Vector2.Distance(PositionOf(m.Obj!), from)).ToList(),
            _ => new List<MoveUseCatch>(),
        };
    }

    /// <summary>
    /// The first unit of <paramref name="all"/>, of either side, standing exactly
    /// <paramref name="Range"/> cells from <paramref name="pos"/> along direction code
    /// <paramref name="way"/> for a push, or against it for a pull; <paramref name="Range"/> 0 finds
    /// the unit on <paramref name="pos"/> itself. None for any other kind of move or code.
    /// </summary>
    public SceneObject? RoleCheckUse(List<SceneObject> all, Vector2 pos, int way, Move_Place Move, int Range)
    {
        ArgumentNullException.ThrowIfNull(all);
        ArgumentNullException.ThrowIfNull(Move);
        if (way is < WAY_RIGHT or > WAY_UPPER_RIGHT || Move.MoveDirection1 is not (_PUSH or _PULL)) return null;
        var cell = BackJump(Move.MoveDirection1, way, Range, pos);
        var push = Move.MoveDirection1 == _PUSH;
        SceneObject? found = null;
        foreach (var o in all)
        {
            if (o == null || !MapUtility.IsRole(o)) continue;
            var p = o.transform.localPosition;
            if (p.x != cell.x || p.y != cell.y) continue;
            found = o;
            break;
        }
        if (push && way == WAY_RIGHT && found != null) Log.Info("加入的角色為" + found.name);
        if (push && way == WAY_ABOVE) Log.Info(found != null ? "有人" + found.name + cell : "沒有人," + cell);
        return found;
    }

    /// <summary>
    /// The cell after <paramref name="Tobj"/> on the way out from the caster <paramref name="Mobj"/>
    /// (a push, <paramref name="MoveDirection"/> 1) or back toward it (a pull, 2), by the signs of
    /// the offset between them; (0, 0) for the caster's own cell or any other kind of move.
    /// </summary>
    public Vector2 GetNextPostion(SceneObject Mobj, Vector2 Tobj, int MoveDirection)
    {
        var m = PositionOf(Mobj);
        var sign = new Vector2(MathF.Sign(Tobj.x - m.x), MathF.Sign(Tobj.y - m.y));
        if (sign.x == 0 && sign.y == 0) return Vector2.zero;
        return MoveDirection switch
        {
            _PUSH => Tobj + sign,
            _PULL => Tobj - sign,
            _ => Vector2.zero,
        };
    }

    /// <summary>
    /// Moves the ordered chain <paramref name="objL"/>: its members leave the blockers list
    /// <paramref name="all"/> (the attack's own list), then each in turn steps along direction code
    /// <paramref name="way"/> as far as its own range and the open cells allow, so each stops at
    /// the latest right behind the landing of the one ahead. Every member's landing is booked, also
    /// when it did not move, and the member marked as dealt with. Returns <paramref name="objL"/>
    /// with the landings set. <paramref name="active"/> is the unit whose push made the chain.
    /// </summary>
    public List<MoveUseCatch> CheckMoveTarget_BlockMoveTogether(List<SceneObject> all, SceneObject Main, SceneObject active, List<MoveUseCatch> objL,
        Move_Place move, int way, int Range, Magie mage)
    {
        ArgumentNullException.ThrowIfNull(all);
        ArgumentNullException.ThrowIfNull(objL);
        ArgumentNullException.ThrowIfNull(move);
        foreach (var member in objL) all.RemoveAll(o => ReferenceEquals(o, member.Obj));
        Log.Info("主要被推動者對象為" + active.name);
        var caster = PositionOf(Main);
        var pull = move.MoveDirection1 == _PULL;
        foreach (var member in objL)
        {
            var unit = member.Obj ?? throw new ArgumentException("推移鏈的成員沒有對象！", nameof(objL));
            Log.Info("推移對象清單" + unit.name);
            var landing = PositionOf(unit);
            if (way is >= WAY_RIGHT and <= WAY_UPPER_RIGHT && move.MoveDirection1 is _PUSH or _PULL)
            {
                var step = pull ? -DirectionStep(way) : DirectionStep(way);
                var who = (pull ? "," : "角色為") + unit.name;
                for (var i = 0; i < member.Rang1; i++)
                {
                    if (pull && !AroundCheck_D(caster, landing))
                    {
                        Log.Info("已經到達了四邊了" + landing);
                        break;
                    }
                    var candidate = landing + step;
                    if (!IsOpenCell(all, candidate, unit))
                    {
                        Log.Info(_wayWords[way] + "預計目標點已經被卡住了" + candidate + who);
                        break;
                    }
                    landing = candidate;
                    Log.Info(_wayWords[way] + "預計目標點順利通過" + landing + who);
                    if (pull && !MainAroundCheck(caster, landing))
                    {
                        Log.Info("過於接近所以不要在移動了");
                        break;
                    }
                }
            }
            Book(unit, landing);
            MarkMoved(unit);
            member.Postion = landing;
        }
        return objL;
    }
}
