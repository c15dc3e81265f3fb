using System.Xml;
using Engine;
using Muro;
using PropertyData;

/// <summary>
/// The units of a developer test board: each entry a role of the role table "Role_Data", the
/// template it is made from and its cell. They are put on the board through the battle-map
/// controller when the scene starts, as a stage would put them.
/// </summary>
public sealed class BattleTestRoster : Behaviour
{
    private const string _CATALOGUE = "Role_Data";

    [Serializable]
    public sealed class Entry
    {
        public string role = "";
        public string template = "";
        public Vector2 cell;
    }

    public List<Entry> units = new();

    protected override void Start()
    {
        var map = ComponentFinder<MapControl>.current ?? throw new InvalidOperationException("測試戰場缺少 MapControl！");
        var text = ResourceLoader.Load<TextAsset>(_CATALOGUE)?.text ?? throw new InvalidOperationException("找不到角色表：" + _CATALOGUE);
        var catalogue = LineXmlDocument.Parse(text);
        foreach (var entry in units)
        {
            var node = catalogue.SelectFirstNode("Body/" + entry.role)
                ?? throw new InvalidDataException(_CATALOGUE + "：沒有角色 " + entry.role);
            var record = new PropertyBasic();
            RoleDataReader.Read(node, record, carefree: true);
            record.PrefabName1 = entry.role;
            var role = new MapControl.MapRoleControl { Prefabname = entry.template, RoleData1 = record, Postion1 = new Vector3(entry.cell.x, entry.cell.y, 0) };
            map.CreatRole(role, 1);
        }
    }
}
