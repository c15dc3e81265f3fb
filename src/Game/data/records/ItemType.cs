/// <summary>Item types, which are also a unit's equipment slots (Literature has none).</summary>
public enum ItemType
{
    Weapon = 300,
    Armor = 301,
    Accessory = 302,
    Shoes = 303,
    Literature = 304,
}
