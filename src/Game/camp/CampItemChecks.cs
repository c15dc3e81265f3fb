using System.Globalization;
using Engine;

namespace Muro.Sorvenhallow.Camp
{
    /// <summary>
    /// Shows the bag-full marker (the child "Button_BackpackFull" of the scene object
    /// "Button_NextChapter_Base") while the bag holds <see cref="Muro.CampItemCountCheck.LIMIT"/>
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
            obj.SetActive(itemcount >= Muro.CampItemCountCheck.LIMIT);
        }
    }
}

namespace Muro
{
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
}
