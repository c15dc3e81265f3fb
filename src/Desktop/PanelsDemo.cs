using System.Collections;
using System.Xml;
using Engine;
using Muro;
using Muro.Sorvenhallow;
using PropertyData;

namespace Desktop;

/// <summary>
/// The panels screen: a unit's property panel with equipment and skills, its animated bust, the item panel "Info",
/// a run of item notices, and a touch-to-close message that stays through a scene change.
/// </summary>
public sealed class PanelsDemo : Behaviour
{
    public string role = "Aldren";
    public string[] items = [];
    public Transform? propertyPanel;
    public RolePortraitShower? portrait;

    private static bool _switched;

    protected override void Start()
    {
        MainControl.CreateGlobalObjects();
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return null;
        PropertyBasic unit;
        try { unit = ReadRole(); }
        catch (Exception e) when (e is InvalidDataException or XmlException or FileNotFoundException or KeyNotFoundException)
        {
            // An empty panel would pass for a unit without stats: show the reason instead.
            Log.Error(e.Message);
            propertyPanel!.sceneObject.SetActive(false);
            portrait?.sceneObject.SetActive(false);
            ProblemMessages.DataFailed(e.Message);
            yield break;
        }
        propertyPanel!.GetComponent<PropertyPanel>()!.Show(unit);
        portrait?.UpdateView(unit);
        var live = SaveDataCS.Require();
        var shown = items.Select(id => live.AllItemList.First(i => i.ID1 == id)).ToList();
        unit.GetItem(ItemType.Weapon).Reviewed1 = false;
        propertyPanel.GetComponentInChildren<ItemField>()!.ShowInfo();
        if (_switched) yield break;
        _switched = true;
        var alert = ComponentFinder<MessageAlert>.current!;
        foreach (var item in shown) alert.ShowItem(item);
        yield return new WaitForSeconds(alert.interval * shown.Count);
        OverlapMessage.ShowMessage([() => string.Format(Language.GetText("JoinParty"), Language.GetText("Kestrel"))]);
        SceneSwitcher.Goto(SceneSwitcher.current);
    }

    private PropertyBasic ReadRole()
    {
        const string table = "Role_Data";
        var asset = ResourceLoader.Load<TextAsset>(table) ?? throw new FileNotFoundException($"找不到資料表：{table}", table);
        XmlDocument catalogue;
        try { catalogue = LineXmlDocument.Parse(asset.text); }
        catch (XmlException e) { throw new InvalidDataException($"資料表 {table} 第 {e.LineNumber} 行：XML 格式錯誤：{e.Message}", e); }
        var node = catalogue.SelectFirstNode("Body/" + role) ?? throw new KeyNotFoundException($"資料表 {table} 沒有角色 {role}");
        var unit = new PropertyBasic();
        RoleDataReader.Read(node, unit, carefree: false);
        // Active skills show their art settings' icons, and the game ships none yet.
        unit.ActiveSkill1.Clear();
        return unit;
    }
}
