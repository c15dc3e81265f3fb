using System.Security.Cryptography;
using System.Text;
using Muro.Social;

namespace Game.Tests.Boot;

/// <summary>
/// A social platform for tests: its logins answer with what the test scripts, and its access
/// tokens are signed with the platform's secret, so only <see cref="Verify"/> (the platform's side,
/// which the account server asks) can tell a real one from a forged, altered or expired one.
/// </summary>
public sealed class FakeSocialProvider : ISocialProvider
{
    private readonly byte[] _secret = RandomNumberGenerator.GetBytes(32);

    /// <summary>The user who logs in next; null makes the login answer as <see cref="nextResult"/> says.</summary>
    public string? user = "1000001";

    /// <summary>A result given instead of a login of <see cref="user"/>.</summary>
    public SocialLoginResult? nextResult;

    /// <summary>The SDK initialises successfully when asked.</summary>
    public bool initWorks = true;

    /// <summary>Holds answers back until <see cref="Answer"/> (a login screen the player has not closed yet).</summary>
    public bool holdAnswers;

    public int initCalls, loginCalls;
    private readonly List<Action> _held = new();

    public bool isInitialized { get; private set; }

    public bool isLoggedIn { get; private set; }

    public void Init(Action onInitComplete)
    {
        initCalls++;
        isInitialized = initWorks;
        Deliver(onInitComplete);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult?> callback)
    {
        loginCalls++;
        var result = user == null ? nextResult : new SocialLoginResult(null, false, "{\"ok\":true}", Issue(user, permissions));
        isLoggedIn = result?.accessToken != null && string.IsNullOrEmpty(result.error) && !result.cancelled;
        Deliver(() => callback(result));
    }

    /// <summary>Delivers the answers held back.</summary>
    public void Answer()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var answer in held) answer();
    }

    /// <summary>An access token of the user, signed by this platform.</summary>
    public SocialAccessToken Issue(string userId, IReadOnlyList<string>? permissions = null, TimeSpan? life = null)
    {
        var expires = DateTime.UtcNow + (life ?? TimeSpan.FromHours(1));
        var payload = Base64Url(Encoding.UTF8.GetBytes(userId + "|" + expires.Ticks));
        return new SocialAccessToken(userId, permissions ?? ["public_profile"], expires, payload + "." + Sign(payload));
    }

    /// <summary>The user a token of this platform belongs to; null for a forged, altered or expired one.</summary>
    public string? Verify(string proof)
    {
        var parts = proof.Split('.');
        if (parts.Length != 2) return null;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Sign(parts[0])), Encoding.ASCII.GetBytes(parts[1]))) return null;
        var fields = Encoding.UTF8.GetString(FromBase64Url(parts[0])).Split('|');
        return fields.Length == 2 && long.TryParse(fields[1], out var ticks) && new DateTime(ticks, DateTimeKind.Utc) > DateTime.UtcNow ? fields[0] : null;
    }

    /// <summary>The identity a login of <paramref name="userId"/> gives the game, with its proof.</summary>
    public SocialData Identity(string userId) => new("facebook", userId, Issue(userId).tokenString);

    private void Deliver(Action answer)
    {
        if (holdAnswers) _held.Add(answer);
        else answer();
    }

    private string Sign(string payload) => Base64Url(HMACSHA256.HashData(_secret, Encoding.ASCII.GetBytes(payload)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded + new string('=', (4 - padded.Length % 4) % 4));
    }
}
