/*
 * Checks how resolved hits turn into visuals. A test strikes units through Attack, or lets a unit
 * attack by itself, then steps a frame, in which the collected hits are played. Skills built here
 * carry three recording templates, so the effects made can be found by name prefix and asked for
 * their positions. The chosen target is read from the turn state's ATKName1, which has to be set
 * before the frame is stepped.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>An effect that notes the positions it was given.</summary>
public sealed class RecordedEffect : Behaviour, IPositionsHandler
{
    /// <summary>
    /// Null until SetPositions is called; the checks on cast and area effects rely on that call
    /// having come.
    /// </summary>
    public Vector3[]? positions;

    /// <summary>
    /// Keeps the array it is handed, not a copy, so a later write to that array would show up in
    /// the checks.
    /// </summary>
    public void SetPositions(Vector3[] positions) => this.positions = positions;
}

/// <summary>
/// The visuals of resolved hits: hit effects on every unit hit, and per attacker and frame one
/// attack with its cast and area effects, over the units hit, main target first.
/// </summary>
[Collection("engine")]
public sealed class AttackEffectTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 3);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);
    /// <summary>
    /// Field initialisers run from top to bottom, so the harness above exists before the templates
    /// are made.
    /// </summary>
    private readonly SceneObject _cast = Template("Cast"), _area = Template("Area"), _hit = Template("Hit");

    public void Dispose()
    {
        // The collector closes first, so messages logged while the battle is torn down are not
        // collected.
        _errors.Dispose();
        _battle.Dispose();
    }

    /// <summary>
    /// The name is also the prefix by which Made finds the copies, so no template's name may begin
    /// with another's.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<RecordedEffect>();
        return template;
    }

    /// <summary>The effects made from one of the templates, in the order they were made.</summary>
    private static List<RecordedEffect> Made(string template) =>
        EngineObject.FindObjectsOfType<RecordedEffect>(includeInactive: true).Where(e => e.name.StartsWith(template, StringComparison.Ordinal)).ToList();

    private Magie EffectSkill(string id = "FX", bool cast = true, int style = 1)
    {
        // The art is tied to the skill through MID1. Its time of 0.5 and cast animation 3 come
        // back as expected values in the tests on input blocking and on the animator.
        var skill = BattleHarness.Shaped(1, 2, magieStyle: style, name: id);
        skill.MID1 = BattleHarness.Art(id, time: 0.5f, castAnim: 3, cast: cast ? _cast : null, area: _area, hit: _hit);
        return skill;
    }

    /// <summary>
    /// An unturned effect gives (0, 1, 0).
    /// </summary>
    private static Vector3 Facing(Component effect) => effect.transform.rotation * Vector3.up;

    // Hero and Mage of the company, A, B and C on the far row, Out beside the board.
    private Dictionary<string, PlayerPoint> Board()
    {
        // Each unit needs a cell of its own, because NameAt turns a position back into a name and
        // fails on two matches.
        var units = new Dictionary<string, PlayerPoint>
        {
            ["Hero"] = _battle.Place(BattleHarness.Unit("Hero"), 10, 9),
            ["Mage"] = _battle.Place(BattleHarness.Unit("Mage"), 12, 9),
            ["A"] = _battle.Place(BattleHarness.Unit("A"), 9, 12, enemy: true),
            ["B"] = _battle.Place(BattleHarness.Unit("B"), 10, 12, enemy: true),
            ["C"] = _battle.Place(BattleHarness.Unit("C"), 11, 12, enemy: true),
            ["Out"] = _battle.Place(BattleHarness.Unit("Out"), 7, 12, enemy: true),
        };
        _battle.Step();
        return units;
    }

    private static string NameAt(Dictionary<string, PlayerPoint> units, Vector3 position) =>
        units.Single(u => u.Value.transform.position == position).Key;

    /// <summary>
    /// Hits "attacker>target" (a "*" marks the action's chosen target); "|" ends a frame. Returns
    /// each cast as "attacker:hits" and each area effect as "first@hits", in the order they were made.
    /// </summary>
    [Theory]
    [InlineData("Hero>A Hero>B Hero>C", "Hero:A,B,C", "A@A,B,C")]
    [InlineData("Hero>A Hero>B* Hero>C", "Hero:B,A,C", "B@B,A,C")]
    [InlineData("Hero>A Mage>B Hero>C", "Hero:A,C Mage:B", "A@A,C B@B")]
    [InlineData("Mage>A Hero>B", "Mage:A Hero:B", "A@A B@B")]
    [InlineData("Hero>A | Hero>B", "Hero:A Hero:B", "A@A B@B")]
    [InlineData("Hero>Out* Hero>B", "Hero:B", "B@B")]
    [InlineData("Hero>Out", "Hero:", "")]
    [InlineData("Ghost>A Hero>B", "Hero:B", "B@B")]
    public void Hits_are_played_per_attacker_and_frame_main_target_first_and_on_the_board_only(string script, string casts, string areas)
    {
        var units = Board();
        var skill = EffectSkill();
        foreach (var frame in script.Split('|'))
        {
            // Splitting at "|" leaves blanks at the frame's edges, as in "Hero>A " and " Hero>B";
            // dropping empty entries removes them.
            foreach (var hit in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (attacker, target) = (hit.Split('>')[0], hit.Split('>')[1].TrimEnd('*'));
                // The mark may come after other hits of the frame. In "Hero>A Hero>B* Hero>C" A is
                // struck before B is chosen, yet B must lead, so the order cannot be settled at
                // the first hit.
                if (hit.EndsWith('*')) _battle.turns.ATKName1 = target;
                units[target].Attack(attacker, 5, "Skill", skill, false);
            }
            _battle.Step();
            // Cleared so that a target chosen in one frame does not lead the next one's attack.
            _battle.turns.ATKName1 = "";
        }

        string Names(IEnumerable<Vector3> positions) => string.Join(",", positions.Select(p => NameAt(units, p)));
        // A cast's first position is the caster's own, so it is skipped here and checked below.
        // When the only unit hit is off the board nothing follows it, which gives "Hero:" with an
        // empty list.
        Assert.Equal(casts, string.Join(" ", Made("Cast").Select(c => NameAt(units, c.transform.position) + ":" + Names(c.positions!.Skip(1)))));
        Assert.All(Made("Cast"), c => Assert.Equal(c.transform.position, c.positions![0]));
        Assert.Equal(areas, string.Join(" ", Made("Area").Select(a => NameAt(units, a.transform.position) + "@" + Names(a.positions!))));
        // Every hit on the board has its own effect, on its unit, whether or not its attacker exists.
        var onBoard = script.Split(' ', '|').Where(h => h.Length > 0 && !h.Contains("Out")).Select(h => h.Split('>')[1].TrimEnd('*'));
        // Hit effects keep the order of the script, not the main target's: with B marked they
        // still come as A, B, C.
        Assert.Equal(onBoard, Made("Hit").Select(h => NameAt(units, h.transform.position)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_units_attack_hitting_three_units_casts_once_from_the_unit_over_the_chosen_target_then_the_others()
    {
        var skill = EffectSkill();
        // Replaces the shape from EffectSkill with one that reaches all three enemies, which stand
        // diagonally next to the hero.
        skill.ATKRangeStyle1 = 5;
        skill.ATKRange1 = 1;
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero"), skill), 10, 10);
        _battle.Place(BattleHarness.Unit("A"), 9, 11, enemy: true);
        _battle.Place(BattleHarness.Unit("B"), 11, 11, enemy: true);
        _battle.Place(BattleHarness.Unit("C"), 11, 9, enemy: true);
        _battle.Step();
        // Set before the attack, as a player's pick would leave it.
        _battle.turns.ATKName1 = "B";

        hero.GetComponent<Drag>()!.ActiveAttack();
        _battle.Step();

        static string Cells(IEnumerable<Vector3> positions) => string.Join(" ", positions.Select(p => $"{p.x},{p.y}"));
        Assert.Equal("10,10 11,11 9,11 11,9", Cells(Made("Cast").Single().positions!));
        Assert.Equal("11,11 9,11 11,9", Cells(Made("Area").Single().positions!));
        // The units are struck in the order A, C, B. The cast and the area effect move B to the
        // front and keep A before C.
        Assert.Equal("9,11 11,9 11,11", Cells(Made("Hit").Select(h => h.transform.position)));
        // The animator shows the attack one frame later than the effects appear, hence the extra
        // step.
        _battle.Step();
        Assert.Equal("Attack", BattleHarness.State(hero.sceneObject));
    }

    [Fact]
    public void A_skill_without_an_art_setting_of_its_own_strikes_with_the_default_look_without_a_report()
    {
        var skill = BattleHarness.Shaped(5, 1);
        // An id for which no art was registered, so looking up the skill's look has to fall back.
        skill.MID1 = "S_WithoutArt";
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero"), skill), 10, 10);
        _battle.Place(BattleHarness.Unit("Wolf"), 10, 11, enemy: true);
        _battle.Step();

        hero.GetComponent<Drag>()!.ActiveAttack();
        _battle.Step(2);

        var look = ResourceLoader.Load<SkillArtSetting>("SkillArtSetting_Default")!;
        Assert.Equal("Attack", BattleHarness.State(hero.sceneObject));
        // The default look's effects do not come from this class's templates, so all components
        // are searched for the names of instantiated copies.
        var made = EngineObject.FindObjectsOfType<Component>().Select(c => c.name).ToList();
        Assert.Contains(look.SparkFX!.name + "(Clone)", made);
        Assert.Contains(look.HitFX!.name + "(Clone)", made);
        Assert.Empty(_errors);
    }

    [Fact]
    public void One_attack_per_attacker_and_frame_plays_its_animation_once_and_a_skill_without_cast_plays_none()
    {
        var units = Board();
        var hero = units["Hero"].GetComponent<Animator>()!;
        // Each call builds a new skill object, so the three hits are joined by their attacker and
        // frame, not by sharing one instance.
        foreach (var target in new[] { "A", "B", "C" }) units[target].Attack("Hero", 5, "Skill", EffectSkill(), false);
        _battle.Step(2);
        // 3 is the castAnim given in EffectSkill.
        Assert.Equal(("Attack", 3), (BattleHarness.State(units["Hero"].sceneObject), hero.GetInteger(EffectControl.SKILL_NUMBER)));
        Assert.Single(Made("Cast"));

        var mage = units["Mage"];
        foreach (var target in new[] { "A", "B" }) units[target].Attack("Mage", 5, "Skill", EffectSkill("Quiet", cast: false), false);
        _battle.Step(2);
        Assert.Equal("Stand", BattleHarness.State(mage.sceneObject));
        // Both counts are still the hero's. The quiet skill's art does name an area effect, but
        // without a cast none is played; only its hit effects appear, 3 + 2 = 5.
        Assert.Equal((1, 1), (Made("Cast").Count, Made("Area").Count));
        Assert.Equal(5, Made("Hit").Count);
        // Nothing may stay queued once the frames have been played.
        Assert.Equal(0, EffectControl.pending);
    }

    /// <summary>Up is the art's own direction: a direction skill turns its cast to the attacker's facing, any other skill leaves it.</summary>
    [Theory]
    [InlineData(7, MoveDirection.Left, -1, 0)]
    [InlineData(7, MoveDirection.Up, 0, 1)]
    [InlineData(7, MoveDirection.Right, 1, 0)]
    [InlineData(7, MoveDirection.Down, 0, -1)]
    [InlineData(1, MoveDirection.Right, 0, 1)]
    [InlineData(5, MoveDirection.Down, 0, 1)]
    public void A_direction_skills_cast_is_turned_to_the_attackers_facing(int style, MoveDirection facing, int x, int y)
    {
        var units = Board();
        // Set before the hit, since the cast takes its turn from the attacker's facing: Left turns
        // up into (-1, 0), while style 1 facing Right stays at (0, 1).
        units["Hero"].GetComponent<Drag>()!.Direction1 = facing;
        units["B"].Attack("Hero", 5, "Skill", EffectSkill(style: style), false);
        _battle.Step();

        var up = Facing(Made("Cast").Single());
        Assert.True(up == new Vector3(x, y, 0), $"the cast faces {up}");
        // The area effect stays upright even when the cast is turned.
        Assert.True(Facing(Made("Area").Single()) == Vector3.up);
    }

    [Fact]
    public void A_field_object_casting_a_direction_skill_casts_unturned_and_plays_no_animation()
    {
        var units = Board();
        var trap = _battle.Touch(10, 11);
        _battle.Step();

        // The attacker is passed by name, so an object on the field can stand in for a unit;
        // having no facing, it leaves the cast upright.
        units["B"].Attack(trap.name, 5, "Skill", EffectSkill(style: 7), false);
        _battle.Step();

        var cast = Made("Cast").Single();
        Assert.True(Facing(cast) == Vector3.up);
        Assert.Equal(new Vector3(10, 11, 0), cast.transform.position);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The unit hit moves <paramref name="frames"/> frames by (dx, dy) a frame, then leaves the board
    /// (or is destroyed): its hit effect glides on to the cell its last motion led to and ends exactly there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false, 10, 12)]
    [InlineData(3, 0.1f, 0, false, 11, 12)]
    [InlineData(3, 0, 0.1f, false, 10, 13)]
    [InlineData(4, -0.1f, 0, false, 9, 12)]
    [InlineData(3, 0.1f, 0, true, 11, 12)]
    [InlineData(0, 0, 0, true, 10, 12)]
    public void A_hit_effect_follows_its_unit_and_glides_to_a_cell_when_the_unit_leaves_the_board(int frames, float dx, float dy, bool destroy, int x, int y)
    {
        var units = Board();
        var b = units["B"];
        b.Attack("Hero", 5, "Skill", EffectSkill(), false);
        _battle.Step();
        var effect = Made("Hit").Single().transform;
        for (var i = 0; i < frames; i++)
        {
            // The target cell follows the direction of motion, not the nearest cell: three steps
            // of 0.1 bring the unit to x 10.3, and the effect must go on to 11 rather than back to
            // 10. Four steps of -0.1 reach 9.6 and lead to 9.
            b.transform.position += new Vector3(dx, dy, 0);
            _battle.Step();
            // The effect has to be on the unit within the same frame, without lagging one behind.
            Assert.Equal(b.transform.position, effect.position);
        }

        if (destroy)
        {
            // Destroyed at the end of a frame in which it still moved, as in the middle of a push.
            b.transform.position += new Vector3(dx, dy, 0);
            EngineObject.Destroy(b.sceneObject);
        }
        else b.transform.position = new Vector3(1000, 1000, 1000);
        _battle.Run(0.1f);
        // Shortly after the unit is gone the effect must still be on its way, which rules out a
        // jump to the cell. With no motion it is already there, so the check is skipped.
        if (frames > 0) Assert.NotEqual(new Vector3(x, y, 0), effect.position);
        _battle.Run(2f);

        Assert.True(effect.position.Equals(new Vector3(x, y, 0)), $"the effect ended at {effect.position}");
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_hit_on_a_unit_beside_the_board_or_with_a_skill_without_hit_effect_shows_nothing()
    {
        var units = Board();
        units["Out"].Attack("Hero", 5, "Skill", EffectSkill(), false);
        // This art has a cast but no hit effect. It shares the cast template with the skill above,
        // so Single counts the casts of both.
        var plain = BattleHarness.Skill(art: BattleHarness.Art("Plain", cast: _cast));
        units["A"].Attack("Hero", 5, "Skill", plain, false);
        _battle.Step();

        // One attacker in one frame: one cast, of the first hit's skill, over the unit on the board.
        Assert.Empty(Made("Hit"));
        // The caster comes first and A second; Out was struck first but is left out, being off the
        // board.
        Assert.Equal([units["Hero"].transform.position, units["A"].transform.position], Made("Cast").Single().positions!);
    }

    [Fact]
    public void In_the_players_phase_an_effect_blocks_input_for_the_skills_time_and_half_a_second_more()
    {
        var units = Board();
        _battle.ToPlayerInput();
        // Taken before the hit, so the measured span covers the whole block.
        var start = Time.time;
        units["B"].Attack("Hero", 5, "Skill", EffectSkill(), false);

        _battle.RunUntil(() => !_battle.turns.stopallState, 3f);

        // The art's time of 0.5 plus half a second makes 1.0; the margin leaves room for whole
        // frames. If input were never blocked, the wait would end at once and fall below the
        // range.
        Assert.InRange(Time.time - start, 0.98f, 1.05f);
    }

    [Fact]
    public void A_hit_without_a_skill_or_a_unit_is_refused()
    {
        var units = Board();
        // An attacker is given but no skill; the next case has a skill but no unit hit, and the
        // last has no data at all.
        var e = Assert.Throws<ArgumentException>(() => EffectControl.PlayAttackEffect(new AttackData(units["Hero"].sceneObject, null!, units["A"].sceneObject)));
        // ArgumentException appends the parameter's name to the message, so both the wording and
        // the name "data" are fixed by this check.
        Assert.Equal(("data", "攻擊資料或其技能、受擊者都不能是空值！ (Parameter 'data')"), (e.ParamName, e.Message));
        Assert.Throws<ArgumentException>(() => EffectControl.PlayAttackEffect(new AttackData(null, EffectSkill(), null!)));
        // Throws accepts only the exact type, so an ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => EffectControl.PlayAttackEffect(null!));
        // A refused hit that had been queued all the same would show its effect in this frame.
        _battle.Step();
        Assert.Empty(Made("Hit"));
    }
}
