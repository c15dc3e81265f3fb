using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>Reads which glyph an OpenType/TrueType font maps each codepoint to (its cmap table), and glyph advances.</summary>
internal static class OpenTypeCmap
{
    /// <summary>
    /// Every codepoint the font maps to a glyph other than .notdef, from its fullest Unicode subtable
    /// or, when <paramref name="onlyFormat"/> is given, from a subtable of that format.
    /// </summary>
    public static HashSet<int> ReadCodepoints(ReadOnlySpan<byte> font, string name, int? onlyFormat = null) =>
        ReadGlyphs(font, name, onlyFormat).Keys.ToHashSet();

    /// <summary>The glyph index of every codepoint <see cref="ReadCodepoints"/> finds.</summary>
    public static Dictionary<int, int> ReadGlyphs(ReadOnlySpan<byte> font, string name, int? onlyFormat = null)
    {
        var cmap = FindTable(font, "cmap", name);
        var subtable = ChooseSubtable(cmap, name, onlyFormat);
        var format = U16(subtable, 0);
        return format switch
        {
            12 => ReadFormat12(subtable),
            4 => ReadFormat4(subtable),
            _ => throw new InvalidDataException($"{name}：不支援的 cmap 格式 {format}"),
        };
    }

    /// <summary>
    /// A glyph's advance in pixels at <paramref name="size"/> pixels of line height, from the hhea and
    /// hmtx tables, scaled and truncated as the rasteriser does.
    /// </summary>
    public static int ReadAdvance(ReadOnlySpan<byte> font, string name, int glyph, int size)
    {
        var hhea = FindTable(font, "hhea", name);
        var hmtx = FindTable(font, "hmtx", name);
        var lineUnits = (short)U16(hhea, 4) - (short)U16(hhea, 6);
        // Glyphs past the last full metric share its advance.
        var metric = Math.Min(glyph, U16(hhea, 34) - 1);
        return (int)(U16(hmtx, metric * 4) * ((float)size / lineUnits));
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag, string name)
    {
        if (font.Length < 12) throw new InvalidDataException($"{name}：不是字型檔");
        int count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
                return font.Slice((int)U32(record, 8), (int)U32(record, 12));
        }
        throw new InvalidDataException($"{name}：缺少 {tag} 表");
    }

    // Full-repertoire Unicode subtables first, then BMP-only ones.
    private static ReadOnlySpan<byte> ChooseSubtable(ReadOnlySpan<byte> cmap, string name, int? onlyFormat)
    {
        int count = U16(cmap, 2);
        var best = -1;
        var bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            var rank = (U16(record, 0), U16(record, 2)) switch
            {
                (3, 10) or (0, 4) or (0, 6) => 0,
                (3, 1) or (0, 3) => 1,
                _ => int.MaxValue,
            };
            var offset = (int)U32(record, 4);
            var format = U16(cmap, offset);
            if (format != 4 && format != 12 || onlyFormat is { } only && format != only) continue;
            if (rank < bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException($"{name}：沒有 Unicode 字元對應表");
        return cmap[best..];
    }

    private static Dictionary<int, int> ReadFormat12(ReadOnlySpan<byte> table)
    {
        var glyphs = new Dictionary<int, int>();
        var groups = (int)U32(table, 12);
        for (var g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + g * 12, 12);
            var first = (int)U32(group, 0);
            var last = (int)U32(group, 4);
            var glyph = U32(group, 8);
            for (var c = first; c <= last; c++, glyph++)
                if (glyph != 0) glyphs[c] = (int)glyph;
        }
        return glyphs;
    }

    private static Dictionary<int, int> ReadFormat4(ReadOnlySpan<byte> table)
    {
        var glyphs = new Dictionary<int, int>();
        var segments = U16(table, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + s * 2), start = U16(table, starts + s * 2);
            var delta = U16(table, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(table, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(table, rangeOffsetAt + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphs[c] = glyph;
            }
        }
        return glyphs;
    }

    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    private static uint U32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
}
