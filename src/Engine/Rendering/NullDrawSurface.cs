/*
 * Every drawing method has an empty body, so callers run their full layout, sorting and culling
 * work while no pixels result.
 */
namespace Engine;

/// <summary>A surface that draws nothing: the frame's cost without a GPU.</summary>
public sealed class NullDrawSurface : IDrawSurface
{
    /// <summary>
    /// The size is fixed and non-zero, so code that divides by it or lays out against it gets
    /// ordinary numbers.
    /// </summary>
    public int width => 1280;
    public int height => 720;
    public void FillRect(Rect rect, Color color) { }
    public void DrawRectOutline(Rect rect, Color color, float thickness) { }
    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness) { }
    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 pivot, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false) { }
    public void DrawTriangleFan(Texture texture, Vector2[] points, Vector2[] uvs, Color tint) { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
