using Engine;
using Engine.Raylib;

namespace Desktop;

/// <summary>
/// The desktop entry: one window, the engine host stepped once per frame with the real frame
/// time, starting on the app's first scene, from which the boot leads to the main menu. The
/// options (<see cref="LaunchOptions"/>) are checked before anything starts; a failure ends the
/// program with one line on the console (and in the window, when one is open) and a non-zero exit
/// code, its stack trace only with "--trace".
/// </summary>
public static class Program
{
    /// <summary>The app's first scene; it hands over to the boot.</summary>
    public const string FirstScene = "Launch";

    /// <summary>The line printed after the first frame that drew the main menu's scene, still under the boot's screen (seconds since the process started, the frame).</summary>
    public const string MenuDrawnFormat = "main menu drawn: {0:0.000} s after start, frame {1}";

    /// <summary>The line printed once the boot has reached the main menu (seconds since the process started, the frame).</summary>
    public const string MenuReachedFormat = "main menu reached: {0:0.000} s after start, frame {1}";

    /// <summary>The exit code of a run that could not start or stopped on an error.</summary>
    public const int Failed = 1;

    /// <summary>Preference keys of the window size the player left it at.</summary>
    public const string WidthKey = "windowWidth", HeightKey = "windowHeight";

    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options == null) return exitCode;
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine(reason);
            return Failed;
        }
        string? scratch = null;
        try
        {
            // A scene chosen by name is a developer's or a test's run: it never touches the player's saves.
            if (options.data != null) Application.persistentDataPath = Path.GetFullPath(options.data);
            else if (options.sceneGiven) Application.persistentDataPath = scratch = Path.Combine(Path.GetTempPath(), "sorvenhallow-scene-" + Guid.NewGuid().ToString("N"));
            return Run(options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(e, options.trace);
            return Failed;
        }
        finally
        {
            if (scratch != null && Directory.Exists(scratch))
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException) { }
        }
    }

    private static int Run(LaunchOptions options)
    {
        RegisterContentTypes();
        // Scene files name the game's component types: load its assembly before the first scene.
        Startup.Run(typeof(Muro.GameAssembly).Assembly);
        var clock = new StopwatchClock();
        // Each run of the game draws its own numbers; tests and replays give a seed.
        var host = new Host(clock, (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32);
        using var window = new RaylibWindow(Remembered(WidthKey, 1280, MinWidth), Remembered(HeightKey, 720, MinHeight));
        window.SetMinimumSize(MinWidth, MinHeight);
        using var audio = new RaylibAudio();
        WindowFrame.Attach(window, audio);

        var frame = 1;
        var menuDrawn = false;
        var menuReported = false;
        try
        {
            Boot(options.scene, options.accountServer);
            var last = clock.now;
            for (; !window.closeRequested && !Application.quitRequested; frame++)
            {
                var now = clock.now;
                var done = frame == options.frames;
                WindowFrame.Run(window, host, (float)(now - last), done ? options.screenshot : null);
                last = now;
                audio.Update();
                if (!menuDrawn && Scenes.activeScene.name == Muro.SceneSwitcher.MAIN_SCENE)
                {
                    menuDrawn = true;
                    Console.WriteLine(SinceStart(MenuDrawnFormat, frame));
                }
                if (!menuReported && MenuReached())
                {
                    menuReported = true;
                    Console.WriteLine(SinceStart(MenuReachedFormat, frame));
                }
                if (done) break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(e, options.trace);
            ShowFailure(window, e.Message, options.frames is { } n ? Math.Max(1, n - frame) : null, options.screenshot);
            return Failed;
        }
        Preferences.SetInt(WidthKey, window.width);
        Preferences.SetInt(HeightKey, window.height);
        Preferences.Save();
        return 0;
    }

    /// <summary>The developer scene of every widget: "--scene Gallery", or its button in the developer overlay.</summary>
    public const string GalleryScene = "Gallery";

    /// <summary>The login panel on its own: "--scene Login" starts without an account and makes one there.</summary>
    public const string LoginScene = "Login";

    /// <summary>
    /// Starts a run on a fresh host: stand-ins for the story scenes without a file, the account
    /// server's client when <paramref name="serverUrl"/> names one (the offline client otherwise),
    /// then the scene. The first scene and "GameStart" run the boot (the login panel until an
    /// account exists, the connect, the main menu); any other scene is a run of that scene alone
    /// (<see cref="SceneRun"/>).
    /// </summary>
    public static void Boot(string scene, string? serverUrl = null)
    {
        Muro.GameDebugger.tests.TryAdd(GalleryScene, () => Muro.SceneSwitcher.Goto(GalleryScene));
        UnbuiltScene.RegisterAll();
        if (serverUrl != null) AccountServerOption.Use(serverUrl);
        if (RunsBoot(scene)) Scenes.LoadSceneNow(scene);
        else SceneRun.Start(scene);
        ReturnButton.Create(Muro.SceneSwitcher.MAIN_SCENE);
    }

    /// <summary>True for the scenes a run starts the boot from.</summary>
    public static bool RunsBoot(string scene) => scene is FirstScene or Muro.SceneSwitcher.INIT_SCENE;

    /// <summary>The main menu is the active scene and the boot's screen is gone.</summary>
    public static bool MenuReached() =>
        Scenes.activeScene.name == Muro.SceneSwitcher.MAIN_SCENE && !Muro.SceneSwitcher.going && Muro.ComponentFinder<Muro.GameStarter>.Find().Length == 0;

    /// <summary>Registers the component types scene files name: the game's and the desktop's own.</summary>
    public static void RegisterContentTypes()
    {
        Muro.GameAssembly.RegisterContentTypes();
        ContentTypes.Register(typeof(Program).Assembly);
    }

    private static string SinceStart(string format, int frame) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds, frame);

    private static int Remembered(string key, int fallback, int least) => Math.Clamp(Preferences.GetInt(key, fallback), least, 16384);

    /// <summary>The failure as one line; the whole exception only when asked for.</summary>
    private static void Report(Exception e, bool trace)
    {
        Console.Error.WriteLine("Sorvenhallow stopped: " + OneLine(e.Message));
        if (trace) Console.Error.WriteLine(e);
        else Console.Error.WriteLine("(run with --trace for the details)");
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Shows the failure in the window until the player closes it or presses a key or button;
    /// a run of <paramref name="frames"/> frames stops after them, saving the last as asked.
    /// </summary>
    private static void ShowFailure(RaylibWindow window, string message, int? frames, string? screenshot)
    {
        var text = OneLine(message);
        var title = new TextStyle(FontScript.TraditionalChinese, 30, Color.FromBytes(0xF2, 0xB8, 0x6B)) { align = TextAlign.Center };
        var body = new TextStyle(FontScript.TraditionalChinese, 22, Color.white) { wrap = true, align = TextAlign.Center };
        var hint = new TextStyle(FontScript.TraditionalChinese, 18, Color.FromBytes(0x8F, 0x96, 0xB0)) { align = TextAlign.Center };
        for (var left = frames ?? int.MaxValue; left > 0 && !window.closeRequested; left--)
        {
            window.BeginFrame();
            window.Clear(WindowFrame.defaultBackground);
            float w = window.width, h = window.height;
            window.text.Draw("Sorvenhallow stopped", new Rect(40, h * 0.62f, w - 80, 40), title);
            window.text.Draw(text, new Rect(60, h * 0.3f, w - 120, h * 0.3f), body);
            window.text.Draw("Close the window or press any key.", new Rect(40, 40, w - 80, 30), hint);
            if (left == 1 && screenshot != null) window.SaveScreenshot(screenshot);
            window.EndFrame();
            if (frames == null && WindowFrame.AnyPress(window)) break;
        }
    }
}
