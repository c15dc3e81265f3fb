/// <summary>One entry of the player's bag: the item itself and when it was obtained.</summary>
[Serializable]
public class PlayersItem
{
    private string? ID;
    private string? usename;
    private DateTime GetTime;
    private ItemData? ItemDetail;

    /// <summary>An empty entry, for restoring.</summary>
    public PlayersItem() { }

    /// <summary>An entry holding <paramref name="item"/> itself (not a copy), stamped with the local time now.</summary>
    public PlayersItem(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ID = item.ID1;
        GetTime = DateTime.Now;
        ItemDetail = item;
    }

    public string? ID1 { get => ID; set => ID = value; }
    public string? Usename { get => usename; set => usename = value; }
    public DateTime GetTime1 { get => GetTime; set => GetTime = value; }
    public ItemData? ItemDetail1 { get => ItemDetail; set => ItemDetail = value; }
}
