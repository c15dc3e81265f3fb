/*
 * Calls the map controller's WeatherActive on a harness board and compares the units' records
 * before, during and after. The constructor fills both sides' row lists; tests that need other
 * amounts replace the player list before the weather is set. Each weather draws on two rows per
 * side, one for the time and one for the kind, and the next change takes their amounts off before
 * adding its own. The flag given to WeatherActive decides whether the records change or only the
 * display does.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// The weather on the test board: each side's rows of the time of day and of the weather kind go
/// onto the records of the living units and come off again when the weather changes, with the HUD's
/// indicator and the board's tints following.
/// </summary>
[Collection("engine")]
public sealed class WeatherTests : IDisposable
{
    private readonly BattleHarness _battle = new(frame: 0.125f);

    public WeatherTests()
    {
        _battle.Globals().MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        // Dusk (1) and rain (kind 3, row "6") change the player side one way and the enemy side another.
        map.WeatherPropertyPlayerList = [Row("0"), Row("1", strength: 2, health: 1), Row("2"), Row("3"), Row("6", speed: -1, range: 1)];
        // Rows 0, 2 and 3 hold only zeros on both sides, so a weather of time 0 and kind 0 shows
        // purely what taking the previous one off does.
        map.WeatherPropertyEnemyList = [Row("0"), Row("1", strength: -1, magic: 3), Row("2"), Row("3"), Row("6", defense: 2)];
    }

    public void Dispose() => _battle.Dispose();

    private MapControl map => _battle.map;

    /// <summary>
    /// Amounts left out are zero, so a row changes only the stats named in the call.
    /// </summary>
    private static SaveDataCS.weatherdata Row(string id, int strength = 0, int health = 0, int speed = 0, int magic = 0, int defense = 0, int range = 0) =>
        new() { ID1 = id, Strength1 = strength, Health1 = health, Speed1 = speed, Magic1 = magic, Defense1 = defense, Range1 = range };

    /// <summary>
    /// The time picks the row whose ID is the same number, while the kind's row is numbered three
    /// higher: kind 3 uses row 6 and kind 4 row 7.
    /// </summary>
    private static MapControl.WeatherControl Weather(int kind, int time, int round = 1) => new() { Count1 = kind, Dayandnight = time, Round = round };

    /// <summary>
    /// The level matters because it sets how much MaxHP one point of Health is worth: 19 at level
    /// 10, 10 at level 1.
    /// </summary>
    private static PropertyBasic Record(string name, int level = 1) { var r = BattleHarness.Unit(name, hp: 50); r.Level1 = level; return r; }

    /// <summary>
    /// Flattens the stats a weather can touch, and HP, into one string, so a single comparison also
    /// catches a change to a stat that should have stayed.
    /// </summary>
    private static string Stats(PropertyBasic r) =>
        $"St {r.Strength1} He {r.Health1} Sp {r.Speed1} Ma {r.Magic1} De {r.Defense1} Ra {r.Range1} HP {r.HP1}/{r.MaxHP1}";

    private (PlayerPoint hero, PlayerPoint wolf) HeroAndWolf()
    {
        var hero = _battle.Place(Record("Hero", level: 10), 9, 9);
        var wolf = _battle.Place(Record("Wolf"), 11, 12, enemy: true);
        _battle.Step();
        return (hero, wolf);
    }

    [Fact]
    public void Each_side_takes_its_own_rows_of_the_time_of_day_and_of_the_weather_kind()
    {
        var (hero, wolf) = HeroAndWolf();

        map.WeatherActive(Weather(kind: 3, time: 1), true);

        // Hero at level 10: Health + 1 brings MaxHP 19 more; HP stays.
        Assert.Equal("St 12 He 11 Sp 9 Ma 10 De 10 Ra 4 HP 50/69", Stats(hero.GetData()));
        // Dusk gives Strength 10 - 1 and Magic 10 + 3, rain gives Defense 10 + 2; with no Health
        // change MaxHP stays at 50.
        Assert.Equal("St 9 He 10 Sp 10 Ma 13 De 12 Ra 3 HP 50/50", Stats(wolf.GetData()));
        // HP stays at 50 while the maximum rises, so the bar falls from full to about 0.725, with
        // no step run in between.
        Assert.Equal(50f / 69f, _battle.Bar("Hero").front, 3);
    }

    [Fact]
    public void A_change_takes_the_old_weather_off_every_living_unit_before_it_puts_its_own_on()
    {
        var (hero, wolf) = HeroAndWolf();
        var before = (Stats(hero.GetData()), Stats(wolf.GetData()));
        map.WeatherActive(Weather(kind: 3, time: 1), true);

        map.WeatherActive(Weather(kind: 0, time: 0, round: 4), true);

        Assert.Equal(before, (Stats(hero.GetData()), Stats(wolf.GetData())));
        Assert.Equal(0, map.activeWeather!.Count1);
    }

    [Fact]
    public void A_second_change_in_round_one_takes_the_first_off_instead_of_adding_to_it()
    {
        var (hero, _) = HeroAndWolf();
        map.WeatherActive(Weather(kind: 3, time: 1), true);

        // Adding the same rows twice would give Strength 14 and MaxHP 88; 12 and 69 show that the
        // first set came off.
        map.WeatherActive(Weather(kind: 3, time: 1), true);

        Assert.Equal(1f, _battle.turns.MasterRoundCountrol1.roundcount);
        Assert.Equal("St 12 He 11 Sp 9 Ma 10 De 10 Ra 4 HP 50/69", Stats(hero.GetData()));
    }

    [Fact]
    public void A_fallen_unit_keeps_the_weather_it_carried_and_a_unit_entering_takes_the_weather_in_force()
    {
        var (hero, wolf) = HeroAndWolf();
        map.WeatherActive(Weather(kind: 3, time: 1), true);
        // Zero HP is enough to count as fallen here; the unit's object stays and its record can
        // still be read.
        wolf.GetData().HP1 = 0;
        // Enters in round 1 after the weather came, as the battle's summons do.
        var late = map.CreatRole(new MapControl.MapRoleControl { prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = Record("Late"), Postion1 = new Vector3(12, 9, 0) }, 1);
        var lateRecord = late.GetComponent<PlayerPoint>()!.GetData();
        // Late is level 1, so the same Health + 1 brings 10 MaxHP, where Hero at level 10 gets 19.
        Assert.Equal("St 12 He 11 Sp 9 Ma 10 De 10 Ra 4 HP 50/60", Stats(lateRecord));

        map.WeatherActive(Weather(kind: 0, time: 0, round: 2), true);

        Assert.Equal("St 10 He 10 Sp 10 Ma 10 De 10 Ra 3 HP 50/50", Stats(lateRecord));
        // The removal passes over a unit at 0 HP, so the dusk and rain amounts stay on its record.
        Assert.Equal("St 9 He 10 Sp 10 Ma 13 De 12 Ra 3 HP 0/50", Stats(wolf.GetData()));
        Assert.Equal("St 10 He 10 Sp 10 Ma 10 De 10 Ra 3 HP 50/50", Stats(hero.GetData()));
    }

    [Fact]
    public void A_restored_weather_changes_the_indicator_and_the_tints_but_no_stats()
    {
        var (hero, _) = HeroAndWolf();
        var before = Stats(hero.GetData());
        Language.current = LanguageType.EN;

        // False leaves the rows off the records, which suits a restored battle whose saved stats
        // would otherwise be changed a second time.
        map.WeatherActive(Weather(kind: 3, time: 1), false);

        Assert.Equal(before, Stats(hero.GetData()));
        var indicator = ComponentFinder<WeatherButton>.current!;
        Assert.Equal("Twilight / Rain", indicator.label!.text);
        Assert.Equal(1, SceneObject.Find("Time")!.GetComponent<Animator>()!.GetInteger("TimeState"));
        Assert.Equal(3, SceneObject.Find("Weather")!.GetComponent<Animator>()!.GetInteger("WeatherState"));
        // No weather change follows, so the label has to pick up the new language by itself.
        Language.current = LanguageType.TW;
        Assert.Equal("黃昏 / 下雨", indicator.label!.text);
    }

    /// <summary>
    /// Two points at 19 each take 38 from 100, leaving 62; three points at 10 each take 30 from 40,
    /// leaving 10.
    /// </summary>
    [Theory]
    // Health change of the row, unit level, HP and MaxHP before: MaxHP with the weather on
    [InlineData(-2, 10, 50, 100, 62)]
    [InlineData(-3, 1, 20, 40, 10)]
    public void A_row_lowering_Health_lowers_MaxHP_with_it_and_taking_it_off_gives_it_back(int health, int level, int hp, int maxHp, int during)
    {
        // Only row 0 carries a change, so the later switch to time 1 adds nothing and just gives
        // the Health back.
        map.WeatherPropertyPlayerList = [Row("0", health: health), Row("1"), Row("3")];
        var record = Record("Hero", level);
        (record.HP1, record.MaxHP1) = (hp, maxHp);
        var hero = _battle.Place(record, 9, 9);
        _battle.Step();

        map.WeatherActive(Weather(kind: 0, time: 0), true);
        // HP is not cut to the lowered maximum: the second case holds 20 HP over a MaxHP of 10.
        Assert.Equal((10 + health, during, hp), (record.Health1, record.MaxHP1, record.HP1));

        map.WeatherActive(Weather(kind: 0, time: 1, round: 2), true);
        Assert.Equal((10, maxHp, hp), (record.Health1, record.MaxHP1, record.HP1));
        Assert.NotNull(hero);
    }

    [Fact]
    public void MaxHP_never_falls_below_one_under_the_weather()
    {
        using var logs = new LogCollector(LogType.Warning);
        // At level 1, five points of Health are worth 50 MaxHP, which would take 30 down to -20;
        // the result is held at 1 and a warning logged.
        map.WeatherPropertyPlayerList = [Row("0", health: -5), Row("3")];
        var record = Record("Hero");
        (record.HP1, record.MaxHP1) = (20, 30);
        _battle.Place(record, 9, 9);
        _battle.Step();

        map.WeatherActive(Weather(kind: 0, time: 0), true);

        Assert.Equal(1, record.MaxHP1);
        Assert.Single(logs, l => l.Contains("最大生命值低於 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_the_scene_lacks_changes_nothing_and_is_reported_once()
    {
        using var logs = new LogCollector(LogType.Warning);
        var (hero, wolf) = HeroAndWolf();
        var before = (Stats(hero.GetData()), Stats(wolf.GetData()));

        // Fog (kind 4, row "7") is in neither side's rows.
        map.WeatherActive(Weather(kind: 4, time: 0), true);
        map.WeatherActive(Weather(kind: 4, time: 0, round: 2), true);

        Assert.Equal(before, (Stats(hero.GetData()), Stats(wolf.GetData())));
        // Two changes on two sides could log four warnings; two in all, one of them for Player,
        // means one per side however often the weather returns.
        Assert.Equal(2, logs.Count(l => l.Contains("沒有 ID 7 的列", StringComparison.Ordinal)));
        Assert.Single(logs, l => l.Contains("Player 沒有 ID 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_weather_in_force_a_unit_entering_is_left_as_it_is()
    {
        var (hero, _) = HeroAndWolf();
        // No WeatherActive call has come before, so activeWeather is still null and the call adds
        // nothing, even with its flag true.
        map.WeatherPlayerActive(hero.sceneObject, true, null);
        Assert.Null(map.activeWeather);
        Assert.Equal("St 10 He 10 Sp 10 Ma 10 De 10 Ra 3 HP 50/50", Stats(hero.GetData()));
    }
}
