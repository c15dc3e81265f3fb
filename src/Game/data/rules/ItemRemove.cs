using Engine;
using Muro;

/// <summary>Takes every item with the id <see cref="id"/> out of the bag.</summary>
public class ItemRemove : Behaviour
{
    public string id = "";
    public bool removeOnStart = true;

    protected override void Start()
    {
        if (removeOnStart) RemoveAll();
    }

    public void RemoveAll()
    {
        if (string.IsNullOrEmpty(id)) return;
        var live = ComponentFinder<SaveDataCS>.current;
        if (live == null) return;
        var data = live.MainData1;
        foreach (var item in data.GetItems().Where(i => i.ID1 == id))
            data.RemoveItem(item);
    }
}
