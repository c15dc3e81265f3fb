using System.Collections;
using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// The desktop's account connection: the offline client by default, the account server when
/// "--account-server" names one. Once an account exists it is connected through the account
/// manager (login, the save folder and its cloud copy brought in step, the login re-checked).
/// </summary>
public static class AccountSession
{
    /// <summary>The template of the object holding the account manager, kept across scenes.</summary>
    public const string Template = "GameManager";

    private const string _SERVER_CLIENT = "Account/GameClient";

    /// <summary>
    /// The server address as the client joins endpoint names to it: a bare address gets "/api/".
    /// Plain http is accepted only for this machine; anything else must be https.
    /// </summary>
    public static bool TryServerUrl(string text, out string serverUrl, out string? problem)
    {
        serverUrl = "";
        problem = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            problem = "--account-server needs an http or https address, e.g. http://127.0.0.1:5080";
        else if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            problem = "--account-server: plain http is allowed only to this machine (127.0.0.1); use https";
        if (problem != null) return false;
        var path = uri!.AbsolutePath.TrimEnd('/');
        serverUrl = uri.GetLeftPart(UriPartial.Authority) + (path.Length == 0 ? "/api" : path) + "/";
        return true;
    }

    /// <summary>Creates the account manager's object unless one exists, with the server client first when an address is given.</summary>
    public static AccountManager CreateManager(string? serverUrl)
    {
        var manager = AccountManager.instance ?? CreateFromTemplate();
        if (serverUrl != null)
        {
            var client = ResourceLoader.Load<GameClient>(_SERVER_CLIENT)
                ?? throw new InvalidOperationException($"the account client \"{_SERVER_CLIENT}\" is missing from the content");
            client.serverUrl = serverUrl;
            client.allowLoopbackHttp = Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) && uri.IsLoopback;
            manager.clients = [client];
        }
        return manager;
    }

    /// <summary>
    /// Connects the account once one exists (at once, or when the login panel has made one): an
    /// account made on this machine before the client in use knew it is registered there first.
    /// </summary>
    public static void Start()
    {
        if (AccountManager.instance == null) return;
        Routines.StartGlobal(Connect());
    }

    private static AccountManager CreateFromTemplate()
    {
        var template = ResourceLoader.Load<SceneObject>(Template)
            ?? throw new InvalidOperationException($"the global object template \"{Template}\" is missing from the content");
        var global = EngineObject.Instantiate(template);
        global.name = Template;
        DontDestroyHolder.Add(global);
        return global.GetComponent<AccountManager>()
            ?? throw new InvalidOperationException($"the template \"{Template}\" has no account manager");
    }

    private static IEnumerator Connect()
    {
        while (!AccountManager.exist) yield return null;
        var manager = AccountManager.instance;
        var client = manager?.client;
        if (manager == null || client == null) yield break;
        var id = AccountManager.id;
        if (!AccountClient.IsValidId(id))
        {
            Log.Warning("本機帳號 ID 不是帳號格式，存檔不會上傳。");
            yield break;
        }
        var check = client.CheckRegistered(id).WithTimeout(manager.stepTimeout);
        while (!check.finish) yield return null;
        if (check.error == null && !check.result)
        {
            var register = client.Register(id).WithTimeout(manager.stepTimeout);
            while (!register.finish) yield return null;
            if (register.error != null) Log.Warning("帳號註冊失敗：" + register.error);
        }
        else if (check.error != null) Log.Warning("帳號查詢失敗：" + check.error);
        // The connect itself reports what still fails, and keeps checking the login from then on.
        if (!manager || !AccountManager.exist) yield break;
        Log.Info("帳號連接：" + AccountManager.Mask(AccountManager.id));
        manager.Connect();
    }
}
