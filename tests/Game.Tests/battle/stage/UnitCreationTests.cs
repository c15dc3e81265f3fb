/*
 * Puts units on a harness board through the controller's CreatRole and checks both what a creation
 * leaves behind and what a refused one does not. The constructor runs Globals before each test
 * body, since xUnit builds a new instance of the class per test, and Dispose tears that board
 * down. Accepted units are read back through the scene tree, the turn list and the HP bar; refused
 * ones by the exception and by unchanged counts or lists.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>Units put on the board by the battle-map controller.</summary>
[Collection("engine")]
public sealed class UnitCreationTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public UnitCreationTests() => _battle.Globals();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// The enemy flag only picks the template, so the side a unit joins follows from its prefab;
    /// the creation status is fixed at 1.
    /// </summary>
    private SceneObject Create(string name, bool enemy, int x, int y) =>
        _battle.map.CreatRole(new MapControl.MapRoleControl
        {
            Prefabname = enemy ? BattleHarness.ENEMY_TEMPLATE : BattleHarness.PLAYER_TEMPLATE,
            RoleData1 = BattleHarness.Unit(name),
            Postion1 = new Vector3(x, y, 0),
        }, 1);

    [Fact]
    public void A_unit_hangs_under_its_sides_object_named_after_its_record_registered_and_showing_its_HP()
    {
        var record = BattleHarness.Unit("Hero", hp: 30, maxHp: 120);
        var role = new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = record, Postion1 = new Vector3(11, 13, -0.5f) };

        var unit = _battle.map.CreatRole(role, 1);

        Assert.Equal(("Hero", "Player", "Player"), (unit.name, unit.tag, unit.transform.parent!.name));
        Assert.Same(record, unit.GetComponent<PlayerPoint>()!.GetData());
        Assert.Equal(new Vector3(11, 13, -0.5f), unit.transform.localPosition);
        Assert.Equal(["Hero"], _battle.turns.PlayerList.Keys);
        // 30 of 120 HP fills the front of the bar to 30 / 120 = 0.25.
        Assert.Equal((0.25f, 0f), _battle.Bar("Hero"));
        Assert.Equal(["RangePlace", "ArrowPlace", "Root"], Enumerable.Range(0, unit.transform.childCount).Select(i => unit.transform.GetChild(i).sceneObject.name));
        Assert.NotNull(unit.transform.Find("Root/IconLocal"));
    }

    [Fact]
    public void A_name_already_taken_on_its_side_is_refused_before_anything_is_made()
    {
        Create("Wolf", true, 11, 13);
        // Counted with the first Wolf already placed, so an equal count after the exception shows
        // that no second object was left on the board.
        var before = MapUtility.FindEnemies().Length;

        var e = Assert.Throws<ArgumentException>(() => Create("Wolf", true, 12, 13));

        Assert.Contains("Wolf", e.Message);
        Assert.Equal(before, MapUtility.FindEnemies().Length);
        // The other side may use the name.
        Create("Wolf", false, 9, 9);
        Assert.Equal(["Wolf"], _battle.turns.PlayerList.Keys);
    }

    /// <summary>
    /// 0 and 3 are the nearest values on either side of the accepted 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_creation_status_other_than_1_or_2_is_refused(int status)
    {
        var role = new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = BattleHarness.Unit("Hero") };

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _battle.map.CreatRole(role, status));

        // Only the start is compared, because ArgumentOutOfRangeException can append the parameter
        // name and value to its message.
        Assert.StartsWith("調用者一定都設 status 為 1 或 2，不可能跑到這！", e.Message);
        Assert.Empty(_battle.turns.PlayerList);
    }

    [Fact]
    public void A_missing_template_is_reported_and_stops_the_creation()
    {
        // Opened before the creation, so that the error logged on the way to the exception is
        // collected.
        using var errors = new LogCollector(LogType.Error);
        var role = new MapControl.MapRoleControl { Prefabname = "No_Such_Unit", RoleData1 = BattleHarness.Unit("Hero") };

        Assert.Throws<InvalidOperationException>(() => _battle.map.CreatRole(role, 1));

        Assert.Contains(errors, e => e.Contains("No_Such_Unit"));
        Assert.Empty(_battle.turns.PlayerList);
    }
}
