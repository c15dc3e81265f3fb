/*
 * Lays the range tiles of one armed unit on the harness board and checks what they aim at, how
 * they look and how they return to the pool. Most tests go through `Owner`, which sets up the
 * hero, one friend and three foes, presses the hero and steps one frame; they then fetch tiles by
 * cell with `_battle.Tile`. Tiles refresh as frames pass, so a test that changes a facing, a move
 * list or a unit's position steps the battle before it reads a tile again.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The tiles of a unit's attack range: whether they are live, what they aim at and how they show it.</summary>
[Collection("engine")]
public sealed class RangeTileTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// The owner "Hero" on (10, 10) with a 3 x 3 square skill (shape 5, range 1) of targeting style
    /// <paramref name="magieStyle"/>: a "Player" unit, an AI-played ally or an "Enemy" unit. "Friend"
    /// stands on (9, 10) on its side, "Foe" on (11, 10), (10, 11) and (9, 11) on the other side.
    /// Its tiles are laid as a press lays them (only shown, for a unit that may not act).
    /// </summary>
    private PlayerPoint Owner(string owner, int magieStyle, bool heal, MoveDirection facing = MoveDirection.Up)
    {
        // Flips the whole setup: the friend is placed on the hero's side and the foes on the
        // opposite one, so the same cells hold the same relations for each kind of owner.
        var enemy = owner == "enemy";
        var skill = BattleHarness.Shaped(5, 1, magieStyle: magieStyle, skillClass: heal ? "Heal" : "Skill");
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", auto: owner == "ally"), skill), 10, 10, enemy);
        _battle.Place(BattleHarness.Unit("Friend"), 9, 10, enemy);
        // The foes are numbered, so a test can name the one on a given cell: "Foe1" on (11, 10),
        // "Foe2" on (10, 11) and "Foe3" on (9, 11).
        foreach (var (x, y, n) in new[] { (11, 10, 1), (10, 11, 2), (9, 11, 3) }) _battle.Place(BattleHarness.Unit("Foe" + n), x, y, !enemy);
        // Set before the press, so the tiles of a direction skill are laid with this facing
        // already in place.
        _battle.Status("Hero").Direction = (int)facing;
        // An ally the AI plays has acted this round, or no press would be taken before it does.
        if (owner == "ally") (_battle.Status("Hero").roundStatus, _battle.Status("Hero").roundcount) = (false, 1);
        _battle.ToPlayerInput();
        // Calls the unit's own handler, so the same path serves owners that may not act. The step
        // after it gives the new tiles a frame to settle their target and look.
        hero.GetComponent<Drag>()!.MouseDown();
        _battle.Step();
        return hero;
    }

    [Theory]
    // owner, style, heal, tile: what stands there, then the look, a collider on, a cursor over a target, a cursor at all.
    [InlineData("player", 1, false, 11, 10, "Attack", true, true, true)]
    [InlineData("player", 1, false, 11, 11, "AttackNot", true, false, true)]
    [InlineData("player", 1, false, 10, 10, "AttackNot", true, false, true)]
    [InlineData("player", 1, false, 9, 10, "AttackNot", true, false, true)]
    [InlineData("player", 5, true, 9, 10, "Heal", true, true, true)]
    [InlineData("player", 5, true, 10, 10, "Heal", true, true, true)]
    [InlineData("player", 5, true, 11, 10, "HealNot", true, false, true)]
    [InlineData("player", 6, false, 11, 10, "Attack", true, true, true)]
    [InlineData("ally", 1, false, 11, 10, "AttackNot", false, false, false)]
    [InlineData("enemy", 1, false, 11, 10, "AttackNot", false, false, false)]
    // A direction skill facing Up: the cells facing up are live, the others idle.
    [InlineData("player", 7, false, 10, 11, "Attack", true, true, true)]
    [InlineData("player", 7, false, 9, 11, "Attack", true, true, true)]
    [InlineData("player", 7, false, 11, 10, "Idle", false, false, true)]
    [InlineData("player", 7, false, 10, 10, "AttackNot", true, false, true)]
    public void A_tile_is_live_aims_and_shows_by_its_owner_skill_and_cell(string owner, int magieStyle, bool heal, int x, int y,
        string look, bool collider, bool aims, bool interactive)
    {
        // The rows pair an aim with a live tile but not the reverse: an empty cell keeps its
        // collider and cursor and shows the "Not" look. The heal skill accepts the hero's own
        // cell, the attack skill does not.
        var hero = Owner(owner, magieStyle, heal);

        var tile = _battle.Tile(hero, x, y);

        Assert.Equal(look, BattleHarness.State(tile.sceneObject));
        // The search includes inactive children, so a tile that is switched off still yields its
        // collider.
        Assert.Equal(collider, tile.sceneObject.GetComponentInChildren<Collider2D>(true)!.enabled);
        Assert.Equal(interactive, tile.interactive);
        Assert.Equal(interactive, tile.cursor != null);
        // A cursor without a target is moved to the parked position instead of being hidden; over
        // a target it sits at the tile's centre.
        if (tile.cursor != null) Assert.Equal(aims ? Vector3.zero : UI_Range.PARKED, tile.cursor.localPosition);
        Assert.Equal(aims, tile.target != null);
    }

    [Fact]
    public void A_units_tiles_are_the_ones_the_board_made_at_load_one_for_every_cell()
    {
        _battle.Step();
        // Counted before the press, so it covers the whole stock of free tiles: 6 columns by 8
        // rows, 48 in all.
        var made = ResourcePool.GetFreePools(UI_Range.TEMPLATE).Count;

        var laid = _battle.Tiles(Owner("player", 1, false));

        Assert.Equal(6 * 8, made);
        Assert.Equal(9, laid.Count);
        Assert.All(laid, tile => Assert.True(ResourcePool.IsRequired(tile.sceneObject)));
        // Nine tiles for the 3 x 3 square leave 39 free. A tile created on demand would leave the
        // free count too high.
        Assert.Equal(made - laid.Count, ResourcePool.GetFreePools(UI_Range.TEMPLATE).Count);
    }

    [Theory]
    [InlineData(1, "UI_Cursor04", "SkillTargetChecker")]
    [InlineData(7, "UI_Cursor04", "SkillTargetChecker")]
    [InlineData(4, "UI_Cursor03", "SystemText04")]
    [InlineData(5, "UI_Cursor01", "SkillGrenadeChecker")]
    [InlineData(6, "UI_Cursor01", "SkillLightingChecker")]
    public void Each_targeting_style_has_its_cursor_and_its_checker(int magieStyle, string cursor, string checker)
    {
        // The hero's own cell is enough here, since cursor and checker come from the skill's style
        // and need no target.
        var tile = _battle.Tile(Owner("player", magieStyle, false), 10, 10);

        Assert.Equal((cursor, checker), (tile.cursor!.name, tile.strategy!.checker));
    }

    [Fact]
    public void A_tile_on_a_diagonal_is_live_for_either_of_its_facings_and_a_turn_shows_on_the_next_frame()
    {
        // Facing Left, the cell above the hero is idle, while (9, 11), up and to the left, belongs
        // to both facings and stays live through the turn.
        var hero = Owner("player", 7, false, MoveDirection.Left);
        var drag = hero.GetComponent<Drag>()!;
        var up = _battle.Tile(hero, 10, 11);
        var diagonal = _battle.Tile(hero, 9, 11);
        Assert.Equal(("Idle", "Attack"), (BattleHarness.State(up.sceneObject), BattleHarness.State(diagonal.sceneObject)));
        Assert.True(diagonal.HasDirection(MoveDirection.Up) && diagonal.HasDirection(MoveDirection.Left));

        drag.Direction1 = MoveDirection.Up;
        _battle.Step();

        Assert.Equal(("Attack", "Attack"), (BattleHarness.State(up.sceneObject), BattleHarness.State(diagonal.sceneObject)));
        Assert.True(up.sceneObject.GetComponentInChildren<Collider2D>(true)!.enabled);
        // Setting no direction is ignored: the last real facing, Up, is kept.
        drag.Direction1 = MoveDirection.None;
        Assert.Equal(MoveDirection.Up, drag.Direction1);
    }

    [Fact]
    public void Off_its_move_cells_the_owner_aims_at_nothing_unless_it_has_no_cell_to_move_to()
    {
        var hero = Owner("player", 1, false);
        var drag = hero.GetComponent<Drag>()!;
        var tile = _battle.Tile(hero, 11, 10);

        // The foe still stands on the tile, so losing the target comes from the emptied move list
        // alone. `ReCheckCall` brings the target back by the next frame.
        drag.MoveListUse.Clear();
        _battle.Step();
        Assert.Null(tile.target);

        drag.ReCheckCall();
        _battle.Step();
        Assert.Equal("Foe1", tile.target?.name);
    }

    [Fact]
    public void A_look_set_every_frame_plays_on_and_a_change_of_look_stays_changed()
    {
        var hero = Owner("player", 1, false);
        var tile = _battle.Tile(hero, 11, 10);
        var animator = tile.sceneObject.GetComponent<Animator>()!;
        _battle.Step(10);
        var played = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        _battle.Step(10);
        Assert.Equal("Attack", animator.GetCurrentAnimatorStateInfo(0).name);
        // If setting the same look replayed the animation, the time would drop back towards 0 each
        // frame instead of growing over these ten.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > played, "the pulse started over");

        // Cell (12, 12) lies outside the square of 9 to 11, so the tile is left without a target.
        // Four frames are checked one by one to catch a look that flips back after the first
        // change.
        _battle.Unit("Foe1").transform.position = new Vector3(12, 12, 0);
        for (var frame = 0; frame < 4; frame++)
        {
            _battle.Step();
            Assert.Equal("AttackNot", animator.GetCurrentAnimatorStateInfo(0).name);
        }

        _battle.Unit("Foe1").transform.position = new Vector3(11, 10, 0);
        _battle.Step();
        Assert.Equal("Attack", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_tile_aimed_at_a_unit_makes_its_HP_bar_preview_the_hit()
    {
        var hero = Owner("player", 1, false);

        // The aimed-at unit holds the tile's own object, which ties the preview to this tile; the
        // friend beside the hero gets none.
        Assert.Equal(_battle.Tile(hero, 11, 10).sceneObject, _battle.Unit("Foe1").UI_Re);
        Assert.Null(_battle.Unit("Friend").UI_Re);
    }

    [Fact]
    public void Given_back_to_the_pool_a_tile_loses_its_aim_its_collider_and_its_cursor()
    {
        var hero = Owner("player", 7, false);
        // The object is kept instead of the tile component, because the component is gone once the
        // tile is given back.
        var tile = _battle.Tile(hero, 10, 11).sceneObject;
        var collider = tile.GetComponentInChildren<Collider2D>(true)!;

        hero.GetComponent<Drag>()!.ClearRangePlace();
        _battle.Step();

        Assert.Empty(_battle.Tiles(hero));
        Assert.False(collider.enabled);
        Assert.Null(tile.GetComponent<UI_Range>());
        Assert.Null(tile.GetComponent<EventTrigger>());
        // Only the "Hit" child remains, so the cursor added for the owner is gone and the next
        // owner starts from a bare tile.
        Assert.Equal(["Hit"], tile.transform.Children().Select(c => c.name));
    }

    [Fact]
    public void A_press_on_a_unit_shows_its_reach_and_a_tile_on_every_cell_of_its_area()
    {
        // The hero stands in the board's corner with a move range of 1 and a skill of shape 1,
        // range 2, so both areas run over the edge.
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), BattleHarness.Shaped(1, 2)), 8, 8);
        _battle.ToPlayerInput();

        _battle.Press(hero);

        var reach = MapUtility.FindGrids().Where(g => g.GetComponent<Movepoint>()!.movable).Select(g => g.name).Order();
        // Cell names join x and y, so these are (8, 8), (8, 9) and (9, 8). The steps left and down
        // would leave the board and are not offered.
        Assert.Equal(["88", "89", "98"], reach);
        // The area is a diamond of 1 + 4 + 8 = 13 cells. It is not cut at the edge: the next check
        // finds a tile on (6, 8), which is off the board.
        Assert.Equal(13, _battle.Tiles(hero).Count);
        Assert.Contains(_battle.Tiles(hero), t => MapUtility.GetGrid(t.sceneObject) == new Vector2(6, 8));
        Assert.Equal(hero.sceneObject, _battle.turns.Main);
        Assert.Equal("Hero", _battle.turns.TriggerName);
    }
}
