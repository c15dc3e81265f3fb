using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's window and its drawing primitives, in screen pixels (origin top left, y down).
/// One window per process; draw between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private int _targetFps;
    private bool _open;

    public RaylibWindow(int width = 1280, int height = 720, string title = "Sorvenhallow", int targetFps = 60)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("無法開啟視窗");
        _open = true;
        this.targetFps = targetFps;
        text = new RaylibTextRenderer();
    }

    /// <summary>Text drawing in this window.</summary>
    public RaylibTextRenderer text { get; }

    public int width => RL.GetScreenWidth();
    public int height => RL.GetScreenHeight();

    /// <summary>Frames per second the loop is held to (0: unlimited).</summary>
    public int targetFps
    {
        get => _targetFps;
        set { _targetFps = value; RL.SetTargetFPS(value); }
    }

    /// <summary>True once the user asked to close the window (close button or Escape).</summary>
    public bool closeRequested => RL.WindowShouldClose();

    public void BeginFrame() => RL.BeginDrawing();

    /// <summary>Shows the frame and waits as long as the target frame rate asks.</summary>
    public void EndFrame() => RL.EndDrawing();

    public void Clear(Color color) => RL.ClearBackground(color.ToRaylib());

    public void FillRect(Rect rect, Color color) => RL.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());

    /// <summary>The outline drawn inside <paramref name="rect"/>.</summary>
    public void DrawRectOutline(Rect rect, Color color, float thickness = 1) =>
        RL.DrawRectangleLinesEx(rect.ToRaylib(), thickness, color.ToRaylib());

    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness = 1) =>
        RL.DrawLineEx(from.ToNumerics(), to.ToNumerics(), thickness, color.ToRaylib());

    /// <summary>
    /// Draws the <paramref name="source"/> region (texture pixels) of <paramref name="texture"/> into
    /// <paramref name="destination"/>, multiplied by <paramref name="tint"/>, mirrored as asked, and
    /// turned <paramref name="rotation"/> degrees clockwise about <paramref name="pivot"/> (pixels from
    /// the destination's top left).
    /// </summary>
    public void DrawTexture(RaylibTexture texture, Rect source, Rect destination, Color tint,
        bool flipX = false, bool flipY = false, float rotation = 0, Vector2 pivot = default)
    {
        var src = new Rectangle(source.x, source.y, flipX ? -source.width : source.width, flipY ? -source.height : source.height);
        // raylib places the pivot at the destination position; shift so the rectangle stays where asked.
        var dst = new Rectangle(destination.x + pivot.x, destination.y + pivot.y, destination.width, destination.height);
        RL.DrawTexturePro(texture.handle, src, dst, pivot.ToNumerics(), rotation, tint.ToRaylib());
    }

    /// <summary>Loads an image file (PNG) as a texture.</summary>
    public RaylibTexture LoadTexture(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"找不到圖檔：{path}", path);
        var texture = RL.LoadTexture(path);
        if (texture.Id == 0) throw new InvalidDataException($"無法讀取圖檔：{path}");
        return new RaylibTexture(texture);
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG at <paramref name="path"/>; call it before <see cref="EndFrame"/>.</summary>
    public void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"無法寫入截圖：{path}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        text.Dispose();
        RL.CloseWindow();
        _open = false;
    }
}
