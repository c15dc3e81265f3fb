using System.Globalization;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// One stat of the shown role. While an item from a list is selected that the role can use, it
/// shows what the stat would be with that item equipped, marked higher or lower ("NumberChange"
/// 1 or 2, with the raised or lowered number font); equipped items and books preview no change.
/// </summary>
public class CampPropertyPreview : UIBehaviour
{
    private const string CHANGE_PARAMETER = "NumberChange";

    public PropertyType type = PropertyType.Strength;

    private PropertyBasic? _role;
    private ItemData? _item;
    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onRoleChanged += UpdateRole;
        _hub.onItemSelected += UpdateItem;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.onRoleChanged -= UpdateRole;
        _hub.onItemSelected -= UpdateItem;
    }

    // Shown again: redraw what changed while hidden.
    protected override void OnCanvasHierarchyChanged()
    {
        if (GetComponentInParent<Canvas>() is { enabled: true }) UpdateField();
    }

    public void UpdateRole(PropertyBasic? role)
    {
        _role = role;
        UpdateField();
    }

    /// <summary>Keeps an item to preview only when it comes from a list (no role) and is no book.</summary>
    public void UpdateItem(PropertyBasic? role, ItemData? item, ItemType type)
    {
        _item = role == null && type != ItemType.Literature ? item : null;
        UpdateField();
    }

    /// <summary>Shows the value and its change, while a role is known and the field is on a shown canvas.</summary>
    /// <exception cref="MissingComponentException">The field's object has no text widget.</exception>
    public void UpdateField()
    {
        if (_role == null || !sceneObject.activeInHierarchy || GetComponentInParent<Canvas>() is not { enabled: true }) return;
        var text = GetComponent<Text>() ?? throw new MissingComponentException("屬性預覽元件缺 Text 組件！");
        Language.Show(text, GetText(out var compare));
        var index = compare < 0 ? 2 : compare;
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasParameter(CHANGE_PARAMETER)) animator.SetInteger(CHANGE_PARAMETER, index);
        ViewArt.SetNumberFont(text, ResourceLib.cache.propertyFonts[index]);
    }

    /// <summary>The shown text; <paramref name="compare"/> is -1, 0 or 1 as the previewed value is lower, the same or higher.</summary>
    public string GetText(out int compare)
    {
        var role = _role!;
        var preview = _item != null && _item.CanUse1.Contains(role.PrefabName1) ? GetDummy(role, _item) : role;
        if (type == PropertyType.HpAndMax)
        {
            compare = preview.HP1.CompareTo(role.HP1);
            return preview.HP1.ToString(CultureInfo.InvariantCulture) + "/" + preview.MaxHP1.ToString(CultureInfo.InvariantCulture);
        }
        var value = GetProperty(preview, type);
        compare = value.CompareTo(GetProperty(role, type));
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of <paramref name="role"/> wearing <paramref name="item"/>; the role itself is never touched.</summary>
    public static PropertyBasic GetDummy(PropertyBasic role, ItemData item)
    {
        var dummy = DataSerializer.Clone(role);
        dummy.SetItem(item.GetItemType(), item);
        return dummy;
    }

    /// <summary>The role's stat of <paramref name="type"/>; 0 for no role and for types that are no stat.</summary>
    public static int GetProperty(PropertyBasic? role, PropertyType type) => role == null ? 0 : type switch
    {
        PropertyType.Strength => role.Strength1,
        PropertyType.Health => role.Health1,
        PropertyType.Speed => role.Speed1,
        PropertyType.Magic => role.Magic1,
        PropertyType.Defence => role.Defense1,
        PropertyType.Range => role.Range1,
        _ => 0,
    };
}
