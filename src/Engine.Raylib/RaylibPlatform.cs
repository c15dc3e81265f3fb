/*
 * Passes the engine's platform requests on to one window and to raylib, keeping only the audio
 * backend and the DPI itself.
 */
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The platform of the desktop window: its fonts, its size, the desktop's clipboard, raylib's sound.</summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly RaylibWindow _window;

    public RaylibPlatform(RaylibWindow window, IAudioBackend? audio = null)
    {
        _window = window;
        // Without a backend the property still holds an object, so callers need no null check.
        this.audio = audio ?? new SilentAudio();
    }

    public ITextRenderer text => _window.text;
    public IAudioBackend audio { get; }

    public string clipboardText
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value);
    }

    public int screenWidth => _window.width;
    public int screenHeight => _window.height;
    public float screenDpi { get; set; } = 96f;

    public void SetScreenSize(int width, int height) => RL.SetWindowSize(width, height);

    /// <summary>
    /// Textures go by the scene active at upload, so one first drawn under another scene stays.
    /// </summary>
    public void SceneUnloaded(Scene old, Scene next) => _window.ReleaseTextures(old);

    public void ReleaseAll() => _window.ReleaseTextures(null);
}
