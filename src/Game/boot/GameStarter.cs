using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// The boot in the init scene "GameStart": on the first run of the process it makes the global
/// object, then waits for the network, checks the app version, downloads the asset bundles behind
/// the download grant, shows the login panel until an account exists and connects it, and loads
/// the main menu while its own screen fades out, showing one progress bar and text meanwhile.
/// It also owns the restart: a logout, a bundle update or a failed download stops every boot,
/// says why and loads "GameStart" again (the global object is not made twice).
/// </summary>
public partial class GameStarter : Behaviour
{
    // The process's singletons; null until the first boot run, so null marks the first run.
    // A new world (a new run in tests) starts afresh.
    static GameStarter() => World.AddResetHook(() =>
    {
        _account = null;
        _loader = null;
    });

    public const string GlobalObject = "GameManager";
    public const string LoginPanel = "UI_Login";

    private static AccountManager? _account;
    private static AssetBundleLoader? _loader;

    /// <summary>How many unknown bundle sizes are asked for at a time; a negative number asks for all at once.</summary>
    public int grantBatch = 10;

    /// <summary>Megabytes of download above which the player is asked first.</summary>
    public float grantMb = 1f;

    public Image? progressBar;
    public Text? progressText;

    // The parts of the progress; the shown progress is their sum.
    private readonly List<Func<float>> _progressors = new();
    private float _shown = -1f;

    /// <summary>The sum of the progress parts, clamped to 0..1.</summary>
    public float progress
    {
        get
        {
            var sum = 0f;
            foreach (var part in _progressors) sum += part();
            // The weights add up to 1, their float sum to a hair below it.
            return sum > 1f - 1e-5f ? 1f : Mathf.Clamp01(sum);
        }
    }

    /// <summary>
    /// Makes the object of template <paramref name="path"/>, named <paramref name="path"/>, and keeps
    /// it across scene changes.
    /// </summary>
    /// <exception cref="InvalidOperationException">The content has no such template.</exception>
    public static SceneObject CreateGlobalObject(string path)
    {
        var template = ResourceLoader.Load<SceneObject>(path)
            ?? throw new InvalidOperationException("找不到全域物件範本：" + path);
        var global = EngineObject.Instantiate(template);
        global.name = path;
        DontDestroyHolder.Add(global);
        Log.Info("創建全域物件：" + path);
        return global;
    }

    protected override void Awake()
    {
        // Zero sizes a round would never end.
        if (grantBatch == 0) Log.Error("下載授權的每批數量不可為 0，改為一次詢問全部。");
    }

    protected override void OnEnable() => Language.onChanged += ForgetShown;

    protected override void OnDisable() => Language.onChanged -= ForgetShown;

    protected override void Start() => StartRoutine(Boot());

    private IEnumerator Boot()
    {
        var first = _account == null;
        // A host may have made the global object already (to choose the account client).
        if (first && ComponentFinder<AccountManager>.Find().Length == 0) CreateGlobalObject(GlobalObject);
        _account = ComponentFinder<AccountManager>.Find().FirstOrDefault()
            ?? throw new InvalidOperationException($"全域物件 {GlobalObject} 上沒有 {nameof(AccountManager)}！");
        _loader = ComponentFinder<AssetBundleLoader>.Find().FirstOrDefault()
            ?? throw new InvalidOperationException($"全域物件 {GlobalObject} 上沒有 {nameof(AssetBundleLoader)}！");
        yield return null;
        yield return WaitNetwork();
        yield return WaitCheckVersion();
        yield return WaitLoadAssets(first);
        yield return WaitLoginAccount();
        _progressors.Add(() => 0.01f);
        _progressors.Add(() => 0.01f);
        yield return WaitLoadScene();
    }

    /// <summary>
    /// Passes with a network, with the bundles all cached and an account stored, or when nothing
    /// of the boot needs one (bundles from a folder beside the game, an account client that
    /// answers without it); otherwise says so until one of these holds.
    /// </summary>
    public IEnumerator WaitNetwork()
    {
        while (!NetworkPassed()) yield return OverlapMessage.ShowMessage([() => Language.GetStartText("NetworkErrorMust")]);
    }

    private static bool NetworkPassed() =>
        AppUtility.networkEnabled || (_loader!.isCached && AccountManager.exist) || (_loader.localRoot && _account!.isConnectible);

    /// <summary>
    /// With a network, waits for the version check; a failed check is logged and passed, an app
    /// that is too old stays here while the update message keeps coming back.
    /// </summary>
    public IEnumerator WaitCheckVersion()
    {
        if (!AppUtility.networkEnabled) yield break;
        var versioner = ComponentFinder<GameVersioner>.current;
        if (versioner == null) yield break;
        var task = versioner.CheckAppVersion();
        while (!task.finish) yield return null;
        if (task.error != null)
        {
            Log.Warning("檢查版本失敗：" + task.error);
            yield break;
        }
        while (!task.result) yield return null;
    }

    /// <summary>Downloads the bundles behind the grant; a failed download restarts the boot with its error.</summary>
    public IEnumerator WaitLoadAssets(bool first)
    {
        ResourceLoader.CleanCache(null);
        var loader = _loader!;
        loader.onUpdated -= OnAssetsUpdated;
        loader.onUpdated += OnAssetsUpdated;
        loader.Download(bundles => GetAssetGranter(first, bundles));
        _progressors.Add(() => loader.progress * 0.96f);
        do yield return null;
        while (loader.isDownloading);
        yield return null;
        if (loader.error is not { } error) yield break;
        Restart(() => Language.GetStartText("FailDownloadAssets") + "\n" + Language.GetStartText(error));
    }

    /// <summary>Shows the login panel until an account exists, then connects it.</summary>
    public IEnumerator WaitLoginAccount()
    {
        while (!AccountManager.exist)
        {
            var template = ResourceLoader.FindPlatformAsset<SceneObject>(LoginPanel)
                ?? throw new InvalidOperationException("找不到登入面板範本：" + LoginPanel);
            var panel = EngineObject.Instantiate(template);
            while (panel && panel.activeInHierarchy) yield return null;
            if (panel) EngineObject.Destroy(panel);
        }
        if (GameDebugger.enableAny) Log.Info("登入玩家：" + AccountManager.Mask(AccountManager.id));
        AccountManager.onLogout -= OnAccountLogout;
        AccountManager.onLogout += OnAccountLogout;
        // Ids of older builds are not of the account form: no client takes them, so their saves
        // stay on this device.
        if (!AccountClient.IsValidId(AccountManager.id))
        {
            Log.Warning("本機帳號 ID 不是帳號格式，不連接帳號，存檔不會上傳。");
            yield break;
        }
        _account!.Connect();
        while (_account.isConnecting) yield return null;
    }

    /// <summary>Loads the main menu, then fades the boot screen out over it and removes it.</summary>
    public IEnumerator WaitLoadScene()
    {
        yield return null;
        DontDestroyHolder.Add(sceneObject);
        var task = SceneSwitcher.GotoMain("");
        _progressors.Add(() => (task.finish ? 1f : task.progress) * 0.01f);
        while (!task.finish) yield return null;
        yield return SceneSwitcher.WaitFadeout(GetComponent<Animator>());
        EngineObject.Destroy(sceneObject);
    }

    protected override void LateUpdate()
    {
        var shown = progress;
        if (shown == _shown) return;
        _shown = shown;
        if (progressBar) progressBar!.fillAmount = shown;
        if (progressText) progressText!.text = string.Format(Language.GetStartText("DownloadAssets"), shown);
    }

    private void ForgetShown() => _shown = -1f;

    /// <summary>Handler of the account logout: restarts with "LogoutAccount".</summary>
    public static void OnAccountLogout() => Restart(() => Language.GetStartText("LogoutAccount"));

    /// <summary>Handler of a changed bundle found while playing: restarts with "UpdateAssets".</summary>
    public static void OnAssetsUpdated() => Restart(() => Language.GetStartText("UpdateAssets"));

    /// <summary>
    /// Stops every boot, shows <paramref name="text"/> (none: no message) and loads "GameStart" once
    /// no scene switch, account connect or bundle download runs. Callable at any time.
    /// </summary>
    public static void Restart(Func<string?>? text)
    {
        AccountManager.onLogout -= OnAccountLogout;
        if (_loader) _loader!.onUpdated -= OnAssetsUpdated;
        Routines.StartGlobal(WaitRestart(text));
    }

    private static IEnumerator WaitRestart(Func<string?>? text)
    {
        foreach (var starter in ComponentFinder<GameStarter>.Find())
        {
            starter.StopAllRoutines();
            EngineObject.Destroy(starter.sceneObject);
        }
        if (text != null) yield return OverlapMessage.ShowMessage([text]);
        OverlapMessage.ShowLoading([() => ""]);
        while (SceneSwitcher.going || (_account && _account!.isConnecting) || (_loader && _loader!.isDownloading)) yield return null;
        OverlapMessage.ShowLoading(null);
        SceneSwitcher.GotoInit();
    }
}
