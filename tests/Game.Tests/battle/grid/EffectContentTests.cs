using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The shipped skills' looks: every skill finds its art, and every effect it names plays and removes itself within the skill's time.</summary>
[Collection("engine")]
public sealed class EffectContentTests : IDisposable
{
    private readonly BattleHarness _battle = new();
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception, LogType.Warning);

    public void Dispose()
    {
        _errors.Dispose();
        _battle.Dispose();
    }

    private List<Magie> Skills() => _battle.Globals().SkillList1;

    [Fact]
    public void Every_shipped_skill_finds_its_art_without_a_report_and_casts_so_its_user_animates()
    {
        var skills = Skills();
        _errors.Clear();
        foreach (var skill in skills)
        {
            Assert.True(skill.Time1 > 0, skill.MID1);
            // Traps show themselves; every unit's skill casts, which plays the user's attack animation.
            if (!skill.MID1!.StartsWith("T_", StringComparison.Ordinal)) Assert.True(skill.SparkFX != null, skill.MID1 + " has no cast effect");
            Assert.True(skill.HitFX != null, skill.MID1 + " has no hit effect");
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void Skills_of_the_targeting_styles_name_the_effects_their_attacks_need()
    {
        foreach (var skill in Skills())
            switch (skill.Magiestyle)
            {
                case 5:
                    Assert.True(skill.ExplosionFX != null, skill.MID1 + ": an area skill without an area effect");
                    break;
                case 4:
                    Assert.NotNull(skill.SparkFX!.GetComponent<ChainEffect>());
                    break;
                case 6:
                    Assert.NotNull(skill.SparkFX!.GetComponent<LightingEffect>());
                    break;
                case 7:
                    // Drawn ahead of the caster, so that turning it shows the facing.
                    Assert.True(skill.SparkFX!.transform.Find("Body")!.localPosition.y > 1, skill.MID1);
                    break;
            }
    }

    [Fact]
    public void Every_pushing_skill_keeps_the_glides_of_a_forced_move()
    {
        foreach (var skill in Skills().Where(s => s.MoveCheck1))
            Assert.False(ReferenceEquals(Magie.DefaultMoveCurve, skill.MoveCurves[0]), skill.MID1 + " pushes without a glide");
    }

    [Fact]
    public void The_looks_of_damage_over_rounds_are_effect_templates()
    {
        var casts = _battle.Globals().ContinuingImpactList1.Select(c => c.Cast1).Where(c => !string.IsNullOrEmpty(c)).Distinct().ToList();
        Assert.NotEmpty(casts);
        foreach (var cast in casts)
        {
            var tick = new Magie { HitFxName = cast! };
            Assert.True(tick.HitFX != null, cast);
        }
        Assert.Empty(_errors);
    }

    /// <summary>Where an effect template is placed, played over a few positions, for as long as the skill takes.</summary>
    [Fact]
    public void Every_effect_a_shipped_skill_names_is_drawn_and_removes_itself_within_the_skills_time()
    {
        // The board starts first: the range tiles it lays in at its start are not an effect's.
        _battle.Step();
        var positions = new[] { new Vector3(10, 10, 0), new Vector3(10, 12, 0), new Vector3(11, 12, 0) };
        var played = new HashSet<string>();
        foreach (var skill in Skills())
            foreach (var template in new[] { skill.SparkFX, skill.ExplosionFX, skill.HitFX })
            {
                if (template == null || !played.Add(template.name + "/" + skill.Time1)) continue;
                var before = LiveObjects();
                var effect = EffectControl.GetEffect(template, positions[0], Vector3.zero);
                EffectControl.CheckSetPositions(effect, positions);
                _battle.Step(3);
                Assert.True(DrawnSince(before), template.name + " draws nothing");
                _battle.Run(skill.Time1);
                Assert.True(LiveObjects().SetEquals(before), template.name + " is still there after " + skill.Time1 + " s");
            }
        Assert.True(played.Count > 15);
        Assert.Empty(_errors);
    }

    // Every object that carries a component besides its transform (every part of an effect does).
    private static HashSet<SceneObject> LiveObjects() => EngineObject.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.sceneObject).ToHashSet();

    private static bool DrawnSince(HashSet<SceneObject> before) =>
        EngineObject.FindObjectsOfType<Renderer2D>().Any(r => !before.Contains(r.sceneObject) && (r.sceneObject.transform.parent == null || !before.Contains(r.sceneObject.transform.parent.sceneObject))
            && r switch { SpriteRenderer s => s.sprite != null && s.color.a > 0, LineRenderer l => l.positionCount > 1, _ => true });
}
