using System.Security.Cryptography;
using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// The desktop build's offline account: saves belong to an account, and the desktop has no
/// account server, so the first start makes a device-local account that later starts keep.
/// </summary>
public static class LocalAccount
{
    public const string Prefix = "local-";

    /// <summary>Makes a fresh local account when the device has none.</summary>
    /// <returns>True when an account was made.</returns>
    public static bool Ensure()
    {
        if (AccountManager.exist) return false;
        // The id is the account's credential: unguessable, and only ever logged masked.
        AccountManager.id = Prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        Log.Info("Created the local account " + AccountManager.Mask(AccountManager.id));
        return true;
    }
}
