using System.Globalization;
using Engine;

namespace Muro;

/// <summary>The bag counter "n/200" on its text: red from 200 entries on, else grey; written only when the count changes.</summary>
public class CampItemCountCheck : Behaviour
{
    /// <summary>The bag size the counter and the full marker show; nothing stops a bag from holding more.</summary>
    public const int LIMIT = 200;

    [NonSerializedField] public List<PlayersItem>? allitem;
    [NonSerializedField] public int itemcount = -1;

    protected override void Start() => allitem = ComponentFinder<SaveDataCS>.current?.MainData1.AllItemList1;

    protected override void Update()
    {
        if (allitem == null || allitem.Count == itemcount) return;
        itemcount = allitem.Count;
        Language.Show(this, itemcount.ToString(CultureInfo.InvariantCulture) + "/" + LIMIT.ToString(CultureInfo.InvariantCulture));
        GetComponent<Text>()!.color = itemcount >= LIMIT ? Color.red : Color.gray;
    }
}
