namespace Engine;

/// <summary>
/// The text renderer UI texts and world texts measure and draw with: the platform's (the window's
/// fonts, or <see cref="FixedAdvanceTextRenderer"/> on the null platform).
/// </summary>
public static class TextRendering
{
    public static ITextRenderer current => Platform.current.text;
}

/// <summary>
/// Measures text without fonts: Latin characters advance half the size, CJK and full-width ones the
/// whole size. Draws nothing; the recording surface extends it to record draws.
/// </summary>
public class FixedAdvanceTextRenderer : ITextRenderer
{
    public float Advance(FontScript script, int size, int codepoint) => AdvanceOf(size, codepoint);

    private static float AdvanceOf(int size, int codepoint) => codepoint >= 0x2E80 ? size : size * 0.5f;

    // Every script advances alike here, so one delegate per size serves every renderer and thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Func<int, float>> _advances = new();
    [ThreadStatic] private static List<TextLine>? _lines;

    public Vector2 Measure(string text, in TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        var advance = _advances.GetOrAdd(style.size, static size => c => AdvanceOf(size, c));
        var lines = _lines ??= new List<TextLine>();
        TextLayout.Wrap(text, advance, style.wrap ? maxWidth : float.PositiveInfinity, lines);
        return TextLayout.BlockSize(lines, style.size, style.lineSpacing);
    }

    public virtual void Draw(string text, Vector2 position, in TextStyle style) { }
    public virtual void Draw(string text, Rect box, in TextStyle style) { }
}
