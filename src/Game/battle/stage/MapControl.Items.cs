using Engine;
using Muro;

// Items gained in a battle: every gain goes through SceneGetItem, which keeps the item with the
// battle's items (the bag gets them at settlement) and tests the item-obtained victories.
public partial class MapControl
{
    /// <summary>The items obtained in this battle, handed to the bag at settlement.</summary>
    public List<PlayersItem> MapGetItem = new();

    public List<PlayersItem> MapGetItem1 { get => MapGetItem; set => MapGetItem = value; }

    /// <summary>
    /// Makes the item <paramref name="id"/> with its rolls, keeps it with the battle's items, tests
    /// the item-obtained victory conditions and, with <paramref name="show"/>, queues its notice.
    /// </summary>
    public void SceneGetItem(string id, bool show)
    {
        var item = MakeItem(id);
        MapGetItem.Add(new PlayersItem(item));
        WinCheckFive_ItemObtained();
        if (show) MessageAlertHook.ShowItem(item);
    }

    // An item of the battle with its rolls for the player's difficulty; a battle started without a
    // known difficulty plays on Normal (see Difficulty) and rolls its items on Normal too.
    private ItemData MakeItem(string id)
    {
        var chosen = Progress().BalanceSetting1;
        var known = !string.IsNullOrEmpty(chosen) && ResourceLoader.Load<BalanceSetting>(chosen, "", false) != null;
        return SceneManager.Require().ItemCreat(id, known ? null : new PlayerMainData { BalanceSetting1 = _NORMAL_DIFFICULTY });
    }

    /// <summary>Gives the items of every grant tied to the field object <paramref name="name"/>; the grants stay, so each firing gives them again.</summary>
    public void SceneCheckItemList(string name)
    {
        foreach (var grant in SceneitemList.FindAll(g => g.ID1 == name))
            SceneGetItem(grant.Data!, true);
    }
}
