using System.Numerics;
using PropertyData;

/// <summary>
/// Shared game formulas. Integers wrap around; products with a float are single precision and
/// truncated toward zero.
/// </summary>
public static class Formula
{
    public static int GetDamage(int mainProperty, float mainDamage, int secondProperty, float secondDamage, int baseHurt) =>
        unchecked(baseHurt + Trunc(mainProperty * mainDamage) + Trunc(secondProperty * secondDamage));

    /// <summary>
    /// The damage of <paramref name="skill"/> (null: the first active skill) by <paramref name="role"/>
    /// wearing the given items; a null item means the one the role wears in that slot.
    /// </summary>
    public static int GetDamage(PropertyBasic role, ItemData? weapon, ItemData? armor, ItemData? accessory, ItemData? shoes, Magie? skill)
    {
        if (role == null) throw new ArgumentNullException(nameof(role), "沒有角色沒有傷害！");
        skill ??= role.FirstActiveSkill;
        var worn = new[] { role.Weapon1, role.Armor11, role.Armor21, role.Item11 };
        var given = new[] { weapon ?? worn[0], armor ?? worn[1], accessory ?? worn[2], shoes ?? worn[3] };
        var stats = new Vector4(role.Strength1, role.Health1, role.Speed1, role.Magic1) - GetPropertyDelta(worn) + GetPropertyDelta(given);
        var main = Trunc(Stat(stats, skill.Mainproperty));
        var second = Trunc(Stat(stats, skill.Secondproperty));
        return unchecked(skill.BaseHurt1 + Trunc(main * skill.MagnificationDamage) + Trunc(second * skill.SecondpropertyDamage));
    }

    /// <summary>Sums of Strength, Health, Speed and Magic over the items (null items add nothing).</summary>
    public static Vector4 GetPropertyDelta(ItemData?[]? items)
    {
        var sum = Vector4.Zero;
        foreach (var item in items ?? Array.Empty<ItemData?>())
            if (item != null) sum += new Vector4(item.Strength1, item.Health1, item.Speed1, item.Magic1);
        return sum;
    }

    public static int GetHP(int hpUp, int health, int level) => unchecked(hpUp + health * (level + 9));

    public static int GetMaxHP(int maxHpUp, int health, int level) => unchecked(maxHpUp + health * (level + 9));

    public static int GetUpHP(int hp, int health, int level) => unchecked(hp - health * (level + 9));

    public static int GetUpMaxHP(int maxHp, int health, int level) => unchecked(maxHp - health * (level + 9));

    /// <summary>HP after Health changes from <paramref name="oldHealth"/> to <paramref name="newHealth"/> at one level.</summary>
    public static int GetHP(int hp, int oldHealth, int newHealth, int level) => unchecked(hp - (level + 9) * (oldHealth - newHealth));

    public static int GetMaxHP(int maxHp, int oldHealth, int newHealth, int level) => unchecked(maxHp - (level + 9) * (oldHealth - newHealth));

    public static int GetSalePrice(int price) => (int)MathF.Floor((float)(price * 0.2f));

    /// <summary>
    /// The camp's ascending sort key: weapons and accessories by the damage they give the unit
    /// (highest first), armour and shoes by defence first; ties by stat sum, then id.
    /// </summary>
    public static string GetItemOrder(PropertyBasic role, ItemType type, ItemData item)
    {
        if (role == null) throw new ArgumentNullException(nameof(role), "沒有角色沒有排序！");
        if (item == null) throw new ArgumentNullException(nameof(item), "沒有裝備沒有排序！");
        return type switch
        {
            ItemType.Weapon or ItemType.Accessory =>
                GetDamageOrder(role, type, item) + "_" + GetDefenseOrder(item) + "_" + GetSumOrder(item) + "_" + item.ID1,
            ItemType.Armor or ItemType.Shoes =>
                GetDefenseOrder(item) + "_" + GetDamageOrder(role, type, item) + "_" + GetSumOrder(item) + "_" + item.ID1,
            _ => item.ID1 ?? "",
        };
    }

    public static string GetDamageOrder(PropertyBasic role, ItemType type, ItemData item) => GetBinaryOrder(type switch
    {
        ItemType.Weapon => GetDamage(role, item, null, null, null, null),
        ItemType.Armor => GetDamage(role, null, item, null, null, null),
        ItemType.Accessory => GetDamage(role, null, null, item, null, null),
        ItemType.Shoes => GetDamage(role, null, null, null, item, null),
        _ => 0,
    });

    public static string GetDefenseOrder(ItemData item) => GetBinaryOrder(unchecked(item.Defense1 + item.Range1));

    public static string GetSumOrder(ItemData item) =>
        GetBinaryOrder(unchecked(item.Strength1 + item.Health1 + item.Speed1 + item.Magic1 + item.Defense1 + item.Range1));

    /// <summary>
    /// The 32-bit pattern with "a" for 0: since "1" sorts before "a", ascending keys put larger
    /// non-negative values first, and negative values before all of them.
    /// </summary>
    public static string GetBinaryOrder(int value) => Convert.ToString(value, 2).PadLeft(32, '0').Replace('0', 'a');

    private static float Stat(Vector4 stats, int code) => code switch
    {
        1 => stats.X,
        2 => stats.Y,
        3 => stats.Z,
        4 => stats.W,
        _ => 0,
    };

    private static int Trunc(float value) => (int)value;
}
