/*
 * Asks SkillRangeCalculator for the blast around the target, then rounds its cells and requests
 * one preview tile for each distinct result.
 */
using Engine;
using Muro.Extension;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>The target checker of area skills: previews the blast around the target.</summary>
public class GrenadeSkillTargetChecker : SkillTargetChecker
{
    protected override void Preview()
    {
        var blast = SkillRangeCalculator.ActiveRangeCheck(skill!, skill!.Grenade_ATKRange11, skill.Grenade_HurtRange11, target!.transform,
            skill.Grenade_ATKRangeStyle1, skill.Magiestyle, target.tag);
        var laid = new List<Vector2>(blast.Count);
        foreach (var cell in blast.Values)
        {
            var grid = MathExtension.ToRound(cell.ToVector2());
            // Entries can meet after rounding: (1.9, 3) and (2.1, 3) both give (2, 3), and the
            // second is skipped.
            if (laid.Contains(grid)) continue;
            laid.Add(grid);
            RequireRange(grid, transform);
        }
    }
}
