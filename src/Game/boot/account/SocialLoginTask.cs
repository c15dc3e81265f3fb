using System.Collections;
using Muro.Social;

namespace Muro;

/// <summary>
/// Logs in through a social identity: the id of the account bound to it, or, when none is, a new
/// account registered under a fresh id and bound to it.
/// </summary>
public class SocialLoginTask : UglyCoroutineTask<CryptoText>
{
    /// <param name="timeout">Seconds of game time the id search for a new account may take; 0 or less: no limit.</param>
    public SocialLoginTask(SocialData data, float timeout)
    {
        SocialData.CheckValid(data, true);
        StartRoutine(Login(data, timeout));
    }

    private IEnumerator Login(SocialData data, float timeout)
    {
        var search = Step(client.SearchBySocial(data));
        while (!search.finish) yield return null;
        if (Fails(search)) yield break;
        if (!string.IsNullOrEmpty(search.result))
        {
            result = new CryptoText(search.result);
            yield break;
        }
        var generate = new IdGenerateTask(timeout);
        while (!generate.finish) yield return null;
        if (Fails(generate)) yield break;
        var id = generate.result;
        var register = Step(client.RegisterBySocial(id.value!, data));
        while (!register.finish) yield return null;
        if (Fails(register)) yield break;
        result = id;
    }
}
