namespace Engine;

/// <summary>
/// The script a text is set in. Each script has its own face so that shared characters
/// (punctuation, hanzi/kanji) take the forms that script's readers expect.
/// </summary>
public enum FontScript
{
    Latin,
    TraditionalChinese,
    SimplifiedChinese,
    Japanese,
}

public static class FontScripts
{
    /// <summary>The script of a text table's language column: "TW", "EN", "JP" or "CN".</summary>
    public static FontScript ForLanguage(string language) => language switch
    {
        "TW" => FontScript.TraditionalChinese,
        "EN" => FontScript.Latin,
        "JP" => FontScript.Japanese,
        "CN" => FontScript.SimplifiedChinese,
        _ => throw new ArgumentException($"未知的語系：{language}", nameof(language)),
    };
}

/// <summary>Horizontal placement of each line in its box (values match the columns of a nine-way anchor).</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>Vertical placement of the block of lines in its box (values match the rows of a nine-way anchor).</summary>
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>How a text is drawn; make it with the constructor (it sets <see cref="lineSpacing"/> to 1). <see cref="size"/> is the line height in pixels.</summary>
public struct TextStyle
{
    public FontScript script;
    public int size;
    public Color color;
    public TextAlign align;
    public TextVerticalAlign verticalAlign;
    /// <summary>Break lines to fit the box width (CJK between characters, Latin between words).</summary>
    public bool wrap;
    /// <summary>Cut off whatever falls outside the box.</summary>
    public bool clip;
    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float lineSpacing;
    /// <summary>Per UTF-16 character of the text drawn, whether it is slanted; none: all upright (<see cref="TextMarkup"/>).</summary>
    public bool[]? italic;

    public TextStyle(FontScript script, int size, Color color)
    {
        this.script = script;
        this.size = size;
        this.color = color;
        lineSpacing = 1f;
    }
}

/// <summary>
/// Draws and measures text in the screen pixels of <see cref="IDrawSurface"/> (origin bottom left,
/// y up). Lines run downwards from the top of their box. Glyphs land on whole pixels so they stay sharp.
/// </summary>
public interface ITextRenderer
{
    /// <summary>The horizontal advance of one codepoint: the unit wrapping and measuring work in.</summary>
    float Advance(FontScript script, int size, int codepoint);

    /// <summary>The size of <paramref name="text"/> as a block; it wraps at <paramref name="maxWidth"/> when <c>style.wrap</c> is set.</summary>
    Vector2 Measure(string text, in TextStyle style, float maxWidth = float.PositiveInfinity);

    /// <summary>
    /// Draws <paramref name="text"/> so that the block's alignment point sits at <paramref name="position"/>:
    /// its top left by default, its centre with centre/middle alignment. Lines break only at '\n'; nothing is clipped.
    /// </summary>
    void Draw(string text, Vector2 position, in TextStyle style);

    /// <summary>Draws <paramref name="text"/> aligned in <paramref name="box"/>, wrapped and clipped as the style asks.</summary>
    void Draw(string text, Rect box, in TextStyle style);
}
