namespace Muro.Sorvenhallow.FightMap;

/// <summary>The target checker of chain lightning: previews the target's own cell; the chain is drawn when the attack runs.</summary>
public class LightingSkillTargetChecker : SkillTargetChecker
{
    protected override void Preview() => RequireRange(MapUtility.GetGrid(target!), transform);
}
