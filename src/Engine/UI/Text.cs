namespace Engine;

/// <summary>
/// A UI text: a string drawn in its rect with a script's face, a size in canvas units, a colour,
/// a nine-way alignment and a line spacing. Best fit picks the largest size within a range that
/// fits the rect. <see cref="textSet"/> is raised when code assigns a different string.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    public enum HorizontalWrap { Wrap, Overflow }
    public enum VerticalWrap { Overflow, Truncate }

    [SerializeField] private string _text = "";
    public FontScript font = FontScript.Latin;
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public HorizontalWrap horizontalOverflow = HorizontalWrap.Wrap;
    /// <summary>Truncate cuts off what falls outside the rect.</summary>
    public VerticalWrap verticalOverflow = VerticalWrap.Overflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Read the text's markup (<see cref="TextMarkup"/>): its marks are not shown, its italic runs are slanted.</summary>
    public bool supportRichText;

    // The text as shown, worked out again only when the text or the markup setting changed.
    private (string text, bool rich) _shownFor;
    private string _shown = "";
    private bool[]? _italic;

    /// <summary>Raised after <see cref="text"/> was assigned a different string.</summary>
    public event Action<Text>? textSet;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            World.current.layoutDirty = true;
            textSet?.Invoke(this);
        }
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => Measure(fontSize, float.PositiveInfinity).x;
    public float preferredHeight => Measure(fontSize, rectTransform.rect.width).y;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    // What the last fit was worked out from; it is worked out again only when one of these changed.
    private (string text, Vector2 box, FontScript font, int min, int max, float spacing, HorizontalWrap wrap, ITextRenderer renderer) _fitFor;
    private int _fitted;

    /// <summary>The size best fit settles on for the current rect (the set size without best fit).</summary>
    public int fittedFontSize
    {
        get
        {
            if (!resizeTextForBestFit) return fontSize;
            var box = rectTransform.rect.size;
            var inputs = (_text, box, font, resizeTextMinSize, resizeTextMaxSize, lineSpacing, horizontalOverflow, TextRendering.current);
            if (ReferenceEquals(_fitFor.text, _text) && _fitFor.box == box && _fitFor.font == font && _fitFor.min == resizeTextMinSize
                && _fitFor.max == resizeTextMaxSize && _fitFor.spacing == lineSpacing && _fitFor.wrap == horizontalOverflow
                && ReferenceEquals(_fitFor.renderer, inputs.Item8)) return _fitted;
            _fitFor = inputs;
            int lo = Math.Min(resizeTextMinSize, resizeTextMaxSize), hi = resizeTextMaxSize;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                var m = Measure(mid, box.x);
                if (m.y <= box.y + 0.01f && m.x <= box.x + 0.01f) lo = mid;
                else hi = mid - 1;
            }
            return _fitted = lo;
        }
    }

    private Vector2 Measure(int size, float width)
    {
        var style = Style(size, color);
        return TextRendering.current.Measure(Shown(), style, width);
    }

    // The text without its marks when markup is read (the text itself otherwise).
    private string Shown()
    {
        if (!supportRichText) return _text;
        if (!ReferenceEquals(_shownFor.text, _text) || !_shownFor.rich)
        {
            _shown = TextMarkup.Strip(_text, out _italic);
            _shownFor = (_text, true);
        }
        return _shown;
    }

    private TextStyle Style(int size, Color c) => new(font, size, c)
    {
        italic = supportRichText ? Italic() : null,
        align = (TextAlign)((int)alignment % 3),
        verticalAlign = (TextVerticalAlign)((int)alignment / 3),
        lineSpacing = lineSpacing,
        wrap = horizontalOverflow == HorizontalWrap.Wrap,
        clip = verticalOverflow == VerticalWrap.Truncate,
    };

    internal override void Draw(in UIDrawContext ctx)
    {
        var tint = DrawColor(ctx.alpha);
        if (_text.Length == 0 || tint.a <= 0) return;
        ctx.text.Draw(Shown(), ScreenBox(ctx, out var scale), Style(ScaledSize(scale), tint));
    }

    /// <summary>The lines as <see cref="Draw"/> places them on screen, for drawing over them (a caret, a selection).</summary>
    internal TextPlacement Place(in UIDrawContext ctx)
    {
        var box = ScreenBox(ctx, out var scale);
        var style = Style(ScaledSize(scale), color);
        var renderer = ctx.text;
        Func<int, float> advance = c => renderer.Advance(style.script, style.size, c);
        var lines = TextLayout.Wrap(_text, advance, style.wrap ? box.width : float.PositiveInfinity);
        lines = TextLayout.Arrange(lines, box, style.size, style.lineSpacing, style.align, style.verticalAlign);
        return new TextPlacement(_text, lines, style.size, scale, advance);
    }

    private bool[]? Italic()
    {
        Shown();
        return _italic;
    }

    private Rect ScreenBox(in UIDrawContext ctx, out float scale)
    {
        var box = ctx.ScreenRect(rectTransform);
        var h = rectTransform.rect.height;
        scale = h > 0 ? box.height / h : 1f;
        return box;
    }

    private int ScaledSize(float scale) => Math.Max(1, (int)MathF.Round(fittedFontSize * scale));
}

/// <summary>A text's lines on screen (y up): the line height and canvas scale they were drawn at, and the advance that measured them.</summary>
internal readonly record struct TextPlacement(string text, List<TextLine> lines, float lineHeight, float scale, Func<int, float> advance)
{
    /// <summary>The line holding character index <paramref name="index"/> (a wrapped space belongs to the line before it).</summary>
    public TextLine LineAt(int index)
    {
        var line = lines[0];
        foreach (var l in lines)
            if (l.start <= index) line = l;
        return line;
    }

    /// <summary>The screen x of the edge before character <paramref name="index"/> on <paramref name="line"/>.</summary>
    public float XAt(TextLine line, int index) =>
        line.position.x + TextLayout.Measure(text, line.start, Math.Clamp(index - line.start, 0, line.length), advance);
}
