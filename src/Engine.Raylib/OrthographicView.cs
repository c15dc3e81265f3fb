namespace Engine.Raylib;

/// <summary>
/// Maps a 2D world to the engine's screen pixels (both y up, screen origin bottom left) for a camera at <see cref="position"/>
/// that sees <see cref="orthographicSize"/> world units from the screen's centre to its top edge.
/// </summary>
public readonly struct OrthographicView
{
    public Vector2 position { get; }
    public float orthographicSize { get; }
    public int screenWidth { get; }
    public int screenHeight { get; }

    public OrthographicView(Vector2 position, float orthographicSize, int screenWidth, int screenHeight)
    {
        if (!(orthographicSize > 0)) throw new ArgumentOutOfRangeException(nameof(orthographicSize), orthographicSize, "正交大小必須大於 0");
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), $"畫面大小無效：{screenWidth}x{screenHeight}");
        this.position = position;
        this.orthographicSize = orthographicSize;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => screenHeight / (2 * orthographicSize);

    /// <summary>The world area on screen.</summary>
    public Rect visibleWorld
    {
        get
        {
            var halfWidth = screenWidth / (2 * pixelsPerUnit);
            return new Rect(position.x - halfWidth, position.y - orthographicSize, 2 * halfWidth, 2 * orthographicSize);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => new(
        screenWidth / 2f + (world.x - position.x) * pixelsPerUnit,
        screenHeight / 2f + (world.y - position.y) * pixelsPerUnit);

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        position.x + (screen.x - screenWidth / 2f) / pixelsPerUnit,
        position.y + (screen.y - screenHeight / 2f) / pixelsPerUnit);
}
