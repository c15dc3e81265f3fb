using Engine;
using Muro;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>One resolved hit, handed to the attack effects.</summary>
public class AttackData
{
    /// <summary>The attacking unit; null when no unit of the attacker's name exists.</summary>
    public readonly SceneObject? attacker;
    public readonly Magie skill;
    public readonly SceneObject hit;

    /// <summary>The hit unit is the target chosen for the current action.</summary>
    public readonly bool main;

    public AttackData(SceneObject? attacker, Magie skill, SceneObject hit)
    {
        this.attacker = attacker;
        this.skill = skill;
        this.hit = hit;
        main = hit != null && hit.name == ComponentFinder<RoundCountrol>.current?.ATKName1;
    }
}

/// <summary>Turns resolved hits into visuals: hit effects on the units hit, cast and area effects per attacker.</summary>
public static partial class EffectControl
{
    /// <summary>Registers one hit for the frame's effects.</summary>
    public static void PlayAttackEffect(AttackData data)
    {
        if (data?.skill == null || data.hit == null)
            throw new ArgumentException("攻擊資料或其技能、受擊者都不能是空值！", nameof(data));
    }
}
