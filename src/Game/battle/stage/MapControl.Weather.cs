using System.Globalization;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The weather of the battle: a time of day and a weather kind whose stat changes, one row each for
// the player side and one for the enemy side, live in the records of the units on the board while
// the weather is in force. Putting a weather in force takes the old one's changes off every living
// unit and puts the new one's on; a unit entering the board takes the weather in force.
public partial class MapControl
{
    private const string _TIME_OBJECT = "Time", _WEATHER_OBJECT = "Weather";
    private const int _WEATHER_ID_OFFSET = 3;

    // Rows the scene's weather entry lacks, each reported once a battle.
    private readonly HashSet<string> _missingWeatherRows = new(StringComparer.Ordinal);

    /// <summary>The first weather change of the current round, if any, comes into force.</summary>
    public void WeatherCheck()
    {
        var change = WeatherListAll.Find(w => w.Round1 == Round);
        if (change == null) return;
        Log.Info("天氣變化開始");
        WeatherActive(change, true);
    }

    /// <summary>
    /// Makes <paramref name="weather"/> the weather in force: with <paramref name="apply"/> the old
    /// weather's changes come off every living unit and the new one's go on; without it (a restored
    /// battle, whose records already carry it) only the HUD and the board's look change.
    /// </summary>
    public void WeatherActive(WeatherControl weather, bool apply)
    {
        ArgumentNullException.ThrowIfNull(weather);
        // The old weather comes off whenever one is in force, so a second change within round 1
        // (through a dialogue) does not leave the first one's changes on the units.
        if (apply && activeWeather != null) WeatherPropertyActive(false, null);
        activeWeather = weather;
        Log.Info($"天氣為 {weather.Count1}，時段為 {weather.Dayandnight}。");
        foreach (var button in ComponentFinder<WeatherButton>.Find()) button.UpdateView(weather.Dayandnight, weather.Count1);
        SceneObject.Find(_TIME_OBJECT)?.GetComponent<Animator>()?.SetInteger("TimeState", weather.Dayandnight);
        SceneObject.Find(_WEATHER_OBJECT)?.GetComponent<Animator>()?.SetInteger("WeatherState", weather.Count1);
        if (apply) WeatherPropertyActive(true, null);
    }

    /// <summary>Puts on (<paramref name="equip"/>) or takes off the weather's changes on every living unit, the player side first.</summary>
    public void WeatherPropertyActive(bool equip, WeatherControl? weather)
    {
        foreach (var unit in MapUtility.OfAlive(MapUtility.FindRoles(true))) WeatherPlayerActive(unit, equip, weather);
    }

    /// <summary>
    /// Puts on or takes off the changes of <paramref name="weather"/> (the weather in force when
    /// null; none in force: nothing) on one unit: its side's row of the time of day, then of the
    /// weather kind.
    /// </summary>
    public void WeatherPlayerActive(SceneObject unit, bool equip, WeatherControl? weather)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var w = weather ?? activeWeather;
        if (w == null) return;
        var player = MapUtility.IsPlayer(unit);
        var rows = player ? WeatherPropertyPlayerList : WeatherPropertyEnemyList;
        WeatherDataActive(unit, WeatherRow(rows, w.Dayandnight, player), equip);
        WeatherDataActive(unit, WeatherRow(rows, w.Count1 + _WEATHER_ID_OFFSET, player), equip);
    }

    /// <summary>
    /// Adds (<paramref name="equip"/>) or subtracts one row's changes on the unit's record, MaxHP
    /// following the Health change by (Level + 9) per point, signed like every other stat so that
    /// taking a row off undoes putting it on; then redraws the HP bar.
    /// </summary>
    public void WeatherDataActive(SceneObject unit, SaveDataCS.weatherdata row, bool equip)
    {
        ArgumentNullException.ThrowIfNull(row);
        var point = unit.GetComponent<PlayerPoint>() ?? throw new InvalidOperationException(unit.name + " 沒有 PlayerPoint，無法套用天氣！");
        var data = point.GetData();
        var s = equip ? 1 : -1;
        data.Strength1 += s * row.Strength1;
        data.Speed1 += s * row.Speed1;
        data.Health1 += s * row.Health1;
        data.MaxHP1 += s * Formula.GetHP(0, row.Health1, data.Level1);
        // A unit's MaxHP never reaches 0: its bar divides by it.
        if (data.MaxHP1 < 1)
        {
            Log.Warning($"天氣使 {unit.name} 的最大生命值低於 1（{data.MaxHP1}），改為 1。");
            data.MaxHP1 = 1;
        }
        data.Magic1 += s * row.Magic1;
        data.Defense1 += s * row.Defense1;
        data.Range1 += s * row.Range1;
        Check_HP(unit);
    }

    // The row of a side with this id; a row the weather entry lacks changes nothing, reported once.
    private SaveDataCS.weatherdata WeatherRow(List<SaveDataCS.weatherdata> rows, int id, bool player)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        var row = rows.Find(r => r.ID1 == text);
        if (row != null) return row;
        var side = player ? "Player" : "Enemy";
        if (_missingWeatherRows.Add(side + text))
            Log.Warning($"{NowMapName ?? SceneSwitcher.current} 的天氣資料 {side} 沒有 ID {text} 的列，這個天氣不改變該方的屬性。");
        return new SaveDataCS.weatherdata { ID1 = text };
    }
}
