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

    /// <summary>
    /// Draws a textured fan: <paramref name="points"/>[0] is the hub, each further pair of points closes a
    /// triangle with it. <paramref name="uvs"/> are texture fractions (0..1, origin top-left), one per point.
    /// </summary>
    void DrawTriangleFan(Texture texture, Vector2[] points, Vector2[] uvs, Color tint);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
}
