/*
 * Pins the arithmetic and sort keys of Formula with worked numbers. Sale price, HP and binary-key
 * tests pass plain numbers, while damage and item-order tests build a role whose one entry in
 * ActiveSkill1 decides which stats count. Item order rests on the other two parts: damage ranks
 * the items, and keys compare ordinally.
 */
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Rules;

public class FormulaTests
{
    /// <summary>
    /// The -1 row separates rounding down from integer division: -1 / 5 would truncate to 0, yet -1
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(99, 19)]
    [InlineData(100, 20)]
    [InlineData(-1, -1)]
    public void Sale_price_is_a_fifth_rounded_down(int price, int sale) => Assert.Equal(sale, Formula.GetSalePrice(price));

    [Fact]
    public void HP_formulas_convert_between_Health_and_the_up_part()
    {
        // Max HP is the up part plus Health times (level + 9): 0 + 10 * 10 = 100.
        Assert.Equal(100, Formula.GetMaxHP(0, 10, 1));
        // Health rising from 10 to 12 at level 1 adds 2 * 10 to the 50.
        Assert.Equal(70, Formula.GetHP(50, 10, 12, 1));
        Assert.Equal(5, Formula.GetUpHP(105, 10, 1));
        // Level -8 makes the factor 1, so one extra Health adds 1 to int.MaxValue and overflows
        // without an exception.
        Assert.Equal(int.MinValue, Formula.GetMaxHP(int.MaxValue, 1, 2, -8)); // wraps
    }

    [Theory]
    [InlineData(0, "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData(1, "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa1")]
    [InlineData(5, "aaaaaaaaaaaaaaaaaaaaaaaaaaaaa1a1")]
    [InlineData(-1, "11111111111111111111111111111111")]
    public void Binary_keys_are_32_characters(int value, string key) => Assert.Equal(key, Formula.GetBinaryOrder(value));

    [Fact]
    public void Ascending_keys_put_larger_values_first_and_negatives_before_all()
    {
        // In ordinal order '1' comes before 'a', so a set high bit sorts first; the sign bit
        // therefore puts -3 ahead of 1000.
        var values = new[] { 0, 7, -3, 1000, 2 };
        var sorted = values.OrderBy(Formula.GetBinaryOrder, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { -3, 1000, 7, 2, 0 }, sorted);
    }

    /// <summary>
    /// Codes 0, 5 and 9 add nothing here. In the third row 7.5 and 3.5 are cut to 7 and 3 before
    /// the base 1 is added, giving 11; truncating only the sum would give 12.
    /// </summary>
    [Theory]
    // main code, factor, second code, factor, base -> damage for Strength 7, Health 10, Speed 10, Magic 3
    [InlineData(0, 2f, 0, 2f, 12, 12)]
    [InlineData(1, 1.5f, 0, 0f, 0, 10)]
    [InlineData(4, 2.5f, 1, 0.5f, 1, 11)]
    [InlineData(5, 9f, 9, 9f, 2, 2)]
    public void Damage_truncates_each_stat_part(int main, float mainDamage, int second, float secondDamage, int baseHurt, int damage)
    {
        var role = new PropertyBasic { Strength1 = 7, Magic1 = 3 };
        var skill = new Magie { Mainproperty = main, MagnificationDamage = mainDamage, Secondproperty = second, SecondpropertyDamage = secondDamage, BaseHurt1 = baseHurt };
        role.ActiveSkill1.Add("s", skill);
        Assert.Equal(damage, Formula.GetDamage(role, null, null, null, null, null));
    }

    [Fact]
    public void Damage_puts_the_given_item_in_place_of_the_worn_one()
    {
        var role = new PropertyBasic { Strength1 = 15, Weapon1 = new ItemData { ID1 = "Old", Strength1 = 5 } };
        role.ActiveSkill1.Add("s", new Magie { Mainproperty = 1, MagnificationDamage = 1 });
        // The role's 15 Strength already includes the worn weapon's 5, so the result is 15 - 5 + 8
        // = 18.
        Assert.Equal(18, Formula.GetDamage(role, new ItemData { Strength1 = 8 }, null, null, null, null));
    }

    [Fact]
    public void Weapons_sort_by_damage_then_defence()
    {
        var role = new PropertyBasic();
        role.ActiveSkill1.Add("s", new Magie { Mainproperty = 1, MagnificationDamage = 1 });
        var strong = new ItemData { ID1 = "A", Strength1 = 9 };
        var weak = new ItemData { ID1 = "B", Strength1 = 1, Defense1 = 50 };
        var tied = new ItemData { ID1 = "C", Strength1 = 1, Defense1 = 60 };
        var keys = new[] { weak, strong, tied }.OrderBy(i => Formula.GetItemOrder(role, ItemType.Weapon, i), StringComparer.Ordinal);
        Assert.Equal(new[] { "A", "C", "B" }, keys.Select(i => i.ID1));
        // For Literature the expected key equals the item's ID1, with no damage part.
        Assert.Equal("A", Formula.GetItemOrder(role, ItemType.Literature, strong));
    }

    [Fact]
    public void Missing_role_or_item_is_refused()
    {
        Assert.Equal("role", Assert.Throws<ArgumentNullException>(() => Formula.GetDamage(null!, null, null, null, null, null)).ParamName);
        var e = Assert.Throws<ArgumentNullException>(() => Formula.GetItemOrder(new PropertyBasic(), ItemType.Weapon, null!));
        // Only the start is compared because ArgumentNullException appends the parameter name to
        // its message.
        Assert.StartsWith("沒有裝備沒有排序！", e.Message);
    }
}
