namespace Engine;

/// <summary>
/// A small immediate-mode GUI for developer tools. Each frame the host calls <see cref="Run"/>,
/// which calls <see cref="IGuiHandler.OnGui"/> on every active handler in creation order; controls
/// draw and read the pointer in the same call. Rectangles are in screen pixels from the TOP left,
/// y down, as such tools are laid out; drawing converts to the surface's bottom-left origin.
/// </summary>
public static class Gui
{
    private static IDrawSurface? _surface;
    private static ITextRenderer? _text;
    private static int _nextId;
    private static int _pressed = -1;
    private static int _focused = -1;
    private static readonly List<Behaviour> _handlers = new();

    public static GuiSkin skin { get; set; } = new();

    /// <summary>Forgets the pressed and focused controls (a new run).</summary>
    internal static void Reset()
    {
        _nextId = 0;
        _pressed = _focused = -1;
        _surface = null;
        _text = null;
    }

    /// <summary>Runs one GUI pass over every active <see cref="IGuiHandler"/> behaviour.</summary>
    public static void Run(IDrawSurface surface, ITextRenderer text)
    {
        Begin(surface, text);
        // A copy: a handler may switch others on or off; those it switches off are skipped.
        World.current.guiHandlers.CopyTo(_handlers);
        try
        {
            foreach (var b in _handlers)
            {
                if (!b.isActiveAndEnabled) continue;
                try { ((IGuiHandler)b).OnGui(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { _handlers.Clear(); }
        End();
    }

    /// <summary>Starts a pass by hand (tests, tools that draw outside behaviours); <see cref="End"/> closes it.</summary>
    public static void Begin(IDrawSurface surface, ITextRenderer text)
    {
        _surface = surface;
        _text = text;
        _nextId = 0;
        GuiLayout.Reset(new Rect(0, 0, surface.width, surface.height));
    }

    public static void End()
    {
        if (Input.GetMouseButtonUp(0)) _pressed = -1;
        if (Input.GetMouseButtonDown(0) && _focused >= _nextId) _focused = -1;
        _surface = null;
        _text = null;
    }

    /// <summary>The pointer in GUI coordinates (top left, y down).</summary>
    public static Vector2 pointer => new(Input.mousePosition.x, Surface.height - Input.mousePosition.y);

    public static void Label(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= skin.label;
        Background(rect, style);
        Text(rect, text, style);
    }

    /// <summary>True in the frame the pointer is released over the button it was pressed on.</summary>
    public static bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= skin.button;
        var clicked = Press(rect);
        Background(rect, style);
        Text(rect, text, style);
        return clicked;
    }

    /// <summary>A filled rectangle: bars, lines and backgrounds drawn by hand.</summary>
    public static void Box(Rect rect, Color color) => Fill(rect, color);

    /// <summary>A button with no look at all, over an area.</summary>
    public static bool InvisibleButton(Rect rect) => Press(rect);

    public static bool Toggle(Rect rect, bool value, string text, GuiStyle? style = null)
    {
        style ??= skin.toggle;
        if (Press(rect)) value = !value;
        Background(rect, style);
        var box = rect.height - 2 * style.padding;
        var mark = new Rect(rect.x + style.padding, rect.y + style.padding, box, box);
        Fill(mark, new Color(0.15f, 0.15f, 0.15f, 1f));
        if (value) Fill(new Rect(mark.x + box / 4, mark.y + box / 4, box / 2, box / 2), style.textColor);
        Text(new Rect(rect.x + box + style.padding, rect.y, rect.width - box - style.padding, rect.height), text, style);
        return value;
    }

    /// <summary>Takes typed text while focused (a press on it focuses it, a press elsewhere lets go); backspace deletes.</summary>
    public static string TextField(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= skin.textField;
        var id = _nextId++;
        if (Input.GetMouseButtonDown(0) && rect.Contains(pointer)) _focused = id;
        else if (Input.GetMouseButtonDown(0) && _focused == id) _focused = -1;
        if (_focused == id)
        {
            // Backspace reaches a window as a key press, and scripted input may type it as a character.
            for (var n = Input.GetKeyDownCount(Key.Backspace); n > 0 && text.Length > 0; n--) text = text[..^1];
            foreach (var ch in Input.inputString)
            {
                if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
                else if (!char.IsControl(ch)) text += ch;
            }
        }
        Background(rect, style);
        Text(rect, _focused == id ? text + "|" : text, style);
        return text;
    }

    /// <summary>A bar whose thumb covers <paramref name="size"/> of the range from <paramref name="top"/> to <paramref name="bottom"/>, starting at <paramref name="value"/>.</summary>
    public static float VerticalScrollbar(Rect rect, float value, float size, float top, float bottom, GuiStyle? style = null)
    {
        style ??= skin.verticalScrollbar;
        var range = bottom - top;
        var id = _nextId++;
        if (Input.GetMouseButtonDown(0) && rect.Contains(pointer)) _pressed = id;
        if (_pressed == id && Input.GetMouseButton(0) && range != 0f)
            value = Mathf.Clamp(top + (pointer.y - rect.y) / rect.height * range - size / 2, Math.Min(top, bottom), Math.Max(top, bottom) - size);
        Background(rect, style);
        if (range != 0f)
        {
            var start = (value - top) / range;
            Fill(new Rect(rect.x, rect.y + start * rect.height, rect.width, Mathf.Clamp01(size / range) * rect.height), style.textColor);
        }
        return value;
    }

    // ---- drawing in GUI coordinates ----

    private static IDrawSurface Surface => _surface ?? throw new InvalidOperationException("GUI controls are drawn only inside a GUI pass");

    private static bool Press(Rect rect)
    {
        var id = _nextId++;
        var over = rect.Contains(pointer);
        if (Input.GetMouseButtonDown(0) && over) _pressed = id;
        return Input.GetMouseButtonUp(0) && over && _pressed == id;
    }

    internal static Rect ToSurface(Rect r) => new(r.x, Surface.height - r.y - r.height, r.width, r.height);

    internal static void Fill(Rect rect, Color color)
    {
        if (color.a > 0f && rect.width > 0f && rect.height > 0f) Surface.FillRect(ToSurface(rect), color);
    }

    private static void Background(Rect rect, GuiStyle style) => Fill(rect, style.background);

    private static void Text(Rect rect, string text, GuiStyle style)
    {
        if (text.Length == 0 || style.textColor.a <= 0f) return;
        var inner = new Rect(rect.x + style.padding, rect.y + style.padding, rect.width - 2 * style.padding, rect.height - 2 * style.padding);
        _ = Surface;
        _text!.Draw(text, ToSurface(inner), TextStyleOf(style));
    }

    internal static TextStyle TextStyleOf(GuiStyle style) => new(style.script, style.fontSize, style.textColor)
    {
        align = style.alignment,
        verticalAlign = TextVerticalAlign.Middle,
        clip = true,
    };

    /// <summary>The room a text takes in a style, padding included.</summary>
    public static Vector2 CalcSize(string text, GuiStyle style)
    {
        var size = text.Length == 0 ? new Vector2(0, style.fontSize) : (_text ?? throw new InvalidOperationException("no GUI pass is running")).Measure(text, TextStyleOf(style));
        return new Vector2(size.x + 2 * style.padding, MathF.Max(size.y, style.fontSize) + 2 * style.padding);
    }

    internal static void PushClip(Rect rect) => Surface.PushClip(ToSurface(rect));
    internal static void PopClip() => Surface.PopClip();
}
