/*
 * Builds a handful of tagged scene objects in a fresh `Host` and asks `MapUtility` about them:
 * board bounds, sides, living units, field objects, lookups by name and the pointer's world
 * position. `Tagged` and `Unit` set the tag, position and HP that those queries read. The lookups
 * by name and the pointer position are cached statically, so their tests change the scene between
 * two calls to show when the cached answer is kept and when it is renewed.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>Board queries over small scenes built in code.</summary>
[Collection("engine")]
public sealed class MapUtilityTests
{
    /// <summary>
    /// Kept for the pointer tests, which move the pointer and step frames through it.
    /// </summary>
    private readonly Host _host;

    public MapUtilityTests()
    {
        // The sink is static, so one set by an earlier test would otherwise still receive this
        // test's logs.
        Log.sink = null;
        _host = new Host();
    }

    private static SceneObject Tagged(string name, string tag, float x = 0, float y = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { tag = tag };
        // The parent is set before the position, so x and y are world coordinates even for a
        // child; in the other order, the parent's offset would be added.
        if (parent != null) o.transform.SetParent(parent.transform, false);
        o.transform.position = new Vector3(x, y, 0);
        return o;
    }

    private static SceneObject Unit(string name, string tag, int hp, float x = 0, float y = 0)
    {
        var o = Tagged(name, tag, x, y);
        o.AddComponent<PlayerPoint>().Data.HP1 = hp;
        return o;
    }

    /// <summary>
    /// The board spans x 8 to 13 and y 8 to 15, and halves round to even before the check. So 7.5
    /// becomes 8 and is inside, 13.5 becomes 14 and is outside, and (12.5, 15.5) becomes (12, 16),
    /// which fails on y alone.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, true)]
    [InlineData(13f, 15f, true)]
    [InlineData(14f, 8f, false)]
    [InlineData(8f, 16f, false)]
    [InlineData(7f, 8f, false)]
    [InlineData(13.5f, 8f, false)]
    [InlineData(7.5f, 8f, true)]
    [InlineData(12.5f, 15.5f, false)]
    [InlineData(10f, 7.5f, true)]
    public void A_position_is_on_the_board_when_its_nearest_cell_is(float x, float y, bool inside)
    {
        Assert.Equal(inside, MapUtility.IsInside(new Vector2(x, y)));
        Assert.Equal(inside, MapUtility.IsInside(new Vector3(x, y, -3)));
    }

    [Fact]
    public void Side_tests_look_at_the_ancestors_and_finds_only_at_the_tagged_objects()
    {
        var hero = Unit("Hero", "Player", 10);
        // The hand has no side tag of its own, so its side can only come from its parent, the
        // hero.
        var hand = Tagged("Hand", "Untagged", parent: hero);
        var wolf = Unit("Wolf", "Enemy", 10);
        var stone = Tagged("Rock", "Stone");
        var trap = Tagged("Trap", "SceneTouch");
        var cell = Tagged("812", "gridnode");

        Assert.True(MapUtility.IsPlayer(hand));
        Assert.True(MapUtility.IsRole(hand) && MapUtility.IsToken(hand));
        // The hand passes `IsPlayer` through its parent, yet only the object that bears the tag is
        // listed.
        Assert.Equal([hero], MapUtility.FindPlayers());
        Assert.True(MapUtility.IsFriend(hand, hero) && MapUtility.IsOpponent(wolf, hand) && MapUtility.IsOpponent(hand, wolf));
        Assert.False(MapUtility.IsFriend(hero, wolf) || MapUtility.IsOpponent(hero, stone));
        Assert.Equal((true, true, true), (MapUtility.IsStuff(stone), MapUtility.IsStuff(trap), MapUtility.IsStuff(cell)));
        Assert.False(MapUtility.IsRole(cell) || MapUtility.IsStuff(hero));
        Assert.False(MapUtility.IsPlayer(null) || MapUtility.IsTag(null, "Player") || MapUtility.IsAlive(null) || MapUtility.IsFriend(null, null));
    }

    [Fact]
    public void Finds_list_active_objects_in_creation_order_and_a_deactivated_unit_keeps_its_side()
    {
        var a = Unit("A", "Player", 10);
        // Created between the two players, so a list in plain creation order would give A, W, B
        // and fail both checks below.
        var w = Unit("W", "Enemy", 10);
        var b = Unit("B", "Player", 10);
        var gone = Unit("Gone", "Player", 10);
        gone.SetActive(false);

        // The flag puts the players' side first when true and the enemies first when false; within
        // a side the creation order holds.
        Assert.Equal([a, b, w], MapUtility.FindRoles(true));
        Assert.Equal([w, a, b], MapUtility.FindRoles(false));
        Assert.Equal([a, b], MapUtility.FindTags("Player"));
        Assert.True(MapUtility.IsPlayer(gone));
    }

    [Fact]
    public void Friends_are_a_units_own_side_itself_only_when_asked_and_nothing_for_anything_else()
    {
        var a = Unit("A", "Player", 10);
        var b = Unit("B", "Player", 10);
        var w = Unit("W", "Enemy", 10);
        var stone = Tagged("Rock", "Stone");

        Assert.Equal([b], MapUtility.FindFriends(a, false));
        Assert.Equal([a, b], MapUtility.FindFriends(a, true));
        Assert.Equal([w], MapUtility.FindFriends(w, true));
        // A stone has no side, so asking to include the unit itself does not add it either.
        Assert.Empty(MapUtility.FindFriends(stone, true));
        Assert.Equal([w], MapUtility.FindOpponents(b));
        Assert.Equal([a, b], MapUtility.FindOpponents(w));
        Assert.Empty(MapUtility.FindOpponents(stone));
        Assert.Empty(MapUtility.FindOpponents(null));
    }

    [Fact]
    public void Living_units_are_those_above_0_HP_in_their_given_order()
    {
        var dead = Unit("Dead", "Player", 0);
        var low = Unit("Low", "Enemy", 1);
        var below = Unit("Below", "Player", -5);
        var up = Unit("Up", "Player", 30);
        var stone = Tagged("Rock", "Stone");

        // The input is shuffled against the creation order, so the result shows that the
        // argument's order is kept. HP 1 passes, 0 and -5 do not, and the stone is dropped as
        // well.
        Assert.Equal([up, low], MapUtility.OfAlive([up, dead, stone, low, below]));
    }

    [Fact]
    public void The_field_object_of_a_cell_is_the_first_on_it_and_none_elsewhere()
    {
        // Both traps round to cell (10, 12), and so does the hero at (9.6, 11.7). The second trap
        // lies exactly on the cell, so the result shows that the first one wins, not the nearest.
        var first = Tagged("TrapA", "SceneTouch", 10.4f, 12.2f).AddComponent<SceneTouch>();
        Tagged("TrapB", "SceneTouch", 10, 12).AddComponent<SceneTouch>();
        var hero = Unit("Hero", "Player", 10, 9.6f, 11.7f);
        var away = Unit("Away", "Player", 10, 11, 12);

        Assert.Same(first, MapUtility.FindTouch(hero));
        Assert.Null(MapUtility.FindTouch(away));
        Assert.Equal(new Vector2(10, 12), MapUtility.GetGrid(hero));
    }

    [Fact]
    public void Named_objects_are_searched_once_and_again_after_they_are_destroyed()
    {
        var hud = new SceneObject("Camera_Battle_Test");
        var first = hud.AddComponent<Animator>();
        Assert.Same(first, MapUtility.Find<Animator>("Camera_Battle_Test"));

        // A second object of the name is not looked for while the first lives.
        var twin = new SceneObject("Camera_Battle_Test").AddComponent<Animator>();
        Assert.Same(first, MapUtility.Find<Animator>("Camera_Battle_Test"));

        // Immediate destruction makes the cached reference dead before the next lookup, which then
        // has to search again and finds the twin.
        EngineObject.DestroyImmediate(hud);
        Assert.Same(twin, MapUtility.Find<Animator>("Camera_Battle_Test"));
    }

    [Fact]
    public void A_name_no_active_object_bears_is_reported_and_gives_none()
    {
        using var errors = new LogCollector(LogType.Error);

        Assert.Null(MapUtility.Find<Animator>("No_Such_Panel"));
        // This property searches for "Camera_Battle", as the second expected message shows.
        Assert.Null(MapUtility.mainAnimator);

        Assert.Equal(["找不到場景物件：No_Such_Panel", "找不到場景物件：Camera_Battle"], errors);
    }

    [Fact]
    public void The_pointer_is_placed_in_the_world_once_a_frame()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().orthographicSize = 5;
        camera.transform.position = new Vector3(10, 12, -10);
        // An orthographic size of 5 shows 10 units over the view's height, so 720 pixels give 72
        // per unit. The pointer is one unit right of the centre, and with the camera at x = 10 it
        // lands on x = 11.
        _host.MovePointer(new Vector2(640 + 72, 360));
        _host.Step(0.1f);

        var first = MapUtility.GetCursor();
        // The camera moves by 10 within the same frame. The second reading must still be the first
        // one, and only the reading after a step moves on to x = 21.
        camera.transform.position = new Vector3(20, 12, -10);
        var sameFrame = MapUtility.GetCursor();
        _host.Step(0.1f);
        var nextFrame = MapUtility.GetCursor();

        Assert.Equal(new Vector3(11, 12, -10), first);
        Assert.Equal(first, sameFrame);
        Assert.Equal(new Vector3(21, 12, -10), nextFrame);
        var marker = Tagged("Marker", "Untagged");
        marker.transform.position = new Vector3(0, 0, 3);
        MapUtility.FollowCursor(marker.transform);
        // Only x and y follow the pointer; the marker keeps its own z of 3.
        Assert.Equal(new Vector3(21, 12, 3), marker.transform.position);
    }

    [Fact]
    public void A_new_run_places_the_pointer_afresh_even_on_a_frame_number_seen_before()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().orthographicSize = 5;
        _host.Step(0.1f);
        var before = MapUtility.GetCursor();

        // Both hosts are stepped once, so the second reading falls on a frame number already seen.
        // A cache checked by number alone would return the old position, which the camera's new
        // place at (3, 4) exposes.
        var host = new Host();
        var moved = new SceneObject("Main Camera") { tag = "MainCamera" };
        moved.AddComponent<Camera>().orthographicSize = 5;
        moved.transform.position = new Vector3(3, 4, 0);
        host.Step(0.1f);

        Assert.NotEqual(before, MapUtility.GetCursor());
    }
}
