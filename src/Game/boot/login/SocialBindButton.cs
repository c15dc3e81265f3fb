using System.Collections;
using Engine;
using Muro.Social;

namespace Muro;

/// <summary>
/// Binds the account to the social platform of the <see cref="SocialRequester"/> on its object;
/// <see cref="onBinded"/> is raised whenever it is enabled while bound to that platform, and after a binding.
/// </summary>
public class SocialBindButton : Behaviour, IPointerClickHandler
{
    /// <summary>於初始時或點擊後，確認綁定就觸發</summary>
    public EventBinding onBinded = new();

    private SocialRequester? _requester;

    protected override void OnEnable()
    {
        _requester = GetComponent<SocialRequester>();
        CheckBinded();
    }

    /// <summary>Raises <see cref="onBinded"/> when the stored social platform is this button's.</summary>
    public void CheckBinded()
    {
        if (_requester && AccountManager.social == _requester!.platform) onBinded.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left && _requester) StartRoutine(Bind(_requester!));
    }

    private IEnumerator Bind(SocialRequester requester)
    {
        var identity = new SocialIdentityRequest(requester);
        yield return identity.Run();
        if (identity.data == null) yield break;
        IAsyncTask<bool>? task = null;
        try { task = AccountManager.instance?.BindSocial(identity.data); }
        catch (InvalidOperationException e) { Log.Exception(e); }
        if (task == null) yield break;
        while (!task.finish) yield return null;
        if (task.error == null) CheckBinded();
    }
}
