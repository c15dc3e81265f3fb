using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The root of a role's skill-tree view: its nodes by skill id, a node added at run time for every
/// skill a worn item grants, and the scroll view that holds them.
/// </summary>
public class CampSkillTree : Behaviour
{
    public const string ACTIVE_NODE = "Dynamic_ActiveSkill", PASSIVE_NODE = "Dynamic_PassiveSkill";

    /// <summary>The equipment slots whose items grant skills.</summary>
    public static readonly ItemType[] EQUIPMENT = [ItemType.Weapon, ItemType.Armor, ItemType.Accessory, ItemType.Shoes];

    /// <summary>The scroll view of the tree; none turns scrolling off.</summary>
    public ScrollRect? scroll;
    /// <summary>The container of the nodes added at run time; without one they are not made.</summary>
    public SceneObject? extra;

    private PropertyBasic? _role;
    private readonly OrderedDictionary<string, CampSkillSelectButton> _buttons = new();

    protected override void Start()
    {
        if (scroll) scroll!.onValueChanged.AddListener(HideWhileDragged);
    }

    protected override void OnDestroy()
    {
        if (scroll) scroll!.onValueChanged.RemoveListener(HideWhileDragged);
    }

    // The player moves the view: the skill's information would cover what they look for.
    private void HideWhileDragged(Vector2 position)
    {
        if (scroll!.dragging) CampMainAnimatorSetter.ShowInformation(false);
    }

    /// <summary>
    /// Adds a node for every skill the role's worn items grant that the tree has no node for (a
    /// second node of one skill would never be shown in its state), then indexes every node by its
    /// skill id, the first in the hierarchy where ids repeat.
    /// </summary>
    public void Initialize(PropertyBasic role)
    {
        _role = role;
        var granted = EQUIPMENT.Select(t => role.GetItem(t).OwnSkill1).Where(id => !string.IsNullOrEmpty(id)).ToHashSet();
        granted.ExceptWith(GetComponentsInChildren<CampSkillSelectButton>(true).Select(b => b.id));
        var live = SaveDataCS.Require();
        foreach (var id in live.SkillList1.Select(s => s.MID1!).Where(granted.Contains).Distinct())
            CreateButton(ACTIVE_NODE, id);
        foreach (var id in live.PassiveSkillList1.Select(p => p.ID1!).Where(granted.Contains).Distinct())
            CreateButton(PASSIVE_NODE, id);
        _buttons.Clear();
        foreach (var button in GetComponentsInChildren<CampSkillSelectButton>(true))
            _buttons.TryAdd(button.id, button);
    }

    /// <summary>A node of template <paramref name="template"/> for skill <paramref name="id"/> in the run-time container.</summary>
    public CampSkillSelectButton? CreateButton(string template, string id)
    {
        if (!extra)
        {
            Log.Warning("技能樹無裝附技能的動態容器：" + id);
            return null;
        }
        var prefab = ResourceLib.LoadSceneCache<SceneObject>(template);
        if (prefab == null) return null;
        var node = Instantiate(prefab, extra!.transform, false);
        var button = node.GetComponent<CampSkillSelectButton>()!;
        button.id = id;
        extra.SetActive(true);
        return button;
    }

    /// <summary>The node of skill <paramref name="id"/>.</summary>
    /// <exception cref="KeyNotFoundException">The tree has no node for it.</exception>
    public CampSkillSelectButton GetButton(string id) =>
        _buttons.TryGetValue(id, out var button) ? button : throw new KeyNotFoundException("技能樹無此選擇紐：" + id);

    /// <summary>Shows every node in its state for the role; the selection and the information panel clear.</summary>
    public void Refresh()
    {
        foreach (var button in _buttons.Values) button.Refresh(_role!);
        CampManager.instance?.SelectSkill(null, null, null);
        CampMainAnimatorSetter.ShowInformation(false);
        InformationPanel.Show("Info", []);
    }
}
