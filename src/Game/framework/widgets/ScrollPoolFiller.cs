using Engine;

namespace Muro;

/// <summary>
/// A virtualised vertical list on a scroll view's content: only the rows within the viewport (and
/// <see cref="buffer"/> above and below it) exist; the layout group's top and bottom padding stand
/// for the rest, so the content is as tall as the whole list. Rows are reused as the view scrolls,
/// and <see cref="filler"/> fills each row for its index.
/// </summary>
public class ScrollPoolFiller : Behaviour
{
    private sealed class Row
    {
        public Row(SceneObject obj) { this.obj = obj; }
        public readonly SceneObject obj;
        /// <summary>-1 while free (inactive, ready for reuse).</summary>
        public int index = -1;
    }

    private static readonly Action<SceneObject, int> Nothing = (_, _) => { };

    /// <summary>Distance above and below the viewport within which rows are made in advance.</summary>
    public float buffer;
    /// <summary>The row template; its minimum height is every row's height.</summary>
    public LayoutElement? prefab;
    /// <summary>Fills a row for an index; the owner sets it before <see cref="Fill"/>.</summary>
    [NonSerializedField] public Action<SceneObject, int>? filler = Nothing;

    private RectTransform? _content;
    private RectTransform? _viewport;
    private VerticalLayoutGroup? _layout;
    private LayoutElement? _template;
    private readonly List<Row> _rows = new();

    /// <summary>Number of rows of the list.</summary>
    public int total { get; private set; }
    /// <summary>Index of the first existing row; -1 when none exist.</summary>
    public int min { get; private set; } = -1;
    /// <summary>Index of the last existing row; -1 when none exist.</summary>
    public int max { get; private set; } = -1;

    /// <summary>Shows a list of <paramref name="total"/> rows from the current scroll position.</summary>
    public void Fill(int total)
    {
        if (total < 0) throw new ArgumentException("項目總量不能是負值！", nameof(total));
        if (prefab == null) throw new ArgumentNullException(nameof(prefab), "項目 Prefab 不能是空值！");
        Initialize();
        Clear(prefab != _template);
        _template = prefab;
        this.total = total;
        UpdateLayout(default);
    }

    /// <summary>Empties the list; with <paramref name="destroy"/> the row objects go as well.</summary>
    public void Clear(bool destroy = false)
    {
        if (_content == null) return;
        total = 0;
        min = max = -1;
        SetPadding(0, 0);
        foreach (var row in _rows)
            if (row.index >= 0) Free(row);
        if (!destroy) return;
        foreach (var row in _rows) Destroy(row.obj);
        _rows.Clear();
    }

    /// <summary>Follows the scroll position (subscribed to the scroll view; the value is not used).</summary>
    public void UpdateLayout(Vector2 value)
    {
        if (total == 0 || _content == null) return;
        var (newMin, newMax, top, bottom) = CalculateLayout();
        if (newMin == min && newMax == max) return;
        ReleaseOuters(newMin, newMax);
        for (var i = Math.Min(min - 1, newMax); i >= newMin; i--) RequireAt(i, true);
        for (var i = Math.Max(max + 1, newMin); i <= newMax; i++) RequireAt(i, false);
        min = newMin;
        max = newMax;
        SetPadding(top, bottom);
    }

    private void Initialize()
    {
        if (_content != null) return;
        var scroll = GetComponentInParent<ScrollRect>(true) ?? throw new MissingComponentException("未找到 ScrollRect 捲軸控件！");
        if (scroll.content == null || scroll.content != transform) throw new InvalidProgramException("此組件需在 ScrollRect.content 身上！");
        var viewport = transform.parent as RectTransform;
        if (viewport == null || (scroll.viewport != null ? scroll.viewport : scroll.rectTransform) != viewport)
            throw new InvalidProgramException("此組件需在 ScrollRect.viewport 之下！");
        var layout = GetComponent<VerticalLayoutGroup>() ?? throw new MissingComponentException("未找到 VerticalLayoutGroup 排版控件！");
        scroll.onValueChanged.AddListener(UpdateLayout);
        _viewport = viewport;
        _layout = layout;
        _content = (RectTransform)transform;
    }

    private (int min, int max, int top, int bottom) CalculateLayout()
    {
        var step = _template!.minHeight + _layout!.spacing;
        var y = _content!.anchoredPosition.y;
        var first = Math.Clamp((int)MathF.Floor((y - buffer) / step), 0, total - 1);
        var last = Math.Clamp((int)MathF.Floor((y + _viewport!.rect.height + buffer) / step), first, total - 1);
        return (first, last, Mathf.RoundToInt(step * first), Mathf.RoundToInt(step * (total - last - 1)));
    }

    private void ReleaseOuters(int newMin, int newMax)
    {
        foreach (var row in _rows)
            if (row.index >= 0 && (row.index < newMin || row.index > newMax)) Free(row);
    }

    private void RequireAt(int index, bool first)
    {
        var row = _rows.FirstOrDefault(r => r.index < 0);
        if (row == null)
        {
            row = new Row(Instantiate(_template!.sceneObject, _content, false));
            _rows.Add(row);
        }
        row.index = index;
        row.obj.SetActive(true);
        if (first) row.obj.transform.SetAsFirstSibling();
        else row.obj.transform.SetAsLastSibling();
        filler?.Invoke(row.obj, index);
    }

    private static void Free(Row row)
    {
        row.obj.SetActive(false);
        row.index = -1;
    }

    private void SetPadding(int top, int bottom)
    {
        var p = _layout!.padding;
        p.left = p.right = 0;
        p.top = top;
        p.bottom = bottom;
    }
}
