namespace Engine;

/// <summary>
/// What the engine needs of the machine it runs on: text measuring and drawing, the clipboard,
/// sound, the screen, and the graphics memory it holds. The program picks one when it starts:
/// the window backend's, or <see cref="NullPlatform"/> for headless runs and tests.
/// </summary>
public interface IPlatform
{
    ITextRenderer text { get; }
    IAudioBackend audio { get; }
    string clipboardText { get; set; }
    int screenWidth { get; }
    int screenHeight { get; }
    float screenDpi { get; set; }

    /// <summary>Resizes the screen (the window, or the headless screen).</summary>
    void SetScreenSize(int width, int height);

    /// <summary>A scene was replaced: graphics resources it brought in may be let go.</summary>
    void SceneUnloaded(Scene old, Scene next);

    /// <summary>Lets go of every graphics resource (the world ended, or the cache was emptied).</summary>
    void ReleaseAll();
}

/// <summary>
/// The platform of headless runs: a screen of a set size, text measured at fixed advances and
/// drawn nowhere, a clipboard in memory, no sound.
/// </summary>
public sealed class NullPlatform : IPlatform
{
    public int width = 1280, height = 720;

    public ITextRenderer text { get; set; } = new FixedAdvanceTextRenderer();
    public IAudioBackend audio { get; set; } = new SilentAudio();
    public string clipboardText { get; set; } = "";
    public int screenWidth => width;
    public int screenHeight => height;
    public float screenDpi { get; set; } = 96f;

    public void SetScreenSize(int width, int height) { this.width = width; this.height = height; }
    public void SceneUnloaded(Scene old, Scene next) { }
    public void ReleaseAll() { }
}

/// <summary>The platform the engine runs on (the null platform until the program picks another).</summary>
public static class Platform
{
    private static IPlatform _current = new NullPlatform();

    public static IPlatform current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
