using System.Text;

namespace Engine;

/// <summary>One line of a laid-out text: a range of the string, its width and its top left corner (y up).</summary>
public readonly record struct TextLine(int start, int length, float width, Vector2 position);

/// <summary>
/// Line breaking and alignment from a per-codepoint advance, independent of any backend.
/// CJK text may break between any two characters, other text only after spaces; a word
/// wider than the box is broken between characters. Closing punctuation never starts a
/// line and opening punctuation never ends one.
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "，。、．：；！？）」』】〕〉》｝］・ー…‥々ゝゞ〜ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.:;!?)]}%";
    private const string NoLineEnd = "（「『【〔〈《｛［([{";

    /// <summary>
    /// Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (each line keeps at
    /// least one character). '\n' always breaks; "\r\n" counts as one break. Spaces where a line wraps are
    /// dropped from both lines. A NUL ends the visible text: what follows it is a hidden marker. Positions are
    /// left at zero; <see cref="Arrange"/> places the lines.
    /// </summary>
    public static List<TextLine> Wrap(string text, Func<int, float> advance, float maxWidth = float.PositiveInfinity)
    {
        var lines = new List<TextLine>();
        Wrap(text, advance, maxWidth, lines);
        return lines;
    }

    /// <summary>As <see cref="Wrap(string, Func{int, float}, float)"/>, into a list of the caller's (emptied first): drawing every frame allocates nothing.</summary>
    public static void Wrap(string text, Func<int, float> advance, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var nul = text.IndexOf('\0');
        if (nul >= 0) text = text[..nul];
        var paragraphStart = 0;
        while (true)
        {
            var end = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = end < 0 ? text.Length : end;
            var contentEnd = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            WrapParagraph(text, paragraphStart, contentEnd, advance, maxWidth, lines);
            if (end < 0) return;
            paragraphStart = end + 1;
        }
    }

    /// <summary>
    /// Places lines in <paramref name="box"/> (y up): each line by its own width across, the block as a whole up
    /// and down. Line n's top is n × lineHeight × lineSpacing below the first; the block ends at the last line's bottom.
    /// </summary>
    public static List<TextLine> Arrange(List<TextLine> lines, Rect box, float lineHeight, float lineSpacing, TextAlign align, TextVerticalAlign verticalAlign)
    {
        var placed = new List<TextLine>(lines);
        ArrangeInPlace(placed, box, lineHeight, lineSpacing, align, verticalAlign);
        return placed;
    }

    /// <summary>As <see cref="Arrange"/>, placing the lines of the list itself.</summary>
    public static void ArrangeInPlace(List<TextLine> lines, Rect box, float lineHeight, float lineSpacing, TextAlign align, TextVerticalAlign verticalAlign)
    {
        var step = lineHeight * lineSpacing;
        var blockHeight = BlockHeight(lines.Count, lineHeight, lineSpacing);
        var top = verticalAlign switch
        {
            TextVerticalAlign.Middle => box.y + (box.height + blockHeight) / 2,
            TextVerticalAlign.Bottom => box.y + blockHeight,
            _ => box.yMax,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = align switch
            {
                TextAlign.Center => box.x + (box.width - line.width) / 2,
                TextAlign.Right => box.xMax - line.width,
                _ => box.x,
            };
            lines[i] = line with { position = new Vector2(x, top - i * step) };
        }
    }

    /// <summary>The size of a block of lines: its widest line by its height.</summary>
    public static Vector2 BlockSize(List<TextLine> lines, float lineHeight, float lineSpacing)
    {
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, line.width);
        return new Vector2(width, BlockHeight(lines.Count, lineHeight, lineSpacing));
    }

    /// <summary>The summed advance of <c>text[start .. start + length]</c>.</summary>
    public static float Measure(string text, int start, int length, Func<int, float> advance)
    {
        var width = 0f;
        foreach (var rune in text.AsSpan(start, length).EnumerateRunes()) width += advance(rune.Value);
        return width;
    }

    private static float BlockHeight(int lineCount, float lineHeight, float lineSpacing) =>
        lineCount == 0 ? 0 : (lineCount - 1) * lineHeight * lineSpacing + lineHeight;

    private static void WrapParagraph(string text, int start, int end, Func<int, float> advance, float maxWidth, List<TextLine> lines)
    {
        var lineStart = start;
        while (true)
        {
            var width = 0f;
            var lastBreak = -1;
            var i = lineStart;
            var overflow = false;
            while (i < end)
            {
                var rune = Rune.GetRuneAt(text, i);
                if (i > lineStart && CanBreakBefore(text, i)) lastBreak = i;
                var w = advance(rune.Value);
                // Spaces may hang past the edge; anything else that does not fit ends the line.
                if (i > lineStart && !Rune.IsWhiteSpace(rune) && width + w > maxWidth)
                {
                    overflow = true;
                    break;
                }
                width += w;
                i += rune.Utf16SequenceLength;
            }
            if (!overflow)
            {
                lines.Add(new TextLine(lineStart, end - lineStart, Measure(text, lineStart, end - lineStart, advance), Vector2.zero));
                return;
            }
            var lineEnd = lastBreak > lineStart ? lastBreak : i;
            var trimmedEnd = lineEnd;
            while (trimmedEnd > lineStart && char.IsWhiteSpace(text[trimmedEnd - 1])) trimmedEnd--;
            lines.Add(new TextLine(lineStart, trimmedEnd - lineStart, Measure(text, lineStart, trimmedEnd - lineStart, advance), Vector2.zero));
            lineStart = lineEnd;
            while (lineStart < end && char.IsWhiteSpace(text[lineStart])) lineStart++;
            if (lineStart == end) return;
        }
    }

    private static bool CanBreakBefore(string text, int index)
    {
        var current = Rune.GetRuneAt(text, index);
        Rune.DecodeLastFromUtf16(text.AsSpan(0, index), out var previous, out _);
        if (Rune.IsWhiteSpace(current)) return false;
        if (Rune.IsWhiteSpace(previous)) return true;
        if (current.IsBmp && NoLineStart.Contains((char)current.Value)) return false;
        if (previous.IsBmp && NoLineEnd.Contains((char)previous.Value)) return false;
        return IsCjk(previous) || IsCjk(current);
    }

    /// <summary>Characters set without spaces between words: CJK ideographs, kana, CJK punctuation and full-width forms.</summary>
    private static bool IsCjk(Rune r)
    {
        var c = r.Value;
        return c is >= 0x2E80 and <= 0x9FFF      // radicals, CJK punctuation, kana, ideographs
            or >= 0xF900 and <= 0xFAFF           // compatibility ideographs
            or >= 0xFF00 and <= 0xFF60           // full-width forms
            or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFF;        // ideograph extensions
    }
}
