using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Panels over every scene: at most one loading overlay, and any number of messages that close on
/// the player's next touch. Both are kept across scene changes, so a message opened just before a
/// switch survives it.
/// </summary>
public static class OverlapMessage
{
    private const string _LOADING = "OverlapLoading";
    private const string _MESSAGE = "OverlapMessage";

    private static SceneObject? _loading;
    private static readonly List<SceneObject> _messages = new();

    public static bool hasLoading => _loading;

    public static bool hasMessage
    {
        get
        {
            _messages.RemoveAll(m => !m);
            return _messages.Count > 0;
        }
    }

    public static bool hasOverlap => hasLoading || hasMessage;

    public static void ShowLoading(Func<string?>?[]? texts) => ShowLoading(texts, null);

    /// <summary>Replaces the loading overlay; with no texts and no images it only removes it.</summary>
    public static void ShowLoading(Func<string?>?[]? texts, Sprite?[]? images)
    {
        if (_loading) EngineObject.Destroy(_loading!);
        _loading = null;
        if (texts is { Length: > 0 } || images is { Length: > 0 }) _loading = CreatePanel(_LOADING, texts, images);
    }

    public static Routine ShowMessage(Func<string?>?[]? texts) => ShowMessage(texts, null);

    public static Routine ShowMessage(Action? onClose, Func<string?>?[]? texts) => ShowMessage(texts, null, onClose);

    /// <summary>Opens a message that closes on the next full touch, then calls <paramref name="onClose"/>; the routine ends with it.</summary>
    public static Routine ShowMessage(Func<string?>?[]? texts, Sprite?[]? images, Action? onClose = null)
    {
        var panel = CreatePanel(_MESSAGE, texts, images);
        _messages.Add(panel);
        return Routines.StartGlobal(CloseOnTouch(panel, onClose));
    }

    /// <summary>An instance of template <paramref name="name"/> kept across scenes, showing the texts and images.</summary>
    /// <exception cref="InvalidOperationException">No such template.</exception>
    public static SceneObject CreatePanel(string name, Func<string?>?[]? texts, Sprite?[]? images)
    {
        var template = ResourceLoader.Load<SceneObject>(name)
            ?? throw new InvalidOperationException("找不到面板樣板：" + name);
        var panel = EngineObject.Instantiate(template);
        DontDestroyHolder.Add(panel);
        panel.GetComponent<InformationPanel>()?.Show(texts, images);
        return panel;
    }

    // A touch held when the message opens does not count: it closes on the release of the next one.
    private static IEnumerator CloseOnTouch(SceneObject panel, Action? onClose)
    {
        while (Input.anyKey) yield return null;
        while (!Input.anyKey) yield return null;
        while (Input.anyKey) yield return null;
        _messages.Remove(panel);
        if (panel) EngineObject.Destroy(panel);
        onClose?.Invoke();
    }
}
