using System.Collections;
using Engine;

namespace Muro;

// The clients, and running account tasks with their loading panel and error message.
public partial class AccountManager
{
    /// <summary>帳號存取客戶端清單，將使用第一個</summary>
    public List<AccountClient?> clients = new() { null };

    /// <summary>Attempts of the connect and of a save upload (至少要 1).</summary>
    public int connectRetry = 5;

    /// <summary>The account manager of the running game, on the global object.</summary>
    public static AccountManager? instance => ComponentFinder<AccountManager>.current;

    /// <summary>The client in use: the first of <see cref="clients"/>.</summary>
    public AccountClient? client => clients.Count > 0 ? clients[0] : null;

    /// <summary>
    /// Starts uploading the save folder; callers do not wait for it. The returned task shows an
    /// error only when it is a kick-out, which is also shown to the player and logs out; any other
    /// failure ends it without an error and a false result, and goes to the log.
    /// </summary>
    public IAsyncTask UploadData()
    {
        var upload = new DataUploadTask(false, connectRetry);
        var shown = new AdaptAsyncTask<bool>(upload, () => upload.result)
        {
            errorer = () => upload.client.IsKickoutError(upload.error) ? upload.error : null,
        };
        return RunTask(shown, uploaded =>
        {
            if (!uploaded) Log.Warning("存檔上傳失敗：" + upload.error);
        }, null, null);
    }

    /// <summary>
    /// Follows a task on this manager: the loading panel while it runs (when
    /// <paramref name="overlap"/> is given, with its start text), then the result to
    /// <paramref name="resulter"/>; or the error's start text in a message, then the error to
    /// <paramref name="errorer"/> and, for a kick-out, <see cref="onLogout"/>.
    /// </summary>
    internal IAsyncTask RunTask<T>(IAsyncTask<T> task, Action<T>? resulter, Action<string>? errorer, string? overlap)
    {
        StartRoutine(WaitTask(task, resulter, errorer, overlap));
        return task;
    }

    private IEnumerator WaitTask<T>(IAsyncTask<T> task, Action<T>? resulter, Action<string>? errorer, string? overlap)
    {
        if (overlap != null) OverlapMessage.ShowLoading([() => overlap.Length == 0 ? "" : Language.GetStartText(overlap)]);
        while (!task.finish) yield return null;
        if (overlap != null) OverlapMessage.ShowLoading(null);
        var error = task.error;
        if (error == null)
        {
            resulter?.Invoke(task.result);
            yield break;
        }
        yield return OverlapMessage.ShowMessage([() => Language.GetStartText(error)]);
        errorer?.Invoke(error);
        if (client?.IsKickoutError(error) == true) onLogout?.Invoke();
    }
}
