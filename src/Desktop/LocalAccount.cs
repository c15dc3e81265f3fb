using System.Security.Cryptography;
using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// The desktop build's account: saves belong to an account, so the first start makes one that
/// later starts keep, with an id of the account form (9 characters of the account alphabet), so
/// the offline client and the account server both take it.
/// </summary>
public static class LocalAccount
{
    /// <summary>Makes a fresh local account when the device has none.</summary>
    /// <returns>True when an account was made.</returns>
    public static bool Ensure()
    {
        if (AccountManager.exist) return false;
        // The id is the account's credential: unguessable, and only ever logged masked.
        AccountManager.id = RandomNumberGenerator.GetString(IdGenerateTask._characters, 9);
        Log.Info("Created the local account " + AccountManager.Mask(AccountManager.id));
        return true;
    }
}
