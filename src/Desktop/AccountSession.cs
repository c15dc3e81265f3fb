using System.Collections;
using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// The desktop's account connection: the offline client by default, the account server when
/// "--account-server" names one. At start the local account is registered with the client in use
/// when it is not yet, then logged in, so that uploads of the save folder reach it.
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

    /// <summary>Registers the stored account with the client when it is not registered yet, then logs in.</summary>
    public static void Start()
    {
        var client = AccountManager.instance?.client;
        if (client == null || !AccountManager.exist) return;
        if (!AccountClient.IsValidId(AccountManager.id))
        {
            Log.Warning("本機帳號 ID 不是帳號格式，存檔不會上傳。");
            return;
        }
        Routines.StartGlobal(Connect(client, AccountManager.id));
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

    private static IEnumerator Connect(AccountClient client, string id)
    {
        var check = client.CheckRegistered(id);
        while (!check.finish) yield return null;
        if (check.error == null && !check.result)
        {
            var register = client.Register(id);
            while (!register.finish) yield return null;
            if (register.error != null)
            {
                Log.Warning("帳號註冊失敗：" + register.error);
                yield break;
            }
        }
        else if (check.error != null)
        {
            Log.Warning("帳號查詢失敗：" + check.error);
            yield break;
        }
        var login = client.Login(id);
        while (!login.finish) yield return null;
        if (login.error != null) Log.Warning("帳號登入失敗：" + login.error);
        else Log.Info("帳號已連線：" + AccountManager.Mask(id));
    }
}
