using System.Xml;
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// Every role of the role table on the board: its unit template, named by the role's prefab,
/// loads as the battle-map controller loads it, and the parameters the battle sets play the
/// role's own sheet: breathing while it stands, an attack, a hit, a death; its ring shows
/// when its action has ended.
/// </summary>
[Collection("engine")]
public sealed class UnitLookTests : IDisposable
{
    private static readonly string[] Enemies = { "Raider", "RaiderBow", "Ashwolf", "Thornback", "BogLurker", "CinderShaman", "Sentinel", "Gorran" };

    // What the battle sets on a unit's animator, and as what.
    private static readonly Dictionary<string, AnimatorParameterType> BattleParameters = new()
    {
        ["SkillNumber"] = AnimatorParameterType.Int,
        ["SkillAttack"] = AnimatorParameterType.Trigger,
        ["SkillHurt"] = AnimatorParameterType.Bool,
        ["Dodge"] = AnimatorParameterType.Bool,
        ["ActionEnd"] = AnimatorParameterType.Bool,
        ["Idle"] = AnimatorParameterType.Bool,
        ["Drag"] = AnimatorParameterType.Bool,
        ["Die"] = AnimatorParameterType.Bool,
        ["FlankAttack"] = AnimatorParameterType.Bool,
        ["FlankAttackOrder"] = AnimatorParameterType.Int,
        ["FlankAttackDirection"] = AnimatorParameterType.Int,
        ["FlankAttackValue"] = AnimatorParameterType.Int,
        ["FlankAttackHurt"] = AnimatorParameterType.Bool,
    };

    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>(role key, template name) of every role of "Role_Data", in table order, each template once.</summary>
    private static List<(string role, string prefab)> Roles() =>
        LineXmlDocument.Parse(Engine.Resources.Load<TextAsset>("Role_Data")!.text).DocumentElement!.ChildNodes.OfType<XmlElement>()
            .Select(r => (r.Name, r.SelectSingleNode("Active/prefab")!.InnerText)).DistinctBy(r => r.Item2).ToList();

    private static string Shown(PlayerPoint unit) => Body(unit).sprite!.name;

    private static SpriteRenderer Body(PlayerPoint unit) => unit.transform.Find("Root/Body")!.GetComponent<SpriteRenderer>()!;

    private static float RingAlpha(PlayerPoint unit) => unit.transform.Find("Root/Ring")!.GetComponent<SpriteRenderer>()!.color.a;

    [Fact]
    public void Every_role_has_a_template_whose_animator_takes_what_the_battle_sets()
    {
        using var errors = new LogCollector(LogType.Error, LogType.Exception);
        var roles = Roles();
        Assert.True(roles.Count >= 16, "the role table holds fewer roles than the cast");
        foreach (var (role, prefab) in roles)
        {
            var template = ResourceLib.LoadSceneCache<SceneObject>(prefab);
            Assert.True(template != null, $"{role}: no unit template '{prefab}'");
            Assert.NotNull(template.GetComponent<PlayerPoint>());
            Assert.Equal(Enemies.Contains(role) ? "Enemy" : "Player", template.tag);
            var animator = template.GetComponent<Animator>()!;
            Assert.Equal(BattleParameters, animator.parameters.ToDictionary(p => p.name, p => p.type));
        }
        // One texture per role: units of a kind share it, no two kinds look alike.
        Assert.Equal(roles.Count, roles.Select(r => ResourceLoader.Load<SpriteSheet>(r.prefab + "_Sheet")!.texture).Distinct().Count());
        Assert.Empty(errors);
    }

    [Fact]
    public void The_battles_parameters_play_each_roles_own_rows_and_the_company_faces_its_enemies()
    {
        using var errors = new LogCollector(LogType.Error, LogType.Exception);
        var units = new List<(string role, PlayerPoint unit)>();
        var (players, enemies) = (0, 0);
        foreach (var (role, prefab) in Roles())
        {
            var enemy = Enemies.Contains(role);
            var n = enemy ? enemies++ : players++;
            var unit = _battle.Place(BattleHarness.Unit(role), 8 + n % 6, enemy ? 15 - n / 6 : 8 + n / 6, enemy, prefab);
            units.Add((role, unit));
        }
        _battle.Step();

        foreach (var (role, unit) in units)
        {
            Assert.Equal(role + "_Sheet/Idle_0", Shown(unit));
            Assert.Equal(Enemies.Contains(role), Body(unit).flipX);
            Assert.Equal(1f, RingAlpha(unit));
        }
        var (aldren, wolf) = (units[0].unit, units.Single(u => u.role == "Ashwolf").unit);
        var breath = new HashSet<string>();
        for (var i = 0; i < 120; i++)
        {
            _battle.Step();
            breath.Add(Shown(aldren));
        }
        Assert.Equal(["Aldren_Sheet/Idle_0", "Aldren_Sheet/Idle_1", "Aldren_Sheet/Idle_2", "Aldren_Sheet/Idle_3"], breath.Order());

        foreach (var (_, unit) in units)
        {
            var animator = unit.GetComponent<Animator>()!;
            animator.SetInteger("SkillNumber", 1);
            animator.SetTrigger("SkillAttack");
        }
        _battle.Run(0.2f);
        Assert.All(units, u => Assert.StartsWith(u.role + "_Sheet/Attack_", Shown(u.unit)));
        _battle.Run(0.6f);
        Assert.All(units, u => Assert.StartsWith(u.role + "_Sheet/Idle_", Shown(u.unit)));

        // A hit recoils while "SkillHurt" holds, then the unit stands again.
        wolf.GetComponent<Animator>()!.SetBool("SkillHurt", true);
        _battle.Step();
        Assert.Equal("Ashwolf_Sheet/Hit_0", Shown(wolf));
        _battle.Run(0.4f);
        Assert.Equal("Ashwolf_Sheet/Hit_1", Shown(wolf));
        wolf.GetComponent<Animator>()!.SetBool("SkillHurt", false);
        _battle.Step();
        Assert.StartsWith("Ashwolf_Sheet/Idle_", Shown(wolf));

        // An ended action fades the ring until the round gives the unit a new one.
        aldren.GetComponent<Animator>()!.SetBool("ActionEnd", true);
        _battle.Run(0.3f);
        Assert.InRange(RingAlpha(aldren), 0.25f, 0.35f);
        Assert.Equal(1f, RingAlpha(wolf));
        aldren.GetComponent<Animator>()!.SetBool("ActionEnd", false);
        _battle.Step();
        Assert.Equal(1f, RingAlpha(aldren));

        // A death drops the unit to the last frame of its row, faded, and its ring goes.
        foreach (var (_, unit) in units) unit.GetComponent<Animator>()!.SetBool("Die", true);
        _battle.Run(1.2f);
        Assert.All(units, u =>
        {
            Assert.Equal(u.role + "_Sheet/Die_3", Shown(u.unit));
            Assert.InRange(Body(u.unit).color.a, 0f, 0.3f);
            Assert.InRange(RingAlpha(u.unit), 0f, 0.02f);
        });
        Assert.Empty(errors);
    }
    [Fact]
    public void A_unit_lower_on_the_board_is_drawn_over_the_one_above_it_whatever_the_order_they_came_in()
    {
        // One column, placed bottom, top, middle; each role has its own sheet, so its draws are told apart.
        var placed = new[] { ("Aldren", 9, false), ("Raider", 11, true), ("Ashwolf", 10, true) }
            .Select(u => (u.Item1, unit: _battle.Place(BattleHarness.Unit(u.Item1), 10, u.Item2, u.Item3, u.Item1))).ToList();
        _battle.Step();

        var surface = new RecordingDrawSurface();
        SceneRenderer.Render(surface, surface);
        var bodies = surface.calls.Where(c => c.kind == RecordingDrawSurface.Kind.Texture)
            .Select(c => placed.FirstOrDefault(u => Body(u.unit).sprite!.texture.name == c.what).Item1).Where(n => n != null).ToList();
        Assert.Equal(["Raider", "Ashwolf", "Aldren"], bodies);
    }
}
