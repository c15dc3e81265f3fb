using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Every scene change of the game: the next scene loads asynchronously behind a loading icon kept
/// across the change and faded out afterwards, with an event before and one after. Knows the
/// current scene's name and refuses a second change while one runs.
/// </summary>
public static class SceneSwitcher
{
    private const string _ICON = "Camera_Loading";
    private const string _FADEOUT = "fadeout";
    private const float _MIN_DELAY = 0.01f;

    public const string INIT_SCENE = "GameStart";
    public const string MAIN_SCENE = "GameStart02";
    public const string CHALLENGE_SCENE = "Camp_000";

    // Taken up lazily once per run: a new world forgets it.
    private static bool _initialized;
    private static string? _next;
    private static string _current = INIT_SCENE;
    private static bool _going;

    static SceneSwitcher() => World.AddResetHook(() => _initialized = false);

    /// <summary>Raised when a change begins, before the icon shows.</summary>
    public static event Action onBeforeGo = () => { };

    /// <summary>Raised when a change has ended and the icon is gone.</summary>
    public static event Action onAfterGo = () => { };

    /// <summary>The current scene's name; it turns to the requested one when the old scene is unloaded.</summary>
    public static string current
    {
        get
        {
            InitCurrent();
            return _current;
        }
    }

    /// <summary>A change started with Goto, GotoMain or DelayGoto is running.</summary>
    public static bool going
    {
        get
        {
            InitCurrent();
            return _going;
        }
    }

    /// <summary>Goes to <paramref name="scene"/> behind <paramref name="icon"/> without extra delays.</summary>
    public static IAsyncTask Goto(string scene, string icon = _ICON) => DelayGoto(scene, 0f, 0f, icon);

    /// <summary>Goes to the main menu.</summary>
    public static IAsyncTask GotoMain(string icon = _ICON) => Goto(MAIN_SCENE, icon);

    /// <summary>
    /// Loads <paramref name="scene"/> after <paramref name="delayGoto"/> seconds of game time (at least
    /// 0.01, so never in the frame of the call), keeps the icon <paramref name="delayFade"/> seconds
    /// more, fades it out and removes it. The task finishes when the scene has loaded.
    /// </summary>
    /// <param name="icon">Template of the loading icon; empty for none.</param>
    /// <exception cref="OperationCanceledException">A change is running.</exception>
    /// <exception cref="ArgumentException">The engine knows no such scene.</exception>
    public static IAsyncTask DelayGoto(string scene, float delayGoto, float delayFade, string icon = _ICON)
    {
        CheckOperable();
        CheckScene(scene);
        _next = scene;
        var delay = new DelayAsyncTask<AsyncOperation>(() => Scenes.LoadSceneAsync(scene), Math.Max(_MIN_DELAY, delayGoto));
        var queue = new QueueAsyncTask<AsyncOperation>(
            _ => delay,
            // The first poll reads the delay's result, which starts the load.
            _ => new AdaptAsyncTask<AsyncOperation>(null, () => delay.result)
            {
                finisher = () => delay.result.isDone,
                progressor = () => delay.result.progress,
            })
        { resulter = _ => delay.result };
        Routines.StartGlobal(WaitLoad(queue, icon, delayFade));
        return queue;
    }

    /// <summary>Restarts at the init scene at once, without icon; <see cref="going"/> is never set.</summary>
    /// <exception cref="OperationCanceledException">A change is running.</exception>
    public static void GotoInit()
    {
        CheckOperable();
        CheckScene(INIT_SCENE);
        onBeforeGo();
        _next = INIT_SCENE;
        Scenes.LoadScene(INIT_SCENE);
        onAfterGo();
    }

    /// <summary>Takes the active scene's name and follows scene unloads; once per run.</summary>
    private static void InitCurrent()
    {
        if (_initialized) return;
        _initialized = true;
        _next = null;
        _going = false;
        var name = Scenes.activeScene.name;
        _current = string.IsNullOrEmpty(name) ? INIT_SCENE : name;
        Scenes.sceneUnloaded += _ =>
        {
            if (_next != null) _current = _next;
        };
    }

    private static void CheckOperable()
    {
        if (going) throw new OperationCanceledException("場景切換作業中，請勿連續調用！");
    }

    private static void CheckScene(string scene)
    {
        if (!Scenes.Exists(scene)) throw new ArgumentException($"沒有名為 {scene} 的場景。", nameof(scene));
    }

    private static IEnumerator WaitLoad(IAsyncTask task, string icon, float delayFade)
    {
        onBeforeGo();
        _going = true;
        var shown = ShowIcon(icon);

        yield return task.GetYieldable();
        if (shown)
        {
            if (delayFade > 0f) yield return new WaitForSeconds(delayFade);
            yield return WaitFadeout(shown ? shown!.GetComponentInChildren<Animator>() : null);
            EngineObject.Destroy(shown);
        }
        _going = false;
        onAfterGo();
    }

    private static SceneObject? ShowIcon(string icon)
    {
        if (string.IsNullOrEmpty(icon)) return null;
        var template = ResourceLoader.Load<SceneObject>(icon);
        if (template == null) return null;
        var shown = EngineObject.Instantiate(template);
        DontDestroyHolder.Add(shown);
        return shown;
    }

    /// <summary>Fires the animator's fade-out trigger and waits until the state it entered has played through.</summary>
    public static IEnumerator WaitFadeout(Animator? animator)
    {
        if (animator == null || animator.layerCount == 0) yield break;
        var fadeout = Array.Find(animator.parameters, p => p.name.ToLowerInvariant() == _FADEOUT);
        if (fadeout == null) yield break;

        var before = new int[animator.layerCount];
        for (var i = 0; i < before.Length; i++) before[i] = animator.GetCurrentAnimatorStateInfo(i).shortNameHash;
        animator.SetTrigger(fadeout.name);
        yield return null;
        if (!animator) yield break;

        var layer = -1;
        for (var i = 0; i < before.Length && layer < 0; i++)
            if (animator.GetCurrentAnimatorStateInfo(i).shortNameHash != before[i]) layer = i;
        if (layer < 0)
        {
            yield return new WaitForSeconds(1f);
            yield break;
        }
        while (animator && animator.GetCurrentAnimatorStateInfo(layer).normalizedTime < 1f) yield return null;
    }
}
