using Engine;
using Muro;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// Attacks played with the pointer on the test board with shipped skills and their effects: an area
/// skill on three units, and a chain-path skill whose path the pointer draws.
/// </summary>
[Collection("engine")]
public sealed class AttackEffectScenarioTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 21);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose()
    {
        _errors.Dispose();
        _battle.Dispose();
    }

    private Magie Shipped(string id) => _battle.Globals().SkillList1.Single(s => s.MID1 == id);

    /// <summary>The attack effects on the board (not the damage numbers), in the order they were made: template name and cell.</summary>
    private static List<string> Effects() =>
        EngineObject.FindObjectsOfType<DestroyTimed>().Where(e => e.name.StartsWith("EF_") || e.name.StartsWith("Hit_"))
            .Select(e => $"{e.name.Replace("(Clone)", "")} {Cell(e.transform.position)}").ToList();

    private static string Cell(Vector3 p) => $"{MathF.Round(p.x)},{MathF.Round(p.y)}";

    [Fact]
    public void An_area_skill_on_three_units_plays_a_hit_on_each_then_one_cast_at_the_caster_and_one_blast_at_the_target()
    {
        var lysa = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Lysa"), Shipped("S_EmberBurst")), 10, 9);
        foreach (var (name, x, y) in new[] { ("Wolf", 10, 12), ("Cub", 9, 12), ("Boar", 11, 12), ("Raider", 12, 14) })
            _battle.Place(BattleHarness.Unit(name, auto: true), x, y, enemy: true);
        _battle.ToPlayerInput();

        _battle.Move(lysa, 10, 10);
        _battle.Pick(10, 12, 10, 11);
        Assert.True(_battle.RunUntil(() => Effects().Any(e => e.StartsWith("EF_BlastFire")), 1f));

        // The hits in the blast's order, each burning on its unit; then, at the end of that frame, the
        // caster's one cast and the one blast on the chosen target.
        Assert.Equal(["Hit_Fire 10,12", "Hit_Fire 9,12", "Hit_Fire 11,12", "EF_CastEmber 10,10", "EF_BlastFire 10,12"], Effects());
        Assert.Equal(100, _battle.Hp("Raider"));
        Assert.All(new[] { "Wolf", "Cub", "Boar" }, name => Assert.True(_battle.Hp(name) < 100, name + " was not hit"));
        _battle.Step();
        Assert.Equal("Attack", BattleHarness.State(lysa.sceneObject));

        // Played out within the skill's second, and the unit stands by.
        _battle.Run(lysa.GetData().FirstActiveSkill.Time1);
        Assert.Empty(Effects());
        Assert.True(_battle.RunUntil(() => _battle.HasActed("Lysa"), 2f));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_chain_path_drawn_with_the_pointer_is_attacked_cell_by_cell_and_the_cast_runs_along_it()
    {
        var kestrel = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Kestrel"), Shipped("S_LineCharge")), 10, 9);
        foreach (var (name, x, y) in new[] { ("Wolf", 10, 12), ("Cub", 11, 12), ("Boar", 12, 13), ("Raider", 9, 13) })
            _battle.Place(BattleHarness.Unit(name, auto: true), x, y, enemy: true);
        _battle.ToPlayerInput();

        // Dropped beside the wolf, the charge waits for its path: pressed on the wolf and drawn to the right, then up.
        _battle.Move(kestrel, 10, 11);
        Assert.Equal(1, _battle.turns.ActiveControlPoint1);
        _battle.Press(10, 12);
        _battle.HoldAt(12.2f, 12, 3);
        _battle.HoldAt(12, 13.3f, 2);
        Assert.Equal("1:10,12 2:11,12 3:12,12 4:12,13",
            string.Join(" ", _battle.turns.N_screenPos.Select(p => $"{p.Key}:{p.Value.X},{p.Value.Y}")));

        // Released on the board: every unit on the path is struck (and pushed), the one beside it is not.
        var stars = new List<(Component star, string cell)>();
        _battle.Release();
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var star in EngineObject.FindObjectsOfType<ChainEffect>())
                if (!stars.Exists(s => ReferenceEquals(s.star, star))) stars.Add((star, Cell(star.transform.position)));
            _battle.Step();
        }
        Assert.Equal(100, _battle.Hp("Raider"));
        Assert.All(new[] { "Wolf", "Cub", "Boar" }, name => Assert.True(_battle.Hp(name) < 100, name + " was not struck"));
        // The cast's star flares on the charger, then on the chosen target, then on the others in the order they were struck.
        Assert.Equal(["10,11", "10,12", "11,12", "12,13"], stars.Select(s => s.cell));
        Assert.Empty(_battle.turns.N_screenPos);
        Assert.True(_battle.RunUntil(() => _battle.HasActed("Kestrel"), 2f));
        Assert.Empty(_errors);
    }
}
