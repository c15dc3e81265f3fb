/// <summary>
/// Where the game's rules ask for the item and party notices. The scene's notice overlay sets
/// the two handlers; without one the calls go nowhere.
/// </summary>
public static class MessageAlertHook
{
    /// <summary>Shows that the player got <c>item</c>.</summary>
    public static Action<ItemData>? showItem;

    /// <summary>Shows that the role with key <c>role</c> joined (<c>come</c> true) or left.</summary>
    public static Action<string, bool>? showRole;

    public static void ShowItem(ItemData item) => showItem?.Invoke(item);

    public static void ShowRole(string role, bool come) => showRole?.Invoke(role, come);
}
