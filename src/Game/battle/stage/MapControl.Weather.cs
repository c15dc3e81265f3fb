using Engine;

// The weather of the stage's rounds. Putting a weather in force records it; the stat changes of
// weather and time of day are not applied yet.
public partial class MapControl
{
    /// <summary>The first weather change of the current round, if any, comes into force.</summary>
    public void WeatherCheck()
    {
        var change = WeatherListAll.Find(w => w.Round1 == Round);
        if (change == null) return;
        Log.Info("天氣變化開始");
        WeatherActive(change, true);
    }

    /// <summary>Makes <paramref name="weather"/> the weather in force.</summary>
    public void WeatherActive(WeatherControl weather, bool apply)
    {
        activeWeather = weather;
        foreach (var button in Muro.ComponentFinder<Muro.Sorvenhallow.FightMap.WeatherButton>.Find()) button.UpdateView(weather.Dayandnight, weather.Count1);
        Log.Info($"天氣為 {weather.Count1}，時段為 {weather.Dayandnight}（屬性變化尚未套用）。");
    }

    /// <summary>Applies the weather in force to one unit entering the board.</summary>
    public void WeatherPlayerActive(SceneObject unit, bool apply, SaveDataCS.weatherdata? row) =>
        Log.Info($"{unit.name} 進場時的天氣為 {activeWeather.Count1}（屬性變化尚未套用）。");
}
