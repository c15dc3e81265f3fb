using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Image = Raylib_cs.Image;

/// <summary>
/// The game's window: frames, drawing in the engine's screen pixels (origin bottom left, y up),
/// text and screenshots. One window per process; draw between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/>. Engine textures are uploaded on their first draw and released with the window.
/// </summary>
public sealed class RaylibWindow : IDrawSurface, IDisposable
{
    private readonly List<Rect> _clips = new();
    // Each upload with the scene that was active when it was made: the scene's textures go with it.
    private readonly List<(Texture texture, Scene scene)> _uploaded = new();
    private int _targetFps;
    private bool _open;

    /// <exception cref="InvalidOperationException">No display can be reached, or the window does not open.</exception>
    public RaylibWindow(int width = 1280, int height = 720, string title = "Sorvenhallow", int targetFps = 60)
    {
        // raylib goes on after its window library failed to start and dies in the drawing set-up.
        if (!DisplayCheck.CanOpenWindow(out var reason)) throw new InvalidOperationException("無法開啟視窗：" + reason);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("無法開啟視窗");
        // Escape is a game key (cancel, back), not a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
        _open = true;
        RaylibInput.Reset();
        ButtonEvents.Install();
        this.targetFps = targetFps;
        text = new RaylibTextRenderer(() => this.height);
    }

    /// <summary>Text drawing in this window.</summary>
    public RaylibTextRenderer text { get; }

    public int width => RL.GetScreenWidth();
    public int height => RL.GetScreenHeight();

    /// <summary>The window cannot be made smaller than this by the player.</summary>
    public void SetMinimumSize(int width, int height) => RL.SetWindowMinSize(width, height);

    /// <summary>Frames per second the loop is held to (0: unlimited).</summary>
    public int targetFps
    {
        get => _targetFps;
        set { _targetFps = value; RL.SetTargetFPS(value); }
    }

    /// <summary>True once the user asked to close the window (its close button).</summary>
    public bool closeRequested => RL.WindowShouldClose();

    /// <summary>The window is minimised: the game is in the background.</summary>
    public bool minimized => RL.IsWindowMinimized();

    /// <summary>Starts a frame; clipping left over from the last one is dropped.</summary>
    public void BeginFrame()
    {
        RL.BeginDrawing();
        _clips.Clear();
        RL.EndScissorMode();
    }

    /// <summary>Shows the frame and waits as long as the target frame rate asks.</summary>
    public void EndFrame() => RL.EndDrawing();

    public void Clear(Color color) => RL.ClearBackground(color.ToRaylib());

    public void FillRect(Rect rect, Color color) => RL.DrawRectangleRec(ToScreen(rect), color.ToRaylib());

    /// <summary>The outline drawn inside <paramref name="rect"/>.</summary>
    public void DrawRectOutline(Rect rect, Color color, float thickness = 1) =>
        RL.DrawRectangleLinesEx(ToScreen(rect), thickness, color.ToRaylib());

    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness = 1) =>
        RL.DrawLineEx(ToScreen(from), ToScreen(to), thickness, color.ToRaylib());

    /// <summary>
    /// Draws the <paramref name="source"/> region (texture pixels, origin top left) into <paramref name="destination"/>,
    /// multiplied by <paramref name="tint"/>, mirrored as asked, and turned <paramref name="rotationDegrees"/>
    /// counter-clockwise about <paramref name="pivot"/> (fractions of the destination, 0,0 its bottom left).
    /// </summary>
    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 pivot, float rotationDegrees, Color tint,
        bool flipX = false, bool flipY = false)
    {
        var src = new Rectangle(source.x, source.y, flipX ? -source.width : source.width, flipY ? -source.height : source.height);
        // raylib puts its origin (measured from the top left, y down) at the destination position.
        var origin = new System.Numerics.Vector2(pivot.x * destination.width, (1 - pivot.y) * destination.height);
        var at = ToScreen(new Vector2(destination.x + pivot.x * destination.width, destination.y + pivot.y * destination.height));
        var dst = new Rectangle(at.X, at.Y, destination.width, destination.height);
        RL.DrawTexturePro(Upload(texture), src, dst, origin, -rotationDegrees, tint.ToRaylib());
    }

    public void DrawTriangleFan(Texture texture, Vector2[] points, Vector2[] uvs, Color tint)
    {
        if (points.Length < 3) return;
        var gpu = Upload(texture);
        var c = tint.ToRaylib();
        // The fan's winding depends on the caller; draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            FanVertex(points, uvs, 0);
            FanVertex(points, uvs, i);
            FanVertex(points, uvs, i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Restricts drawing to <paramref name="rect"/> within any clip already pushed.</summary>
    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0) rect = Intersect(rect, _clips[^1]);
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip 沒有對應的 PushClip");
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
        else RL.EndScissorMode();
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
        ReleaseTextures(null);
        ButtonEvents.Uninstall();
        RL.CloseWindow();
        _open = false;
    }

    /// <summary>
    /// Frees the graphics memory of the textures uploaded while <paramref name="scene"/> was active
    /// (all of them for null). A texture drawn again later is uploaded again.
    /// </summary>
    public void ReleaseTextures(Scene? scene)
    {
        if (!_open) return;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var (texture, owner) = _uploaded[i];
            if (scene != null && !ReferenceEquals(owner, scene)) continue;
            if (texture.backendHandle is Texture2D gpu) RL.UnloadTexture(gpu);
            texture.backendHandle = null;
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>How many textures are on the graphics card now.</summary>
    public int uploadedTextures => _uploaded.Count;

    private unsafe Texture2D Upload(Texture texture)
    {
        if (texture.backendHandle is Texture2D ready) return ready;
        Texture2D gpu;
        if (texture.pixels is { } pixels)
        {
            if (pixels.Length != texture.width * texture.height * 4)
                throw new InvalidDataException($"{texture.name}：像素數量與大小 {texture.width}x{texture.height} 不符");
            fixed (byte* data = pixels)
                gpu = RL.LoadTextureFromImage(new Image { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        else if (texture.fileBytes is { } bytes)
        {
            var image = RL.LoadImageFromMemory(".png", bytes);
            if (image.Data == null) throw new InvalidDataException($"{texture.source}：無法解碼圖片 {texture.name}");
            gpu = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
        }
        else throw new InvalidDataException($"{texture.name}：貼圖沒有像素");
        if (gpu.Id == 0) throw new InvalidOperationException($"{texture.name}：無法上傳貼圖");
        texture.backendHandle = gpu;
        _uploaded.Add((texture, Scenes.activeScene));
        return gpu;
    }

    private void FanVertex(Vector2[] points, Vector2[] uvs, int k)
    {
        Rlgl.TexCoord2f(uvs[k].x, uvs[k].y);
        var p = ToScreen(points[k]);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void ApplyClip(Rect rect)
    {
        int left = (int)MathF.Round(rect.xMin), right = (int)MathF.Round(rect.xMax);
        int top = height - (int)MathF.Round(rect.yMax), bottom = height - (int)MathF.Round(rect.yMin);
        RL.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.xMin, b.xMin), y = MathF.Max(a.yMin, b.yMin);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y));
    }

    // raylib's screen has its origin at the top left with y down.
    private Rectangle ToScreen(Rect r) => new(r.x, height - r.yMax, r.width, r.height);
    private System.Numerics.Vector2 ToScreen(Vector2 p) => new(p.x, height - p.y);
}
