using PropertyData;

// The raw amount of a skill used by a unit.
public partial class MapControl
{
    /// <summary>
    /// The stat of the skill's main code times its main multiplier, plus the stat of its second
    /// code times the second multiplier (each single precision, cut toward zero), plus its base
    /// amount. Codes: 1 Strength, 2 Health, 3 Speed, 4 Magic; any other code adds nothing.
    /// </summary>
    public int skillATK(Magie skill, PropertyBasic role) => RawAmount(skill, role);

    internal static int RawAmount(Magie skill, PropertyBasic role)
    {
        ArgumentNullException.ThrowIfNull(skill);
        ArgumentNullException.ThrowIfNull(role);
        var main = StatOf(role, skill.Mainproperty);
        var second = StatOf(role, skill.Secondproperty);
        return Formula.GetDamage(main ?? 0, main.HasValue ? skill.MagnificationDamage : 0f,
            second ?? 0, second.HasValue ? skill.SecondpropertyDamage : 0f, skill.BaseHurt1);
    }

    private static int? StatOf(PropertyBasic role, int code) => code switch
    {
        1 => role.Strength1,
        2 => role.Health1,
        3 => role.Speed1,
        4 => role.Magic1,
        _ => null,
    };
}
