using System.Text.RegularExpressions;
using Engine;
using Muro.Social;

namespace Muro;

/// <summary>
/// The account service as the game sees it: every operation returns a task that the caller polls.
/// Server and network failures end a task with an error text (a start-text id or a server message);
/// only invalid arguments throw, at call time.
/// </summary>
public abstract partial class AccountClient : SettingsAsset
{
    /// <summary>The error of an operation on an account id the client does not know.</summary>
    public const string UnregisteredError = "未註冊";

    public virtual bool IsAccessible() => true;

    /// <summary>Whether an error means the login was taken over or has expired; callers log out on it.</summary>
    public virtual bool IsKickoutError(string? error) => false;

    /// <summary>True when the id is taken.</summary>
    public abstract IAsyncTask<bool> CheckRegistered(string id);
    public abstract IAsyncTask Register(string id);
    public abstract IAsyncTask RegisterBySocial(string id, SocialData data);
    /// <summary>The id of the account bound to the identity; empty when none.</summary>
    public abstract IAsyncTask<string> SearchBySocial(SocialData data);
    /// <summary>Logs the account in; an id the client does not know fails with <see cref="UnregisteredError"/>.</summary>
    public abstract IAsyncTask Login(string id);
    /// <summary>Succeeds while the login of <paramref name="id"/> is still valid.</summary>
    public abstract IAsyncTask CheckLogin(string id);
    public abstract IAsyncTask BindSocial(string id, SocialData data);
    /// <summary>The account's social binding; null when it has none.</summary>
    public abstract IAsyncTask<SocialData?> FetchSocial(string id);
    public abstract IAsyncTask SetDevice(string id, string device);
    /// <summary>Stores the packed save folder with its save time.</summary>
    public abstract IAsyncTask UploadFile(string id, RecordTime time, byte[] bytes);
    /// <summary>The save time of the stored save folder; the default time when there is none.</summary>
    public abstract IAsyncTask<RecordTime> GetFileTime(string id);
    /// <summary>The stored save folder's pack; null when there is none.</summary>
    public abstract IAsyncTask<byte[]?> DownloadFile(string id);
}

/// <summary>The rule every account id keeps, and the small tasks the clients answer with.</summary>
public abstract partial class AccountClient
{
    private static readonly Regex _idForm = new("^[0-9A-Z]{6,9}$", RegexOptions.CultureInvariant);

    /// <summary>Account ids are 6 to 9 digits and capital letters; nothing else is ever registered.</summary>
    public static bool IsValidId(string? id) => id != null && _idForm.IsMatch(id);

    /// <summary>A task that has already failed with <paramref name="error"/>.</summary>
    protected static IAsyncTask<T> Failed<T>(string error) => new AdaptAsyncTask<T>(null) { errorer = () => error };

    /// <summary>A task that has already succeeded with <paramref name="value"/>.</summary>
    protected static IAsyncTask<T> Done<T>(T value) => new AdaptAsyncTask<T>(null, () => value);
}
