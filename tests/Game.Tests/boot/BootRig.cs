using Engine;
using Muro;
using TestSupport;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The shipped game launched headless from its first scene, on a data folder of its own: a
/// stepped clock, a seeded random source, the network as the test says, and taps on the
/// screen's buttons.
/// </summary>
internal sealed class BootRig : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string? _preferences;

    public BootRig(bool network = false, string? preferences = null)
    {
        SceneRoots.DestroyAll();
        host = ShippedContent.NewHost();
        Engine.Application.persistentDataPath = data;
        _preferences = preferences;
        if (preferences != null) Preferences.Configure(preferences);
        this.network = network;
        AppUtility.networkCheck = () => this.network;
    }

    public Host host { get; private set; }

    /// <summary>Warnings and errors logged since the rig was made.</summary>
    public LogCollector problems { get; } = new(LogType.Log, LogType.Warning, LogType.Error, LogType.Exception);

    public string data { get; } = Path.Combine(Path.GetTempPath(), "sorvenhallow-boot-" + Guid.NewGuid().ToString("N"));

    /// <summary>What the device reports of its network.</summary>
    public bool network { get; set; }

    /// <summary>
    /// Milliseconds of real time let pass with every frame, for a test whose server answers on
    /// other threads; the frame's own length keeps the game's clock in step with real time.
    /// </summary>
    public int pace { get; set; }

    public void Dispose()
    {
        problems.Dispose();
        SceneRoots.DestroyAll();
        AppUtility.Reset();
        Engine.Application.persistentDataPath = _previousData;
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>A new start of the program on the same data folder: a new host, the preferences read again.</summary>
    public void Relaunch()
    {
        SceneRoots.DestroyAll();
        host = ShippedContent.NewHost();
        if (_preferences != null) Preferences.Configure(_preferences);
        AppUtility.networkCheck = () => network;
    }

    /// <summary>Loads the first scene, as the program does.</summary>
    public void Launch(string scene = "Launch") => Scenes.LoadSceneNow(scene);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame1();
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 20f)
    {
        for (var i = (int)(seconds / Frame); i > 0; i--)
        {
            if (condition()) return true;
            Frame1();
        }
        return condition();
    }

    // Bundle files are read on a worker thread: while the loader waits for one, a frame also
    // lets real time pass, so the stepped clock does not outrun the read.
    private void Frame1()
    {
        if (pace > 0) Thread.Sleep(pace);
        else if (ComponentFinder<AssetBundleLoader>.Find().Any(l => l.isDownloading)) Thread.Sleep(2);
        host.Step(Frame);
    }

    public static bool MenuReached() =>
        Scenes.activeScene.name == SceneSwitcher.MAIN_SCENE && !SceneSwitcher.going && ComponentFinder<GameStarter>.Find().Length == 0;

    public static SceneObject? LoginPanel() => EngineObject.FindObjectsOfType<NewbieLoginButton>().FirstOrDefault()?.transform.root.sceneObject;

    /// <summary>The object at <paramref name="path"/>: a root's name, then the path below it.</summary>
    public static Transform Find(string path)
    {
        var cut = path.IndexOf('/');
        var root = SceneObject.Find(cut < 0 ? path : path[..cut]) ?? throw new InvalidOperationException("no " + path);
        return cut < 0 ? root.transform : root.transform.Find(path[(cut + 1)..]) ?? throw new InvalidOperationException("no " + path);
    }

    /// <summary>A press and a release over the middle of <paramref name="target"/>, a frame each.</summary>
    public void Tap(Transform target)
    {
        Canvas.ForceUpdateCanvases();
        var at = target.GetComponent<RectTransform>()!.worldRect.center;
        host.PointerDown(at);
        Step();
        host.PointerUp(at);
        Step(2);
    }

    public void Tap(string path) => Tap(Find(path));

    /// <summary>A touch anywhere: an open message closes on its release.</summary>
    public void Touch()
    {
        host.PressKey(Key.Space);
        Step(2);
        host.ReleaseKey(Key.Space);
        Step(3);
    }

    /// <summary>The texts of the open messages, oldest first.</summary>
    public static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage")
            .SelectMany(p => p.textFields).Select(t => t!.text).ToArray();

    /// <summary>Runs the boot until the login panel is up, makes a new account with one tap and starts.</summary>
    public void NewAccountAtThePanel()
    {
        Assert.True(RunUntil(() => LoginPanel() is { activeInHierarchy: true }), $"no login panel (in {Scenes.activeScene.name}): {string.Join(" | ", problems)}");
        Step(2);
        Tap("UI_Login(Clone)/Card/Choose/NewAccount");
        Assert.True(RunUntil(() => Find("UI_Login(Clone)/Card/Success").sceneObject.activeInHierarchy), "the new account's page did not open");
        Tap("UI_Login(Clone)/Card/Success/Start");
    }

    /// <summary>Steps until the main menu is up and the boot's screen gone.</summary>
    public void UntilMenu()
    {
        Assert.True(RunUntil(MenuReached), $"the main menu was not reached (in {Scenes.activeScene.name}; messages: {string.Join(" | ", Messages())}; logged: {string.Join(" | ", problems)})");
        Step();
    }

    /// <summary>The ids of the main menu's objects that are shown.</summary>
    public static string[] ShownMenus() =>
        ComponentFinder<MainMenuID>.Find().Where(m => m.sceneObject.activeSelf).Select(m => m.ID).ToArray();
}
