using Engine;

namespace Muro.Social;

/// <summary>
/// The Facebook login through the platform's SDK (<see cref="provider"/>). Every Facebook requester
/// of the process shares one running request. A build without the SDK has no provider: there the
/// platform is unavailable and the buttons that depend on it switch themselves off.
/// </summary>
public class FacebookSocialRequester : SocialRequester
{
    public const string Platform = "facebook";

    public const string NeedNetworkError = "FacebookNeedNetwork";
    public const string InitFailedError = "FacebookInitFailed";
    public const string NullResultError = "FacebookNullResult";
    public const string UserCanceledError = "FacebookUserCanceled";
    public const string EmptyResultError = "FacebookEmptyResult";
    public const string LoginFailedError = "FacebookLoginFailed";

    private static readonly string[] _permissions = ["public_profile"];

    private static LoginRequest? _request;

    // A request belongs to the run that made it: its time-out counts on that run's clock.
    static FacebookSocialRequester() => World.AddResetHook(() => _request = null);

    /// <summary>The Facebook SDK of this build; none where the build carries none.</summary>
    public static ISocialProvider? provider { get; set; }

    public override string platform => Platform;

    public override bool available => provider != null;

    public override IAsyncTask<SocialData?> RequestData() => RequestPermission(requestTimeout);

    /// <summary>
    /// The running request, or a new one: callers of the same moment share it. A request the
    /// platform has not answered within <paramref name="timeout"/> seconds of real time ends with
    /// "NetworkTimeout", so a login screen left open never blocks the logins after it.
    /// </summary>
    internal static IAsyncTask<SocialData?> RequestPermission(float timeout)
    {
        if (_request is { finish: false }) return _request;
        var request = _request = new LoginRequest(timeout);
        Log.Info("Facebook 授權開始。");
        InitiateRequest(request, true);
        return request;
    }

    private static void InitiateRequest(LoginRequest request, bool init)
    {
        var sdk = provider;
        if (!AppUtility.networkEnabled) FinishFail(request, NeedNetworkError);
        else if (sdk == null) FinishFail(request, UnavailableError);
        else if (sdk.isInitialized) sdk.LogInWithReadPermissions(_permissions, result => CheckPermission(request, result));
        else if (!init) FinishFail(request, InitFailedError);
        // A failed initialisation is reported by the second call instead of being tried again.
        else sdk.Init(() => InitiateRequest(request, false));
    }

    private static void CheckPermission(LoginRequest request, SocialLoginResult? result)
    {
        var failure = CheckResult(result);
        if (failure != null) FinishFail(request, failure);
        else FinishSuccess(request, result!.accessToken);
    }

    /// <summary>Why a login result is no login, or none when it is one.</summary>
    internal static string? CheckResult(SocialLoginResult? result)
    {
        if (result == null) return NullResultError;
        if (!string.IsNullOrEmpty(result.error)) return result.error;
        if (result.cancelled) return UserCanceledError;
        if (string.IsNullOrEmpty(result.rawResult)) return EmptyResultError;
        if (provider?.isLoggedIn != true) return LoginFailedError;
        return null;
    }

    private static void FinishFail(LoginRequest request, string error)
    {
        // A late answer to a request already given up changes nothing.
        if (request.finish) return;
        request.error = error;
        Log.Warning(string.Format("Facebook 授權失敗：{0}", error));
    }

    private static void FinishSuccess(LoginRequest request, SocialAccessToken? token)
    {
        if (request.finish) return;
        if (token == null || string.IsNullOrEmpty(token.userId))
        {
            FinishFail(request, LoginFailedError);
            return;
        }
        // The token itself is the proof the account server checks; it never reaches the log.
        request.result = new SocialData(Platform, token.userId, token.tokenString);
        Log.Info($"Facebook 授權成功：{AccountManager.Mask(token.userId)}，權限 {string.Join(", ", token.permissions)}，期限 {token.expirationTime:yyyy-MM-dd HH:mm:ss}");
    }

    /// <summary>A request finished as soon as it has an error or an identity, or its time is up.</summary>
    private sealed class LoginRequest(float timeout) : IAsyncTask<SocialData?>
    {
        private readonly double _deadline = timeout > 0f ? Time.realtimeSinceStartupAsDouble + timeout : double.PositiveInfinity;
        private string? _error;

        public string? error
        {
            get
            {
                if (_error == null && result == null && Time.realtimeSinceStartupAsDouble > _deadline) _error = WwwAsyncTask<object>.TimeoutError;
                return _error;
            }
            set => _error = value;
        }

        public SocialData? result { get; set; }
        public bool finish => error != null || result != null;
        public float progress => finish ? 1f : 0.5f;
    }
}
