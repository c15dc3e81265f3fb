using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Shows the bag-full marker (the child "Button_BackpackFull" of the scene object
/// "Button_NextChapter_Base") while the bag holds <see cref="CampItemCountCheck.LIMIT"/>
/// entries or more; it looks again only when the count changes.
/// </summary>
public class CampItemFullCheck : Behaviour
{
    public const string BASE = "Button_NextChapter_Base";
    public const string MARKER = "Button_BackpackFull";

    [NonSerializedField] public List<PlayersItem>? allitem;
    [NonSerializedField] public SceneObject? obj;
    [NonSerializedField] public int itemcount;

    protected override void Start()
    {
        var live = ComponentFinder<SaveDataCS>.current;
        if (live == null) return;
        allitem = live.MainData1.AllItemList1;
        obj = SceneObject.Find(BASE)?.transform.Find(MARKER)?.sceneObject
            ?? throw new InvalidOperationException($"背包已滿的標示需要場景物件 {BASE}/{MARKER}！");
    }

    protected override void Update()
    {
        if (allitem == null || obj == null || allitem.Count == itemcount) return;
        itemcount = allitem.Count;
        obj.SetActive(itemcount >= CampItemCountCheck.LIMIT);
    }
}
