namespace Muro.Social;

/// <summary>
/// What the game uses of a social platform's login SDK. A build that carries the SDK supplies one;
/// callbacks arrive on the main thread.
/// </summary>
public interface ISocialProvider
{
    bool isInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs when it is done, successful or not.</summary>
    void Init(Action onInitComplete);

    /// <summary>Opens the platform's login asking for the read permissions; the result (none when the SDK gives none) goes to the callback.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult?> callback);

    /// <summary>A user is logged in to the platform.</summary>
    bool isLoggedIn { get; }
}

/// <summary>The outcome of a platform login as the SDK reports it.</summary>
/// <param name="error">The SDK's error text; empty or none on success.</param>
/// <param name="cancelled">The player closed the login.</param>
/// <param name="rawResult">The SDK's raw result text.</param>
public sealed record SocialLoginResult(string? error, bool cancelled, string? rawResult, SocialAccessToken? accessToken);

/// <summary>
/// A platform's access token: the user it belongs to, the permissions granted, its expiry, and the
/// token itself, a secret that only the account server sees.
/// </summary>
public sealed record SocialAccessToken(string userId, IReadOnlyList<string> permissions, DateTime expirationTime, string tokenString)
{
    /// <summary>Leaves the token itself out, so a log line or a failure report never shows it.</summary>
    public override string ToString() =>
        $"{nameof(SocialAccessToken)}({AccountManager.Mask(userId)}, {string.Join(", ", permissions)}, {expirationTime:O})";
}
