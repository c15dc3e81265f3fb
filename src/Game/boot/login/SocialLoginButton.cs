using System.Collections;
using Engine;
using Muro.Social;

namespace Muro;

/// <summary>
/// Logs in through the social platform of the <see cref="SocialRequester"/> on its object (clicks
/// do nothing without one); on success the information panels "Success" are filled.
/// </summary>
public class SocialLoginButton : Behaviour, IPointerClickHandler
{
    /// <summary>Seconds of game time the id search may take when a new account is registered.</summary>
    public float timeout = 30f;

    private SocialRequester? _requester;

    protected override void OnEnable() => _requester = GetComponent<SocialRequester>();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left && _requester) StartRoutine(Login(_requester!));
    }

    private IEnumerator Login(SocialRequester requester)
    {
        var identity = new SocialIdentityRequest(requester);
        yield return identity.Run();
        if (identity.data == null) yield break;
        IAsyncTask<CryptoText>? task = null;
        try { task = AccountManager.instance?.SocialLogin(identity.data, timeout); }
        catch (InvalidOperationException e) { Log.Exception(e); }
        if (task == null) yield break;
        while (!task.finish) yield return null;
        if (task.error == null) InformationPanel.Show(NewbieLoginButton.SuccessPanel, [() => ""]);
    }
}

/// <summary>
/// The social buttons' request for the player's identity: behind the loading panel; a failure is
/// shown in a message, translated through the start texts.
/// </summary>
internal sealed class SocialIdentityRequest(SocialRequester requester)
{
    /// <summary>The identity once <see cref="Run"/> has ended well; null after a failure.</summary>
    public SocialData? data { get; private set; }

    public IEnumerator Run()
    {
        OverlapMessage.ShowLoading([() => ""]);
        var request = requester.Request();
        while (!request.finish) yield return null;
        OverlapMessage.ShowLoading(null);
        var error = request.error;
        if (error != null || request.result == null)
        {
            OverlapMessage.ShowMessage([() => Language.GetStartText(error ?? SocialRequester.UnavailableError)]);
            yield break;
        }
        data = request.result;
    }
}
