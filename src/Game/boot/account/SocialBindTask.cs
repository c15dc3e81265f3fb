using System.Collections;
using Muro.Social;

namespace Muro;

/// <summary>
/// Binds a social identity to the stored account; already bound to it is a success, bound to
/// another account fails "SocialBelongOther".
/// </summary>
public class SocialBindTask : UglyCoroutineTask<bool>
{
    public const string BelongOtherError = "SocialBelongOther";

    public SocialBindTask(SocialData data)
    {
        SocialData.CheckValid(data, true);
        StartRoutine(Bind(data));
    }

    private IEnumerator Bind(SocialData data)
    {
        var own = new CryptoText(AccountManager.id);
        var search = Step(client.SearchBySocial(data));
        while (!search.finish) yield return null;
        if (Fails(search)) yield break;
        var owner = search.result;
        if (!string.IsNullOrEmpty(owner))
        {
            if (owner == own.value) result = true;
            else error = BelongOtherError;
            yield break;
        }
        var bind = Step(client.BindSocial(own.value!, data));
        while (!bind.finish) yield return null;
        if (Fails(bind)) yield break;
        result = true;
    }
}
