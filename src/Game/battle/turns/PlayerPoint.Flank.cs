using Engine;
using Muro.Sorvenhallow.FightMap;

// The flank damage of a unit, and the HP bar of a flanked unit while the flank is previewed.
public partial class PlayerPoint
{
    /// <summary>
    /// The damage of this unit's flank hit, from its level, its flank stats M (main code) and S
    /// (second code) and its passive skills' bonus B; products single precision, cut toward zero.
    /// A unit steered by a person hits harder and its middle band ends a level earlier.
    /// </summary>
    public int collaborationcount()
    {
        var m = FlankStat(Data.CollaborationMain);
        var s = FlankStat(Data.CollaborationSecond);
        var level = Data.Level1;
        int damage;
        if (MapUtility.IsPlayer(sceneObject) && !Data.AutoActiveFlag1)
        {
            var bonus = 0f;
            foreach (var passive in Data.PassiveSkill1)
                if (passive != null) bonus += collaborationcount_ID_Check(passive.ID1);
            damage = level switch
            {
                <= 0 => 0,
                <= 9 => (int)(m * (1.5f + bonus)) + (int)(s * 1.5f),
                <= 17 => (int)(m * (2f + bonus)) + 2 * s,
                _ => (int)(m * (3f + bonus)) + 2 * s,
            };
        }
        else
        {
            damage = level switch
            {
                <= 0 => 0,
                <= 9 => m + (int)(s * 1.5f),
                <= 18 => 2 * m + s,
                _ => 2 * m + (int)(s * 1.5f),
            };
        }
        Log.Info(name + "實際夾擊傷害值為" + damage);
        return damage;
    }

    /// <summary>The flank bonus of a passive skill; 0 for any other id or none.</summary>
    public float collaborationcount_ID_Check(string? ID) => ID switch
    {
        "PS022" => 1.5f,
        "PS023" => 3.0f,
        "PS026" => 1.5f,
        "PS028" => 1.5f,
        "PS030" => 3.0f,
        _ => 0f,
    };

    /// <summary>Draws the HP this unit would keep after the previewed flank hits on it.</summary>
    public void CollaborationHPBarReCode() =>
        SetHPBar(Data.HP1 - (GetComponent<Drag>()?.CollaborationReDamage1 ?? 0), true);

    // 1 Strength, 2 Health, 3 Speed, 4 Magic; any other code counts nothing.
    private int FlankStat(int code) => code switch
    {
        1 => Data.Strength1,
        2 => Data.Health1,
        3 => Data.Speed1,
        4 => Data.Magic1,
        _ => 0,
    };
}
