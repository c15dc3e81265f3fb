/*
 * Checks the developer test board through a harness that runs the real scene. xunit builds the
 * class anew for each test, so no battle state passes from one test to the next. The tests let one
 * frame pass before reading units, lists or the HUD; the hit tests then strike by key or overlay
 * button and compare hit points and bars.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle;

/// <summary>The developer test board as the desktop shows it: its own units from the role table, and the key that hits one.</summary>
[Collection("engine")]
public sealed class BattleTestSceneTests : IDisposable
{
    private readonly BattleHarness _battle = new(roster: true, frame: 0.125f);

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void The_board_holds_two_units_a_side_from_the_role_table_with_full_bars()
    {
        // Opened before the first frame, so an error logged while the units are being set up is
        // caught as well.
        using var errors = new LogCollector(LogType.Error, LogType.Exception);
        _battle.Step();

        // Sequence equality makes the order part of the check, here and for the turn lists: Aldren
        // before Mirelle, Raider before Ashwolf.
        Assert.Equal(["Aldren", "Mirelle"], MapUtility.FindPlayers().Select(u => u.name));
        Assert.Equal(["Raider", "Ashwolf"], MapUtility.FindEnemies().Select(u => u.name));
        Assert.Equal(["Aldren", "Mirelle"], _battle.turns.PlayerList.Keys);
        Assert.Equal(["Raider", "Ashwolf"], _battle.turns.EnemyList.Keys);
        Assert.All(MapUtility.FindRoles(true), u =>
        {
            Assert.Equal(MapUtility.IsPlayer(u) ? "Player" : "Enemy", u.transform.parent!.name);
            Assert.Equal(u.name, u.GetComponent<PlayerPoint>()!.GetData().PrefabName1);
            Assert.Equal((1f, 0f), _battle.Bar(u.name));
        });
        Assert.Equal(new Vector2(12, 13), MapUtility.GetGrid(SceneObject.Find("Ashwolf")!));
        // Each role's template is its side's, drawn from the role's own sheet.
        Assert.All(MapUtility.FindRoles(true), u =>
            Assert.StartsWith(u.name + "_Sheet/Idle_", u.transform.Find("Root/Body")!.GetComponent<SpriteRenderer>()!.sprite!.name));
        Assert.True(_battle.Hp("Aldren") > 0);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_HUD_animator_takes_the_parameters_the_battle_sets()
    {
        _battle.Step();
        var hud = MapUtility.mainAnimator!;

        Assert.Equal(["RoleCommand", "Page", "Amount_Buff", "FriendlyTurn", "PlayerTurn", "EnemyTurn"], hud.parameters.Select(p => p.name));
        Assert.NotNull(SceneObject.Find("Text_TurnValue_Base"));
        Assert.Equal("Panel_Base", SceneObject.Find("Text_TurnValue_Base")!.transform.parent!.name);
        Assert.Equal("Round", SceneObject.Find("Text_Turn_Base")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_developer_key_hits_the_next_unit_through_its_defence_and_the_bar_runs_down()
    {
        _battle.Step();
        var aldren = _battle.Unit("Aldren");
        var before = aldren.GetData().HP1;

        _battle.driver.Key(Key.H);
        // Read before the half second below runs, so the difference holds only what the key press
        // itself took off.
        var after = aldren.GetData().HP1;
        _battle.Run(0.5f);

        // The plain attack comes from the first enemy: 25 beyond the defence, after the enemy's traits.
        Assert.InRange(before - after, 25, 40);
        Assert.Equal("Raider", aldren.Attacker);
        Assert.Single(_battle.Numbers("Aldren"));
        // The front bar is allowed to lag behind the hit points: after half a second it must have
        // left 1 but may not have dropped below the true share. The cast keeps the fraction: 90 of
        // 120 gives 0.75, where whole-number division would give 0.
        Assert.InRange(_battle.Bar("Aldren").front, after / (float)aldren.GetData().MaxHP1, 0.999f);
        // The first press struck Aldren, so the second moves on to Mirelle, the next in the list.
        _battle.driver.Key(Key.H);
        Assert.True(_battle.Hp("Mirelle") < _battle.Unit("Mirelle").GetData().MaxHP1);
    }

    [Fact]
    public void The_developer_overlay_offers_the_hit_as_a_test_button()
    {
        _battle.Step();

        // Looks the test up by name and calls it directly, so this covers the overlay's entry
        // without any key press.
        GameDebugger.tests[BattleDebugHit.TEST_NAME]();

        Assert.True(_battle.Hp("Aldren") < _battle.Unit("Aldren").GetData().MaxHP1);
    }
}
