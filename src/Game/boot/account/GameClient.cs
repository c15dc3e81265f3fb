using System.Text.Json;
using Engine;
using Muro.Social;

namespace Muro;

/// <summary>
/// The account client of the account server. Every request is a form POST to the server address
/// plus the endpoint name with the "PassKey" header, answered by a JSON <see cref="Message"/>. It
/// keeps the user record of the last login (enciphered in memory); a timed-out request makes it
/// probe the server, and while it probes the operations on the kept user fail at once. Requests
/// that name a social identity also carry the platform's proof of the login ("proof"), which the
/// server checks with the platform before it takes the identity.
/// </summary>
public partial class GameClient : AccountClient
{
    /// <summary>The server's answer to a stale ticket, also given here to an id that is not logged in.</summary>
    public const string _MSG_KICKOUT = "通行碼錯誤,請重新登入";

    /// <summary>The server's answer to "CheckUserID" for an id that exists.</summary>
    public const string _MSG_REGISTERED = "使用者帳號重複";

    /// <summary>A reply that should carry the user record came without one.</summary>
    public const string NoUserError = "GameMessageNoUser";

    /// <summary>An address refused before anything is sent: not https, nor plain http to this machine where allowed.</summary>
    public const string InsecureAddressError = "InsecureAddress";

    public const string NotAccessibleError = "NotAccessible";
    public const string FileTimeParseError = "FileTimeParseError";

    /// <summary>The environment variable that holds the server connection code.</summary>
    public const string PassKeyVariable = "SORVENHALLOW_ACCOUNT_PASSKEY";

    /// <summary>Seconds of real time a form request or probe may take.</summary>
    public float timeout = 10f;

    /// <summary>玩家帳號伺服器根網址</summary>
    public string serverUrl = "https://127.0.0.1/api/";

    /// <summary>
    /// 伺服器連線認證碼: the text the "PassKey" header is built from. It is configuration (the
    /// environment variable <see cref="PassKeyVariable"/>), never part of a content file.
    /// </summary>
    [NonSerializedField]
    public string encryptionKey = Environment.GetEnvironmentVariable(PassKeyVariable) ?? "";

    /// <summary>Allows plain http to a loopback address (a server on this machine); any other address must be https.</summary>
    public bool allowLoopbackHttp;

    /// <summary>The longest reply body taken from a form request or probe, in bytes.</summary>
    public long replyLimit = 1L << 20;

    /// <summary>Seconds of real time the download of the cloud copy may take.</summary>
    public float downloadTimeout = 120f;

    /// <summary>The largest cloud copy taken, in bytes: a save-folder pack at its limit plus the archive's own records.</summary>
    public long downloadLimit = DataPersisterManager.MaxPackBytes + (1L << 20);

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions _jsonIndented = new() { IncludeFields = true, WriteIndented = true };

    private readonly CryptoJson<User> _user = new(new User());
    // The running reachability probe; set while the server is believed unreachable.
    private IAsyncTask? _accessor;

    /// <summary>The network is up (a server on this machine needs none) and no probe is running.</summary>
    public override bool IsAccessible() => (AppUtility.networkEnabled || IsLoopback(serverUrl)) && _accessor == null;

    public override bool IsKickoutError(string? error) => error == _MSG_KICKOUT;

    public override IAsyncTask<bool> CheckRegistered(string id)
    {
        var task = GetMessage("CheckUserID", Fields(("id", id)), false);
        // The server tells a taken id by its duplicate-account error.
        return new AdaptAsyncTask<bool>(task)
        {
            errorer = () => task.error == _MSG_REGISTERED ? null : task.error,
            resulter = () => task.error == _MSG_REGISTERED,
        };
    }

    public override IAsyncTask Register(string id) =>
        GetMessage("Register", Fields(("id", id), ("password", GenerateWord(id)), ("device", GetDeviceInfo(null))), false);

    public override IAsyncTask RegisterBySocial(string id, SocialData data)
    {
        SocialData.CheckValid(data, true);
        return GetMessage("RegisterBySocial", Fields(("platform", data.platform), ("token", data.token),
            ("id", id), ("password", GenerateWord(id)), ("device", GetDeviceInfo(null)), ("proof", data.proof)), false);
    }

    public override IAsyncTask<string> SearchBySocial(SocialData data)
    {
        SocialData.CheckValid(data, true);
        var task = GetMessage("SearchBySocial", Fields(("platform", data.platform), ("token", data.token), ("proof", data.proof)), false);
        return new AdaptAsyncTask<string>(task, () => task.result?.user?.id ?? "");
    }

    public override IAsyncTask Login(string id) => GetMessage("Login", Fields(("id", id), ("password", GenerateWord(id))), true);

    public override IAsyncTask CheckLogin(string id) => RequireUser(id, _ => Done<object?>(null), true);

    public override IAsyncTask BindSocial(string id, SocialData data)
    {
        SocialData.CheckValid(data, true);
        return RequireUser(id, user => GetMessage("BindSocial", Fields(("platform", data.platform), ("token", data.token),
            ("uid", user.userId), ("ticket", user.ticket), ("proof", data.proof)), true), false);
    }

    public override IAsyncTask<SocialData?> FetchSocial(string id) => RequireUser(id, user =>
        Done(string.IsNullOrEmpty(user.socialPlatform) ? null : new SocialData(user.socialPlatform, user.socialToken)), false);

    public override IAsyncTask SetDevice(string id, string device) => RequireUser(id, user =>
        GetMessage("SetDevice", Fields(("uid", user.userId), ("ticket", user.ticket), ("device", GetDeviceInfo(device))), true), false);

    public override IAsyncTask UploadFile(string id, RecordTime time, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return RequireUser(id, user => GetMessage("FileUpload", Fields(("uid", user.userId), ("ticket", user.ticket),
            ("fileUpload", bytes), ("fileDate", time.ToString())), true), false);
    }

    public override IAsyncTask<RecordTime> GetFileTime(string id) => RequireUser(id, user =>
    {
        if (string.IsNullOrEmpty(user.fileDate)) return Done(default(RecordTime));
        try { return Done(RecordTime.Parse(user.fileDate)); }
        catch (FormatException) { return Failed<RecordTime>(FileTimeParseError); }
    }, true);

    public override IAsyncTask<byte[]?> DownloadFile(string id) => RequireUser(id, user =>
    {
        if (string.IsNullOrEmpty(user.fileUrl)) return Done<byte[]?>(null);
        if (!IsAllowedAddress(user.fileUrl))
        {
            Log.Warning("雲端存檔網址不安全，拒絕下載：" + AccountManager.Mask(user.fileUrl));
            return Failed<byte[]?>(InsecureAddressError);
        }
        return new WwwAsyncTask<byte[]?>(user.fileUrl, null, null, downloadTimeout, request => request.bytes, null, downloadLimit);
    }, true);
}
