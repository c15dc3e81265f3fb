using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Muro;

// The wire protocol: addresses, the header, the password, replies, time-outs and the kept user.
public partial class GameClient
{
    private const string _PROBE = "404";
    private const string _UNKNOWN_DEVICE = "Unknown";
    private const int _MAX_DEVICE = 255;

    // Reply fields that a log line never shows as they are: the ticket is left out, the others masked.
    private static readonly string[] _hiddenFields = { "ticket" };
    private static readonly string[] _maskedFields = { "id", "userId", "fileUrl", "socialToken" };

    /// <summary>
    /// The address of an endpoint: a name holding ":" is a full address, any other is joined to
    /// <see cref="serverUrl"/>; backslashes become forward slashes.
    /// </summary>
    internal string GetUrl(string api)
    {
        if (string.IsNullOrEmpty(api)) throw new ArgumentException("api 不能是空值！", nameof(api));
        var url = api.Contains(':') ? api
            : serverUrl.EndsWith('/') || serverUrl.EndsWith('\\') ? serverUrl + api
            : serverUrl + "/" + api;
        return url.Replace('\\', '/');
    }

    /// <summary>The headers of a form request: only "PassKey", built anew each time.</summary>
    internal Dictionary<string, string> GetHeaders() => new() { ["PassKey"] = GeneratorKey() };

    internal string GeneratorKey() => PassKeyOf(encryptionKey);

    /// <summary>The "PassKey" value of a connection code: SHA-256 of its UTF-8 bytes, as Base64 (44 characters).</summary>
    public static string PassKeyOf(string encryptionKey) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(encryptionKey ?? "")));

    /// <summary>
    /// The password of an account id, derived from the id alone and never stored: the keyed text
    /// hash of the id under the id lower-cased and reversed, cut to the id's length.
    /// </summary>
    public static string GenerateWord(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var key = id.ToLowerInvariant().ToCharArray();
        Array.Reverse(key);
        var hash = TextCipher.Hash(id, new string(key));
        return hash[..Math.Min(id.Length, hash.Length)];
    }

    /// <summary>The device text as sent: "Unknown" for none, at most 255 characters.</summary>
    internal static string GetDeviceInfo(string? device)
    {
        if (string.IsNullOrEmpty(device)) return _UNKNOWN_DEVICE;
        return device.Length > _MAX_DEVICE ? device[.._MAX_DEVICE] : device;
    }

    /// <summary>Form fields in the order given.</summary>
    private static List<KeyValuePair<string, object>> Fields(params (string name, object value)[] fields) =>
        fields.Select(f => new KeyValuePair<string, object>(f.name, f.value)).ToList();

    /// <summary>One form request; with <paramref name="saveUser"/> the reply's user becomes the kept user.</summary>
    internal IAsyncTask<Message?> GetMessage(string api, List<KeyValuePair<string, object>> fields, bool saveUser)
    {
        if (GameDebugger.enableAny) Log.Info("連線開始：" + api);
        var url = GetUrl(api);
        if (!IsAllowedAddress(url))
        {
            Log.Warning("帳號伺服器網址不安全，拒絕連線：" + url);
            return Failed<Message?>(InsecureAddressError);
        }
        return new WwwAsyncTask<Message?>(url, fields, GetHeaders(), timeout,
            request => ResultMessage(request, saveUser), FinishMessage, replyLimit);
    }

    private Message ResultMessage(WwwRequest request, bool saveUser)
    {
        var text = request.text;
        if (GameDebugger.enableAny) Log.Info(string.Format("連線結束：{0}\n{1}", request.url, RedactReply(text)));
        var message = ParseMessage(text);
        if (GameDebugger.enableAny) Log.Info(RedactReply(JsonSerializer.Serialize(message, _jsonIndented)));
        if (saveUser)
        {
            // Every successful reply to these endpoints carries the whole record; without one the
            // kept user stays as it was.
            if (message.user == null) throw new InvalidDataException(NoUserError);
            _user.instance = message.user;
        }
        return message;
    }

    /// <summary>
    /// A reply as a <see cref="Message"/>, or the failure it stands for: the message of the thrown
    /// error is the task's error text.
    /// </summary>
    internal static Message ParseMessage(string? text)
    {
        if (string.IsNullOrEmpty(text)) throw new InvalidDataException("GameMessageTextError");
        var message = JsonSerializer.Deserialize<Message>(text, _json) ?? throw new InvalidDataException("GameMessageNullError");
        if (message.err) throw new InvalidDataException(string.IsNullOrEmpty(message.msg) ? "GameMessageUnknownError" : message.msg);
        return message;
    }

    /// <summary>
    /// Runs when a form request or probe ends: anything but a time-out makes the server reachable;
    /// a time-out starts a probe unless one is running.
    /// </summary>
    private void FinishMessage(IAsyncTask task)
    {
        if (task.error != WwwAsyncTask<object>.TimeoutError)
        {
            _accessor = null;
            return;
        }
        if (_accessor is { finish: false }) return;
        _accessor = new WwwAsyncTask<object?>(GetUrl(_PROBE), null, null, timeout, null, FinishMessage, replyLimit);
    }

    /// <summary>
    /// An operation on the kept user: fails at once while the server is unreachable or when the
    /// kept user is not <paramref name="id"/>; otherwise refreshes the kept user when
    /// <paramref name="update"/> is set, then runs <paramref name="step"/> on it.
    /// </summary>
    internal IAsyncTask<T> RequireUser<T>(string id, Func<User, IAsyncTask<T>> step, bool update)
    {
        if (!IsAccessible()) return Failed<T>(NotAccessibleError);
        if (string.IsNullOrEmpty(id) || keptUser.id != id) return Failed<T>(_MSG_KICKOUT);
        return new QueueAsyncTask<T>(
            _ => update ? UpdateUser() : Done<object?>(null),
            _ => step(keptUser))
        {
            resulter = queue => queue[1] is IAsyncTask<T> last ? last.result : default!,
        };
    }

    /// <summary>The refresh: "SetDevice" with the kept user's own device, keeping the reply's user.</summary>
    internal IAsyncTask UpdateUser()
    {
        var user = keptUser;
        return GetMessage("SetDevice", Fields(("uid", user.userId), ("ticket", user.ticket), ("device", user.device)), true);
    }

    /// <summary>A fresh copy of the kept user record.</summary>
    internal User keptUser => _user.instance ?? new User();

    /// <summary>https, or plain http to a loopback address when <see cref="allowLoopbackHttp"/> is set.</summary>
    internal bool IsAllowedAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return allowLoopbackHttp && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    private static bool IsLoopback(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>A reply as a log line may show it: no ticket, ids and addresses masked.</summary>
    internal static string RedactReply(string text)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException) { return $"（非 JSON 回應，{text.Length} 字元）"; }
        Redact(node);
        return node?.ToJsonString(text.Contains('\n') ? _jsonIndented : _json) ?? "null";
    }

    private static void Redact(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in _hiddenFields) obj.Remove(name);
                foreach (var (name, value) in obj.ToList())
                {
                    if (_maskedFields.Contains(name) && value is JsonValue v && v.TryGetValue<string>(out var s)) obj[name] = AccountManager.Mask(s);
                    else Redact(value);
                }
                break;
            case JsonArray array:
                foreach (var item in array) Redact(item);
                break;
        }
    }
}
