using System.Collections;
using Engine;

namespace Muro.Social;

/// <summary>
/// Obtains the player's identity on a social platform for the social login and bind buttons on its
/// object. An identity once obtained is kept and given again without asking the platform.
/// </summary>
public abstract class SocialRequester : Behaviour
{
    public const string UnavailableError = "SocialPlatformUnavailable";

    /// <summary>初始檢查若不可用就觸發，可用來關掉不支援的按紐</summary>
    public EventBinding onUnavailable = new();

    /// <summary>
    /// Seconds of real time a request may take (the player may be typing in the platform's own
    /// screen); past it the request ends with "NetworkTimeout", so the panel waiting on it closes.
    /// </summary>
    public float requestTimeout = 300f;

    private SocialData? _data;

    public abstract string platform { get; }

    /// <summary>The platform's login can be used on this device.</summary>
    public virtual bool available => true;

    /// <summary>Asks the platform for the player's identity.</summary>
    public abstract IAsyncTask<SocialData?> RequestData();

    protected override void Start()
    {
        if (!available) onUnavailable.Invoke();
    }

    /// <summary>
    /// The kept identity at once; otherwise the platform's request, whose identity is kept when it
    /// succeeds; an unavailable platform fails "SocialPlatformUnavailable".
    /// </summary>
    public IAsyncTask<SocialData?> Request()
    {
        var kept = _data;
        if (SocialData.CheckValid(kept, false)) return new AdaptAsyncTask<SocialData?>(null, () => kept);
        if (!available) return new AdaptAsyncTask<SocialData?>(null) { errorer = () => UnavailableError };
        var task = RequestData().WithTimeout(requestTimeout);
        Routines.StartGlobal(Keep(task));
        return task;
    }

    private IEnumerator Keep(IAsyncTask<SocialData?> task)
    {
        while (!task.finish) yield return null;
        if (task.error == null && SocialData.CheckValid(task.result, false) && this) _data = task.result;
    }
}
