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
