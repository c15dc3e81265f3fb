using Engine;

// Items picked up in a battle.
public partial class MapControl
{
    /// <summary>The items obtained in this battle, handed to the bag at settlement.</summary>
    public List<PlayersItem> MapGetItem = new();

    public List<PlayersItem> MapGetItem1 { get => MapGetItem; set => MapGetItem = value; }

    /// <summary>Generates the item <paramref name="id"/> for the live progress and keeps it with the battle's items.</summary>
    public void SceneGetItem(string id, bool show)
    {
        var item = SceneManager.Require().ItemCreat(id);
        MapGetItem.Add(new PlayersItem(item));
        if (show) MessageAlertHook.ShowItem(item);
    }
}
