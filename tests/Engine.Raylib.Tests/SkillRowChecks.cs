using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>What a person sees of the skill rows of a unit's page: each active skill headed by its type icon.</summary>
internal static class SkillRowChecks
{
    // The icon's badge: a rim and a sign in the skill class's colour, on a dark ground. An empty
    // square has no strong colour at all.
    private static bool Coloured(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) > 0.25f;

    /// <summary>No row shows the blank square; every active skill's row shows its type icon.</summary>
    public static void AssertTypeIcons(Screenshot shot, Transform page)
    {
        var rows = page.GetComponentsInChildren<SkillField>().Where(f => f.sceneObject.activeInHierarchy).ToList();
        Assert.DoesNotContain(rows, r => r.icon!.sprite == ResourceLib.cache.blankImage);
        var active = rows.Where(r => r.icon!.sprite!.name.StartsWith("SkillType_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(active);
        foreach (var row in active)
        {
            var area = ((RectTransform)row.icon!.transform).worldRect;
            Assert.True(shot.Count(area, Coloured) > 100, $"no type icon drawn on the row of {row.sceneObject.name} at {area}");
        }
    }
}
