using Engine;
using Muro;

/// <summary>Gives the player the item <see cref="id"/>: in battle with the battle's items, elsewhere into the bag.</summary>
public class ItemJoin : Behaviour
{
    public string id = "";
    public bool joinOnStart = true;
    /// <summary>Show the notice in battle; outside battle it is always shown.</summary>
    public bool showMessage = true;

    protected override void Start()
    {
        if (joinOnStart) Join();
    }

    public void Join()
    {
        if (string.IsNullOrEmpty(id)) return;
        var live = ComponentFinder<SaveDataCS>.current;
        if (live == null) return;
        var map = ComponentFinder<MapControl>.Find().FirstOrDefault();
        if (map != null)
        {
            map.SceneGetItem(id, showMessage);
            return;
        }
        var item = SceneManager.Require().ItemCreat(id, live.MainData1);
        live.MainData1.AddItem(item);
        MessageAlertHook.ShowItem(item);
    }
}
