using System.Collections;
using Engine;
using Muro.Social;

namespace Muro;

// The clients, the account operations, and running account tasks with their loading panel and error message.
public partial class AccountManager
{
    /// <summary>帳號存取客戶端清單，將使用第一個</summary>
    public List<AccountClient?> clients = new() { null };

    /// <summary>Seconds without input after which the login is checked again; 0 or less: practically never.</summary>
    public float connectIdle = 500f;

    /// <summary>Attempts of the connect and of a save upload (至少要 1).</summary>
    public int connectRetry = 5;

    /// <summary>
    /// Seconds of real time one step of an account task may take before the task gives up on it
    /// with "NetworkTimeout", so that no task waits for ever on a client that never answers.
    /// </summary>
    public float stepTimeout = 180f;

    private float _idle;
    private ClientConnectTask? _connect;
    // Task displays of this manager showing the loading panel now.
    private int _loadings;

    /// <summary>The account manager of the running game, on the global object.</summary>
    public static AccountManager? instance => ComponentFinder<AccountManager>.current;

    /// <summary>The client in use: the first of <see cref="clients"/>.</summary>
    public AccountClient? client => clients.Count > 0 ? clients[0] : null;

    /// <summary>A connect task exists and has not finished.</summary>
    public bool isConnecting => _connect is { finish: false };

    /// <summary>The client can reach its accounts now.</summary>
    public bool isConnectible => client?.IsAccessible() == true;

    /// <summary>The client was unreachable when the connect was asked for: the re-check logs out once it is reachable again.</summary>
    public bool needReconnect { get; set; }

    /// <summary>Seconds without input counted so far by the re-check loop.</summary>
    public float idle => _idle;

    /// <summary>Registers a new account under a fresh id and stores that id.</summary>
    /// <param name="timeout">Seconds of game time the id search may take; 0 or less: no limit.</param>
    /// <exception cref="InvalidOperationException">An account exists.</exception>
    public IAsyncTask<CryptoText> NewbieLogin(float timeout)
    {
        AssertExist(false, "開新帳號");
        var task = new NewbieLoginTask(timeout);
        RunTask(task, newId => id = newId.value!, null, "");
        return task;
    }

    /// <summary>Stores a typed account id, in upper case, once the client knows it.</summary>
    /// <exception cref="ArgumentNullException">The input is empty.</exception>
    /// <exception cref="InvalidOperationException">An account exists.</exception>
    public IAsyncTask<bool> ManualLogin(string input)
    {
        if (string.IsNullOrEmpty(input)) throw new ArgumentNullException(nameof(input), "輸入 ID 不能是空值！");
        AssertExist(false, "手動登入");
        var typed = new CryptoText(input.ToUpperInvariant());
        var task = new ManualLoginTask(typed);
        RunTask(task, _ => id = typed.value!, null, "");
        return task;
    }

    /// <summary>Stores the id of the account bound to the identity, or of a new account bound to it.</summary>
    /// <exception cref="InvalidOperationException">An account exists.</exception>
    public IAsyncTask<CryptoText> SocialLogin(SocialData data, float timeout)
    {
        AssertExist(false, "社群登入");
        var task = new SocialLoginTask(data, timeout);
        RunTask(task, found => id = found.value!, null, "");
        return task;
    }

    /// <summary>Binds the identity to the stored account and stores its platform.</summary>
    /// <exception cref="InvalidOperationException">No account exists.</exception>
    public IAsyncTask<bool> BindSocial(SocialData data)
    {
        AssertExist(true, "綁定社群");
        var task = new SocialBindTask(data);
        RunTask(task, _ => social = data.platform, null, "");
        return task;
    }

    /// <summary>Asks the client whether the login is still valid, behind the loading panel.</summary>
    /// <exception cref="InvalidOperationException">No account exists.</exception>
    public IAsyncTask TryConnection()
    {
        AssertExist(true, "測試連接");
        return RunTask(CheckLogin(), null, null, "");
    }

    /// <summary>
    /// Connects the stored account (callers poll <see cref="isConnecting"/>) and starts the re-check
    /// loop. While the client is unreachable nothing is started and the loop logs out once it is
    /// reachable again. A failure, once its message is closed, logs out while the client is
    /// reachable; a kick-out logs out in every case. An account the client does not know is
    /// forgotten first (its saves stay on the device), so the boot asks for a login instead of
    /// connecting the same id again.
    /// </summary>
    /// <exception cref="InvalidOperationException">No account exists.</exception>
    public void Connect()
    {
        AssertExist(true, "連接帳號");
        StopTaskDisplays();
        StartRoutine(WaitReconnect());
        needReconnect = !isConnectible;
        if (needReconnect) return;
        var task = new ClientConnectTask(connectRetry);
        _connect = task;
        RunTask(task, _ =>
        {
            if (SocialData.CheckValid(task.social, false)) social = task.social!.platform;
            if (task.notice is { } notice) OverlapMessage.ShowMessage([() => Language.GetStartText(notice)]);
        }, error =>
        {
            if (error == AccountClient.UnregisteredError) ForgetUnknownAccount();
            if (isConnectible && client?.IsKickoutError(error) != true) onLogout?.Invoke();
        }, "");
    }

    /// <summary>
    /// Starts uploading the save folder; callers do not wait for it. The returned task shows an
    /// error only when it is a kick-out, which is also shown to the player and logs out; any other
    /// failure ends it without an error and a false result, and goes to the log.
    /// </summary>
    /// <exception cref="InvalidOperationException">The launch connect is running (it brings the folder in step itself).</exception>
    public IAsyncTask UploadData()
    {
        if (isConnecting) throw new InvalidOperationException("初始連接帳號中，上傳遠慮、上傳馱目、上傳禁止！");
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
        if (overlap != null)
        {
            OverlapMessage.ShowLoading([() => overlap.Length == 0 ? "" : Language.GetStartText(overlap)]);
            _loadings++;
        }
        while (!task.finish) yield return null;
        if (overlap != null)
        {
            OverlapMessage.ShowLoading(null);
            _loadings--;
        }
        var error = task.error;
        if (error == null)
        {
            resulter?.Invoke(task.result);
            yield break;
        }
        yield return OverlapMessage.ShowMessage([() => ErrorText(error)]);
        errorer?.Invoke(error);
        if (client?.IsKickoutError(error) == true) onLogout?.Invoke();
    }

    /// <summary>The start-text id of a failure the account server itself reports with an error status.</summary>
    public const string ServerErrorText = "ServerError";

    /// <summary>
    /// How an account error is shown: its start text; an error status of the server that the table
    /// does not name ("HTTP/1.1 500 …") as the server-problem text, the status after it in brackets.
    /// </summary>
    public static string ErrorText(string error)
    {
        var text = Language.GetStartText(error);
        if (text == error && error.StartsWith("HTTP/", StringComparison.Ordinal)) return Language.GetStartText(ServerErrorText) + " (" + error + ")";
        return text;
    }
}
