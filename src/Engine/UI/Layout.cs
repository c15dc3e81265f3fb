namespace Engine;

/// <summary>The nine points of a box, row by row from the upper left (0) to the lower right (8).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Sizes a component asks of the layout: minimum, preferred and a share of what is left over.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>Overrides the sizes an object reports to its layout group; a negative value does not override.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    /// <summary>The object is left where it is and not counted by its parent's group.</summary>
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    float ILayoutElement.minWidth => minWidth;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.flexibleWidth => flexibleWidth;
    float ILayoutElement.minHeight => minHeight;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleHeight => flexibleHeight;
}

/// <summary>Padding in canvas units, as whole numbers.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}

/// <summary>Reads the sizes an object asks for, combining its layout components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Sizes(rt, axis).min;
    public static float GetPreferredSize(RectTransform rt, int axis) => Sizes(rt, axis).preferred;
    public static float GetFlexibleSize(RectTransform rt, int axis) => Sizes(rt, axis).flexible;

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    internal static bool IsIgnored(RectTransform rt) =>
        rt.sceneObject.GetComponents<LayoutElement>().Any(e => e.isActiveAndEnabled && e.ignoreLayout);

    /// <summary>
    /// Min, preferred (never below min) and flexible size along an axis, read in one pass: a nested
    /// group measures its children once, not once per size asked.
    /// </summary>
    internal static (float min, float preferred, float flexible) Sizes(RectTransform rt, int axis)
    {
        Size min = new(), preferred = new(), flexible = new();
        foreach (var e in rt.sceneObject.GetComponents<ILayoutElement>())
        {
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            var (m, p, f) = e is LayoutGroup group ? group.Measure(axis)
                : axis == 0 ? (e.minWidth, e.preferredWidth, e.flexibleWidth)
                : (e.minHeight, e.preferredHeight, e.flexibleHeight);
            var overrides = e is LayoutElement;
            min.Add(m, overrides);
            preferred.Add(p, overrides);
            flexible.Add(f, overrides);
        }
        return (min.value, MathF.Max(min.value, preferred.value), flexible.value);
    }

    // A layout element's own value wins over what the other components report; otherwise the
    // largest report counts. Nothing reported is 0.
    private struct Size
    {
        public float value;
        private bool _overridden;

        public void Add(float v, bool overrides)
        {
            if (overrides) { if (v >= 0) { value = v; _overridden = true; } }
            else if (!_overridden) value = MathF.Max(value, v);
        }
    }
}

/// <summary>Arranges the object's active children; children with an ignoring layout element are left alone.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected List<RectTransform> rectChildren
    {
        get
        {
            var list = new List<RectTransform>();
            foreach (var c in transform.Children())
                if (c is RectTransform rt && c.sceneObject.activeInHierarchy && !LayoutUtility.IsIgnored(rt)) list.Add(rt);
            return list;
        }
    }

    /// <summary>Min, preferred and flexible size of the whole group along an axis.</summary>
    protected internal abstract (float min, float preferred, float flexible) Measure(int axis);

    /// <summary>Places the children in the group's current rect.</summary>
    internal abstract void Arrange();

    public float minWidth => Measure(0).min;
    public float preferredWidth => Measure(0).preferred;
    public float flexibleWidth => Measure(0).flexible;
    public float minHeight => Measure(1).min;
    public float preferredHeight => Measure(1).preferred;
    public float flexibleHeight => Measure(1).flexible;

    /// <summary>Fraction along an axis where left-over space goes: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis at an offset from the group's left or top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var s = size ?? child.rect.size.Get(axis);
        var min = child.anchorMin.With(axis, axis == 0 ? 0 : 1);
        var max = child.anchorMax.With(axis, axis == 0 ? 0 : 1);
        var ap = axis == 0 ? pos + s * child.pivot.x : -pos - s * (1 - child.pivot.y);
        child.SetLayout(min, max, child.sizeDelta.With(axis, s), child.anchoredPosition.With(axis, ap));
    }

    protected float InnerSize(int axis) => rectTransform.rect.size.Get(axis) - (axis == 0 ? padding.horizontal : padding.vertical);
    protected float StartPadding(int axis) => axis == 0 ? padding.left : padding.top;
}

/// <summary>Stacks children along one axis with a spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>The group sets its children's width (height) from their layout sizes.</summary>
    public bool childControlWidth = true, childControlHeight = true;
    /// <summary>Children share any space left over beyond their preferred sizes.</summary>
    public bool childForceExpandWidth, childForceExpandHeight;

    protected abstract int mainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private (float min, float pref, float flex) ChildSizes(RectTransform c, int axis)
    {
        var (min, pref, flex) = LayoutUtility.Sizes(c, axis);
        if (Expands(axis)) flex = MathF.Max(flex, 1);
        if (Controls(axis)) return (min, pref, flex);
        var s = c.rect.size.Get(axis);
        return (s, s, flex);
    }

    protected internal override (float min, float preferred, float flexible) Measure(int axis)
    {
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        float min = 0, pref = 0, flex = 0;
        var children = rectChildren;
        foreach (var c in children)
        {
            var (cm, cp, cf) = ChildSizes(c, axis);
            if (axis == mainAxis) { min += cm; pref += cp; flex += cf; }
            else { min = MathF.Max(min, cm); pref = MathF.Max(pref, cp); flex = MathF.Max(flex, cf); }
        }
        if (axis == mainAxis && children.Count > 1) { min += spacing * (children.Count - 1); pref += spacing * (children.Count - 1); }
        return (min + pad, pref + pad, flex);
    }

    internal override void Arrange()
    {
        var children = rectChildren;
        for (var axis = 0; axis < 2; axis++)
        {
            var inner = InnerSize(axis);
            var start = StartPadding(axis);
            var align = AlignmentOnAxis(axis);
            if (axis != mainAxis)
            {
                foreach (var c in children)
                {
                    var (cm, cp, cf) = ChildSizes(c, axis);
                    var size = Mathf.Clamp(inner, cm, cf > 0 ? MathF.Max(inner, cm) : cp);
                    var at = start + (inner - size) * align;
                    if (Controls(axis)) SetChildAlongAxis(c, axis, at, size);
                    else SetChildAlongAxis(c, axis, at + (size - c.rect.size.Get(axis)) * align, null);
                }
                continue;
            }
            var (totalMin, totalPref, totalFlex) = Measure(axis);
            var pad = axis == 0 ? padding.horizontal : padding.vertical;
            totalMin -= pad; totalPref -= pad;
            // Below the preferred total, sizes move from min toward preferred; above it the rest is shared by flexibility.
            var t = totalPref > totalMin ? Mathf.Clamp01((inner - totalMin) / (totalPref - totalMin)) : 1f;
            var extra = inner > totalPref && totalFlex > 0 ? (inner - totalPref) / totalFlex : 0f;
            var used = totalMin + (totalPref - totalMin) * t + (extra > 0 ? inner - totalPref : 0);
            var pos = start + (extra > 0 ? 0 : (inner - used) * align);
            foreach (var c in children)
            {
                var (cm, cp, cf) = ChildSizes(c, axis);
                var size = Mathf.LerpUnclamped(cm, cp, t) + cf * extra;
                var childSize = Controls(axis) ? size : c.rect.size.Get(axis);
                // A child the group does not size sits aligned within its slot.
                SetChildAlongAxis(c, axis, pos + (size - childSize) * align, Controls(axis) ? size : null);
                pos += size + spacing;
            }
        }
    }
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 1;
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 0;
}

/// <summary>Children in cells of one size, filling rows left to right from the top.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint;
    public int constraintCount = 2;

    private int Columns(int count)
    {
        if (count == 0) return 1;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            case Constraint.FixedRowCount: return Math.Max(1, (count + constraintCount - 1) / Math.Max(1, constraintCount));
        }
        var fit = (int)MathF.Floor((InnerSize(0) + spacing.x + 0.001f) / (cellSize.x + spacing.x));
        return Math.Clamp(fit, 1, count);
    }

    protected internal override (float min, float preferred, float flexible) Measure(int axis)
    {
        var n = rectChildren.Count;
        if (axis == 0)
        {
            var cols = constraint == Constraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n);
            var w = padding.horizontal + cols * cellSize.x + Math.Max(0, cols - 1) * spacing.x;
            return (constraint == Constraint.Flexible ? padding.horizontal + cellSize.x : w, w, 0);
        }
        var rows = n == 0 ? 0 : (n + Columns(n) - 1) / Columns(n);
        var h = padding.vertical + rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y;
        return (h, h, 0);
    }

    internal override void Arrange()
    {
        var children = rectChildren;
        var cols = Columns(children.Count);
        var rows = children.Count == 0 ? 0 : (children.Count + cols - 1) / cols;
        var usedW = cols * cellSize.x + Math.Max(0, cols - 1) * spacing.x;
        var usedH = rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y;
        var x0 = StartPadding(0) + (InnerSize(0) - usedW) * AlignmentOnAxis(0);
        var y0 = StartPadding(1) + (InnerSize(1) - usedH) * AlignmentOnAxis(1);
        for (var i = 0; i < children.Count; i++)
        {
            SetChildAlongAxis(children[i], 0, x0 + i % cols * (cellSize.x + spacing.x), cellSize.x);
            SetChildAlongAxis(children[i], 1, y0 + i / cols * (cellSize.y + spacing.y), cellSize.y);
        }
    }
}

/// <summary>Sizes its own rect to what its layout components ask for.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit, verticalFit;

    internal void Fit()
    {
        for (var axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? horizontalFit : verticalFit;
            if (mode == FitMode.Unconstrained) continue;
            var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rectTransform, axis) : LayoutUtility.GetPreferredSize(rectTransform, axis);
            rectTransform.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
        }
    }
}
