using Engine;

namespace Muro;

/// <summary>
/// Turns the movement of its object during a drag into one of four directions. A new direction
/// needs a movement of more than <see cref="dragDelta"/> from a reference point, at more than
/// 45° + <see cref="overAngle"/> from the current direction, so diagonal jitter does not flip it.
/// </summary>
public class DragDirectionDetector : Behaviour, IPointerDownHandler, IDragHandler
{
    private static readonly Dictionary<MoveDirection, float> Angles = new()
    {
        [MoveDirection.Right] = 0f,
        [MoveDirection.Up] = 90f,
        [MoveDirection.Left] = 180f,
        [MoveDirection.Down] = -90f,
    };

    /// <summary>Shortest movement from a reference point that counts (local units).</summary>
    public float dragDelta = 0.5f;
    /// <summary>Degrees added to 45° before the direction may change.</summary>
    public float overAngle = 10f;

    // Reference points (local positions), newest on top.
    private readonly Stack<Vector2> _points = new();
    private MoveDirection _direction = MoveDirection.None;

    /// <summary>Raised with the new direction whenever it changes.</summary>
    public event Action<MoveDirection>? onChanged;

    public MoveDirection direction
    {
        get => _direction;
        set
        {
            if (!Angles.ContainsKey(value)) throw new ArgumentException("方向必須為上下左右！", nameof(value));
            if (value == _direction) return;
            onChanged?.Invoke(value);
            _direction = value;
        }
    }

    public void OnPointerDown(PointerEventData e) => ResetPoints();

    public void OnDrag(PointerEventData e)
    {
        var p = LocalPoint();
        _points.Push(p);
        Vector2? from = null;
        foreach (var q in _points)
            if (Vector2.Distance(p, q) > dragDelta) { from = q; break; }
        if (from is not { } start) return;
        var angle = MathF.Atan2(p.y - start.y, p.x - start.x) * Mathf.Rad2Deg;
        if (_direction != MoveDirection.None && MathF.Abs(Mathf.DeltaAngle(Angles[_direction], angle)) < overAngle + 45) return;
        direction = GetDirection(angle);
        ResetPoints();
    }

    /// <summary>The direction an angle (degrees, -180..180) points in.</summary>
    public static MoveDirection GetDirection(float angle) => Mathf.RoundToInt(angle / 90) switch
    {
        -2 or 2 => MoveDirection.Left,
        -1 => MoveDirection.Down,
        0 => MoveDirection.Right,
        1 => MoveDirection.Up,
        _ => throw new ArgumentException("角度 " + angle + " 都自己算的還會出錯！", nameof(angle)),
    };

    private void ResetPoints()
    {
        _points.Clear();
        _points.Push(LocalPoint());
    }

    private Vector2 LocalPoint()
    {
        var lp = transform.localPosition;
        return new Vector2(lp.x, lp.y);
    }
}
