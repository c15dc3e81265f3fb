using Engine;

namespace Muro;

/// <summary>
/// The owner of the player's account on the device: the stored account id and social platform,
/// the account precondition, the login, binding and connect operations, the upload of the save
/// folder, and the re-check of the login while the game runs.
/// </summary>
public partial class AccountManager : Behaviour
{
    private const string IdKey = "id";
    private const string SocialKey = "social";

    /// <summary>Raised after a logout; the boot restarts and the camp ends.</summary>
    public static event Action? onLogout;

    /// <summary>
    /// The current account id, read from the encrypted preferences on every call; empty when there
    /// is no account. Writing a different id over an existing one (a login with another account, a
    /// logout) first deletes the local save folder, so no file of another account survives. Writing
    /// an id while none is known never deletes: saves found then belong to an account nobody knows
    /// (lost preferences) and are set aside, and saves set aside earlier that this id can read come
    /// back. Writing null or empty removes the id.
    /// </summary>
    public static string id
    {
        get => Preferences.GetString(IdKey);
        set
        {
            var old = id;
            if ((value ?? "") == old) return;
            string? aside = null;
            if (old.Length > 0) DataPersisterManager.Clear();
            else aside = DataPersisterManager.SetAsideUnclaimed();
            if (string.IsNullOrEmpty(value)) Preferences.DeleteKey(IdKey);
            else Preferences.SetString(IdKey, value);
            var back = string.IsNullOrEmpty(value) ? null : DataPersisterManager.Reclaim();
            if (aside != null && aside != back) ProblemMessages.KeptAside(aside);
        }
    }

    public static bool exist => id.Length > 0;

    /// <summary>
    /// The bound social platform ("facebook"), empty when none. It belongs to the account: read and
    /// written only while one exists; without one it reads empty and a write removes it.
    /// </summary>
    public static string social
    {
        get => exist ? Preferences.GetString(SocialKey) : "";
        set
        {
            if (exist && !string.IsNullOrEmpty(value)) Preferences.SetString(SocialKey, value);
            else Preferences.DeleteKey(SocialKey);
        }
    }

    /// <summary>Throws when <paramref name="condition"/> (an account must exist) differs from <see cref="exist"/>.</summary>
    public static void AssertExist(bool condition, string action)
    {
        if (condition == exist) return;
        throw new InvalidOperationException("玩家" + (condition ? "不" : "已") + "存在：不可" + action);
    }

    /// <summary>Forgets the account (its local save folder with it) and raises <see cref="onLogout"/>.</summary>
    public static void Logout()
    {
        AssertExist(true, "登出");
        if (GameDebugger.enableAny) Log.Info("登出玩家：" + Mask(id));
        id = "";
        social = "";
        onLogout?.Invoke();
    }

    /// <summary>
    /// Drops the stored id and platform that the client does not know, without deleting the save
    /// folder: the next login sets those saves aside and a login with this id again brings them back.
    /// </summary>
    private static void ForgetUnknownAccount()
    {
        Log.Warning("帳號伺服器不認得本機帳號 ID，改為重新登入；本機存檔保留：" + Mask(id));
        Preferences.DeleteKey(SocialKey);
        Preferences.DeleteKey(IdKey);
    }

    /// <summary>
    /// An account id as logs and reports may show it: the id is the player's credential, so only its
    /// first and last two characters remain.
    /// </summary>
    public static string Mask(string? accountId)
    {
        if (string.IsNullOrEmpty(accountId)) return "";
        return accountId.Length <= 6 ? new string('*', accountId.Length) : accountId[..2] + "***" + accountId[^2..];
    }

    /// <summary>The text with every occurrence of the current account id masked.</summary>
    public static string Redact(string text)
    {
        var current = id;
        return current.Length == 0 ? text : text.Replace(current, Mask(current), StringComparison.Ordinal);
    }
}
