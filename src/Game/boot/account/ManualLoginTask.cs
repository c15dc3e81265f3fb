using System.Collections;

namespace Muro;

/// <summary>Accepts a typed account id when the client knows it; an unknown id fails "NoteManualFail".</summary>
public class ManualLoginTask : UglyCoroutineTask<bool>
{
    public const string UnknownIdError = "NoteManualFail";

    public ManualLoginTask(CryptoText id)
    {
        ArgumentNullException.ThrowIfNull(id);
        StartRoutine(Login(id));
    }

    private IEnumerator Login(CryptoText id)
    {
        var check = Step(client.CheckRegistered(id.value ?? ""));
        while (!check.finish) yield return null;
        if (Fails(check)) yield break;
        if (check.result) result = true;
        else error = UnknownIdError;
    }
}
