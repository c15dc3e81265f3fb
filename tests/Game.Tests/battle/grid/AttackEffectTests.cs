using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>An effect that notes the positions it is laid over.</summary>
public sealed class PositionsProbe : Behaviour, IPositionsHandler
{
    public static readonly List<(SceneObject effect, Vector3[] positions)> laid = new();

    public void SetPositions(Vector3[] positions) => laid.Add((sceneObject, positions));
}

/// <summary>
/// The visuals of the hits of one frame: one attack per attacker (its strike, a cast effect over
/// its hits, an area effect at its main target) and a hit effect on every unit hit.
/// </summary>
[Collection("engine")]
public sealed class AttackEffectTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 13);
    private readonly SceneObject _cast = Template("Cast");
    private readonly SceneObject _area = Template("Area");
    private readonly SceneObject _hit = Template("HitSpark", active: true);

    public AttackEffectTests() => PositionsProbe.laid.Clear();

    public void Dispose()
    {
        PositionsProbe.laid.Clear();
        _battle.Dispose();
    }

    // An effect template; the hit effect's copies must be active to follow their unit.
    private static SceneObject Template(string name, bool active = false)
    {
        var template = new SceneObject(name);
        template.AddComponent<PositionsProbe>();
        template.SetActive(active);
        return template;
    }

    private static PropertyBasic Soft(string name) => BattleHarness.Unit(name, hp: 200, strength: 0, speed: 0, defense: 0);

    private Magie Skill(int magieStyle = 1, string id = "Fx")
    {
        var skill = BattleHarness.Shaped(5, 1, magieStyle: magieStyle);
        skill.BaseHurt1 = 10;
        skill.MID1 = BattleHarness.Art(id, cast: _cast, area: _area, hit: _hit);
        return skill;
    }

    /// <summary>The hit effects made from the template.</summary>
    private static List<Transform> Sparks() =>
        EngineObject.FindObjectsOfType<PositionsProbe>(includeInactive: true).Where(p => p.name == "HitSpark(Clone)").Select(p => p.transform).ToList();

    private static List<string> Laid() =>
        PositionsProbe.laid.Select(l => l.effect.name + ": " + string.Join(" ", l.positions.Select(p => $"{p.x} {p.y}"))).ToList();

    [Fact]
    public void An_attack_hitting_three_units_in_a_frame_strikes_once_with_one_cast_and_one_area_effect()
    {
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Skill()), 10, 10);
        _battle.Place(Soft("A"), 9, 11, enemy: true);
        _battle.Place(Soft("B"), 11, 11, enemy: true);
        _battle.Place(Soft("C"), 11, 9, enemy: true);
        _battle.Step();
        _battle.turns.ATKName1 = "B";

        hero.GetComponent<Drag>()!.ActiveAttack();
        _battle.Step();

        // Cast from the hero over the hits, the chosen target first; the area effect at that target.
        Assert.Equal(["Cast(Clone): 10 10 11 11 9 11 11 9", "Area(Clone): 11 11 9 11 11 9"], Laid());
        Assert.Equal(3, Sparks().Count);
        _battle.Step();
        Assert.Equal("Attack", BattleHarness.State(hero.sceneObject));
    }

    [Fact]
    public void Two_attackers_in_one_frame_each_lay_their_own_cast_and_a_target_off_the_board_is_left_out()
    {
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Skill()), 8, 8);
        var mate = _battle.Place(BattleHarness.Arm(Soft("Mate"), Skill()), 13, 15);
        _battle.Place(Soft("Near"), 9, 9, enemy: true);
        var far = _battle.Place(Soft("Far"), 12, 14, enemy: true);
        _battle.Step();
        far.transform.position = new Vector3(12, 16.6f, 0);
        _battle.turns.ATKName1 = "Far";

        hero.GetComponent<Drag>()!.ActiveAttack();
        far.Attack("Mate", 10, "Skill", mate.GetData().FirstActiveSkill, true);
        _battle.Step();

        // The mate's only hit lies off the board: no area effect, its cast laid over its own position alone.
        Assert.Equal(["Cast(Clone): 8 8 9 9", "Area(Clone): 9 9", "Cast(Clone): 13 15"], Laid());
    }

    [Theory]
    [InlineData(7, MoveDirection.Right, 270)]
    [InlineData(7, MoveDirection.Left, 90)]
    [InlineData(1, MoveDirection.Right, 0)]
    public void A_direction_skills_cast_effect_turns_to_the_attackers_facing(int magieStyle, MoveDirection facing, float angle)
    {
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Skill(magieStyle)), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 11, enemy: true);
        _battle.Step();
        hero.GetComponent<Drag>()!.Direction1 = facing;

        EffectControl.PlayAttack(hero.sceneObject, hero.GetData().FirstActiveSkill, [new Vector3(10, 11, 0)]);

        var cast = PositionsProbe.laid[0].effect;
        Assert.Equal(angle, cast.transform.eulerAngles.z, 0.01f);
    }

    [Fact]
    public void A_hit_effect_rides_with_a_pushed_unit_and_settles_on_its_last_cell_when_it_leaves_the_board()
    {
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Skill()), 10, 10);
        var wolf = _battle.Place(Soft("Wolf"), 10, 11, enemy: true);
        _battle.Step();

        wolf.Attack("Hero", 10, "Skill", hero.GetData().FirstActiveSkill, true);
        _battle.Step();
        var spark = Sparks().Single();
        wolf.transform.position = new Vector3(10.5f, 11, 0);
        _battle.Step();
        Assert.Equal(new Vector3(10.5f, 11, 0), spark.position);

        // Standing still, then taken off the board: the effect stays and settles on the cell it stood nearest.
        _battle.Step();
        wolf.transform.position = new Vector3(30, 30, 0);
        _battle.Run(1.5f);
        Assert.Equal(new Vector3(10, 11, 0), spark.position);
    }

    [Fact]
    public void A_skill_without_effects_plays_no_strike_and_blocks_nothing()
    {
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), BattleHarness.Shaped(5, 1)), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 11, enemy: true);
        _battle.Step();

        hero.GetComponent<Drag>()!.ActiveAttack();
        _battle.Step(2);

        Assert.Empty(PositionsProbe.laid);
        Assert.Equal("Stand", BattleHarness.State(hero.sceneObject));
    }

    [Fact]
    public void A_skill_without_an_art_setting_of_its_own_strikes_with_the_default_spark()
    {
        var skill = BattleHarness.Shaped(5, 1);
        skill.MID1 = "S_WithoutArt";
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), skill), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 11, enemy: true);
        _battle.Step();

        hero.GetComponent<Drag>()!.ActiveAttack();
        _battle.Step(2);

        Assert.Equal("Attack", BattleHarness.State(hero.sceneObject));
        Assert.Contains(EngineObject.FindObjectsOfType<DestroyTimed>(), d => d.name == "EF_CastDefault(Clone)");
    }
}
