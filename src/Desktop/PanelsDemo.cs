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
        GlobalObjects.Create();
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return null;
        var unit = ReadRole();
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
        var catalogue = LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>("Role_Data")!.text);
        var unit = new PropertyBasic();
        RoleDataReader.Read(catalogue.SelectFirstNode("Body/" + role)!, unit, carefree: false);
        // Active skills show their art settings' icons, and the game ships none yet.
        unit.ActiveSkill1.Clear();
        return unit;
    }
}
