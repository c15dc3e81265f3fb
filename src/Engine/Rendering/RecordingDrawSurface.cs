/*
 * Turns shape, clip and text calls alike into entries appended to one list, so list order is paint
 * order across both roles. Clips restrict nothing here; they are entries like the rest, and a
 * reader must pair them up itself. The list is not emptied between frames, so a caller checking a
 * single frame clears it first.
 */
namespace Engine;

/// <summary>
/// A draw surface and text renderer that keep what was drawn, in order, for headless tests. Text
/// measures like <see cref="FixedAdvanceTextRenderer"/>.
/// </summary>
public sealed class RecordingDrawSurface : FixedAdvanceTextRenderer, IDrawSurface
{
    public enum Kind { Rect, Outline, Line, Texture, Fan, Text, PushClip, PopClip }

    /// <summary>One draw call: its kind, screen rectangle, colour, and the texture or text it drew.</summary>
    public readonly record struct Call(Kind kind, Rect rect, Color color, string what = "", int size = 0);

    public RecordingDrawSurface(int width = 1280, int height = 720) { this.width = width; this.height = height; }

    public int width { get; }
    public int height { get; }
    public List<Call> calls { get; } = new();

    public void FillRect(Rect rect, Color color) => calls.Add(new(Kind.Rect, rect, color));
    public void DrawRectOutline(Rect rect, Color color, float thickness) => calls.Add(new(Kind.Outline, rect, color));

    /// <summary>
    /// Width and height keep their sign to preserve direction: (10, 5) to (4, 9) is stored as x 10,
    /// y 5, width -6, height 4.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness) =>
        calls.Add(new(Kind.Line, new Rect(from.x, from.y, to.x - from.x, to.y - from.y), color));

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 pivot, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false) =>
        calls.Add(new(Kind.Texture, destination, tint, texture.name));

    /// <summary>
    /// Stores the points' bounding box, with the point count in size: (0, 0), (4, 0), (4, 3) give a
    /// 4 by 3 box and size 3. An empty array makes Min throw.
    /// </summary>
    public void DrawTriangleFan(Texture texture, Vector2[] points, Vector2[] uvs, Color tint)
    {
        float x0 = points.Min(p => p.x), y0 = points.Min(p => p.y);
        calls.Add(new(Kind.Fan, new Rect(x0, y0, points.Max(p => p.x) - x0, points.Max(p => p.y) - y0), tint, texture.name, points.Length));
    }

    public void PushClip(Rect rect) => calls.Add(new(Kind.PushClip, rect, default));
    public void PopClip() => calls.Add(new(Kind.PopClip, default, default));

    /// <summary>
    /// Only the anchor position is kept, as a zero-sized rectangle; alignment is not applied to it.
    /// </summary>
    public override void Draw(string text, Vector2 position, in TextStyle style) =>
        calls.Add(new(Kind.Text, new Rect(position.x, position.y, 0, 0), style.color, text, style.size));

    public override void Draw(string text, Rect box, in TextStyle style) => calls.Add(new(Kind.Text, box, style.color, text, style.size));
}
