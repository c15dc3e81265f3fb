using Engine;
using Muro;
using PropertyData;

// Moves that leave the line from the caster: sideways slides round the caster and scatters to a
// random open cell on the eight rays.
public partial class MapControl
{
    private const int _SLIDE_CLOCKWISE = 3, _SLIDE_COUNTER = 4;

    // How the scatter's and the leap's lines name a direction code.
    private static readonly string[] _rayWords = ["", "右方", "右下方", "下方", "左下方", "左方", "左上方", "上方", "右上方"];

    private static readonly string[] _sectorWords = ["", "第一區塊", "第二區塊", "第三區塊", "第四區塊"];

    // The clockwise step of a slide by the sector the unit stands in (y up); counter-clockwise is its opposite.
    private static readonly Vector2[] _clockwise = [new(0, 0), new(0, -1), new(-1, 0), new(0, 1), new(1, 0)];

    /// <summary>
    /// The one-cell step of a slide of kind <paramref name="direction"/> (3 clockwise, 4
    /// counter-clockwise round the caster) for a unit in <paramref name="sector"/>; (0, 0) for any
    /// other kind or sector.
    /// </summary>
    public static Vector2 SlideStep(int direction, int sector)
    {
        if (sector is < SECTOR_RIGHT or > SECTOR_ABOVE) return Vector2.zero;
        return direction switch
        {
            _SLIDE_CLOCKWISE => _clockwise[sector],
            _SLIDE_COUNTER => -_clockwise[sector],
            _ => Vector2.zero,
        };
    }

    /// <summary>
    /// The landing of a slide of <paramref name="obj"/>, which stands in sector <paramref name="way"/>
    /// as seen from the caster: up to MoveCount cells sideways while the cells are open. The landing
    /// is booked; the unit is not marked as dealt with, so from its new cell it goes on blocking.
    /// </summary>
    public Vector2 CheckMoveTarget_S(List<SceneObject> all, SceneObject obj, Move_Place move, int way)
    {
        ArgumentNullException.ThrowIfNull(move);
        var cur = PositionOf(obj);
        var step = SlideStep(move.MoveDirection1, way);
        if (step.x != 0 || step.y != 0)
        {
            var sense = move.MoveDirection1 == _SLIDE_CLOCKWISE ? "順時針" : "逆時針";
            for (var i = 0; i < move.MoveCount1; i++)
            {
                var candidate = cur + step;
                if (!IsOpenCell(all, candidate, obj))
                {
                    Log.Info(sense + "滑動" + _sectorWords[way] + "預計目標點已經被卡住了" + candidate);
                    break;
                }
                cur = candidate;
                Log.Info(sense + "滑動" + _sectorWords[way] + "預計目標點順利通過" + cur);
            }
        }
        Book(obj, cur);
        return cur;
    }

    /// <summary>
    /// The landing of a scatter of <paramref name="obj"/>: one of the open cells up to MoveCount
    /// cells away along the eight rays from its cell (whatever stands between is passed over),
    /// drawn uniformly from the battle's random source; its own cell when none is open. The landing
    /// is booked and the unit marked as dealt with.
    /// </summary>
    public Vector2 CheckMoveTarget_R(List<SceneObject> all, SceneObject obj, Move_Place move)
    {
        ArgumentNullException.ThrowIfNull(move);
        var at = PositionOf(obj);
        var candidates = new List<Vector2>();
        for (var i = 1; i <= move.MoveCount1; i++)
            for (var way = WAY_RIGHT; way <= WAY_UPPER_RIGHT; way++)
            {
                var cell = at + _steps[way] * i;
                if (!IsOpenCell(all, cell, obj))
                {
                    Log.Info(_rayWords[way] + "不可加入內容為:" + cell);
                    continue;
                }
                Log.Info(_rayWords[way] + "可加入內容:" + cell);
                if (!candidates.Contains(cell)) candidates.Add(cell);
            }

        Vector2 landing;
        if (candidates.Count == 0)
        {
            Log.Info("卡死不能動");
            landing = at;
        }
        else
        {
            var n = scatterDraws.Range(0, candidates.Count);
            landing = candidates[n];
            Log.Info("隨機數字為 " + n + " 最終結果為 " + landing);
        }
        Book(obj, landing);
        MarkMoved(obj);
        return landing;
    }
}
