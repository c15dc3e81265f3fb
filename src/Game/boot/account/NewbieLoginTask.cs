using System.Collections;

namespace Muro;

/// <summary>Registers a new account under a fresh id that the client does not know; the result is that id.</summary>
public class NewbieLoginTask : UglyCoroutineTask<CryptoText>
{
    /// <param name="timeout">Seconds of game time the id search may take; 0 or less: no limit.</param>
    public NewbieLoginTask(float timeout)
    {
        StartRoutine(Login(timeout));
    }

    private IEnumerator Login(float timeout)
    {
        var generate = new IdGenerateTask(timeout);
        while (!generate.finish) yield return null;
        if (Fails(generate)) yield break;
        var id = generate.result;
        var register = Step(client.Register(id.value!));
        while (!register.finish) yield return null;
        if (Fails(register)) yield break;
        result = id;
    }
}
