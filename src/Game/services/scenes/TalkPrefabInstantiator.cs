using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Makes a dialogue in a scene that is not a talk scene (the camp, a menu) when it comes to life,
/// optionally only once on the device, and optionally hands it to the scene's skip control.
/// </summary>
public class TalkPrefabInstantiator : Behaviour
{
    public const string WHEN_AWAKE = "Awake";
    public const string WHEN_START = "Start";
    public const string WHEN_ENABLE = "OnEnable";
    private const string _PREF_PREFIX = "read_";

    /// <summary>When the dialogue is made: "Awake", "Start" or "OnEnable" (each time it is enabled).</summary>
    public string when = WHEN_ENABLE;

    /// <summary>When set, the dialogue is made only while this is the current scene.</summary>
    public string ScenName = "";

    /// <summary>Hand the dialogue to the scene's skip control.</summary>
    public bool hookSkip;

    /// <summary>Seconds of game time to wait before making the dialogue.</summary>
    public float delay;

    /// <summary>Where the dialogue is placed; none is the scene root.</summary>
    public Transform? parent;

    /// <summary>The dialogue, without language suffix; nothing happens while empty.</summary>
    public string source = "";

    /// <summary>Make the dialogue only while it is unread, and mark it read.</summary>
    public bool markRead;

    /// <summary>The preference key of a dialogue's read mark; empty for an empty dialogue.</summary>
    public static string GetPrefKey(string dialogue) => string.IsNullOrEmpty(dialogue) ? "" : _PREF_PREFIX + dialogue;

    /// <summary>Sets or clears the read mark of a dialogue (its value is random; only its presence counts).</summary>
    public static void MarkRead(string dialogue, bool read)
    {
        var key = GetPrefKey(dialogue);
        if (key.Length == 0) return;
        if (read) Preferences.SetInt(key, Engine.Random.Range(10, 99));
        else Preferences.DeleteKey(key);
    }

    public static bool IsMarkedRead(string dialogue)
    {
        var key = GetPrefKey(dialogue);
        return key.Length > 0 && Preferences.HasKey(key);
    }

    protected override void Awake()
    {
        if (when is not (WHEN_AWAKE or WHEN_START or WHEN_ENABLE))
            Log.Error($"{name}：{nameof(TalkPrefabInstantiator)}.{nameof(when)} 的值 \"{when}\" 無效，應為 {WHEN_AWAKE}、{WHEN_START} 或 {WHEN_ENABLE}。");
        if (when == WHEN_AWAKE) StartInstantiate();
    }

    protected override void OnEnable()
    {
        if (when == WHEN_ENABLE) StartInstantiate();
    }

    protected override void Start() => StartRoutine(WaitSwitchThenStart());

    public void StartInstantiate()
    {
        if (delay > 0f) StartRoutine(DelayInstantiate());
        else Instantiate();
    }

    public void Instantiate()
    {
        if (string.IsNullOrEmpty(source)) return;
        if (!string.IsNullOrEmpty(ScenName) && ScenName != SceneSwitcher.current) return;
        if (markRead)
        {
            var read = IsMarkedRead(source);
            Log.Info(string.Format("{0}讀取過對話：{1}", read ? "已經" : "尚未", source));
            if (read) return;
            MarkRead(source, true);
        }
        var dialogue = dialogue_v2.Create(source, parent);
        if (hookSkip) ComponentFinder<Skip_v2>.current?.SetMaster(dialogue.sceneObject, true);
    }

    private IEnumerator WaitSwitchThenStart()
    {
        while (SceneSwitcher.going) yield return null;
        if (when == WHEN_START) StartInstantiate();
    }

    private IEnumerator DelayInstantiate()
    {
        yield return new WaitForSeconds(delay);
        Instantiate();
    }
}
