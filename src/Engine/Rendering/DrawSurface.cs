namespace Engine;

/// <summary>
/// What the engine draws onto: the window backend implements it; tests use a recording one.
/// Coordinates are screen pixels with the origin at the bottom left, y up.
/// </summary>
public interface IDrawSurface
{
    int width { get; }
    int height { get; }

    void FillRect(Rect rect, Color color);
    void DrawRectOutline(Rect rect, Color color, float thickness);
    void DrawLine(Vector2 from, Vector2 to, Color color, float thickness);

    /// <summary>
    /// Draws a region of a texture (source in texture pixels, origin top-left) into a screen
    /// rectangle, rotated by degrees about the destination's pivot (fractions of its size).
    /// </summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 pivot, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
}
