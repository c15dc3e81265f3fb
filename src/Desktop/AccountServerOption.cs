using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// "--account-server URL": the account and the cloud copy of the saves on that account server
/// instead of the offline client. The global object is made before the first scene with the
/// server's client first; the boot then takes it as it is.
/// </summary>
public static class AccountServerOption
{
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

    /// <summary>The account manager on the global object (made when there is none), with the server's client first.</summary>
    public static AccountManager Use(string serverUrl)
    {
        var manager = GlobalAccountManager();
        var client = ResourceLoader.Load<GameClient>(_SERVER_CLIENT)
            ?? throw new InvalidOperationException($"the account client \"{_SERVER_CLIENT}\" is missing from the content");
        client.serverUrl = serverUrl;
        client.allowLoopbackHttp = Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) && uri.IsLoopback;
        manager.clients = [client];
        return manager;
    }

    /// <summary>The account manager of the global object, making the object when there is none.</summary>
    public static AccountManager GlobalAccountManager()
    {
        if (ComponentFinder<AccountManager>.Find().FirstOrDefault() is { } manager) return manager;
        return GameStarter.CreateGlobalObject(GameStarter.GlobalObject).GetComponent<AccountManager>()
            ?? throw new InvalidOperationException($"the template \"{GameStarter.GlobalObject}\" has no account manager");
    }
}
