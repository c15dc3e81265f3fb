namespace Engine;

/// <summary>
/// Automatic placement for <see cref="Gui"/> controls: vertical groups stack top to bottom,
/// horizontal groups run left to right, each control as large as its text unless a width is
/// given; a text field in a row takes the rest of the row. Groups must be closed in the pass they open.
/// </summary>
public static class GuiLayout
{
    public const float Spacing = 4f;

    private sealed class Group
    {
        public Rect area;
        public bool horizontal;
        public float cursor;
        public float extent;
        public int scrollId = -1;
        public Rect view;
    }

    private static readonly Stack<Group> _groups = new();
    // Groups closed or left open by an earlier pass, reused so that a pass allocates none.
    private static readonly Stack<Group> _spare = new();
    private static readonly Dictionary<int, float> _contentHeights = new();
    private static int _scrolls;

    internal static void Reset(Rect screen)
    {
        while (_groups.TryPop(out var open)) _spare.Push(open);
        _groups.Push(NewGroup(screen, horizontal: false));
        _scrolls = 0;
    }

    private static Group NewGroup(Rect area, bool horizontal, int scrollId = -1, Rect view = default)
    {
        var g = _spare.TryPop(out var spare) ? spare : new Group();
        g.area = area;
        g.horizontal = horizontal;
        g.cursor = 0f;
        g.extent = 0f;
        g.scrollId = scrollId;
        g.view = view;
        return g;
    }

    public static void BeginVertical() => Open(horizontal: false);
    public static void EndVertical() => Close(horizontal: false);
    public static void BeginHorizontal() => Open(horizontal: true);
    public static void EndHorizontal() => Close(horizontal: true);

    public static void Label(string text, GuiStyle? style = null, float? width = null)
    {
        style ??= Gui.skin.label;
        Gui.Label(Next(text, style, width), text, style);
    }

    public static bool Button(string text, GuiStyle? style = null, float? width = null)
    {
        style ??= Gui.skin.button;
        return Gui.Button(Next(text, style, width), text, style);
    }

    public static bool Toggle(bool value, string text, GuiStyle? style = null, float? width = null)
    {
        style ??= Gui.skin.toggle;
        var size = Gui.CalcSize(text, style);
        return Gui.Toggle(Place(width ?? size.x + size.y, size.y), value, text, style);
    }

    /// <summary>A text field as wide as the rest of its row (or its group).</summary>
    public static string TextField(string text, GuiStyle? style = null)
    {
        style ??= Gui.skin.textField;
        var width = MathF.Max(0f, FreeWidth(_groups.Peek()));
        return Gui.TextField(Place(width, Gui.CalcSize("Ag", style).y), text, style);
    }

    /// <summary>
    /// Opens a scroll view as wide as its group and <paramref name="height"/> tall; returns the
    /// position kept in range of the content (measured in the previous pass), moved by the wheel.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scroll, float height)
    {
        var parent = _groups.Peek();
        var id = _scrolls++;
        var o = Origin(parent);
        var view = new Rect(o.x, o.y, FreeWidth(parent), height);
        if (view.Contains(Gui.pointer)) scroll.y -= Input.mouseScrollDelta.y * 20f;
        var content = _contentHeights.GetValueOrDefault(id);
        scroll.y = Mathf.Clamp(scroll.y, 0f, MathF.Max(0f, content - height));
        scroll.x = 0f;
        Gui.PushClip(view);
        _groups.Push(NewGroup(new Rect(view.x, view.y - scroll.y, view.width, float.MaxValue), horizontal: false, id, view));
        return scroll;
    }

    public static void EndScrollView()
    {
        var g = _groups.Pop();
        if (g.scrollId < 0) throw new InvalidOperationException("EndScrollView without BeginScrollView");
        Gui.PopClip();
        _contentHeights[g.scrollId] = MathF.Max(0f, g.cursor - Spacing);
        Advance(_groups.Peek(), g.view.width, g.view.height);
        _spare.Push(g);
    }

    /// <summary>A rectangle of the given size at the group's next place.</summary>
    public static Rect Place(float width, float height)
    {
        var g = _groups.Peek();
        var o = Origin(g);
        Advance(g, width, height);
        return new Rect(o.x, o.y, width, height);
    }

    private static Rect Next(string text, GuiStyle style, float? width)
    {
        var size = Gui.CalcSize(text, style);
        return Place(width ?? size.x, size.y);
    }

    private static Vector2 Origin(Group g) =>
        g.horizontal ? new Vector2(g.area.x + g.cursor, g.area.y) : new Vector2(g.area.x, g.area.y + g.cursor);

    /// <summary>The width left for what comes next: the rest of a row, or a column's whole width.</summary>
    private static float FreeWidth(Group g) => g.horizontal ? g.area.width - g.cursor : g.area.width;

    private static void Advance(Group g, float width, float height)
    {
        g.cursor += (g.horizontal ? width : height) + Spacing;
        g.extent = MathF.Max(g.extent, g.horizontal ? height : width);
    }

    private static void Open(bool horizontal)
    {
        var parent = _groups.Peek();
        var o = Origin(parent);
        _groups.Push(NewGroup(new Rect(o.x, o.y, FreeWidth(parent), parent.area.height), horizontal));
    }

    private static void Close(bool horizontal)
    {
        if (_groups.Count < 2 || _groups.Peek().horizontal != horizontal || _groups.Peek().scrollId >= 0)
            throw new InvalidOperationException($"End{(horizontal ? "Horizontal" : "Vertical")} does not match the group open");
        var g = _groups.Pop();
        var used = MathF.Max(0f, g.cursor - Spacing);
        if (horizontal) Advance(_groups.Peek(), used, g.extent);
        else Advance(_groups.Peek(), g.extent, used);
        _spare.Push(g);
    }
}
