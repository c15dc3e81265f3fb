/*
 * Hands a unit's four equipped items to ItemField slots, which redraw their own views. The first
 * unit shown creates the slots and later ones rebind them.
 */
using Engine;
using PropertyData;

namespace Muro;

/// <summary>A unit's four equipment slots, pooled rows made once under their anchors and reused.</summary>
public class ItemFieldsShower : Behaviour, IRoleView
{
    private const string _TEMPLATE = "Dynamic_Equip_InRole";

    public Transform? weapon;
    public Transform? armor;
    public Transform? accessory;
    public Transform? shoes;

    private Dictionary<ItemType, ItemField>? _fields;

    public void UpdateView(PropertyBasic role)
    {
        if (role == null) return;
        // Assigned only once all four slots resolve; if one throws, the next update starts over.
        _fields ??= new()
        {
            [ItemType.Weapon] = Require(weapon),
            [ItemType.Armor] = Require(armor),
            [ItemType.Accessory] = Require(accessory),
            [ItemType.Shoes] = Require(shoes),
        };
        // Setup turns a null item into the empty one, clearing the previous unit's gear.
        foreach (var (type, field) in _fields) field.Setup(role.GetItem(type));
    }

    private static ItemField Require(Transform? anchor) =>
        ResourcePool.Require(_TEMPLATE, anchor).GetComponent<ItemField>()
        ?? throw new MissingComponentException($"{_TEMPLATE} 缺少 {nameof(ItemField)}");
}
