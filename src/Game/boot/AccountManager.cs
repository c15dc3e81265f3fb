using Engine;

namespace Muro;

/// <summary>
/// The owner of the player's account on the device. This slice holds the stored account id and
/// the account precondition; the component with its login tasks builds on it.
/// </summary>
public class AccountManager
{
    private const string IdKey = "id";

    /// <summary>
    /// The current account id, read from the encrypted preferences on every call; empty when there
    /// is no account. Writing a different id first deletes the local save folder, so no file of
    /// another account survives; writing null or empty removes the id.
    /// </summary>
    public static string id
    {
        get => Preferences.GetString(IdKey);
        set
        {
            if ((value ?? "") == id) return;
            DataPersisterManager.Clear();
            if (string.IsNullOrEmpty(value)) Preferences.DeleteKey(IdKey);
            else Preferences.SetString(IdKey, value);
        }
    }

    public static bool exist => id.Length > 0;

    /// <summary>Throws when <paramref name="condition"/> (an account must exist) differs from <see cref="exist"/>.</summary>
    public static void AssertExist(bool condition, string action)
    {
        if (condition == exist) return;
        throw new InvalidOperationException("玩家" + (condition ? "不" : "已") + "存在：不可" + action);
    }
}
