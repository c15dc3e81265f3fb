namespace Engine;

/// <summary>
/// One texture cut into named sprites, shared by everything that draws them (so they are drawn
/// from one texture): a grid of equal cells whose rows are named runs of frames ("Idle_0",
/// "Idle_1", …), and named slices of any size. A settings asset; its sprites load by
/// "sheet path/sprite name" (<c>Resources.Load&lt;Sprite&gt;("Units/Hero_Sheet/Idle_0")</c>).
/// </summary>
public sealed class SpriteSheet : SettingsAsset
{
    public Texture? texture;

    /// <summary>Texture pixels per world unit, for every sprite of the sheet.</summary>
    public float pixelsPerUnit = 100f;

    /// <summary>The pivot of the grid's sprites, as a fraction of the cell (0,0 bottom-left).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The grid's cell size in pixels; rows start at the top of the texture.</summary>
    public Vector2 cellSize;

    /// <summary>The grid's rows, from the top: row r's frames are named "&lt;name&gt;_0" onwards.</summary>
    public List<SpriteRow> rows = new();

    public List<SpriteSlice> slices = new();

    private readonly OrderedDictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>The sprite called <paramref name="spriteName"/>, or null.</summary>
    public Sprite? GetSprite(string spriteName) => _sprites.TryGetValue(spriteName, out var s) ? s : null;

    /// <summary>Every sprite, grid rows first (row by row, frame by frame), then the slices in order.</summary>
    public IEnumerable<Sprite> sprites => _sprites.Values;

    /// <summary>The frames of a grid row, in order (empty when there is no such row).</summary>
    public Sprite[] Frames(string rowName)
    {
        var row = rows.Find(r => r.name == rowName);
        if (row == null) return Array.Empty<Sprite>();
        var frames = new Sprite[row.frames];
        for (var i = 0; i < frames.Length; i++) frames[i] = _sprites[FrameName(rowName, i)];
        return frames;
    }

    public static string FrameName(string rowName, int frame) => rowName + "_" + frame;

    protected internal override void OnLoaded()
    {
        _sprites.Clear();
        if (texture == null) throw new InvalidDataException($"sprite sheet '{name}' names no texture");
        if (pixelsPerUnit <= 0f) throw new InvalidDataException($"sprite sheet '{name}': pixelsPerUnit must be above 0");
        if (rows.Count > 0 && (cellSize.x <= 0f || cellSize.y <= 0f))
            throw new InvalidDataException($"sprite sheet '{name}': a grid needs a cellSize above 0");
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.frames < 1) throw new InvalidDataException($"sprite sheet '{name}': row '{row.name}' has no frames");
            for (var i = 0; i < row.frames; i++)
                Add(FrameName(row.name, i), new Rect(i * cellSize.x, r * cellSize.y, cellSize.x, cellSize.y), pivot);
        }
        foreach (var slice in slices) Add(slice.name, slice.rect, slice.pivot);
    }

    private void Add(string spriteName, Rect rect, Vector2 spritePivot)
    {
        if (spriteName.Length == 0 || spriteName.Contains('/')) throw new InvalidDataException($"sprite sheet '{name}': sprite name '{spriteName}' must be non-empty and hold no '/'");
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f || rect.xMax > texture!.width || rect.yMax > texture.height)
            throw new InvalidDataException($"sprite sheet '{name}': sprite '{spriteName}' ({rect.x} {rect.y} {rect.width} {rect.height}) lies outside the {texture!.width}x{texture.height} texture");
        if (!_sprites.TryAdd(spriteName, new Sprite(name + "/" + spriteName, texture, rect, spritePivot, pixelsPerUnit)))
            throw new InvalidDataException($"sprite sheet '{name}': sprite '{spriteName}' is named twice");
    }
}

/// <summary>A row of a sprite sheet's grid: a run of frames of one animation.</summary>
[Serializable]
public sealed class SpriteRow
{
    public string name = "";
    public int frames = 1;
}

/// <summary>A named region of a sprite sheet (pixels, origin top-left of the texture).</summary>
[Serializable]
public sealed class SpriteSlice
{
    public string name = "";
    public Rect rect;
    public Vector2 pivot = new(0.5f, 0.5f);
}
