namespace Engine.Raylib;

/// <summary>
/// Packs rectangles into a fixed area in rows ("shelves"): each rectangle goes on the shelf
/// that wastes least height, or opens a new shelf below the last one. New shelves are at least
/// <c>shelfHeight</c> tall so that the small and the tall glyphs of one size share rows.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly List<(int y, int height, int used)> _shelves = new();
    private readonly int _padding;
    private readonly int _shelfHeight;
    private int _nextShelfY;

    public int width { get; }
    public int height { get; }

    public ShelfPacker(int width, int height, int shelfHeight = 0, int padding = 1)
    {
        this.width = width;
        this.height = height;
        _shelfHeight = shelfHeight + padding;
        _padding = padding;
    }

    /// <summary>Finds room for a <paramref name="w"/> × <paramref name="h"/> rectangle; false when the area is full.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        var paddedW = w + _padding;
        var paddedH = h + _padding;
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.height < paddedH || shelf.used + paddedW > width) continue;
            if (best < 0 || shelf.height < _shelves[best].height) best = i;
        }
        var newShelfHeight = Math.Min(Math.Max(paddedH, _shelfHeight), height - _nextShelfY);
        if (best < 0 && paddedW <= width && paddedH <= newShelfHeight)
        {
            _shelves.Add((_nextShelfY, newShelfHeight, 0));
            _nextShelfY += newShelfHeight;
            best = _shelves.Count - 1;
        }
        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        var chosen = _shelves[best];
        x = chosen.used;
        y = chosen.y;
        _shelves[best] = chosen with { used = chosen.used + paddedW };
        return true;
    }
}
