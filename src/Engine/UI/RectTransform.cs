namespace Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), a size delta and an anchored position (the pivot's offset from the
/// anchor reference point). Units are canvas units; the local position follows from these values.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _anchoredPosition;
    private bool _placing;
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    /// <summary>Raised after the rect's width or height changed.</summary>
    public event Action<RectTransform>? dimensionsChanged;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Place(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Place(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Place(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Place(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Place(); } }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = this.size;
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    private Vector2 size => Vector2.Scale(parentSize, _anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 parentSize => parent is RectTransform p ? p.rect.size : Vector2.zero;

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var max = offsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + Vector2.Scale(_sizeDelta, _pivot);
            Place();
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var min = offsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + Vector2.Scale(_sizeDelta, _pivot);
            Place();
        }
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var i = (int)axis;
        var d = _sizeDelta;
        var target = value - parentSize.Get(i) * (_anchorMax.Get(i) - _anchorMin.Get(i));
        _sizeDelta = i == 0 ? new Vector2(target, d.y) : new Vector2(d.x, target);
        Place();
    }

    /// <summary>Sets the layout values at once (layout groups drive their children this way).</summary>
    internal void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _sizeDelta = sizeDelta; _anchoredPosition = anchoredPosition;
        Place();
    }

    /// <summary>Stretches the rect over the whole parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.zero;
        _anchorMax = Vector2.one;
        _sizeDelta = Vector2.zero;
        _anchoredPosition = Vector2.zero;
        Place();
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four world corners into <paramref name="corners"/> (four long), in the order of <see cref="GetWorldCorners()"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The axis-aligned bounds of the world corners (x, y).</summary>
    public Rect worldRect
    {
        get
        {
            var c = GetWorldCorners();
            float x0 = c.Min(p => p.x), x1 = c.Max(p => p.x), y0 = c.Min(p => p.y), y1 = c.Max(p => p.y);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when a world point lies inside the rect (z ignored).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return rect.Contains(new Vector2(local.x, local.y));
    }

    private Vector2 anchorReference
    {
        get
        {
            if (parent is not RectTransform p) return Vector2.zero;
            var pr = p.rect;
            var a = new Vector2(Mathf.LerpUnclamped(_anchorMin.x, _anchorMax.x, _pivot.x), Mathf.LerpUnclamped(_anchorMin.y, _anchorMax.y, _pivot.y));
            return new Vector2(pr.x + pr.width * a.x, pr.y + pr.height * a.y);
        }
    }

    /// <summary>Puts the local position where the layout values say, then reports a size change.</summary>
    internal void Place()
    {
        World.current.layoutDirty = true;
        var want = anchorReference + _anchoredPosition;
        var lp = localPosition;
        if (lp.x != want.x || lp.y != want.y)
        {
            _placing = true;
            try { localPosition = new Vector3(want.x, want.y, lp.z); }
            finally { _placing = false; }
        }
        CheckDimensions();
    }

    private void CheckDimensions()
    {
        var s = size;
        if (s.x == _lastSize.x && s.y == _lastSize.y) return;
        _lastSize = s;
        if (sceneObject.isTemplateObject) return;
        dimensionsChanged?.Invoke(this);
        foreach (var b in sceneObject.GetComponents<UIBehaviour>())
            if (b.isActiveAndEnabled) World.Safe(b, static x => x.CallRectTransformDimensionsChange());
    }

    protected override void OnChildrenChanged() => World.current.layoutDirty = true;

    protected override void OnTransformChanged()
    {
        World.current.layoutDirty = true;
        // Moved by hand (position, Translate): the anchored position follows.
        if (!_placing)
        {
            var lp = localPosition;
            _anchoredPosition = new Vector2(lp.x, lp.y) - anchorReference;
        }
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        OnTransformChanged();
        UIBehaviour.NotifyCanvasHierarchyChanged(sceneObject);
    }

    protected internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _sizeDelta = r._sizeDelta; _anchoredPosition = r._anchoredPosition;
        }
        else OnTransformChanged();
    }
}

internal static class VectorAxis
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.x : v.y;
    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.y) : new Vector2(v.x, value);
}
