namespace Engine;

/// <summary>
/// A scroll view: the content rect moves inside a viewport by dragging and by the wheel, keeps
/// moving after a drag with inertia, and is held inside the viewport (clamped, or pulled back
/// elastically). Normalised positions run 0..1: 0 left/bottom, 1 right/top.
/// <see cref="onValueChanged"/> is raised with the normalised position whenever it changes.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The clipping rect the content moves in; the scroll view's own rect when unset.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to settle.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 30f;
    public EventBinding<Vector2> onValueChanged = new();

    /// <summary>Canvas units per second the content is moving at.</summary>
    public Vector2 velocity;

    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _dragging;
    private Vector2? _lastNormalized;

    /// <summary>True from the start to the end of a drag of the content.</summary>
    public bool dragging => _dragging;

    private RectTransform viewRect => viewport != null ? viewport : rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.x, 0); SetNormalized(value.y, 1); }
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(value, 1); }

    private bool Moves(int axis) => axis == 0 ? horizontal : vertical;

    /// <summary>The content's bounds in the viewport's space.</summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        var view = viewRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in content.GetWorldCorners())
        {
            var p = view.InverseTransformPoint(w);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private float Normalized(int axis)
    {
        var view = viewRect.rect;
        var c = ContentBounds();
        var hidden = c.size.Get(axis) - view.size.Get(axis);
        var offset = view.position.Get(axis) - c.position.Get(axis);
        if (hidden <= 0) return offset > 0.001f ? 1 : 0;
        return offset / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        var view = viewRect.rect;
        var c = ContentBounds();
        var hidden = c.size.Get(axis) - view.size.Get(axis);
        var wantMin = view.position.Get(axis) - value * hidden;
        var shift = wantMin - c.position.Get(axis);
        if (MathF.Abs(shift) < 0.001f) return;
        var scale = ContentToViewScale(axis);
        content.anchoredPosition = content.anchoredPosition.With(axis, content.anchoredPosition.Get(axis) + shift / scale);
        UpdatePrevious();
    }

    /// <summary>Viewport units per unit of the content's anchored position (1 unless scaled between).</summary>
    private float ContentToViewScale(int axis)
    {
        var parent = content!.parent;
        if (parent == null) return 1;
        var a = viewRect.InverseTransformPoint(parent.TransformPoint(Vector3.zero));
        var b = viewRect.InverseTransformPoint(parent.TransformPoint(axis == 0 ? Vector3.right : Vector3.up));
        var s = axis == 0 ? b.x - a.x : b.y - a.y;
        return MathF.Abs(s) < 1e-6f ? 1 : s;
    }

    /// <summary>How far the content must move (viewport units) to sit back inside the viewport after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.zero;
        var view = viewRect.rect;
        var c = ContentBounds();
        var offset = Vector2.zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis)) continue;
            var size = c.size.Get(axis);
            var viewSize = view.size.Get(axis);
            var min = c.position.Get(axis) + delta.Get(axis);
            var max = min + size;
            // A content smaller than the viewport counts as viewport-sized around its pivot.
            if (size < viewSize)
            {
                var excess = viewSize - size;
                var pivot = content.pivot.Get(axis);
                min -= excess * pivot;
                max += excess * (1 - pivot);
            }
            var vmin = view.position.Get(axis);
            var vmax = vmin + viewSize;
            if (min > vmin) offset = offset.With(axis, vmin - min);
            else if (max < vmax) offset = offset.With(axis, vmax - max);
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private bool LocalPointer(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.ScreenToWorld(screen, out var world)) return false;
        local = viewRect.InverseTransformPoint(world);
        return true;
    }

    private void MoveContentBy(Vector2 viewDelta)
    {
        var p = content!.anchoredPosition;
        for (var axis = 0; axis < 2; axis++)
            if (Moves(axis)) p = p.With(axis, p.Get(axis) + viewDelta.Get(axis) / ContentToViewScale(axis));
        if (p != content.anchoredPosition) content.anchoredPosition = p;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || e.button != PointerEventData.InputButton.Left || !LocalPointer(e.position, out _pointerStart)) return;
        _contentStart = ViewPosition();
        velocity = Vector2.zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null || !LocalPointer(e.position, out var now)) return;
        var target = _contentStart + (now - _pointerStart);
        var delta = target - ViewPosition();
        var offset = CalculateOffset(delta);
        delta += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewRect.rect;
            for (var axis = 0; axis < 2; axis++)
                if (offset.Get(axis) != 0) delta = delta.With(axis, delta.Get(axis) - RubberDelta(offset.Get(axis), view.size.Get(axis)));
        }
        MoveContentBy(delta);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        // Wheel down (negative) shows what lies below or to the right: the content moves up or left.
        var d = e.scrollDelta;
        if (vertical && !horizontal) { if (MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x; d.x = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = -d.y; d.y = 0; }
        var delta = new Vector2(-d.x, -d.y) * scrollSensitivity;
        if (movementType == MovementType.Clamped) delta += CalculateOffset(delta);
        MoveContentBy(delta);
        velocity = Vector2.zero;
    }

    /// <summary>The content's bounds minimum in viewport space: what drags move.</summary>
    private Vector2 ViewPosition() => ContentBounds().position;

    protected override void LateUpdate()
    {
        if (content == null) return;
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        if (!_dragging && (offset != Vector2.zero || velocity != Vector2.zero) && dt > 0)
        {
            var move = Vector2.zero;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!Moves(axis)) { velocity = velocity.With(axis, 0); continue; }
                var v = velocity.Get(axis);
                if (movementType == MovementType.Elastic && offset.Get(axis) != 0)
                {
                    var step = Mathf.SmoothDamp(0, offset.Get(axis), ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    move = move.With(axis, step);
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    move = move.With(axis, v * dt);
                }
                else v = 0;
                velocity = velocity.With(axis, v);
            }
            if (movementType == MovementType.Clamped) move += CalculateOffset(move);
            MoveContentBy(move);
        }
        if (_dragging && inertia && dt > 0)
        {
            var now = ViewPosition();
            velocity = Vector2.Lerp(velocity, (now - _prevPosition) / dt, dt * 10);
        }
        UpdatePrevious();
    }

    private void UpdatePrevious()
    {
        _prevPosition = ViewPosition();
        var n = normalizedPosition;
        if (_lastNormalized is { } last && MathF.Abs(last.x - n.x) < 1e-5f && MathF.Abs(last.y - n.y) < 1e-5f) return;
        var first = _lastNormalized == null;
        _lastNormalized = n;
        if (!first) onValueChanged.Invoke(n);
    }
}
